/*
 * Describes one Java class as data: its name, superclass, interfaces and a list of members whose
 * bodies are C# delegates. The builder methods each add a member and return the type, so a
 * definition can be chained onto JavaVm.Define. JavaVm asks MembersNamed for candidates and takes
 * the first that fits the argument and result types, so declaration order decides between
 * overloads that both fit.
 */
namespace Kesto.Android;

/// <summary>
/// A class of the emulated Java VM: its superclass, the interfaces it implements, and the members that a
/// stand-in gives it. Members are looked up by name, static or not, and argument types, as JNI does.
/// </summary>
public sealed class JavaType
{
    private readonly JavaVm _vm;
    private readonly List<JavaMember> _members = [];

    internal JavaType(JavaVm vm, string name, JavaType? super, IReadOnlyList<string> interfaces)
    {
        _vm = vm;
        Name = name;
        Super = super;
        Interfaces = interfaces;
    }

    internal JavaVm Vm => _vm;

    public string Name { get; }

    public JavaType? Super { get; }

    public IReadOnlyList<string> Interfaces { get; }

    public bool IsAssignableTo(string typeName)
    {
        for (var t = this; t is not null; t = t.Super)
        {
            if (t.Name == typeName) return true;
            // Interfaces are kept as names and looked up only now, so one that was never defined
            // still matches by its own name but leads no further.
            foreach (var name in t.Interfaces)
                if (name == typeName || (_vm.FindType(name)?.IsAssignableTo(typeName) ?? false)) return true;
        }
        return false;
    }

    /// <summary>
    /// Registered as static because no instance exists yet when it runs; JavaVm.New looks it up the
    /// same way.
    /// </summary>
    public JavaType Constructor(string[] parameters, Func<object?[], object> body) =>
        Add(new JavaMember(JavaVm.ConstructorName, JavaMemberKind.Method, true, Name, parameters, (_, a) => body(a)));

    public JavaType StaticMethod(string name, string returns, string[] parameters, Func<object?[], object?> body) =>
        Add(new JavaMember(name, JavaMemberKind.Method, true, returns, parameters, (_, a) => body(a)));

    public JavaType Method(string name, string returns, string[] parameters, Func<JavaInstance, object?[], object?> body) =>
        Add(new JavaMember(name, JavaMemberKind.Method, false, returns, parameters, (self, a) => body(self!, a)));

    public JavaType StaticField(string name, string type, Func<object?> read) =>
        Add(new JavaMember(name, JavaMemberKind.Field, true, type, [], (_, _) => read()));

    public JavaType Field(string name, string type, Func<JavaInstance, object?> read) =>
        Add(new JavaMember(name, JavaMemberKind.Field, false, type, [], (self, _) => read(self!)));

    /// <summary>Every member name this class declares itself.</summary>
    public IEnumerable<string> MemberNames => _members.Select(m => m.Name).Distinct();

    private JavaType Add(JavaMember member)
    {
        _members.Add(member);
        return this;
    }

    internal IEnumerable<JavaMember> MembersNamed(string name, JavaMemberKind kind, bool isStatic)
    {
        // A static lookup, which includes constructors, stops at this class. An instance lookup
        // climbs to the superclasses, and since the nearest class comes first, a subclass member
        // wins over an inherited one with the same parameters.
        for (var t = this; t is not null; t = isStatic ? null : t.Super)
        {
            foreach (var m in t._members)
                if (m.Name == name && m.Kind == kind && m.IsStatic == isStatic) yield return m;
        }
    }

    public override string ToString() => Name;
}
