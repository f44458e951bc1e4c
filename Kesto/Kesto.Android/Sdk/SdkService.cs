using System.Globalization;
using System.Text.Json;

namespace Kesto.Android;

/// <summary>The one service object of an in-house SDK class: its result receiver and how it answers.</summary>
internal sealed class SdkService(JavaType type, AndroidRuntime runtime) : JavaInstance(type)
{
    /// <summary>How long a device takes to answer a request when the profile does not say.</summary>
    public const double DefaultDelaySeconds = 0.25;

    private (string Object, string Method)? _receiver;

    public string ShortName => Type.Name[(Type.Name.LastIndexOf('.') + 1)..];

    public void SetReceiver(string? objectName, string? methodName)
    {
        if (objectName is null || methodName is null) throw new JavaException("java.lang.NullPointerException", "receiver name == null");
        _receiver = (objectName, methodName);
    }

    public static void RequireActivity(object? activity)
    {
        if (activity is null) throw new JavaException("java.lang.NullPointerException", "activity == null");
    }

    /// <summary>Sends the request's one result message, "code:text", to the receiver after the answer's delay.</summary>
    public object? Answer(string method, string defaultText)
    {
        var answer = runtime.Answers.For(Type.Name, method);
        var code = (answer?.Code ?? 0).ToString(CultureInfo.InvariantCulture);
        var text = answer is { HasText: true } ? answer.Text : defaultText;
        if (_receiver is not { } receiver)
        {
            Log.Warning($"ZuvoSDK {ShortName} {method}: no result receiver is set; the answer is dropped.");
            return null;
        }
        ScriptMessages.Send(receiver.Object, receiver.Method, code + ":" + text, answer?.Delay ?? DefaultDelaySeconds);
        return null;
    }

    public string? Text(string method, string? defaultText)
    {
        var answer = runtime.Answers.For(Type.Name, method);
        return answer is { HasText: true } ? answer.Text : defaultText;
    }

    /// <summary>Reads the event as the SDK does, so text that is not JSON fails there, and logs it.</summary>
    public object? TrackEvent(object? json)
    {
        var text = json as string ?? throw new JavaException("java.lang.NullPointerException", "event == null");
        try
        {
            using var _ = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new JavaException("org.json.JSONException", e.Message);
        }
        Log.Info($"ZuvoSDK {ShortName} TrackEvent {text}");
        return null;
    }
}
