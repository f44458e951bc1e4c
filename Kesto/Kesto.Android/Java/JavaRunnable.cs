namespace Kesto.Android;

/// <summary>A script callback handed to Java as a java.lang.Runnable; Java runs it on whatever thread it chooses.</summary>
public sealed class JavaRunnable(Action run)
{
    internal Action Run { get; } = run;
}
