/*
 * Follows packages from creation through initialisation to loading, in the offline, editor
 * simulation and web modes. PackageManager has to be initialised before a package is created, and
 * a package has to be initialised before it can request a version, update to it and load assets.
 * The tests tell two kinds of failure apart: calls made in the wrong order throw at once, while
 * failures met during the work show up as a failed operation with an error text.
 */
using System.Text;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class PackageLifecycleTests : PackageTest
{
    /// <summary>
    /// The scene is small JSON text, so LoadScene has something to load beside the plain text
    /// asset.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/Texts/Hello.txt"] = Encoding.UTF8.GetBytes("hello"),
        ["Assets/Scenes/Hall.scene"] = Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Hall" } ] }"""),
    };

    [Fact]
    public void PackagesAreFoundCreatedAndMadeDefaultOnlyAfterInitialisation()
    {
        Assert.False(PackageManager.Initialized);
        Assert.Throws<InvalidOperationException>(() => PackageManager.CreatePackage("DefaultPackage"));
        PackageManager.Initialize();
        // Initialising a second time must be harmless, so callers need not check Initialized
        // first.
        PackageManager.Initialize();
        Assert.True(PackageManager.Initialized);
        Assert.Null(PackageManager.TryGetPackage("DefaultPackage"));

        var package = PackageManager.CreatePackage("DefaultPackage");
        Assert.Same(package, PackageManager.TryGetPackage("DefaultPackage"));
        // Creating a package does not make it the default; that takes the separate
        // SetDefaultPackage call.
        Assert.Null(PackageManager.DefaultPackage);
        PackageManager.SetDefaultPackage(package);
        Assert.Same(package, PackageManager.DefaultPackage);
        // A name can be created once, so a second call throws and does not return the existing
        // package. The next line shows that a name with path parts is refused with a different
        // exception type.
        Assert.Throws<InvalidOperationException>(() => PackageManager.CreatePackage("DefaultPackage"));
        Assert.Throws<ArgumentException>(() => PackageManager.CreatePackage("../x"));
    }

    [Fact]
    public void AnEngineResetForgetsTheInitialisationAndEveryPackageAsANewProcessStarts()
    {
        PackageManager.Initialize();
        PackageManager.SetDefaultPackage(PackageManager.CreatePackage("DefaultPackage"));

        Engine.Reset();

        Assert.False(PackageManager.Initialized);
        Assert.Null(PackageManager.DefaultPackage);
        // Initialising again must not bring the old package back, so the lookup has to give null.
        PackageManager.Initialize();
        Assert.Null(PackageManager.TryGetPackage("DefaultPackage"));
    }

    [Fact]
    public void RequestsOnAPackageNeverInitialisedThrowAndAfterAFailedInitialisationFail()
    {
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        Assert.Equal(OperationStatus.None, package.InitializeStatus);
        // Before initialisation these calls throw directly and no operation is returned, so there
        // is nothing to await.
        Assert.Throws<InvalidOperationException>(() => package.RequestPackageVersion());
        Assert.Throws<InvalidOperationException>(() => package.UpdatePackageManifest("v1"));
        Assert.Null(package.CreateResourceDownloader(10, 3, 60));

        // The folder does not exist, which makes initialisation finish as failed instead of
        // throwing.
        var init = Frames.Await(package.Initialize(new OfflineParameters
        {
            BuiltinFileSystem = new BuiltinFileSystemParameters { Root = Path.Combine(Work, "nothing") },
        }));
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("no built-in files", init.Error, StringComparison.Ordinal);
        // A failed attempt still uses up the package's one initialisation; calling it again on the
        // same package throws.
        Assert.Throws<InvalidOperationException>(() => package.Initialize(new OfflineParameters()));
        var version = Frames.Await(package.RequestPackageVersion());
        Assert.Equal(OperationStatus.Failed, version.Status);
        Assert.Contains("failed to initialise", version.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void OfflineModeReadsOnlyTheBuiltInFiles()
    {
        // Built beside the served folder and not inside it, so the test server could not supply
        // these files.
        var build = TestPackages.Build(Work, Path.Combine(Work, "builtin"), "b3", Content);
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        Frames.Await(package.Initialize(new OfflineParameters
        {
            ManifestPublicKey = TestSigningKey.PublicPem,
            BuiltinFileSystem = new BuiltinFileSystemParameters { Root = build.PackageFolder },
        }));

        var version = Frames.Await(package.RequestPackageVersion());
        Assert.Equal("b3", version.PackageVersion);
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest("b3")).Status);
        // The built-in folder holds only b3, and offline mode has nowhere else to look for b4.
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.UpdatePackageManifest("b4")).Status);
        // The downloader exists because a manifest is active, but it has nothing to fetch since
        // the files are already local.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
        // Assets are addressed without their extension: Hello finds Hello.txt.
        Assert.Equal("hello", Frames.Await(package.LoadTextAsset("Assets/Texts/Hello")).TextAsset!.Text);
    }

    [Fact]
    public void EditorSimulationReadsTheContentFolderInPlace()
    {
        var content = Path.Combine(Work, "content");
        Directory.CreateDirectory(Path.Combine(content, "Assets", "Texts"));
        File.WriteAllText(Path.Combine(content, "Assets", "Texts", "Hello.txt"), "straight from the folder");
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.Initialize(new EditorSimulateParameters { ContentRoot = content })).Status);

        // No build ran here, so the test takes whatever version the simulation reports and passes
        // it on.
        var version = Frames.Await(package.RequestPackageVersion()).PackageVersion;
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest(version)).Status);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
        Assert.Equal("straight from the folder", Frames.Await(package.LoadTextAsset("Assets/Texts/Hello")).TextAsset!.Text);
    }

    [Fact]
    public void WebModeFetchesAndVerifiesEachFileWhenLoaded()
    {
        var build = TestPackages.Build(Work, Served, "w1", Content);
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        Frames.Await(package.Initialize(new WebParameters
        {
            ManifestPublicKey = TestSigningKey.PublicPem,
            WebServerFileSystem = new WebServerFileSystemParameters { RootUrl = PackageUrl },
        }));

        var version = Frames.Await(package.RequestPackageVersion()).PackageVersion;
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest(version)).Status);
        // Nothing counts as a pending download, although the files are only on the server: this
        // mode fetches a file when it is loaded.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
        Assert.Equal("hello", Frames.Await(package.LoadTextAsset("Assets/Texts/Hello")).TextAsset!.Text);

        // Faults are keyed by request path, so the stored file name is looked up in the manifest.
        // Only the scene's file is damaged, and the manifest is already accepted by then.
        Server.Faults[$"/Android/{build.Manifest.FindAsset("Assets/Scenes/Hall")!.File}"] = new Fault(FaultKind.Corrupt);
        var scene = Frames.Await(package.LoadScene("Assets/Scenes/Hall"));
        Assert.Equal(OperationStatus.Failed, scene.Status);
        Assert.Contains("CRC-32", scene.Error, StringComparison.Ordinal);
    }
}
