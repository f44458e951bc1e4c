namespace Kesto.Android;

/// <summary>
/// A script-side reference to a Java class or object. It must be released (disposed) once used; the VM
/// counts open handles so leaks show.
/// </summary>
public abstract class JavaHandle : IDisposable
{
    private int _released;

    private protected JavaHandle(JavaVm vm)
    {
        Vm = vm;
        vm.HandleOpened();
    }

    internal JavaVm Vm { get; }

    public bool IsReleased => Volatile.Read(ref _released) != 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Vm.HandleReleased();
        GC.SuppressFinalize(this);
    }

    private protected void EnsureOpen() => ObjectDisposedException.ThrowIf(IsReleased, this);
}
