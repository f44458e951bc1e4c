namespace Kesto.Core.Tests;

public class MainThreadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorkPostedFromAnotherThreadEndsAHostsWaitBetweenFrames(bool throughTheContext)
    {
        using var host = new HeadlessHost();
        host.Step();
        var ran = false;
        var poster = new Thread(() =>
        {
            if (throughTheContext) MainThread.Context.Post(_ => ran = true, null);
            else MainThread.Post(() => ran = true);
        });
        poster.Start();
        poster.Join();

        Assert.True(MainThread.WaitForPostedWork(TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.True(ran);
        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));
    }

    [Fact]
    public void WorkTheMainThreadPostsForTheNextFrameLeavesAHostsWaitAlone()
    {
        using var host = new HeadlessHost();
        host.Step();
        var ran = false;
        MainThread.Post(() => ran = true);

        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));
        host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void AnAwaitedStepThatCompletesOnTheMainThreadEndsAHostsWaitForItsContinuation()
    {
        using var host = new HeadlessHost();
        var step = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var resumed = false;
        Await();
        host.Step();
        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));

        step.SetResult();
        Assert.True(MainThread.WaitForPostedWork(TimeSpan.Zero));
        host.Step();
        Assert.True(resumed);

        async void Await()
        {
            await step.Task;
            resumed = true;
        }
    }

    [Fact]
    public void AStepAwaitedBeforeAResetDoesNotResumeInTheWorldAfterIt()
    {
        var step = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var resumed = false;
        using (new HeadlessHost())
        {
            Await();
        }

        using var next = new HeadlessHost();
        step.SetResult();
        next.Step(2);
        Assert.False(resumed);

        async void Await()
        {
            await step.Task;
            resumed = true;
        }
    }

    [Fact]
    public void WorkGivenInALaterFrameComesInTheNextUpdateStepEvenWhenItHasEnded()
    {
        using var host = new HeadlessHost();
        var given = MainThread.InLaterFrame(Task.FromResult(7));
        Assert.False(given.IsCompleted);

        host.Step();
        Assert.True(given.IsCompleted);
        Assert.Equal(7, host.Await(given));
    }
}
