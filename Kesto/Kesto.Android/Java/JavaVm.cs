/*
 * Keeps the table of emulated classes and carries out what JavaClass and JavaObject ask for. New
 * and Call turn the arguments into Java values, record the call, resolve a member and run its
 * body; Call then wraps an object result in a new handle, and Get does likewise for a field.
 * Recording comes before lookup and faults, so a call that fails there is still listed. One lock
 * guards the class table and the call list, handles are counted with interlocked operations, and
 * member bodies run outside that lock.
 */
namespace Kesto.Android;

/// <summary>
/// The emulated Java VM behind the bridge: classes by fully qualified name, calls resolved by name and
/// argument types, Java exceptions, a record of every call from script code, injectable faults and a
/// count of open handles. Safe to call from any thread (the Android UI thread calls it too).
/// </summary>
public sealed class JavaVm
{
    public const string ObjectClass = "java.lang.Object";
    public const string StringClass = "java.lang.String";
    public const string RunnableClass = "java.lang.Runnable";
    internal const string ConstructorName = "<init>";
    private const string ScriptRunnableClass = "kesto.bridge.ScriptRunnable";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, JavaType> _types = new(StringComparer.Ordinal);
    private readonly List<JavaCall> _calls = [];
    private readonly JavaType _scriptRunnable;
    private int _openHandles;

    public JavaVm()
    {
        // Define rejects an unknown superclass, so java.lang.Object has to come before the classes
        // that extend it. Interface names are not checked.
        Define(ObjectClass, super: null);
        Define("java.lang.CharSequence", super: null);
        Define(RunnableClass, super: null);
        // Accepts lets null through for a string parameter, so the body itself has to raise the
        // NullPointerException.
        Define(StringClass, ObjectClass, "java.lang.CharSequence")
            .Constructor(["java.lang.String"], a => a[0] as string ?? throw new JavaException("java.lang.NullPointerException", "original == null"));
        // ToJava makes the instances of this type as ScriptRunnable, which the cast in the body
        // relies on.
        _scriptRunnable = Define(ScriptRunnableClass, ObjectClass, RunnableClass)
            .Method("run", "void", [], (self, _) =>
            {
                ((ScriptRunnable)self).Action();
                return null;
            });
    }

    public JavaFaults Faults { get; } = new();

