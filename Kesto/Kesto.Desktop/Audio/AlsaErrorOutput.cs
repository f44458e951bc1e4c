using System.Runtime.InteropServices;

namespace Kesto.Desktop;

/// <summary>
/// libasound writes each failed probe for a missing card to stderr: some forty lines on a machine without a sound
/// device, before the first frame. While muted they go nowhere; the caller reports what the probes found in one line.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    /// <summary>Runs <paramref name="action"/> with libasound's error lines muted; where there is no libasound, just runs it.</summary>
    public static void Muted(Action action)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            action();
            return;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                action();
                return;
            }
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
            setHandler(&Ignore);
            try
            {
                action();
            }
            finally
            {
                // No handler means libasound's own, which prints again.
                setHandler(null);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // The handler is variadic in C; a callee that reads none of the extra arguments is called safely.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
