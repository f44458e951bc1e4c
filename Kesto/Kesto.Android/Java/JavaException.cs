namespace Kesto.Android;

/// <summary>A Java throwable that crossed the bridge into script code.</summary>
public sealed class JavaException(string javaClass, string? detail)
    : Exception(detail is null ? javaClass : javaClass + ": " + detail)
{
    /// <summary>The throwable's Java class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClass { get; } = javaClass;
}
