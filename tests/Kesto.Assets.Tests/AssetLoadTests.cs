/*
 * Tests loading text assets and scenes from a package after it has been built, served and
 * downloaded into the cache. A load returns a handle at once and finishes on later frames, so the
 * tests wait with Frames.Await before they read a result. Failures come in two forms: a handle
 * that ends as Failed with a reason, or an exception thrown by the call itself. The engine state
 * is static and shared, which is why the assembly turns off parallel runs and why a restart is
 * played by Engine.Reset followed by a new InitializeHost.
 */
using System.Text;

namespace Kesto.Assets.Tests;

public sealed class AssetLoadTests : PackageTest
{
    private const string Scene = "Assets/DrelAssets/Scenes/Business";
    private const string Greeting = "Assets/DrelAssets/Texts/Greeting";

    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/DrelAssets/Texts/Greeting.txt"] = Encoding.UTF8.GetBytes("歡迎 welcome"),
        ["Assets/DrelAssets/Scenes/Business.scene"] = Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Hall", "children": [ { "name": "Lobby" } ] } ] }"""),
    };

    /// <summary>
    /// Runs the whole path a load depends on: build and serve v1, initialise, fetch the manifest
    /// through Prepare, then download until done. The package it returns has its files in the
    /// cache, so the caller can load at once.
    /// </summary>
    private ResourcePackage Downloaded()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost();
        var downloader = Prepare(package);
        downloader.BeginDownload();
        Frames.Await(downloader);
        return package;
    }

    [Fact]
    public void TextAssetGivesItsTextAndBytesAndIsSharedUntilReleasedAndUnloaded()
    {
        var package = Downloaded();
        var first = package.LoadTextAsset(Greeting);
        var second = package.LoadTextAsset(Greeting, priority: 5);
        // Both requests are still open here because no frame has run since. Waiting for the second
        // alone also finishes the first, as they share one load.
        Assert.Equal(OperationStatus.Processing, first.Status);
        Frames.Await(second);

        Assert.Equal(OperationStatus.Succeeded, first.Status);
        Assert.Equal("歡迎 welcome", first.TextAsset!.Text);
        Assert.Equal(Content["Assets/DrelAssets/Texts/Greeting.txt"], first.TextAsset.Bytes);
        Assert.Same(first.TextAsset, second.TextAsset);

        // Each handle holds its own claim on the asset. After this release the second handle still
        // keeps it loaded, so the unload below must leave it alone.
        first.Release();
        Assert.Null(first.TextAsset);
        package.UnloadUnusedAssets(Greeting);
        Assert.True(package.IsAssetLoaded(Greeting));
        second.Release();
        // Releasing the same handle again must do no harm. Only after the last claim is gone does
        // the unload really drop the asset.
        second.Release();
        package.UnloadUnusedAssets(Greeting);
        Assert.False(package.IsAssetLoaded(Greeting));
    }

    [Fact]
    public void LoadAskedForEndsTheWaitOfAHostThatIdlesBetweenFrames()
    {
        var package = Downloaded();
        // One frame uses up work left over from the download, so the check below starts from an
        // empty queue and the later true can only come from the load.
        Host.Step(1);
        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));

        var handle = package.LoadTextAsset(Greeting);
        Assert.True(MainThread.WaitForPostedWork(TimeSpan.Zero));
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(handle).Status);
    }

    [Fact]
    public void SceneLoadsThroughTheSceneLoaderReplacingTheLoadedScene()
    {
        var package = Downloaded();
        Scenes.LoadText("Boot", """{ "objects": [ { "name": "BootRoot" } ] }""");
        var kept = new SceneObject("Backdrop");
        // Marks the object to survive the scene change; BootRoot has no such mark and must be gone
        // afterwards.
        kept.KeepAcrossLoads();

        var scene = Frames.Await(package.LoadScene(Scene, priority: 100));
        Host.Step(1);
        Assert.True(scene.Status == OperationStatus.Succeeded, scene.Error);
        Assert.Equal(Scene, Scenes.ActiveAddress);
        Assert.NotNull(Engine.Find("Hall/Lobby"));
        Assert.Null(Engine.Find("BootRoot"));
        Assert.NotNull(Engine.Find("Backdrop"));
    }

    [Fact]
    public void LoadsFailWithAReasonForWhatThePackageCannotGive()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost();
        // No manifest has been activated yet, so even an address that was built and served fails.
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.LoadTextAsset(Greeting)).Status);
        Frames.Await(package.UpdatePackageManifest("v1"));

        var notDownloaded = Frames.Await(package.LoadTextAsset(Greeting));
        Assert.Equal(OperationStatus.Failed, notDownloaded.Status);
        Assert.Contains("neither built in nor downloaded", notDownloaded.Error, StringComparison.Ordinal);
        Assert.False(package.IsAssetLoaded(Greeting));

        var unknown = Frames.Await(package.LoadTextAsset("Assets/Nothing"));
        Assert.Contains("no asset at", unknown.Error, StringComparison.Ordinal);
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.LoadScene("Assets/Nothing")).Status);
        // Asking for the wrong kind of asset throws from the call itself, unlike a missing asset,
        // which gives a handle that fails.
        Assert.Throws<InvalidOperationException>(() => package.LoadTextAsset(Scene));
        Assert.Throws<InvalidOperationException>(() => package.LoadScene(Greeting));
    }

    [Fact]
    public void ACachedFileThatRotsIsRefusedDeletedWithItsRecordAndFetchedAgainAfterARestart()
    {
        var cases = new (string Address, Func<ResourcePackage, AssetOperation> Load)[]
        {
            (Greeting, p => p.LoadTextAsset(Greeting)),
            (Scene, p => p.LoadScene(Scene)),
        };
        // Both kinds of load must check the cached bytes, so the same steps run for each. The
        // engine, log and cache are cleared first; otherwise the second case would see the first
        // one's warning and files.
        foreach (var (address, load) in cases)
        {
            Engine.Reset();
            Host.Log.Clear();
            if (Directory.Exists(CacheRoot))
            {
                Directory.Delete(CacheRoot, recursive: true);
            }
            var package = Downloaded();
            var file = package.Manifest!.FindAsset(address)!.File;
            var bytes = File.ReadAllBytes(CachedFile(file));
            // Flips the lowest bit of the first byte, for example 0x7B to 0x7A for the scene's
            // opening brace. The size stays right, so only a checksum can notice the change.
            bytes[0] ^= 1;
            File.WriteAllBytes(CachedFile(file), bytes);

            var refused = Frames.Await(load(package));
            Assert.Equal(OperationStatus.Failed, refused.Status);
            Assert.Contains("no longer matches", refused.Error, StringComparison.Ordinal);
            Assert.False(File.Exists(CachedFile(file)), address);
            Assert.False(File.Exists(CachedRecord(file)), address);
            var warning = Assert.Single(Host.Log.Entries, e => e.Level == LogLevel.Warning).Text;
            Assert.StartsWith($"DefaultPackage: Cached file no longer matches the manifest: {file} has CRC-32 ", warning, StringComparison.Ordinal);
            Assert.EndsWith("It was deleted with its record, so the next download fetches it again.", warning, StringComparison.Ordinal);

            Engine.Reset();
            var restarted = InitializeHost();
            var downloader = Prepare(restarted);
            // Just the refused file is missing after the restart; the other one passed
            // verification and stays cached.
            Assert.Equal(1, downloader.TotalDownloadCount);
            downloader.BeginDownload();
            Frames.Await(downloader);
            Assert.True(Frames.Await(load(restarted)).Status == OperationStatus.Succeeded, address);
        }
    }
}
