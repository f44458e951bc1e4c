namespace Kesto.Android;

/// <summary>A Java method, constructor ("&lt;init&gt;") or field of a stand-in class.</summary>
internal sealed record JavaMember(
    string Name,
    JavaMemberKind Kind,
    bool IsStatic,
    string Type,
    IReadOnlyList<string> Parameters,
    Func<JavaInstance?, object?[], object?> Body);

internal enum JavaMemberKind
{
    Method,
    Field,
}
