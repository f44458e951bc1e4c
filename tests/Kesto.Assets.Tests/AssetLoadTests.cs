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

    private ResourcePackage Downloaded()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost(TestPackages.PublicKey);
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
        Assert.Equal(OperationStatus.Processing, first.Status);
        Frames.Await(second);

        Assert.Equal(OperationStatus.Succeeded, first.Status);
        Assert.Equal("歡迎 welcome", first.TextAsset!.Text);
        Assert.Equal(Content["Assets/DrelAssets/Texts/Greeting.txt"], first.TextAsset.Bytes);
        Assert.Same(first.TextAsset, second.TextAsset);

        first.Release();
        Assert.Null(first.TextAsset);
        package.UnloadUnusedAssets(Greeting);
        Assert.True(package.IsAssetLoaded(Greeting));
        second.Release();
        second.Release();
        package.UnloadUnusedAssets(Greeting);
        Assert.False(package.IsAssetLoaded(Greeting));
    }

    [Fact]
    public void SceneLoadsThroughTheSceneLoaderReplacingTheLoadedScene()
    {
        var package = Downloaded();
        Scenes.LoadText("Boot", """{ "objects": [ { "name": "BootRoot" } ] }""");
        var kept = new SceneObject("Backdrop");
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
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.LoadTextAsset(Greeting)).Status);
        Frames.Await(package.UpdatePackageManifest("v1"));

        var notDownloaded = Frames.Await(package.LoadTextAsset(Greeting));
        Assert.Equal(OperationStatus.Failed, notDownloaded.Status);
        Assert.Contains("neither built in nor downloaded", notDownloaded.Error, StringComparison.Ordinal);
        Assert.False(package.IsAssetLoaded(Greeting));

        var unknown = Frames.Await(package.LoadTextAsset("Assets/Nothing"));
        Assert.Contains("no asset at", unknown.Error, StringComparison.Ordinal);
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.LoadScene("Assets/Nothing")).Status);
        Assert.Throws<InvalidOperationException>(() => package.LoadTextAsset(Scene));
        Assert.Throws<InvalidOperationException>(() => package.LoadScene(Greeting));
    }

    [Fact]
    public void CachedFileChangedOnDiskAfterInitialisationIsNotLoaded()
    {
        var package = Downloaded();
        var file = package.Manifest!.FindAsset(Greeting)!.File;
        var bytes = File.ReadAllBytes(CachedFile(file));
        bytes[0] ^= 1;
        File.WriteAllBytes(CachedFile(file), bytes);

        var load = Frames.Await(package.LoadTextAsset(Greeting));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("no longer matches", load.Error, StringComparison.Ordinal);
    }
}
