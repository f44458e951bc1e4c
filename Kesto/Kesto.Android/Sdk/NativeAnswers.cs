using System.Text.Json;

namespace Kesto.Android;

/// <summary>
/// The device profile's "Native" element: per in-house service class, per method, how it answers.
/// <code>
/// "Native": {
///   "com.zuvo.google.Pay": { "Purchase": { "code": 0, "text": "receipt", "delay": 1.5 } },
///   "com.zuvo.facebook.Facebook": { "Login": { "code": 2, "text": "cancelled" }, "Init": { "failure": "no network" } },
///   "com.zuvo.appsflyer.AppsFlyer": { "GetDeepLink": { "text": null } }
/// }
/// </code>
/// Keys are the Java class and method names; "code" (integer), "text" (text or null), "delay" (seconds, at
/// least 0) and "failure" (text) may each be left out. Unknown classes, methods or keys are refused.
/// </summary>
public sealed class NativeAnswers
{
    private static readonly string[] Keys = ["code", "text", "delay", "failure"];

    private readonly Dictionary<(string Service, string Method), NativeAnswer> _answers;
    private readonly List<string> _services;

    private NativeAnswers(Dictionary<(string, string), NativeAnswer> answers, List<string> services)
    {
        _answers = answers;
        _services = services;
    }

    public NativeAnswer? For(string service, string method) => _answers.GetValueOrDefault((service, method));

    public static NativeAnswers Parse(JsonElement? native)
    {
        var answers = new Dictionary<(string, string), NativeAnswer>();
        var services = new List<string>();
        if (native is not { } root || root.ValueKind == JsonValueKind.Null) return new NativeAnswers(answers, services);
        if (root.ValueKind != JsonValueKind.Object) throw Invalid("Native", "must be an object of services");
        foreach (var service in root.EnumerateObject())
        {
            if (service.Value.ValueKind != JsonValueKind.Object) throw Invalid(service.Name, "must be an object of methods");
            services.Add(service.Name);
            foreach (var method in service.Value.EnumerateObject())
                answers[(service.Name, method.Name)] = ParseAnswer($"{service.Name}.{method.Name}", method.Value);
        }
        return new NativeAnswers(answers, services);
    }

    /// <summary>Refuses answers for classes or methods that the stand-in does not have.</summary>
    internal void Validate(IReadOnlyDictionary<string, JavaType> services)
    {
        foreach (var service in _services)
        {
            if (!services.ContainsKey(service))
                throw Invalid(service, "is not an in-house SDK class; known: " + string.Join(", ", services.Keys));
        }

        foreach (var (service, method) in _answers.Keys)
        {
            var type = services[service];
            if (!type.MemberNames.Contains(method))
                throw Invalid($"{service}.{method}", "is not a method of that class; known: " + string.Join(", ", type.MemberNames.Where(n => n != "<init>")));
        }
    }

    private static NativeAnswer ParseAnswer(string where, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Invalid(where, "must be an object with code, text, delay or failure");
        var answer = new NativeAnswer();
        foreach (var p in value.EnumerateObject())
        {
            answer = p.Name switch
            {
                "code" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var code) => answer with { Code = code },
                "text" when p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null => answer with { HasText = true, Text = p.Value.GetString() },
                "delay" when p.Value.ValueKind == JsonValueKind.Number && p.Value.GetDouble() is >= 0 and var d && double.IsFinite(d) => answer with { Delay = d },
                "failure" when p.Value.ValueKind == JsonValueKind.String => answer with { Failure = p.Value.GetString() },
                _ when Keys.Contains(p.Name) => throw Invalid($"{where}.{p.Name}", "has a value of the wrong kind (code: 32-bit integer, text: text or null, delay: seconds >= 0, failure: text)"),
                _ => throw Invalid($"{where}.{p.Name}", "is not one of code, text, delay, failure"),
            };
        }
        return answer;
    }

    private static InvalidDataException Invalid(string where, string what) => new($"Device profile, Native: {where} {what}.");
}
