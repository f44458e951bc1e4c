/*
 * Tests the waits and per-frame callbacks of FrameTasks: delays on scaled and unscaled time,
 * tickers, cancellation, reset, and the thread on which awaiting code resumes. Time moves when a
 * test calls Step with a frame length, so the expected frame numbers can be worked out exactly.
 * The local async methods run up to their first await when called, which means that the wait is
 * registered before the first step.
 */
namespace Kesto.Core.Tests;

public class FrameTasksTests
{
    /// <summary>
    /// The delay is 1000 ms. At 0.3 s a frame, three frames give 0.9 s and the fourth 1.2 s, so it
    /// ends on frame 4. The unscaled rows expect the same counts at time scales 0 and 3. Since 0.1
    /// and 1/60 are not exact as floats, their rows also check that rounding costs no extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1.5f, 1)]
    [InlineData(0.1f, 10, true, 0f)]
    [InlineData(0.3f, 4, true, 0f)]
    [InlineData(1.5f, 1, true, 0f)]
    [InlineData(0.25f, 4, true, 3f)]
    public void DelayCompletesOnFirstUpdateAtOrAfterItsTime(float frame, int expectedFrames, bool unscaled = false, float timeScale = 1f)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        var resumedAt = -1;
        Run();
        // Stops one frame short of the due time. For the 1.5 s rows this is Step(0), which has to
        // leave the delay pending.
        host.Step(expectedFrames - 1, frame);
        Assert.Equal(-1, resumedAt);
        host.Step(1, frame);
        Assert.Equal(expectedFrames, resumedAt);

        async void Run()
        {
            await (unscaled ? FrameTasks.UnscaledDelay(1000) : FrameTasks.Delay(1000));
            resumedAt = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancelledDelayRunsNothing(bool unscaled)
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var ran = false;
        var task = Delayed();
        // Five frames make 0.5 s, so the cancel comes halfway. The 20 frames after it run well
        // past the due time and would expose a continuation that still fired.
        host.Step(5, 0.1f);
        cts.Cancel();
        host.Step(20, 0.1f);
        Assert.False(ran);
        Assert.True(task.IsCanceled);

        async Task Delayed()
        {
            await (unscaled ? FrameTasks.UnscaledDelay(1000, cts.Token) : FrameTasks.Delay(1000, cts.Token));
            ran = true;
        }
    }

    [Fact]
    public void DelaysCountScaledTime()
    {
        using var host = new HeadlessHost();
        var task = FrameTasks.Delay(500);
        Time.TimeScale = 0;
        host.Step(100, 0.1f);
        Assert.False(task.IsCompleted);
        Time.TimeScale = 2;
        // At scale 2 a 0.1 s frame counts as 0.2 s. Two frames give 0.4 s and the third 0.6 s,
        // past the 0.5 s asked for; the 100 frames at scale 0 added nothing.
        host.Step(3, 0.1f);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void UnscaledDelayAskedForOnAnotherThreadCountsFromTheLastFrameAndResumesOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        host.Step(3, 0.25f);
        Task delay = null!;
        OnAnotherThread(() => delay = FrameTasks.UnscaledDelay(500));
        var resumed = (Frame: -1, Thread: -1);
        Run();
        host.Step(1, 0.25f);
        Assert.Equal(-1, resumed.Frame);
        host.Step(1, 0.25f);
        // The delay is asked for after frame 3. Frame 4 brings 0.25 s and frame 5 brings 0.5 s, so
        // it resumes on frame 5.
        Assert.Equal((5, mainThread), resumed);

        async void Run()
        {
            await delay;
            resumed = (Time.FrameCount, Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void TickerRunsEveryFrameFromTheNextUntilItGivesFalse()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        FrameTasks.EveryFrame(() =>
        {
            frames.Add(Time.FrameCount);
            return frames.Count < 3;
        });
        Assert.Empty(frames);
        host.Step(6);
        // The callback gives true at counts 1 and 2 and false at 3, so it is gone for the last
        // three of the six frames.
        Assert.Equal([1, 2, 3], frames);
    }

    [Fact]
    public void TickerAddedOnAnotherThreadRunsOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        OnAnotherThread(() => FrameTasks.EveryFrame(() =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            return threads.Count < 2;
        }));
        host.Step(4);
        Assert.Equal([mainThread, mainThread], threads);
    }

