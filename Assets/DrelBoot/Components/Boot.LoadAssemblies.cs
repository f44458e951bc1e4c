using Kesto;
using Kesto.Assets;
using Kesto.Modules;
using Newtonsoft.Json;

namespace DrelBoot;

public partial class Boot : Component
{
    private const string ModuleFolder = "Assets/DrelAssets/Assemblies/";

    /// <summary>
    /// Loads the package's module manifest, then every metadata module of its list "meta" and every code module
    /// of its list "game", in list order, each from its package file, and stores how long that took.
    /// False when the manifest or a module cannot be had; the modules loaded before stay loaded.
    /// </summary>
    internal static async Task<bool> LoadAssemblies()
    {
        GlobalService.Log("加载程序集开始");
        var watch = new BootStopwatch();
        var package = FindPackage();
        var location = ModuleFolder + PatchService.GetPlatform();
        var jsonLocation = location + "/Assemblies";

        var manifest = await ReadManifest(package, jsonLocation);
        if (manifest is null || !manifest.TryGetValue("meta", out var meta) || !manifest.TryGetValue("game", out var game))
            return false;

        // A list that is none fails only where its modules are reached, after the lists before it have loaded.
        foreach (var name in ListOf(meta, "meta"))
        {
            if (!await LoadModule(package, location + "/" + name, bytes => CodeModules.LoadMetadata(bytes) == MetadataLoadError.Ok))
                return false;
        }
        foreach (var name in ListOf(game, "game"))
        {
            var loaded = await LoadModule(package, location + "/" + name, bytes =>
            {
                CodeModules.LoadAssembly(bytes);
                return true;
            });
            if (!loaded) return false;
        }

        var milliseconds = (int)Math.Min(watch.ElapsedMilliseconds, int.MaxValue);
        Preferences.SetInt(LoadTimeKey, milliseconds);
        GlobalService.Log(string.Format("加载程序集结束,耗时:{0}毫秒", milliseconds));
        return true;
    }

    // None when the manifest cannot be had; its asset is released before any module loads, whether it reads or not.
    private static async Task<Dictionary<string, List<string>?>?> ReadManifest(ResourcePackage? package, string address)
    {
        var handle = await LoadTextAsset(package, address);
        try
        {
            if (handle is not { Status: OperationStatus.Succeeded }) return null;
            return JsonConvert.DeserializeObject<Dictionary<string, List<string>?>>(handle.TextAsset!.Text)
                   ?? throw new InvalidDataException($"The module manifest \"{address}\" is null.");
        }
        finally
        {
            Release(package, handle, address);
        }
    }

    // False when the module's asset cannot be had or the runtime refuses it; its asset is released either way.
    private static async Task<bool> LoadModule(ResourcePackage? package, string address, Func<byte[], bool> load)
    {
        var handle = await LoadTextAsset(package, address);
        try
        {
            return handle is { Status: OperationStatus.Succeeded } && load(handle.TextAsset!.Bytes);
        }
        finally
        {
            Release(package, handle, address);
        }
    }

    private static async Task<AssetHandle?> LoadTextAsset(ResourcePackage? package, string address)
    {
        var handle = package?.LoadTextAsset(address, priority: 0);
        if (handle is not null) await handle;
        return handle;
    }

    private static void Release(ResourcePackage? package, AssetHandle? handle, string address)
    {
        handle?.Release();
        package?.UnloadUnusedAssets(address);
    }

    private static List<string> ListOf(List<string>? names, string key) =>
        names ?? throw new InvalidDataException($"The module manifest's list \"{key}\" is null.");
}
