using System.Diagnostics;

namespace Kesto;

/// <summary>
/// Runs the engine without a window, for tests and headless runs: a fresh world and process state (an engine
/// reset, on start and on dispose), a data root of its own, the main-thread context on the calling thread, and a
/// capture of the log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataRoot;
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(string? dataRoot = null, DeviceProfile? device = null)
    {
        Engine.Reset();
        _ownsDataRoot = dataRoot is null;
        DataRoot = dataRoot ?? Path.Combine(Path.GetTempPath(), "kesto-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        DataPaths.Root = DataRoot;
        Device = new ProfileDevice(device ?? new DeviceProfile());
        Kesto.Device.Current = Device;
        RandomNumbers.Seed(1);
        _previousContext = SynchronizationContext.Current;
        MainThread.Install();
        Kesto.Log.AddSink(Log);
    }

    public string DataRoot { get; }

    public ProfileDevice Device { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Step(int frames = 1, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Engine.Step(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="wallClock"/> of real time.</summary>
    public int RunUntil(Func<bool> condition, float frameSeconds = 1f / 60f, TimeSpan? wallClock = null)
    {
        var limit = wallClock ?? TimeSpan.FromSeconds(30);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > limit) throw new TimeoutException($"Condition not met after {frames} frames and {limit.TotalSeconds} s.");
            Engine.Step(frameSeconds);
            frames++;
            if (frames % 64 == 0) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Steps frames until the task ends, then gives its result (or its failure).</summary>
    public T Await<T>(Task<T> task, float frameSeconds = 1f / 60f, TimeSpan? wallClock = null)
    {
        RunUntil(() => task.IsCompleted, frameSeconds, wallClock);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, float frameSeconds = 1f / 60f, TimeSpan? wallClock = null)
    {
        RunUntil(() => task.IsCompleted, frameSeconds, wallClock);
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Engine.Reset();
        Kesto.Log.RemoveSink(Log);
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (!_ownsDataRoot) return;
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
