using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kesto.Android;

/// <summary>
/// One call that script code made through the Java bridge, recorded before it ran. Arguments are the Java
/// values: strings, ints, null, and Java objects (<see cref="JavaInstance"/>).
/// </summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string Member, IReadOnlyList<object?> Arguments)
{
    private static readonly JsonSerializerOptions Quoting = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Reads as Java would: "class C", "new C(…)", "C.m(…)", "C#m(…)", "C.FIELD", "C#field".</summary>
    public override string ToString() => Kind switch
    {
        JavaCallKind.FindClass => "class " + ClassName,
        JavaCallKind.New => $"new {ClassName}({Format(Arguments)})",
        JavaCallKind.Static => $"{ClassName}.{Member}({Format(Arguments)})",
        JavaCallKind.Instance => $"{ClassName}#{Member}({Format(Arguments)})",
        JavaCallKind.StaticField => $"{ClassName}.{Member}",
        _ => $"{ClassName}#{Member}",
    };

    private static string Format(IReadOnlyList<object?> arguments) => string.Join(", ", arguments.Select(FormatValue));

    private static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => JsonSerializer.Serialize(s, Quoting),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "?",
    };
}
