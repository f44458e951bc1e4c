using Kesto;
using Kesto.Assets;

namespace DrelBoot;

/// <summary>
/// Brings the downloadable resource package up to date through the package manager; a plain class of static
/// members, the shape that business code is compiled against.
/// </summary>
public partial class PatchService
{
    /// <summary>The app's one downloadable resource package.</summary>
    internal const string DefaultPackageName = "DefaultPackage";

    private const int RetryMilliseconds = 1000;
    private const int TimeoutSeconds = 60;
    private const int DownloadingMaxNumber = 10;
    private const int FailedTryAgain = 3;

    private static ResourcePackage? _package;

    static PatchService() => Engine.AddReset(Reset);

    /// <summary>
    /// Repeats <see cref="CreateResourceDownloaderOnce"/> every 1000 ms until it gives a downloader of every
    /// missing file, not yet started. A failure raised inside an attempt ends the call with it.
    /// </summary>
    public static async Task<ResourceDownloader> CreateResourceDownloader(int playMode, string? updateServer,
        string packageName = DefaultPackageName)
    {
        GlobalService.Log("检测版本更新开始");
        var watch = new BootStopwatch();
        var downloader = await CreateResourceDownloaderOnce(playMode, updateServer, packageName);
        while (downloader is null)
        {
            await FrameTasks.Delay(RetryMilliseconds);
            downloader = await CreateResourceDownloaderOnce(playMode, updateServer, packageName);
        }
        GlobalService.Log(string.Format("检测版本更新结束,耗时:{0}毫秒", watch.ElapsedMilliseconds));
        return downloader;
    }

    /// <summary>The platform folder of the resource host and of the code modules; empty in the editors.</summary>
    public static string GetPlatform() => Device.Current.Platform switch
    {
        RuntimePlatform.OSXPlayer => "StandaloneOSX",
        RuntimePlatform.WindowsPlayer => "StandaloneWindows64",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.WebGLPlayer => "WebGL",
        _ => "",
    };

    /// <summary>Whether the host's current package version differs from the local one; false without a package.</summary>
    public static async Task<bool> CheckIsNeedUpdate()
    {
        if (_package is null) return false;
        var local = _package.GetPackageVersion();
        var remote = local;
        var request = await RequestPackageVersion();
        if (request.Status == OperationStatus.Succeeded) remote = request.PackageVersion;
        return !string.Equals(local, remote, StringComparison.Ordinal);
    }

    /// <summary>Forgets the package, as a new process starts.</summary>
    internal static void Reset() => _package = null;

    private static async Task<ResourceDownloader?> CreateResourceDownloaderOnce(int playMode, string? updateServer,
        string packageName = DefaultPackageName)
    {
        if (!PackageManager.Initialized)
        {
            var initialization = await Initialize(playMode, updateServer, packageName);
            if (initialization is not { Status: OperationStatus.Succeeded })
            {
                GlobalService.Log("创建下载器失败-初始化资源系统失败");
                return null;
            }
        }
        var version = await RequestPackageVersion();
        if (version.Status != OperationStatus.Succeeded)
        {
            GlobalService.Log("创建下载器失败-获取资源版本失败");
            return null;
        }
        var manifest = await UpdatePackageManifest(version.PackageVersion);
        if (manifest.Status != OperationStatus.Succeeded)
        {
            GlobalService.Log("创建下载器失败-更新资源清单失败");
            return null;
        }
        var downloader = Package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        GlobalService.Log(downloader is null ? "创建下载器失败" : "创建下载器成功");
        return downloader;
    }

    private static async Task<InitializeOperation?> Initialize(int playMode, string? updateServer,
        string packageName = DefaultPackageName)
    {
        PackageManager.Initialize();
        _package = PackageManager.TryGetPackage(packageName);
        if (_package is null)
        {
            _package = PackageManager.CreatePackage(packageName);
            PackageManager.SetDefaultPackage(_package);
        }
        InitializeParameters? parameters = (PlayMode)playMode switch
        {
            PlayMode.EditorSimulate => new EditorSimulateParameters { ContentRoot = EditorContentRoot(packageName) },
            PlayMode.Offline => new OfflineParameters(),
            // The host mode takes the app's trust in remote manifests from the package manager.
            PlayMode.Host => new HostParameters
            {
                CacheFileSystem = new CacheFileSystemParameters { RemoteServices = new RemoteServices(updateServer, updateServer) },
            },
            PlayMode.Web => new WebParameters(),
            _ => null,
        };
        if (parameters is null) return null;
        var operation = _package.Initialize(parameters);
        await operation;
        return operation;
    }

    private static async Task<PackageVersionOperation> RequestPackageVersion()
    {
        var operation = Package.RequestPackageVersion(appendTimeTicks: true, TimeoutSeconds);
        await operation;
        return operation;
    }

    private static async Task<ManifestUpdateOperation> UpdatePackageManifest(string packageVersion)
    {
        var operation = Package.UpdatePackageManifest(packageVersion, TimeoutSeconds);
        await operation;
        return operation;
    }

    private static ResourcePackage Package =>
        _package ?? throw new InvalidOperationException("The package manager was initialised before this launcher made its package.");

    // The editor reads a package straight from its content folder beside the app.
    private static string EditorContentRoot(string packageName) => Path.Combine(AppContext.BaseDirectory, "Content", packageName);
}
