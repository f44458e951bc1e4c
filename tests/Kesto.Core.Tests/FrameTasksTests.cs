namespace Kesto.Core.Tests;

public class FrameTasksTests
{
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1.5f, 1)]
    public void DelayCompletesOnFirstUpdateAtOrAfterItsTime(float frame, int expectedFrames)
    {
        using var host = new HeadlessHost();
        var resumedAt = -1;
        Run();
        host.Step(expectedFrames - 1, frame);
        Assert.Equal(-1, resumedAt);
        host.Step(1, frame);
        Assert.Equal(expectedFrames, resumedAt);

        async void Run()
        {
            await FrameTasks.Delay(1000);
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void CancelledDelayRunsNothing()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var ran = false;
        var task = Delayed();
        host.Step(5, 0.1f);
        cts.Cancel();
        host.Step(20, 0.1f);
        Assert.False(ran);
        Assert.True(task.IsCanceled);

        async Task Delayed()
        {
            await FrameTasks.Delay(1000, cts.Token);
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
        host.Step(3, 0.1f);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void WorkFinishedOnAnotherThreadResumesOnTheMainThreadInTheUpdateStep()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var task = Run();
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
        Assert.Equal(4, resumedAt);

        async void Run()
        {
            await op;
            resumedAt = Time.FrameCount;
        }
    }

    private sealed class Operation : IAwaitableOperation
    {
        public bool IsDone { get; set; }
    }
}
