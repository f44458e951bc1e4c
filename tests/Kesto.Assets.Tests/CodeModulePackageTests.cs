/*
 * Takes code and content from a downloaded package the way a game start does. A JSON list names
 * the module files, their bytes are loaded as text assets and handed to CodeModules, and the scene
 * then creates a component whose type exists only in the loaded module. The order matters: the
 * assembly has to be loaded before the scene that names its type.
 */
using System.Text;
using System.Text.Json;
using Kesto.Modules;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class CodeModulePackageTests : PackageTest
{
    private const string Folder = "Assets/DrelAssets/Assemblies/Android";

    [Fact]
    public void DownloadedModuleLoadsFromItsBytesAndItsComponentIsCreatedByTheBusinessScene()
    {
        // Broken.dll holds plain text, to show that bad metadata is reported. The scene sets speed
        // to 42, which is read back from the component at the end.
        var content = new Dictionary<string, byte[]>
        {
            [$"{Folder}/Assemblies.json"] = Encoding.UTF8.GetBytes("""{ "meta": ["Broken.dll"], "game": ["Kesto.Sample.Packaged.dll"] }"""),
            [$"{Folder}/Broken.dll.bytes"] = Encoding.UTF8.GetBytes("this is no module"),
            [$"{Folder}/Kesto.Sample.Packaged.dll.bytes"] = ModuleEmitter.SpinnerModule("Kesto.Sample.Packaged"),
            ["Assets/DrelAssets/Scenes/Business.scene"] = Encoding.UTF8.GetBytes("""
                { "objects": [ { "name": "Business", "components": [ { "type": "Kesto.Sample.Packaged.Spinner", "fields": { "speed": 42 } } ] } ] }
                """),
        };
        TestPackages.Build(Work, Served, "m1", content);
        var package = InitializeHost();
        var downloader = Prepare(package);
        downloader.BeginDownload();
        Frames.Await(downloader);
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);

        var manifestHandle = Frames.Await(package.LoadTextAsset($"{Folder}/Assemblies"));
        var lists = JsonSerializer.Deserialize<Dictionary<string, List<string>>>(manifestHandle.TextAsset!.Text)!;
        manifestHandle.Release();
        package.UnloadUnusedAssets($"{Folder}/Assemblies");

        var meta = Frames.Await(package.LoadTextAsset($"{Folder}/{lists["meta"][0]}"));
        // Bytes that are no module give a result code other than zero instead of an exception.
        Assert.NotEqual(0, (int)CodeModules.LoadMetadata(meta.TextAsset!.Bytes));
        meta.Release();

        var game = Frames.Await(package.LoadTextAsset($"{Folder}/{lists["game"][0]}"));
        var assembly = CodeModules.LoadAssembly(game.TextAsset!.Bytes);
        // The assembly must keep working once its source bytes are released and unloaded, so the
        // asset is dropped before the scene uses the type.
        game.Release();
        package.UnloadUnusedAssets($"{Folder}/{lists["game"][0]}");
        Assert.False(package.IsAssetLoaded($"{Folder}/{lists["game"][0]}"));

        var scene = Frames.Await(package.LoadScene("Assets/DrelAssets/Scenes/Business", 100));
        Assert.True(scene.Status == OperationStatus.Succeeded, scene.Error);
        // Matching on the assembly proves that the component's type comes from the bytes just
        // loaded. Single fails if there is none or more than one.
        var spinner = Engine.Find("Business")!.GetComponents<Component>().Single(c => c.GetType().Assembly == assembly);
        Assert.Equal(42, spinner.GetType().GetField("speed")!.GetValue(spinner));
        // Created is a static field, hence the null target; 1 means that the scene made exactly
        // one instance.
        Assert.Equal(1, spinner.GetType().GetField("Created")!.GetValue(null));
    }
}
