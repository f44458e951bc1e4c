using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in the order the window received them, with the pointer's
/// position at each. Raylib keeps only whether the button is down when a frame starts, so a press and a release
/// that arrive between two frames (a touchpad tap, a fast click, a slow frame) would cancel out. This takes the
/// place of Raylib's GLFW button callback and passes every event on to it, so Raylib sees what it saw before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static Queue<(Vector2 Position, bool Pressed)> _received = new();
    private static Queue<(Vector2 Position, bool Pressed)> _thisFrame = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    private static Task<Dictionary<string, nint>?>? _glfw;

    /// <summary>Starts finding GLFW's functions on a pool thread, so that opening the window does not wait for it.</summary>
    public static void StartLookup() => _glfw ??= Task.Run(FindGlfw);

    /// <summary>
    /// Starts listening on the window Raylib has just opened. Where GLFW's functions can't be found (a library
    /// without a usable symbol table), nothing is received and the pointer is only what Raylib sees at each frame;
    /// the next window looks again.
    /// </summary>
    public static void Listen()
    {
        _received.Clear();
        _thisFrame.Clear();
        StartLookup();
        var glfw = _glfw!.GetAwaiter().GetResult();
        var window = glfw is null ? 0 : ((delegate* unmanaged[Cdecl]<nint>)glfw["glfwGetCurrentContext"])();
        if (glfw is null || window == 0)
        {
            _glfw = null;
            Kesto.Log.Warning("GLFW's input callbacks were not found in the raylib library: the pointer is read once per frame, so presses and releases between two frames may be missed.");
            return;
        }
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)glfw["glfwSetMouseButtonCallback"];
        _raylibCallback = setCallback(window, &OnMouseButton);
    }

    /// <summary>
    /// Hands the presses and releases received since the last frame started to this frame; those the last frame
    /// did not take are dropped, so nothing reaches the UI late.
    /// </summary>
    public static void StartFrame()
    {
        (_thisFrame, _received) = (_received, _thisFrame);
        _received.Clear();
    }

    /// <summary>Takes this frame's oldest press or release not yet taken; its position is Raylib's, origin top left.</summary>
    public static bool TryTake(out Vector2 position, out bool pressed)
    {
        var any = _thisFrame.TryDequeue(out var change);
        (position, pressed) = change;
        return any;
    }

    private static Dictionary<string, nint>? FindGlfw() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
        && NativeLibrary.TryGetExport(raylib, nameof(Raylib.InitWindow), out var initWindow)
            ? LocalFunctions.Find(nameof(Raylib.InitWindow), initWindow, "glfwGetCurrentContext", "glfwSetMouseButtonCallback")
            : null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_raylibCallback is not null) _raylibCallback(window, button, action, mods);
        // GLFW has already told Raylib of every move before this press or release, so its position is the event's.
        if (button == LeftButton) _received.Enqueue((Raylib.GetMousePosition(), action == Press));
    }
}
