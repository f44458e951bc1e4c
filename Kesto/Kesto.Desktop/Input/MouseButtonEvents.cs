using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Every press and release of the left mouse button and every move while it is down, in the order the window
/// received them, with the pointer's position at each. Raylib keeps only where the pointer is and whether the
/// button is down when a frame starts, so a press and a release that arrive between two frames (a touchpad tap,
/// a fast click, a slow frame) would cancel out, and a flick would lose the path that makes it a drag. This
/// takes the place of Raylib's GLFW button and cursor callbacks and passes every event on to them, so Raylib
/// sees what it saw before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static Queue<(Vector2 Position, bool Pressed)> _received = new();
    private static Queue<(Vector2 Position, bool Pressed)> _thisFrame = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _raylibCursorCallback;
    private static bool _leftDown;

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
        _leftDown = false;
        StartLookup();
        var glfw = _glfw!.GetAwaiter().GetResult();
        var window = glfw is null ? 0 : ((delegate* unmanaged[Cdecl]<nint>)glfw["glfwGetCurrentContext"])();
        if (glfw is null || window == 0)
        {
            _glfw = null;
            Kesto.Log.Warning("GLFW's input callbacks were not found in the raylib library: the pointer is read once per frame, so presses and releases between two frames may be missed.");
            return;
        }
        var setButtonCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)glfw["glfwSetMouseButtonCallback"];
        var setCursorCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)glfw["glfwSetCursorPosCallback"];
        _raylibButtonCallback = setButtonCallback(window, &OnMouseButton);
        _raylibCursorCallback = setCursorCallback(window, &OnCursorMove);
    }

    /// <summary>
    /// Hands the presses, moves and releases received since the last frame started to this frame; those the
    /// last frame did not take are dropped, so nothing reaches the UI late.
    /// </summary>
    public static void StartFrame()
    {
        (_thisFrame, _received) = (_received, _thisFrame);
        _received.Clear();
    }

    /// <summary>
    /// Takes this frame's oldest press, move or release not yet taken, as whether the button is down after it and
    /// where the pointer is; its position is Raylib's, origin top left.
    /// </summary>
    public static bool TryTake(out Vector2 position, out bool pressed)
    {
        var any = _thisFrame.TryDequeue(out var change);
        (position, pressed) = change;
        return any;
    }

    // The library's file is input from outside: whatever goes wrong in reading it, the window opens all the same.
    private static Dictionary<string, nint>? FindGlfw()
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, nameof(Raylib.InitWindow), out var initWindow)
                    ? LocalFunctions.Find(nameof(Raylib.InitWindow), initWindow, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback")
                    : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_raylibButtonCallback is not null) _raylibButtonCallback(window, button, action, mods);
        if (button != LeftButton) return;
        _leftDown = action == Press;
        // GLFW has already told Raylib of every move before this press or release, so its position is the event's.
        _received.Enqueue((Raylib.GetMousePosition(), _leftDown));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorMove(nint window, double x, double y)
    {
        if (_raylibCursorCallback is not null) _raylibCursorCallback(window, x, y);
        // Raylib has just taken this position in, so it gives it scaled as every other position it reports.
        if (_leftDown) _received.Enqueue((Raylib.GetMousePosition(), true));
    }
}
