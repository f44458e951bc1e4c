namespace Kesto.Android;

/// <summary>A handle on a Java object of the current Android device: instance calls and fields.</summary>
public sealed class JavaObject : JavaHandle
{
    /// <summary>Constructs a Java object, as "new" does in Java.</summary>
    public JavaObject(string className, params object?[]? args) : this(New(className, args))
    {
    }

    internal JavaObject(JavaVm vm, object target) : base(vm) => Target = target;

    private JavaObject((JavaVm Vm, object Target) made) : this(made.Vm, made.Target)
    {
    }

    /// <summary>The Java value: a string for java.lang.String, else a <see cref="JavaInstance"/>.</summary>
    public object Target { get; }

    public string ClassName => Vm.TypeOf(Target).Name;

    public void Call(string method, params object?[]? args)
    {
        EnsureOpen();
        Vm.Call(Vm.TypeOf(Target), Target, method, typeof(void), args);
    }

    /// <summary>Calls a method that gives a string, an int or an object (a new handle, or null).</summary>
    public T Call<T>(string method, params object?[]? args)
    {
        EnsureOpen();
        return (T)Vm.Call(Vm.TypeOf(Target), Target, method, typeof(T), args)!;
    }

    public T Get<T>(string field)
    {
        EnsureOpen();
        return (T)Vm.Get(Vm.TypeOf(Target), Target, field, typeof(T))!;
    }

    public override string ToString() => Target is string s ? s : Target.ToString() ?? ClassName;

    private static (JavaVm, object) New(string className, object?[]? args)
    {
        var vm = AndroidRuntime.Current.Vm;
        return (vm, vm.New(className, args));
    }
}
