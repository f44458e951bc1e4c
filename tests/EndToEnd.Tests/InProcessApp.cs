using Kesto;
using Kesto.Desktop;
using Kesto.Player;
using Kesto.UI;

namespace EndToEnd.Tests;

/// <summary>The whole app on a headless host in this process, set up as the player sets itself up.</summary>
internal sealed class InProcessApp : IDisposable
{
    public const string BootScene = "Assets/DrelBoot/Scenes/Boot";
    public const string BusinessScene = "Assets/DrelAssets/Scenes/Business";

    private readonly DesktopWindow? _window;

    /// <param name="window">Draw every frame in a real window (an X display is needed).</param>
    public InProcessApp(bool window = false)
    {
        Host = new HeadlessHost();
        if (window) _window = DesktopWindow.Open("Kesto end to end", 1280, 720);
        PlayerRuntime.Configure(PlayerSettings.Load(Path.Combine(PlayerRuntime.ContentRoot, "settings.json")));
    }

    public HeadlessHost Host { get; }

    /// <summary>Runs frames until the scene is loaded; frames of 1/60 s, bounded by a minute of real time.</summary>
    public void RunUntilScene(string address) => RunUntil(() => Scenes.ActiveAddress == address, $"scene {address}");

    /// <summary>Runs frames until the condition holds; a time-out reports the app's last log entries.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        try
        {
            if (_window is null)
            {
                Host.RunUntil(condition, 1f / 60f, TimeSpan.FromSeconds(60));
                return;
            }
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException();
                _window.Frame(1f / 60f);
            }
        }
        catch (TimeoutException)
        {
            var tail = string.Join("\n", Host.Log.Entries.TakeLast(25).Select(e => $"[{e.Level}] {e.Text}"));
            throw new TimeoutException($"Waited in vain for {what}. Last log entries:\n{tail}");
        }
    }

    /// <summary>Runs frames of 1/60 s, drawn when there is a window.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (_window is null) Host.Step();
            else _window.Frame(1f / 60f);
        }
    }

    public void BootToBusiness()
    {
        Scenes.Load(BootScene);
        RunUntilScene(BusinessScene);
        Step(2);
    }

    /// <summary>Clicks the first active button whose scene binding calls <paramref name="method"/> (with <paramref name="argument"/>).</summary>
    public void ClickBoundButton(string method, int? argument = null)
    {
        var button = Engine.FindAll<Button>().FirstOrDefault(b =>
                         b.OnClick.Calls.Any(c => c.Method == method && (argument is null || c.Argument == argument)))
                     ?? throw new InvalidOperationException($"No active button calls {method}({argument}).");
        button.OnClick.Invoke();
    }

    /// <summary>Every reel column and strip of the loaded game, found by their shared IsScrolling flag.</summary>
    public static List<Component> Reels() =>
    [
        .. Engine.FindAll<Component>().Where(c => c.GetType().GetProperty("IsScrolling")?.PropertyType == typeof(bool)),
    ];

    public static bool IsScrolling(Component reel) => (bool)reel.GetType().GetProperty("IsScrolling")!.GetValue(reel)!;

    public void Dispose()
    {
        _window?.Dispose();
        Host.Dispose();
    }
}
