using System.Reflection;
using Kesto.Android;

namespace Kesto.Player;

/// <summary>
/// Connects the engine's layers and the app's modules to what the player ships and its settings. The player
/// calls it once at start; end-to-end tests call it on their own headless host.
/// </summary>
public static class PlayerRuntime
{
    /// <summary>
    /// The app's assemblies whose components its scenes, and the business scene, name: the engine's UI, the launcher,
    /// its carousel, the native service bridges and the local games. The start-up warm-up loads these too.
    /// </summary>
    internal static IReadOnlyList<Assembly> SceneModules { get; } =
    [
        typeof(Kesto.UI.Image).Assembly,
        typeof(DrelBoot.Boot).Assembly,
        typeof(NQ.UI.SnapScrollerPlugin.SnapScroller).Assembly,
        typeof(ZUVOSDK_Android.BaseSDK).Assembly,
        typeof(MainScripts.Network).Assembly,
    ];

    /// <summary>The folder the app's built-in content (scenes, sprites, sounds, packaged assets) is in.</summary>
    public static string ContentRoot => AppContext.BaseDirectory;

    public static void Configure(PlayerSettings settings)
    {
        Scenes.AddSource(new FolderSceneSource(ContentRoot));
        foreach (var module in SceneModules) TypeResolver.Register(module);
        Kesto.UI.PackagedContent.Root = Path.Combine(ContentRoot, "Content");
        Scenes.AddSource(new FolderSceneSource(Path.Combine(Kesto.UI.PackagedContent.Root, "Scenes")));
        PackageSigningSettings.Apply(settings);
        MainScripts.Network.Configure(MainScripts.NetworkSettings.Load(Path.Combine(ContentRoot, MainScripts.NetworkSettings.FileName)));
        PackagedAssets.Folder = Path.Combine(ContentRoot, "PackagedAssets");
        // Starting the emulated Android side now refuses a bad "Native" element of the device profile at once.
        if (Device.Current.Platform == RuntimePlatform.Android) _ = AndroidRuntime.Current;
    }
}
