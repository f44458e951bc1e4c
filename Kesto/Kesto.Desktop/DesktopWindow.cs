using System.Diagnostics;
using System.Numerics;
using Kesto.UI;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// The native window: landscape and resizable, drawn at the display's rate. Each frame steps the engine by
/// the real time of the last frame, lays the UI out, draws it into a frame target and shows that; the frame
/// target keeps the last drawn frame for read-back. The mouse acts as the touch pointer; Escape quits.
/// While open it is the UI's display and, when a device exists, its audio.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private const float LongestStep = 0.1f;
    private const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    private readonly DrawList _drawList = new();
    private readonly IDisplay _previousDisplay;
    private readonly IAudioBackend _previousAudio;
    private readonly DeviceAudio? _audio;
    private readonly int _displayRate;
    private readonly Action _draw;
    private RenderTexture2D _frame;
    private bool _paced = true;
    private bool _disposed;

    private DesktopWindow(string title, int width, int height)
    {
        // Raylib crashes rather than fails when it finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("No display to open a window on (DISPLAY is not set).");
        }

        SystemFonts.StartLookup();
        MouseButtonEvents.StartLookup();
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened.");
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Escape);
        MouseButtonEvents.Listen();
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _displayRate = rate > 0 ? rate : 60;
        Raylib.SetTargetFPS(_displayRate);
        Renderer = new UiRenderer();
        _draw = Draw;
        _frame = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _previousDisplay = Kesto.UI.Display.Current;
        _previousAudio = Kesto.UI.Audio.Backend;
        Kesto.UI.Display.Current = new WindowDisplay(this);
        _audio = DeviceAudio.TryOpen(RaylibLogLevel);
        if (_audio is not null) Kesto.UI.Audio.Backend = _audio;
    }

    /// <summary>Opens a window of <paramref name="width"/> x <paramref name="height"/> pixels with the title.</summary>
    public static DesktopWindow Open(string title, int width = 1280, int height = 720) => new(title, width, height);

    internal UiRenderer Renderer { get; }

    public int FrameWidth => _frame.Texture.Width;

    public int FrameHeight => _frame.Texture.Height;

    /// <summary>True once the window's close button or Escape was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Whether frames wait for the display's rate; off, they run as fast as they are drawn (benchmarks).</summary>
    public bool Paced
    {
        get => _paced;
        set
        {
            _paced = value;
            Raylib.SetTargetFPS(value ? _displayRate : 0);
        }
    }

    /// <summary>Colour behind everything drawn.</summary>
    public Kesto.Color Background { get; set; } = Kesto.Color.Black;

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="stop"/> gives an exit code (it is asked before
    /// every frame with the time since the start); gives that code, or 0 when the window was closed.
    /// </summary>
    public int Run(Func<TimeSpan, int?> stop)
    {
        var clock = Stopwatch.StartNew();
        while (!CloseRequested)
        {
            if (stop(clock.Elapsed) is { } code) return code;
            Frame(Math.Min(Raylib.GetFrameTime(), LongestStep));
        }
        return 0;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> and shows it, before the end-of-frame waits resume.</summary>
    public void Frame(float deltaSeconds)
    {
        _audio?.Update();
        MouseButtonEvents.StartFrame();
        Engine.Step(deltaSeconds, _draw);
    }

    /// <summary>Draws the UI as it stands into the frame target and onto the window.</summary>
    public void Draw()
    {
        ResizeFrameIfNeeded();
        UiFrame.EnsureLayout();
        UiFrame.BuildDrawList(_drawList);
        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(new Raylib_cs.Color(Background.R8, Background.G8, Background.B8, (byte)255));
        Renderer.Draw(_drawList, FrameWidth, FrameHeight);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, FrameWidth, -FrameHeight), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>The frame drawn last, as 24-bit RGB rows from the top.</summary>
    internal unsafe ScreenFrame ReadLastFrame()
    {
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int w = image.Width, h = image.Height, stride = w * 3;
            var source = new ReadOnlySpan<byte>(image.Data, stride * h);
            var rgb = new byte[stride * h];
            // The frame target is stored bottom row first.
            for (var y = 0; y < h; y++) source.Slice((h - 1 - y) * stride, stride).CopyTo(rgb.AsSpan(y * stride));
            return new ScreenFrame(w, h, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ResizeFrameIfNeeded()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (w == FrameWidth && h == FrameHeight) return;
        Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Kesto.UI.Display.Current = _previousDisplay;
        Kesto.UI.Audio.Backend = _previousAudio;
        _audio?.Dispose();
        Renderer.Dispose();
        Raylib.UnloadRenderTexture(_frame);
        Raylib.CloseWindow();
    }
}