    /// <summary>Every call from script code so far, in order.</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            // Hands out a copy made under the lock, so a caller can walk it while other threads go
            // on recording.
            lock (_gate) return [.. _calls];
        }
    }

    /// <summary>Handles obtained and not yet released.</summary>
    public int OpenHandles => Volatile.Read(ref _openHandles);

    public void ClearCalls()
    {
        lock (_gate) _calls.Clear();
    }

    /// <summary>
    /// Leaving super out gives java.lang.Object, while an explicit null makes a type with no
    /// superclass. The duplicate check and the add share one lock, so two threads cannot both
    /// define a name.
    /// </summary>
    public JavaType Define(string name, string? super = ObjectClass, params string[] interfaces)
    {
        lock (_gate)
        {
            if (_types.ContainsKey(name)) throw new InvalidOperationException($"Java class {name} is defined twice.");
            var superType = super is null ? null : _types.GetValueOrDefault(super) ?? throw new InvalidOperationException($"Java class {super} is not defined.");
            var type = new JavaType(this, name, superType, interfaces);
            _types.Add(name, type);
            return type;
        }
    }

    public JavaType? FindType(string name)
    {
        lock (_gate) return _types.GetValueOrDefault(name);
    }

    /// <summary>
    /// A Java string is held as a plain C# string without a type of its own; any other value must
    /// be a JavaInstance or the cast throws.
    /// </summary>
    public JavaType TypeOf(object value) => value is string ? FindType(StringClass)! : ((JavaInstance)value).Type;

    /// <summary>Runs a java.lang.Runnable from the Java side, as Android does with posted work.</summary>
    public void Run(JavaInstance runnable)
    {
        // Calls the body directly, so this run is neither recorded nor subject to Faults. What
        // counts is an instance method "run" without parameters, own or inherited; the interface
        // list is not consulted.
        var run = runnable.Type.MembersNamed("run", JavaMemberKind.Method, false).FirstOrDefault(m => m.Parameters.Count == 0)
                  ?? throw new JavaException("java.lang.ClassCastException", runnable.Type.Name + " is not a java.lang.Runnable");
        run.Body(runnable, []);
    }

    /// <summary>
    /// JavaHandle calls this from its constructor, and HandleReleased on its first Dispose only, so
    /// disposing twice does not lower the count twice.
    /// </summary>
    internal void HandleOpened() => Interlocked.Increment(ref _openHandles);

    internal void HandleReleased() => Interlocked.Decrement(ref _openHandles);

    internal JavaType FindClass(string name)
    {
        Record(JavaCallKind.FindClass, name, "", []);
        if (Faults.IsClassMissing(name)) throw new JavaException("java.lang.ClassNotFoundException", name);
        return FindType(name) ?? throw new JavaException("java.lang.ClassNotFoundException", name);
    }

    internal object New(string className, object?[]? args)
    {
        // Conversion comes before recording, so a call with an argument that ToJava refuses leaves
        // no entry in Calls.
        var values = ToJava(args);
        Record(JavaCallKind.New, className, ConstructorName, values);
        var type = Faults.IsClassMissing(className) ? null : FindType(className);
        if (type is null) throw new JavaException("java.lang.ClassNotFoundException", className);
        // Constructors are stored as static members, hence true here; the result type given is not
        // compared for them.
        var member = Resolve(type, ConstructorName, true, typeof(JavaObject), values, constructor: true);
        // Gives the bare Java value, which the JavaObject constructor wraps in a handle. A
        // ReturnsNull fault on the constructor ends in this exception.
        return Invoke(type, member, null, values) ?? throw new JavaException("java.lang.NullPointerException", "constructor of " + className + " gave null");
    }

    internal object? Call(JavaType type, object? target, string name, Type result, object?[]? args)
    {
        var values = ToJava(args);
        // JavaClass passes no target and JavaObject passes its own, so null is what marks a static
        // call.
        var isStatic = target is null;
        Record(isStatic ? JavaCallKind.Static : JavaCallKind.Instance, type.Name, name, values);
        var member = Resolve(type, name, isStatic, result, values, constructor: false);
        return ToScript(Invoke(type, member, target as JavaInstance, values), result);
    }

    internal object? Get(JavaType type, object? target, string name, Type result)
    {
        var isStatic = target is null;
        Record(isStatic ? JavaCallKind.StaticField : JavaCallKind.Field, type.Name, name, []);
        var fault = Faults.For(type.Name, name);
        // A field must fit the requested type as well as the name, so asking for an int from a
        // string field fails as if the field did not exist.
        var field = fault?.Kind == MemberFaultKind.Missing
            ? null
            : type.MembersNamed(name, JavaMemberKind.Field, isStatic).FirstOrDefault(f => Returns(f.Type, result));
        if (field is null)
        {
            throw new JavaException("java.lang.NoSuchFieldError",
                $"no \"{Descriptor(result)}\" field \"{name}\" in class \"{Descriptor(type.Name)}\" or its superclasses");
        }

        return ToScript(Invoke(type, field, target as JavaInstance, []), result);
    }

    private JavaMember Resolve(JavaType type, string name, bool isStatic, Type result, object?[] values, bool constructor)
    {
        // Faults are looked up under the name of the class called on, even for an inherited
        // member, so a fault set on a superclass does not touch calls through a subclass.
        var fault = Faults.For(type.Name, name);
        // The first fit wins, with no search for the closest overload: if m(Object) is declared
        // before m(String), a string argument goes to m(Object).
        var member = fault?.Kind == MemberFaultKind.Missing
            ? null
            : type.MembersNamed(name, JavaMemberKind.Method, isStatic)
                .FirstOrDefault(m => (constructor || Returns(m.Type, result)) && Accepts(m.Parameters, values));
        if (member is not null) return member;
        // For a call with "x" and 3 that expects an int, this gives (Ljava/lang/String;I)I.
        // Constructors are shown with V, as JNI writes them.
        var signature = "(" + string.Concat(values.Select(ArgumentDescriptor)) + ")" + (constructor ? "V" : Descriptor(result));
        throw new JavaException("java.lang.NoSuchMethodError",
            $"no {(isStatic && !constructor ? "static" : "non-static")} method \"{Descriptor(type.Name)}.{name}{signature}\"");
    }

    private object? Invoke(JavaType type, JavaMember member, JavaInstance? self, object?[] values)
    {
        var fault = Faults.For(type.Name, member.Name);
        // A Throws fault stops the call before the body, so the body has no effect. ReturnsNull
        // lets the body run and only drops its value; int and void members ignore it, since null
        // cannot be cast to int.
        if (fault?.Kind == MemberFaultKind.Throws) throw new JavaException(fault.ExceptionClass!, fault.Message);
        var value = member.Body(self, values);
        return fault?.Kind == MemberFaultKind.ReturnsNull && member.Type is not ("int" or "void") ? null : value;
    }

    private bool Accepts(IReadOnlyList<string> parameters, object?[] values)
    {
        if (parameters.Count != values.Length) return false;
        for (var i = 0; i < values.Length; i++)
        {
            // The order of the cases matters: both int cases come before the null case, so null is
            // refused for an int parameter but fits any other.
            var ok = (parameters[i], values[i]) switch
            {
                ("int", int) => true,
                ("int", _) => false,
                (_, null) => true,
                (var p, string) => TypeOf(string.Empty).IsAssignableTo(p),
                (var p, JavaInstance o) => o.Type.IsAssignableTo(p),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Decides whether a declared Java type can serve the C# type asked for. The match is exact for
    /// string, so a method declared to return java.lang.Object is not found by a string call, while
    /// JavaObject takes anything but void and int, java.lang.String included.
    /// </summary>
    private static bool Returns(string declared, Type result) =>
        result == typeof(void) ? declared == "void"
        : result == typeof(int) ? declared == "int"
        : result == typeof(string) ? declared == StringClass
        : result == typeof(JavaObject) ? declared is not ("void" or "int")
        : throw new ArgumentException($"{result.Name} is not a Java result type; use string, int, JavaObject or no result.");

    private object?[] ToJava(object?[]? args)
    {
        // A lone null passed to a params parameter arrives as a null array, so it is read as one
        // null argument; a call without arguments arrives as an empty array.
        if (args is null) return [null];
        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            // A JavaObject is unwrapped to its target and its handle stays open for the script to
            // release; passing a released handle throws. Each runnable gets a new Java object,
            // even when the same one is passed twice.
            values[i] = args[i] switch
            {
                null => null,
                string s => s,
                int n => n,
                JavaObject o => Open(o).Target,
                JavaRunnable r => new ScriptRunnable(_scriptRunnable, r.Run),
                var other => throw new ArgumentException(
                    $"A {other.GetType().Name} cannot be passed to Java; pass a string, an int, a Java object, a runnable or null."),
            };
        }
        return values;
    }

    private static JavaObject Open(JavaObject handle)
    {
        ObjectDisposedException.ThrowIf(handle.IsReleased, handle);
        return handle;
    }

    /// <summary>
    /// An object result opens a new handle that the script must dispose, even if the same Java
    /// object came back before. Null opens none, and strings and ints pass through as they are.
    /// </summary>
    private object? ToScript(object? value, Type result) =>
        result == typeof(JavaObject) ? (value is null ? null : new JavaObject(this, value)) : value;

    private void Record(JavaCallKind kind, string className, string member, object?[] values)
    {
        lock (_gate) _calls.Add(new JavaCall(kind, className, member, values));
    }

    /// <summary>
    /// A null argument has no class to name, so it is described as java.lang.Object.
    /// </summary>
    private static string ArgumentDescriptor(object? value) => value switch
    {
        int => "I",
        string => Descriptor(StringClass),
        JavaInstance o => Descriptor(o.Type.Name),
        _ => Descriptor(ObjectClass),
    };

    private static string Descriptor(Type result) =>
        result == typeof(void) ? "V" : result == typeof(int) ? "I" : result == typeof(string) ? Descriptor(StringClass) : Descriptor(ObjectClass);

    /// <summary>
    /// Turns "java.lang.String" into "Ljava/lang/String;".
    /// </summary>
    private static string Descriptor(string className) => "L" + className.Replace('.', '/') + ";";

    private sealed class ScriptRunnable(JavaType type, Action action) : JavaInstance(type)
    {
        public Action Action { get; } = action;
    }
}
