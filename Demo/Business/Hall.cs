using DrelBoot;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;
using ZUVOSDK_Android;

namespace DemoBusiness;

/// <summary>
/// The demo hall: opens the three local games, shows the launcher's state and tries the public surface
/// (a login through a bridge, the update check, a toast, a screenshot).
/// </summary>
public sealed class Hall : Component
{
    /// <summary>The session token the demo hands the local games; the demo launcher tells the stand-in game API to accept it.</summary>
    public const string DemoToken = "demo-hall-session";

    public List<string> gameScenes = [];
    public TextMeshLabel? serverLabel;
    public TextMeshLabel? nativeLabel;
    public TextMeshLabel? statusLabel;

    protected override void OnCreate()
    {
        Preferences.SetString("x-vx-token", DemoToken);
        HallReturn.Ensure();
        if (serverLabel.IsLive()) serverLabel!.Text = "Server " + JsonConvert.SerializeObject(GlobalService.Server);
        if (nativeLabel.IsLive()) nativeLabel!.Text = "Native " + JsonConvert.SerializeObject(GlobalService.Native);
    }

    /// <summary>Game buttons pass the game's position in <see cref="gameScenes"/>.</summary>
    public void OpenGame(int index)
    {
        if (index < 0 || index >= gameScenes.Count)
        {
            Show($"No such game: {index}");
            return;
        }
        Scenes.Load(gameScenes[index]);
    }

    public void Login()
    {
        if (Device.Current.Platform != RuntimePlatform.Android)
        {
            Show("Login needs the Android native layer");
            return;
        }
        Show("Logging in…");
        Facebook.GetInstance().Login(ret => Show($"Login ret={ret.ret} accessToken={Masked(ret.accessToken)}"));
    }

    /// <summary>An access token is a secret: the hall shows only its start and length.</summary>
    private static string Masked(string? token) =>
        string.IsNullOrEmpty(token) ? "(none)" : $"{token[..Math.Min(4, token.Length)]}… ({token.Length} characters)";

    public void CheckUpdate() => CheckUpdateAsync().Forget();

    private async Task CheckUpdateAsync()
    {
        Show("Checking for a new package…");
        var needed = await PatchService.CheckIsNeedUpdate();
        Show($"Update needed: {needed}");
    }

    public void Toast() => Tools.ShowToast("來自大廳的問候");

    public void Capture()
    {
        StartRoutine(Tools.CaptureAndSave());
        Show("Screenshot saved to screenshot.png");
    }

    private void Show(string text)
    {
        if (statusLabel.IsLive()) statusLabel!.Text = text;
        Log.Info("Hall: " + text);
    }
}
