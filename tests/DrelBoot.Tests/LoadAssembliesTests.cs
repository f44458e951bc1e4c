/*
 * Tests Boot.LoadAssemblies, which reads the Assemblies.json manifest from the default package,
 * loads the modules listed under meta as metadata, then those under game as code, and stores the
 * time taken. Each test writes a manifest and modules into a PackageHost and opens the package,
 * either by a real download or in place through Simulated. It then checks the result, the loaded
 * modules, the stored time and the release of assets. A result of false means that something is
 * missing or refused, while unreadable content raises.
 */
using Kesto;
using Kesto.Assets;
using Kesto.Modules;
using Kesto.TestSupport;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class LoadAssembliesTests : IDisposable
{
    private const string Folder = "Assets/DrelAssets/Assemblies/Android";
    /// <summary>
    /// Tests that expect failure put a known number under this key first, so an unchanged number
    /// shows that nothing was stored.
    /// </summary>
    private const string TimeKey = "LoadAssembliesTimeConsuming";

    private readonly HeadlessHost _host = new();
    private readonly PackageHost _package;

    public LoadAssembliesTests()
    {
        // The trust is set before any package is opened, and unsigned manifests are not accepted.
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        _package = new PackageHost(Path.Combine(_host.DataRoot, "work"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    private void Manifest(string json, string folder = Folder) => _package.Write(folder + "/Assemblies.json", json);

    /// <summary>
    /// The module's file carries .bytes after its name, while the manifest and the asset addresses
    /// use the name alone.
    /// </summary>
    private void Module(string name, byte[] bytes) => _package.Write($"{Folder}/{name}.bytes", bytes);

    /// <summary>Opens the content folder in place as "DefaultPackage", as the editor does.</summary>
    private ResourcePackage Simulated()
    {
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        // LoadAssemblies takes no package argument and works on the default one, so this must come
        // before Load.
        PackageManager.SetDefaultPackage(package);
        var initialization = package.Initialize(new EditorSimulateParameters { ContentRoot = _package.Content });
        _host.Await(initialization.Task);
        Assert.Equal(OperationStatus.Succeeded, initialization.Status);
        return package;
    }

    private bool Load() => _host.Await(Boot.LoadAssemblies());

    private static bool IsLoaded(string name) => CodeModules.LoadedModules.Any(m => m.GetName().Name == name);

    [Fact]
    public void Downloaded_modules_load_metadata_first_then_code_and_the_time_is_stored()
    {
        // Fresh names keep this test's modules apart from those of other tests, since the lists of
        // loaded modules are static and shared.
        var game = ModuleEmitter.FreshName("Game");
        var meta = ModuleEmitter.FreshName("Meta");
        Manifest(JsonConvert.SerializeObject(new { meta = new[] { meta }, game = new[] { game } }));
        Module(meta, ModuleEmitter.MarkerModule(meta));
        Module(game, ModuleEmitter.MarkerModule(game));
        _package.Publish("v1");
        var downloader = RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer));
        downloader.BeginDownload();
        RealTimeFrames.Run(() => downloader.IsDone);
        // Drops what the download logged, so the exact comparison of log texts below sees only the
        // entries of LoadAssemblies.
        _host.Log.Clear();
        // The list of metadata modules is static, so only the entries after this count belong to
        // this test.
        var metadataBefore = CodeModules.MetadataModules.Count;

        Assert.True(RealTimeFrames.Await(Boot.LoadAssemblies()));

        Assert.True(IsLoaded(game));
        Assert.Equal(game + ".Marker", CodeModules.LoadedModules.Single(m => m.GetName().Name == game).GetTypes().Single().FullName);
        Assert.Equal(meta, CodeModules.MetadataModules.Skip(metadataBefore).Single().Name);
        // A metadata module is handed over as metadata only and must not show up among the loaded
        // code modules.
        Assert.False(IsLoaded(meta));
        // The closing log entry must carry the same number that was stored, so the expected text
        // is built from it.
        var stored = Preferences.GetInt(TimeKey);
        Assert.Equal([DebugEntry.Of("加载程序集开始"), DebugEntry.Of($"加载程序集结束,耗时:{stored}毫秒")], _host.Log.Texts);
        var package = PackageManager.DefaultPackage!;
        // The manifest and each module must be released once their bytes have been used, or they
        // would stay in memory.
        Assert.All(new[] { "Assemblies", meta, game }, name => Assert.False(package.IsAssetLoaded($"{Folder}/{name}")));
    }

    [Theory]
    [InlineData("""{"meta":[],"game":[]}""")]
    [InlineData("""{"other":["x"],"meta":[],"game":[],"more":[]}""")]
    public void Empty_lists_load_nothing_and_store_the_short_time(string manifest)
    {
        Manifest(manifest);
        Simulated();
        // A large old value shows that the new time replaces it.
        Preferences.SetInt(TimeKey, 99999);

        Assert.True(Load());

        // Frames run ahead of the wall clock while loads wait on file reads, so only an upper bound far from 99999 is stable.
        Assert.InRange(Preferences.GetInt(TimeKey), 0, 60000);
        Assert.Contains(DebugEntry.Of($"加载程序集结束,耗时:{Preferences.GetInt(TimeKey)}毫秒"), _host.Log.Texts);
    }

    [Fact]
    public void A_name_listed_twice_is_handed_to_the_runtime_twice()
    {
        var meta = ModuleEmitter.FreshName("Meta");
        Manifest(JsonConvert.SerializeObject(new { meta = new[] { meta, meta }, game = Array.Empty<string>() }));
        Module(meta, ModuleEmitter.MarkerModule(meta));
        Simulated();
        // The list must grow by two entries with the same name: duplicates in the manifest are not
        // removed.
        var before = CodeModules.MetadataModules.Count;

        Assert.True(Load());

        Assert.Equal([meta, meta], CodeModules.MetadataModules.Skip(before).Select(m => m.Name));
    }

    /// <summary>
    /// Both lists must be present before any module is loaded, so the first two rows load nothing.
    /// After that, work goes in order and stops at the first failure without undoing what was done:
    /// in the fourth row M1 and G stay loaded although G2 is missing. In the last row Bad is
    /// refused, so M1 behind it is not tried.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Refusals => new()
    {
        // manifest; modules in the package ("Bad" holds no module); metadata accepted; code modules loaded
        { """{"meta":["M1"]}""", ["M1"], [], [] },
        { """{"game":["G"]}""", ["G"], [], [] },
        { """{"meta":["M1","M2"],"game":["G"]}""", ["M1", "G"], ["M1"], [] },
        { """{"meta":["M1"],"game":["G","G2"]}""", ["M1", "G"], ["M1"], ["G"] },
        { """{"meta":["Bad","M1"],"game":["G"]}""", ["Bad", "M1", "G"], [], [] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_missing_list_or_module_or_a_refused_metadata_module_gives_false_and_stores_nothing(
        string manifest, string[] present, string[] accepted, string[] loaded)
    {
        var names = new[] { "M1", "M2", "G", "G2", "Bad" }.ToDictionary(n => n, ModuleEmitter.FreshName);
        // The quotes are part of the search text, so replacing G cannot touch G2 or the key game.
        foreach (var (symbol, name) in names) manifest = manifest.Replace($"\"{symbol}\"", $"\"{name}\"");
        Manifest(manifest);
        foreach (var symbol in present) Module(names[symbol], symbol == "Bad" ? [1, 2, 3] : ModuleEmitter.MarkerModule(names[symbol]));
        Simulated();
        Preferences.SetInt(TimeKey, 1234);
        var before = CodeModules.MetadataModules.Count;

        Assert.False(Load());

        Assert.Equal(1234, Preferences.GetInt(TimeKey));
        // Only the starting entry is logged; the closing entry with the time belongs to a
        // successful run.
        Assert.Equal([DebugEntry.Of("加载程序集开始")], _host.Log.Texts);
        Assert.Equal(accepted.Select(a => names[a]), CodeModules.MetadataModules.Skip(before).Select(m => m.Name));
        // Looks through all the names, so it also shows that no metadata module was loaded as
        // code.
        Assert.Equal(loaded.Select(l => names[l]), names.Values.Where(IsLoaded));
    }

    [Fact]
    public void No_manifest_gives_false()
    {
        // The package needs some content to open, but holds no manifest at the expected address.
        _package.Write("Assets/DrelAssets/Other.txt", "x");
        Simulated();
        Assert.False(Load());
    }

    [Fact]
    public void Without_a_platform_folder_the_addresses_carry_a_double_slash()
    {
        // The Editor platform has no folder name, so the address gets an empty segment:
        // Assemblies//Assemblies. The manifest is stored under a single slash, is therefore not
        // found, and the result is false.
        Device.Current = new ProfileDevice(new DeviceProfile { Platform = RuntimePlatform.Editor });
        Manifest("""{"meta":[],"game":[]}""", folder: "Assets/DrelAssets/Assemblies");
        Simulated();
        Assert.False(Load());
    }

    /// <summary>
    /// Text that is not JSON, a root that is not an object, and null in place of the root or a list
    /// each raise their own type. The last row has a sound manifest and fails on the code module
    /// itself; a bad metadata module gives false instead.
    /// </summary>
    public static TheoryData<string, Type> Raised => new()
    {
        { "not json", typeof(JsonReaderException) },
        { "[]", typeof(JsonSerializationException) },
        { "null", typeof(InvalidDataException) },
        { """{"meta":null,"game":[]}""", typeof(InvalidDataException) },
        { """{"meta":[],"game":[1,{"a":2}]}""", typeof(JsonReaderException) },
        { """{"meta":[],"game":["Broken"]}""", typeof(BadImageFormatException) },
    };

    [Theory]
    [MemberData(nameof(Raised))]
    public void A_manifest_or_code_module_that_cannot_be_read_raises_stores_nothing_and_releases_the_manifest(string manifest, Type failure)
    {
        Manifest(manifest);
        Module("Broken", [0x4D, 0x5A, 0, 0]);
        var package = Simulated();
        Preferences.SetInt(TimeKey, 1234);

        // The task is kept and polled, not awaited, so its failure can be inspected after the
        // frames have run.
        var task = Boot.LoadAssemblies();
        _host.RunUntil(() => task.IsCompleted);

        Assert.IsType(failure, task.Exception!.InnerException);
        Assert.Equal(1234, Preferences.GetInt(TimeKey));
        Assert.False(package.IsAssetLoaded(Folder + "/Assemblies"));
    }

    /// <summary>
    /// Returning false early must still release the manifest that was loaded to find the list
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("""{"meta":[]}""")]
    [InlineData("""{"game":[]}""")]
    public void A_manifest_without_a_list_is_released(string manifest)
    {
        Manifest(manifest);
        var package = Simulated();

        Assert.False(Load());

        Assert.False(package.IsAssetLoaded(Folder + "/Assemblies"));
    }

    [Fact]
    public void A_game_list_that_is_none_raises_only_after_the_manifest_is_released_and_the_metadata_modules_are_loaded()
    {
        var meta = ModuleEmitter.FreshName("Meta");
        // With two dollar signs only the doubled braces insert a value, so the single braces
        // remain JSON.
        Manifest($$"""{"meta":["{{meta}}"],"game":null}""");
        Module(meta, ModuleEmitter.MarkerModule(meta));
        var package = Simulated();
        Preferences.SetInt(TimeKey, 1234);
        var before = CodeModules.MetadataModules.Count;

        var task = Boot.LoadAssemblies();
        _host.RunUntil(() => task.IsCompleted);

        Assert.IsType<InvalidDataException>(task.Exception!.InnerException);
        // A null game list passes the check for presence and raises only when its turn comes,
        // after the metadata modules. A missing game key, by contrast, stops the run before any
        // module is loaded.
        Assert.Equal([meta], CodeModules.MetadataModules.Skip(before).Select(m => m.Name));
        Assert.All(new[] { "Assemblies", meta }, name => Assert.False(package.IsAssetLoaded($"{Folder}/{name}")));
        Assert.Equal(1234, Preferences.GetInt(TimeKey));
    }
}
