using System.Runtime.InteropServices;
using Kesto.TestSupport;

namespace Kesto.Desktop.Tests;

/// <summary>
/// An Xvfb server of the tests' own, the display of this process while it runs. Pointer events go to the
/// top-most window under the pointer, and other test processes open windows on the shared display at the same
/// time, so tests that send real pointer events need a screen that holds only their own window.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly XvfbServer _server = new("640x360x24");
    private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");

    public PrivateXServer() => SetDisplay(_server.Name);

    public void Dispose()
    {
        SetDisplay(_previous);
        _server.Dispose();
    }

    /// <summary>Raylib's GLFW reads the display from the process's native environment, not the runtime's copy.</summary>
    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", name, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
