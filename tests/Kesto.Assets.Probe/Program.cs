// Downloads a package in host mode in a process of its own, so that tests can kill it mid-download.
// Arguments: package URL, cache folder, file of the manifest key (PEM). Prints "done <status>" at the end.
using System.Diagnostics;
using Kesto;
using Kesto.Assets;

var url = args[0];
var cache = args[1];
var publicKey = File.ReadAllText(args[2]);
using var host = new HeadlessHost();
PackageManager.Initialize();
var package = PackageManager.CreatePackage("DefaultPackage");
var services = new FolderServices(url);
AssetOperation operation = package.Initialize(new HostParameters
{
    ManifestPublicKey = publicKey,
    BuiltinFileSystem = new BuiltinFileSystemParameters { Root = Path.Combine(cache, "no-builtin") },
    CacheFileSystem = new CacheFileSystemParameters { RemoteServices = services, Root = cache },
});
Run(operation);
var version = package.RequestPackageVersion();
Run(version);
Run(package.UpdatePackageManifest(version.PackageVersion));
var downloader = package.CreateResourceDownloader(4, 3, 60)!;
Console.WriteLine($"downloading {downloader.TotalDownloadCount}");
downloader.BeginDownload();
Run(downloader);
Console.WriteLine($"done {downloader.Status}");

static void Run(AssetOperation operation)
{
    var watch = Stopwatch.StartNew();
    var last = watch.Elapsed;
    while (!operation.IsDone)
    {
        Thread.Sleep(1);
        var now = watch.Elapsed;
        Engine.Step((float)(now - last).TotalSeconds);
        last = now;
    }
}

internal sealed class FolderServices(string root) : IRemoteServices
{
    public string GetRemoteMainURL(string fileName) => $"{root.TrimEnd('/')}/{fileName}";

    public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
}
