using Kesto;
using Kesto.Assets;
using Kesto.UI;

namespace DrelBoot;

/// <summary>
/// The launcher's boot sequence: device set-up, server configuration, resource package update, code
/// modules, then the business scene. It also shows failure messages and opens the customer-service page.
/// </summary>
public partial class Boot : Component
{
    private const int BootTimeoutSeconds = 30;
    private const string TimeoutMessage = "連結伺服器超時，請稍微再試。";
    private const string DownloadFailedMessage = "更細失敗，請結束遊戲進程，重啟更新。";
    private const string BusinessScene = "Assets/DrelAssets/Scenes/Business";
    private const int BusinessScenePriority = 100;

    /// <summary>Milliseconds of the last successful module load, written by the loader and read by the next boot.</summary>
    private const string LoadTimeKey = "LoadAssembliesTimeConsuming";

    private ResourceDownloader? _downloader;
    public SceneObject? message;
    public BootProgress? progress;
    public string? version;
    private CancellationTokenSource? _bootTimer;
    private BootStopwatch? _downloadWatch;

    protected override void OnCreate() => RunBootSequence().Forget();

    /// <summary>Opens the customer-service page of the current server configuration.</summary>
    public void ContactCustomer() => Device.Current.OpenUrl(GlobalService.Server.CustomerURL);

    private async Task RunBootSequence()
    {
        Log.Info("ZUVO_VERSION:" + version);
        GlobalService.Log("Kesto Version:" + EngineInfo.Version);
        Device.Current.Orientation = ScreenOrientation.LandscapeLeft;
        Device.Current.SleepTimeout = SleepTimeout.NeverSleep;

        _bootTimer = new CancellationTokenSource();
        WaitForBootTimeout(_bootTimer.Token).Forget();

        var k = RandomNumbers.Range(0, 11);
        Progress.SimulatedSliding(0, k * 0.01f + 0.618f, 2.5f);

        await GlobalService.GetNativeParameters();
        GlobalService.Log("服务器配置", GlobalService.Native.DefaultServer, GlobalService.Native.StandbyServer);
        await GlobalService.GetServerConfig(GlobalService.Native.DefaultServer, GlobalService.Native.StandbyServer);
        _downloader = await PatchService.CreateResourceDownloader((int)PlayMode.Host, GlobalService.Server.UpdateServer, PatchService.DefaultPackageName);

        if (_downloader.TotalDownloadCount != 0) await Download(_downloader);

        var stored = Preferences.GetInt(LoadTimeKey);
        Progress.SimulatedSliding(Progress.Value, 0.99f, stored != 0 ? stored * 0.001f : 1.1f);
        if (!await LoadAssemblies()) return;

        Progress.SimulatedSliding(Progress.Value, 1f, 0.25f);
        GlobalService.Log("准备进入业务场景");
        _bootTimer.Cancel();
        _bootTimer.Dispose();
        await FindPackage()!.LoadScene(BusinessScene, BusinessScenePriority);
    }

    private async Task Download(ResourceDownloader downloader)
    {
        Progress.SimulatedSliding(Progress.Value, 1f, 0.5f);
        await FrameTasks.Delay(550);
        Progress.StopSimulatedSliding();
        GlobalService.Log("热更开始");
        _downloadWatch = new BootStopwatch();
        downloader.DownloadUpdateCallback = OnDownloadUpdateCallback;
        downloader.DownloadErrorCallback = OnDownloadErrorCallback;
        downloader.DownloadFinishCallback = OnDownloadFinishCallback;
        downloader.BeginDownload();
        await downloader;
        GlobalService.AppsFlyerTrackEventUpdate();
        GlobalService.Log(string.Format("热更结束,耗时:{0}毫秒", _downloadWatch.ElapsedMilliseconds));
    }

    // A cancelled timer ends quietly, without an exception thrown and caught on the way into the business scene.
    private async Task WaitForBootTimeout(CancellationToken cancellation)
    {
        var delay = FrameTasks.Delay(BootTimeoutSeconds * 1000, cancellation);
        await delay.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        if (delay.IsCompletedSuccessfully) OnBootTimeout();
    }

    private void OnBootTimeout()
    {
        if (_downloader is not null) return;
        ShowMessage(TimeoutMessage);
        GlobalService.Log(string.Format("超过{0}秒还没有正确的进入热更流程,显示提示,但依旧尝试直到成功...", BootTimeoutSeconds));
    }

    /// <summary>Shows a text on the message panel; the progress bar stays hidden from then on.</summary>
    private void ShowMessage(string content)
    {
        var panel = Live.Is(message) ? message! : throw new InvalidOperationException("The boot screen has no message panel.");
        panel.SetActive(true);
        var label = panel.GetComponentInChildren<TextMeshLabel>() ?? throw new InvalidOperationException("The message panel has no text-mesh label.");
        label.Text = content;
        Progress.SceneObject.SetActive(false);
    }

    private void OnDownloadUpdateCallback(DownloadUpdateData data) => Progress.SetValue(data.Progress * 0.9f);

    private void OnDownloadErrorCallback(DownloadErrorData data)
    {
        GlobalService.Log("下载器出错", data);
        ShowMessage(DownloadFailedMessage);
    }

    private void OnDownloadFinishCallback(DownloaderFinishData data) => GlobalService.Log("下载器结束", data);

    /// <summary>The resource package that the boot updates and loads from; none before the package manager is initialised.</summary>
    private static ResourcePackage? FindPackage() =>
        PackageManager.Initialized ? PackageManager.TryGetPackage(PatchService.DefaultPackageName) : null;

    private BootProgress Progress => progress.OrNone() ?? throw new InvalidOperationException("The boot screen has no progress bar.");
}
