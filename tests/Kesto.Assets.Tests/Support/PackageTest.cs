using System.Diagnostics;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

/// <summary>A fresh engine, package manager, served folder and cache folder for each test.</summary>
public abstract class PackageTest : IAsyncLifetime
{
    protected PackageTest()
    {
        Host = new HeadlessHost();
        Work = Path.Combine(Host.DataRoot, "work");
        Served = Path.Combine(Work, "served");
        CacheRoot = Path.Combine(Work, "cache");
        Directory.CreateDirectory(Served);
    }

    protected HeadlessHost Host { get; }

    protected string Work { get; }

    protected string Served { get; }

    protected string CacheRoot { get; }

    protected StaticFileHost Server { get; private set; } = null!;

    /// <summary>The manifest key of the next <see cref="InitializeHost"/>; the test key unless a test says otherwise.</summary>
    protected string? ManifestKey { get; set; } = TestSigningKey.PublicPem;

    /// <summary>Whether the next <see cref="InitializeHost"/> accepts unsigned manifests without a key.</summary>
    protected bool AcceptUnsigned { get; set; }

    /// <summary>The URL the package's files are under.</summary>
    protected string PackageUrl => $"{Server.BaseUrl}/{TestPackages.Platform}";

    public Task InitializeAsync()
    {
        StartServer();
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        Host.Dispose();
        StopServer();
        return Task.CompletedTask;
    }

    // The tests' thread is the main thread and carries its context, so nothing here awaits on it.
    protected void StartServer() => Server = Task.Run(() => StaticFileHost.StartAsync(Served)).GetAwaiter().GetResult();

    protected void StopServer() => Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    /// <summary>Initialises "DefaultPackage" in host mode against the test server and waits for the end.</summary>
    protected ResourcePackage InitializeHost(IRemoteServices? services = null, string? builtinRoot = null)
    {
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage(TestPackages.Package);
        PackageManager.SetDefaultPackage(package);
        var operation = package.Initialize(new HostParameters
        {
            ManifestPublicKey = ManifestKey,
            AcceptUnsignedManifests = AcceptUnsigned,
            BuiltinFileSystem = new BuiltinFileSystemParameters { Root = builtinRoot ?? Path.Combine(Work, "no-builtin") },
            CacheFileSystem = new CacheFileSystemParameters { RemoteServices = services ?? new TestRemoteServices(PackageUrl), Root = CacheRoot },
        });
        Frames.Await(operation);
        Assert.Equal(OperationStatus.Succeeded, operation.Status);
        return package;
    }

    /// <summary>Requests the version, updates the manifest to it and gives the downloader.</summary>
    protected static ResourceDownloader Prepare(ResourcePackage package, int retries = 3, int timeout = 60)
    {
        var version = Frames.Await(package.RequestPackageVersion());
        Assert.True(version.Status == OperationStatus.Succeeded, version.Error);
        var update = Frames.Await(package.UpdatePackageManifest(version.PackageVersion));
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        return package.CreateResourceDownloader(10, retries, timeout)!;
    }

    /// <summary>
    /// The package manager of another process on the same cache (the probe), started on its way to the version the
    /// host serves; it prints "done" and the downloader's status at the end.
    /// </summary>
    protected Process StartSecondPlayer()
    {
        var key = Path.Combine(Work, "manifest-key.pem");
        File.WriteAllText(key, TestSigningKey.PublicPem);
        var probe = Path.Combine(AppContext.BaseDirectory, "Kesto.Assets.Probe.dll");
        return Process.Start(new ProcessStartInfo("dotnet", [probe, PackageUrl, CacheRoot, key]) { RedirectStandardOutput = true })!;
    }

    /// <summary>Runs a second player to its end; gives what it printed.</summary>
    protected string RunSecondPlayer()
    {
        using var child = StartSecondPlayer();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output;
    }

    /// <summary>The files of every player's transfers in the cache's temp folder: all there but the players' lock files.</summary>
    protected string[] TemporaryFiles()
    {
        var temp = Path.Combine(CacheRoot, "temp");
        if (!Directory.Exists(temp)) return [];
        return [.. Directory.GetFiles(temp, "*", SearchOption.AllDirectories)
            .Where(f => !(Path.GetDirectoryName(f) == temp && f.EndsWith(".lock", StringComparison.Ordinal)))];
    }

    protected string CachedFile(string name) => Path.Combine(CacheRoot, "files", name);

    protected string CachedRecord(string name) => Path.Combine(CacheRoot, "records", name);
}
