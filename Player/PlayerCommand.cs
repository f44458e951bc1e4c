/*
 * Declares the player's options, copies their parsed values into one PlayerOptions and passes that
 * to PlayerApp.Run. Building the command only describes it: the run starts when Program parses the
 * arguments and invokes the result, and the number that Run returns becomes the exit code.
 */
using System.CommandLine;

namespace Kesto.Player;

/// <summary>The player's command line.</summary>
public static class PlayerCommand
{
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var scene = new Option<string?>("--scene") { Description = "Address of the scene to open instead of the boot scene." };
        // Nullable, so that an absent option stays apart from 0: with 0 the frame condition
        // already holds at the first check, while null sets no frame limit.
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        var dataRoot = new Option<string?>("--data-root") { Description = "Folder for preferences, caches and temporary files." };
        var device = new Option<string?>("--device") { Description = "Device profile (JSON) of the emulated device." };
        var settings = new Option<string?>("--settings") { Description = "Player settings (JSON); settings.json beside the player by default." };
        var untilScene = new Option<string?>("--until-scene") { Description = "Exit 0 once this scene address is loaded." };
        // StopConditions reads this only while a scene is awaited; when the time passes first, the
        // run ends with PlayerApp.ExitTimeout, 3.
        var timeout = new Option<double?>("--timeout") { Description = "Seconds to wait for --until-scene before failing." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last drawn frame to this PNG file at quit." };
        // The parser knows only the options added here, so a new one needs its declaration, a
        // place in this list and a line in the action below.
        var root = new RootCommand("Kesto player: the reel-game app on an emulated Android device.")
        {
            headless, scene, frames, dataRoot, device, settings, untilScene, timeout, screenshot,
        };
        root.SetAction(result =>
        {
            var options = new PlayerOptions
            {
                Headless = result.GetValue(headless),
                Scene = result.GetValue(scene),
                Frames = result.GetValue(frames),
                DataRoot = result.GetValue(dataRoot),
                DeviceProfile = result.GetValue(device),
                SettingsFile = result.GetValue(settings),
                UntilScene = result.GetValue(untilScene),
                TimeoutSeconds = result.GetValue(timeout),
                Screenshot = result.GetValue(screenshot),
            };
            return PlayerApp.Run(options);
        });
        return root;
    }
}
