namespace Kesto.Android;

/// <summary>A handle on a Java class of the current Android device: static calls and static fields.</summary>
public sealed class JavaClass : JavaHandle
{
    /// <summary>Finds the class by its fully qualified name; fails with java.lang.ClassNotFoundException.</summary>
    public JavaClass(string className) : this(AndroidRuntime.Current.Vm.FindClass(className))
    {
    }

    private JavaClass(JavaType type) : base(type.Vm) => Type = type;

    internal JavaType Type { get; }

    public string Name => Type.Name;

    public void CallStatic(string method, params object?[]? args)
    {
        EnsureOpen();
        Vm.Call(Type, null, method, typeof(void), args);
    }

    /// <summary>Calls a static method that gives a string, an int or an object (a new handle, or null).</summary>
    public T CallStatic<T>(string method, params object?[]? args)
    {
        EnsureOpen();
        return (T)Vm.Call(Type, null, method, typeof(T), args)!;
    }

    public T GetStatic<T>(string field)
    {
        EnsureOpen();
        return (T)Vm.Get(Type, null, field, typeof(T))!;
    }

    public override string ToString() => "class " + Name;
}
