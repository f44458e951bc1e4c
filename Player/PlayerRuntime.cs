using Kesto.Android;

namespace Kesto.Player;

/// <summary>
/// Connects the engine's layers and the app's modules to what the player ships and its settings. The player
/// calls it once at start; end-to-end tests call it on their own headless host.
/// </summary>
public static class PlayerRuntime
{
    /// <summary>The folder the app's built-in content (scenes, sprites, sounds, packaged assets) is in.</summary>
    public static string ContentRoot => AppContext.BaseDirectory;

    public static void Configure(PlayerSettings settings)
    {
        Scenes.AddSource(new FolderSceneSource(ContentRoot));
        // The local games' scenes name components of their module; the app ships it, so load it with the app.
        _ = typeof(MainScripts.Network).Assembly;
        Kesto.UI.PackagedContent.Root = Path.Combine(ContentRoot, "Content");
        Scenes.AddSource(new FolderSceneSource(Path.Combine(Kesto.UI.PackagedContent.Root, "Scenes")));
        PackageSigningSettings.Apply(settings);
        PackagedAssets.Folder = Path.Combine(ContentRoot, "PackagedAssets");
        // Starting the emulated Android side now refuses a bad "Native" element of the device profile at once.
        if (Device.Current.Platform == RuntimePlatform.Android) _ = AndroidRuntime.Current;
    }
}
