using Kesto.Assets;
using Kesto;
using Kesto.Android;
using Kesto.PackageBuilding;
using Kesto.Servers;
using Kesto.TestSupport;
using Newtonsoft.Json;

namespace DrelBoot.Components.Tests;

/// <summary>
/// One launch of the app on an emulated Android device: a resource package built from a small business
/// content (one real code module and a business scene), the stand-in servers serving it and answering the
/// configuration, "address.dat" pointing at them, and the real boot scene.
/// </summary>
public sealed class BootWorld : IDisposable
{
    public const string BootScene = "Assets/DrelBoot/Scenes/Boot";
    public const string BusinessScene = "Assets/DrelAssets/Scenes/Business";
    private const string ModuleFolder = "Assets/DrelAssets/Assemblies/Android";

    private readonly string _work = Path.Combine(Path.GetTempPath(), "kesto-boot-" + Guid.NewGuid().ToString("N"));
    private readonly string _assets;

    /// <param name="manifest">The module manifest's text; by default one code module in "game".</param>
    /// <param name="extraFile">Adds a text asset that the boot does not need, so its download can fail alone.</param>
    public BootWorld(string? manifest = null, bool extraFile = false, int? storedLoadMilliseconds = null)
    {
        (Package, ModuleName) = Publish("v1", manifest: manifest, extraFile: extraFile);
        ModuleAddress = ModuleFolder + "/" + ModuleName;
        Server = Task.Run(() => StandInServer.StartAsync(new StandInOptions { ResourceRoot = Path.Combine(_work, "served") })).GetAwaiter().GetResult();

        _assets = Directory.CreateDirectory(Path.Combine(_work, "PackagedAssets")).FullName;
        File.WriteAllText(Path.Combine(_assets, "address.dat"), JsonConvert.SerializeObject(new { DefaultServer = Server.ConfigUrl(), StandbyServer = Server.StandbyUrl }));
        Host = StartHost();
        if (storedLoadMilliseconds is { } stored) Preferences.SetInt("LoadAssembliesTimeConsuming", stored);
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>The package address of the one code module.</summary>
    public string ModuleAddress { get; }

    /// <summary>The name of the one code module of the first package.</summary>
    public string ModuleName { get; }

    public StandInServer Server { get; }

    public PackageBuildResult Package { get; }

    public IReadOnlyList<string> Log => Host.Log.Texts;

    public bool InBusinessScene => Scenes.ActiveAddress == BusinessScene;

    public SceneObject MessagePanel => Engine.Find("BootCanvas/MessagePanel") ?? throw new InvalidOperationException("The boot scene is gone.");

    public string MessageText => MessagePanel.GetComponentInChildren<Kesto.UI.TextMeshLabel>(includeInactive: true)!.Text;

    public BootProgress Progress => Engine.Find("BootCanvas/ProgressBar")!.GetComponent<BootProgress>()!;

    /// <summary>The fault key of the package file that holds an asset.</summary>
    public string FileKey(string address) => "res/Android/" + Package.Manifest.FindAsset(address)!.File;

    /// <summary>Where the device keeps a package file of the first package once it is downloaded.</summary>
    public string CachedFile(string address) => Path.Combine(DataPaths.Cache, "DefaultPackage", "files", Package.Manifest.FindAsset(address)!.File);

    /// <summary>
    /// Builds a package of its own code module (a fresh name) as this version and lets the host serve it, signed
    /// with the test key. Gives the build and the module's name.
    /// </summary>
    public (PackageBuildResult Build, string Module) Publish(string version, long? release = null, string? manifest = null, bool extraFile = false)
    {
        var content = Path.Combine(_work, "content-" + version);
        var module = ModuleEmitter.FreshName("Business");
        Write(content, ModuleFolder + "/Assemblies.json", manifest ?? JsonConvert.SerializeObject(new { meta = Array.Empty<string>(), game = new[] { module } }));
        File.WriteAllBytes(Path.Combine(content, ModuleFolder, module + ".bytes"), ModuleEmitter.MarkerModule(module));
        Write(content, BusinessScene + ".scene", """{ "objects": [ { "name": "Business" } ] }""");
        if (extraFile) Write(content, "Assets/DrelAssets/Extra/Notes.txt", "not needed to boot");
        var build = PackageBuilder.Build(new PackageBuildOptions(content, Path.Combine(_work, "served"), "Android", version, TestSigningKey.Private, Release: release));
        return (build, module);
    }

    public void Start(int? seed = null)
    {
        if (seed is { } s) RandomNumbers.Seed(s);
        Scenes.Load(BootScene);
    }

    /// <summary>
    /// Steps frames of <paramref name="seconds"/> until the condition holds. Each frame gives other threads a
    /// moment, so that transfers on loopback end within a few frames rather than within thousands.
    /// </summary>
    public void RunUntil(Func<bool> condition, float seconds = 1f / 60, int maxFrames = 20_000)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= maxFrames)
                throw new TimeoutException($"Not reached in {maxFrames} frames ({Time.Now:0.0} s of frame time). Log:\n{string.Join("\n", Log.TakeLast(12))}");
            Engine.Step(seconds);
            Thread.Sleep(1);
        }
    }

    public void Step(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(seconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Ends this app process and starts a new one on the same device data: preferences and cache stay.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartHost();
    }

    public int Count(string text) => Log.Count(t => t == text);

    public bool Logged(string text) => Log.Contains(text);

    public static string Entry(params string[] values) => "DrelDebug::" + string.Concat(values.Select(v => "\n\r" + v));

    public void Dispose()
    {
        Host.Dispose();
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A new app process, set up as the player sets itself up: its scenes, its packaged assets, the key it trusts.</summary>
    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(Path.Combine(_work, "data"), new DeviceProfile { Platform = RuntimePlatform.Android });
        Scenes.AddSource(new FolderSceneSource(AppContext.BaseDirectory));
        PackagedAssets.Folder = _assets;
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        return host;
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
