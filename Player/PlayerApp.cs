using System.Diagnostics;

namespace Kesto.Player;

/// <summary>Sets the engine up for one run and drives its frame loop until a stop condition holds.</summary>
public static class PlayerApp
{
    public const int ExitTimeout = 3;
    public const int ExitFailure = 1;

    private const string EmptySceneAddress = "Empty";

    public static int Run(PlayerOptions options)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            var settings = PlayerSettings.Load(options.SettingsFile);
            Engine.Reset();
            MainThread.Install();
            DataPaths.Root = options.DataRoot ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "kesto");
            var profile = options.DeviceProfile is null ? new DeviceProfile() : Kesto.DeviceProfile.Load(options.DeviceProfile);
            Device.Current = new ProfileDevice(profile, DesktopUrlOpener.Open);
            PlayerRuntime.Configure(settings);
            Log.Info($"Engine {EngineInfo.Version}");

            var stop = new StopConditions(options, exitWhenIdle: true);
            OpenFirstScene(options.Scene ?? settings.BootScene);
            return RunHeadless(stop);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return ExitFailure;
        }
        catch (FileNotFoundException e)
        {
            Log.Error(e.Message);
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private static void OpenFirstScene(string address)
    {
        if (address == EmptySceneAddress && !Scenes.TryGetText(address, out _)) Scenes.LoadText(address, """{ "objects": [] }""");
        else Scenes.Load(address);
    }

    /// <summary>Steps frames at about 60 per second of real time, each by the real time it took.</summary>
    private static int RunHeadless(StopConditions stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frameLength = TimeSpan.FromSeconds(1.0 / 60);
        while (true)
        {
            var verdict = stop.Check(clock.Elapsed);
            if (verdict is not null) return verdict.Value;
            var now = clock.Elapsed;
            Engine.Step((float)Math.Min((now - last).TotalSeconds, 0.1));
            last = now;
            var rest = frameLength - (clock.Elapsed - now);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
    }
}
