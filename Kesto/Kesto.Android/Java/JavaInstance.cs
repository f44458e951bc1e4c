namespace Kesto.Android;

/// <summary>An object living on the Java side of the emulated device; stand-ins derive from it to hold state.</summary>
public class JavaInstance(JavaType type)
{
    public JavaType Type { get; } = type;

    public override string ToString() => "<" + Type.Name + ">";
}
