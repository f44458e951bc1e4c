namespace Kesto.Android;

/// <summary>
/// Faults that tests put into the emulated Java VM: a class that cannot be found, a member that does not
/// exist, a member that throws, a method that gives null. They apply to calls from script code only.
/// </summary>
public sealed class JavaFaults
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _missingClasses = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Class, string Member), MemberFault> _members = [];

    public void MissingClass(string className)
    {
        lock (_gate) _missingClasses.Add(className);
    }

    /// <summary>Makes a method (every overload), constructor ("&lt;init&gt;") or field of a class unknown.</summary>
    public void MissingMember(string className, string member) => Set(className, member, new MemberFault(MemberFaultKind.Missing, null, null));

    /// <summary>Makes a member throw a Java exception when called or read.</summary>
    public void Fail(string className, string member, string message = "injected failure", string exceptionClass = "java.lang.RuntimeException") =>
        Set(className, member, new MemberFault(MemberFaultKind.Throws, exceptionClass, message));

    /// <summary>Makes a method that gives an object give null instead.</summary>
    public void ReturnNull(string className, string method) => Set(className, method, new MemberFault(MemberFaultKind.ReturnsNull, null, null));

    public void Clear()
    {
        lock (_gate)
        {
            _missingClasses.Clear();
            _members.Clear();
        }
    }

    internal bool IsClassMissing(string className)
    {
        lock (_gate) return _missingClasses.Contains(className);
    }

    internal MemberFault? For(string className, string member)
    {
        lock (_gate) return _members.TryGetValue((className, member), out var fault) ? fault : null;
    }

    private void Set(string className, string member, MemberFault fault)
    {
        lock (_gate) _members[(className, member)] = fault;
    }
}

internal sealed record MemberFault(MemberFaultKind Kind, string? ExceptionClass, string? Message);

internal enum MemberFaultKind
{
    Missing,
    Throws,
    ReturnsNull,
}
