namespace Kesto.Assets;

/// <summary>Starts work on the main thread, so that its awaits resume there too.</summary>
internal static class MainThreadWork
{
    public static void Run(Func<Task> work)
    {
        if (MainThread.IsCurrent && SynchronizationContext.Current == MainThread.Context)
        {
            _ = work();
        }
        else
        {
            MainThread.Post(() => _ = work());
        }
    }

    /// <summary>Calls a user callback; a callback that throws is logged and must not break the caller.</summary>
    public static void Notify<T>(Action<T>? callback, T data, string what)
    {
        if (callback is null) return;
        try
        {
            callback(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }
}
