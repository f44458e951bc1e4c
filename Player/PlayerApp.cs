using System.Diagnostics;

namespace Kesto.Player;

/// <summary>Sets the engine up for one run and drives its frame loop until a stop condition holds.</summary>
public static class PlayerApp
{
    public const int ExitTimeout = 3;
    public const int ExitFailure = 1;

    public static int Run(PlayerOptions options)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        using var signals = new StopSignals();
        try
        {
            var settings = PlayerSettings.Load(options.SettingsFile);
            Engine.Reset();
            MainThread.Install();
            DataPaths.Root = options.DataRoot ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "kesto");
            StartupProfile.Start(options.Headless);
            var profile = options.DeviceProfile is null ? new DeviceProfile() : Kesto.DeviceProfile.Load(options.DeviceProfile);
            Device.Current = new ProfileDevice(profile, DesktopUrlOpener.Open);
            PlayerRuntime.Configure(settings);
            Log.Info($"Engine {EngineInfo.Version}");

            var stop = new StopConditions(options, signals);
            if (options.Headless) return RunWithoutWindow(stop, options, settings);
            using var window = Kesto.Desktop.DesktopWindow.Open(settings.Title);
            OpenFirstScene(options.Scene ?? settings.BootScene);
            var code = window.Run(stop.Check);
            WriteScreenshot(options);
            return code;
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
        catch (Kesto.Desktop.WindowUnavailableException e)
        {
            Log.Error($"{e.Message} Run with --headless to play without a window.");
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private static void OpenFirstScene(string address) => Scenes.Load(address);

    private static int RunWithoutWindow(StopConditions stop, PlayerOptions options, PlayerSettings settings)
    {
        OpenFirstScene(options.Scene ?? settings.BootScene);
        var code = StepFramesUntilStopped(stop);
        WriteScreenshot(options);
        return code;
    }

    /// <summary>The last frame drawn (without a window: images drawn in software) as a PNG.</summary>
    private static void WriteScreenshot(PlayerOptions options)
    {
        if (options.Screenshot is not { } file) return;
        Kesto.UI.ScreenCapture.WritePng(file);
        Log.Info($"Screenshot written to {Path.GetFullPath(file)}");
    }

    /// <summary>
    /// Steps frames at about 240 per second of real time, each by the real time it took: with nothing to draw a
    /// frame costs microseconds. Ready work (an answer from another thread, the continuation of an awaited step)
    /// starts the next frame at once, so an awaited step resumes as soon as it is ready, not at the next frame's time.
    /// </summary>
    private static int StepFramesUntilStopped(StopConditions stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frameLength = TimeSpan.FromSeconds(1.0 / 240);
        while (true)
        {
            var verdict = stop.Check(clock.Elapsed);
            if (verdict is not null) return verdict.Value;
            var now = clock.Elapsed;
            Engine.Step((float)Math.Min((now - last).TotalSeconds, 0.1));
            last = now;
            var rest = frameLength - (clock.Elapsed - now);
            if (rest > TimeSpan.Zero) MainThread.WaitForPostedWork(rest);
        }
    }
}
