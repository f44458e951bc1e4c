using Kesto;
using Kesto.Assets;
using Kesto.Player;
using Kesto.UI;

namespace EndToEnd.Tests;

/// <summary>The whole app on a headless host in this process, set up as the player sets itself up.</summary>
internal sealed class InProcessApp : IDisposable
{
    public const string BootScene = "Assets/DrelBoot/Scenes/Boot";
    public const string BusinessScene = "Assets/DrelAssets/Scenes/Business";

    public InProcessApp()
    {
        Host = new HeadlessHost();
        PackageManager.Reset();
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
            Host.RunUntil(condition, 1f / 60f, TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            var tail = string.Join("\n", Host.Log.Entries.TakeLast(25).Select(e => $"[{e.Level}] {e.Text}"));
            throw new TimeoutException($"Waited in vain for {what}. Last log entries:\n{tail}");
        }
    }

    public void BootToBusiness()
    {
        Scenes.Load(BootScene);
        RunUntilScene(BusinessScene);
        Host.Step(2);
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
        PackageManager.Reset();
        Host.Dispose();
    }
}