    [Fact]
    public void TickerThatThrowsIsLoggedAndCalledNoMore()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        FrameTasks.EveryFrame(() =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        host.Step(3);
        Assert.Equal(1, calls);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("boom", error.Text);
    }

    [Fact]
    public void WaitingDelaysCountsTimedDelaysOfBothClocksUntilTheyEnd()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        _ = FrameTasks.Delay(100);
        _ = FrameTasks.UnscaledDelay(200, cts.Token);
        OnAnotherThread(() => _ = FrameTasks.UnscaledDelay(300));
        _ = FrameTasks.WaitUntil(() => false);
        FrameTasks.EveryFrame(() => true);
        // The three timed delays count, including the one from the other thread; WaitUntil and the
        // ticker do not.
        Assert.Equal(3, FrameTasks.WaitingDelays);
        host.Step(1, 0.1f);
        Assert.Equal(2, FrameTasks.WaitingDelays);
        cts.Cancel();
        // The 100 ms delay ended in the step, and the cancelled one leaves the count at once,
        // without another frame. The 300 ms delay remains.
        Assert.Equal(1, FrameTasks.WaitingDelays);
    }

    [Fact]
    public void ResetDropsPendingDelaysAndTickers()
    {
        var ticks = 0;
        Task scaled, unscaled;
        using (var host = new HeadlessHost())
        {
            // The condition stays true, so nothing but the end of the host can stop this ticker.
            FrameTasks.EveryFrame(() => ++ticks > 0);
            scaled = FrameTasks.Delay(100);
            unscaled = FrameTasks.UnscaledDelay(100);
            host.Step(1);
        }
        using var next = new HeadlessHost();
        next.Step(20, 0.1f);
        Assert.Equal(1, ticks);
        // IsCompleted is also true for cancelled and failed tasks, so this shows that a reset
        // abandons the delays without ending them in any way. Code awaiting them does not resume.
        Assert.False(scaled.IsCompleted || unscaled.IsCompleted);
        Assert.Equal(0, FrameTasks.WaitingDelays);
    }

    [Fact]
    public void WorkFinishedOnAnotherThreadResumesOnTheMainThreadInTheUpdateStep()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var task = Run();
        // The worker finishes at a moment the test can't predict, so it runs until the task is
        // done instead of for a fixed number of frames.
        host.RunUntil(() => task.IsCompleted);
        Assert.Equal(mainThread, resumedOn);

        async Task Run()
        {
            await Task.Run(() => Thread.Yield());
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void ForgottenFailureIsLoggedAndCancellationIsNot()
    {
        using var host = new HeadlessHost();
        Fail().Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        host.Step(2);
        // Two tasks were forgotten, but Single allows one error: the failure. The cancelled task
        // must leave no error entry.
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("boom", error.Text);

        static async Task Fail()
        {
            await FrameTasks.NextFrame();
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AwaitingAnOperationResumesInTheFrameItEnds()
    {
        using var host = new HeadlessHost();
        var op = new Operation();
        var resumedAt = -1;
        Run();
        host.Step(3);
        op.IsDone = true;
        host.Step(1);
        // IsDone is set between frames 3 and 4, and the awaiting code picks it up in frame 4.
        Assert.Equal(4, resumedAt);

        async void Run()
        {
            await op;
            resumedAt = Time.FrameCount;
        }
    }

    /// <summary>
    /// Joins the thread before returning, so the work is registered by the time the caller steps
    /// the host.
    /// </summary>
    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    private sealed class Operation : IAwaitableOperation
    {
        public bool IsDone { get; set; }
    }
}
