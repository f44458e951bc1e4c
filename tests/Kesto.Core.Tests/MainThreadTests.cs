/*
 * Checks how work reaches the main thread: through `MainThread.Post`, through the synchronization
 * context's `Post` and `Send`, and through awaited tasks. Work is queued, `WaitForPostedWork`
 * tells a host whether to end its wait between frames, and `host.Step` runs what is queued.
 * `Engine.Reset` replaces the context, so several tests keep an old one and check that its work
 * never runs in the new world. Tests with a second thread join it before reading what it wrote.
 */
using System.Runtime.CompilerServices;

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
        // The work is posted before the wait begins, so the signal must be remembered; the 30
        // seconds below are just a ceiling.
        poster.Join();

        Assert.True(MainThread.WaitForPostedWork(TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.True(ran);
        // A zero timeout asks without blocking. False shows that the step used up the signal along
        // with the work.
        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));
    }

    [Fact]
    public void WorkTheMainThreadPostsForTheNextFrameLeavesAHostsWaitAlone()
    {
        using var host = new HeadlessHost();
        host.Step();
        var ran = false;
        MainThread.Post(() => ran = true);

        // Work posted from the main thread itself waits for the next frame and does not cut the
        // host's wait short.
        Assert.False(MainThread.WaitForPostedWork(TimeSpan.Zero));
        host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void AnAwaitedStepThatCompletesOnTheMainThreadEndsAHostsWaitForItsContinuation()
    {
        using var host = new HeadlessHost();
        // With this option the continuation is not run inside `SetResult` but goes through the
        // captured context, which is the path under test.
        var step = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var resumed = false;
        // Runs synchronously as far as the `await`, which captures the main-thread context current
        // at that moment.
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
        // Disposing this host ends its world while `Await` is still suspended with that world's
        // context captured.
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
        // The task passed in has already ended, yet the one given back must stay incomplete until
        // the next step.
        Assert.False(given.IsCompleted);

        host.Step();
        Assert.True(given.IsCompleted);
        Assert.Equal(7, host.Await(given));
    }

    [Fact]
    public void WorkPostedFromAPoolThreadWhileTheEngineResetsNeverRunsInTheWorldAfterIt()
    {
        using var host = new HeadlessHost();
        var ranInALaterWorld = 0;
        var stop = false;
        var poster = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                // Read once per turn, so that the callback compares the context it was posted to
                // with the one current when it runs. A mismatch means that work crossed a reset.
                var context = MainThread.Context;
                context.Post(_ =>
                {
                    if (MainThread.Context != context) Interlocked.Increment(ref ranInALaterWorld);
                }, null);
            }
        });
        poster.Start();
        // Many resets are needed because the poster must be caught between reading the context and
        // posting to it, a window that one pass would rarely hit.
        for (var i = 0; i < 20_000; i++)
        {
            Engine.Reset();
            host.Step();
        }
        Volatile.Write(ref stop, true);
        poster.Join();

        Assert.Equal(0, ranInALaterWorld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASendToAContextOfAnEarlierWorldFailsInsteadOfReturningAsIfItHadRun(bool fromAnotherThread)
    {
        using var host = new HeadlessHost();
        var stale = MainThread.Context;
        Engine.Reset();
        var ran = false;

        Exception? failure;
        if (fromAnotherThread)
        {
            var sent = SendFromAnotherThread(stale, () => ran = true, out var sender);
            // The bounded join turns a send that never returns into a failed test instead of a
            // hang.
            Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
            failure = sent.Value;
        }
        else
        {
            failure = Record.Exception(() => stale.Send(_ => ran = true, null));
        }
        // Gives the work a frame in which to run, had it been queued in spite of the failure.
        host.Step();

        AssertReset(failure);
        Assert.False(ran);
    }

    [Fact]
    public void ASendWaitingForTheMainThreadIsReleasedWithAFailureWhenTheEngineResets()
    {
        using var host = new HeadlessHost();
        var ran = false;
        var failure = SendFromAnotherThread(MainThread.Context, () => ran = true, out var sender);
        // Waits until the send has queued its work, so that the reset meets a sender already
        // blocked. Without it the reset might come first, which would test a send to a stale
        // context instead.
        Assert.True(MainThread.WaitForPostedWork(TimeSpan.FromSeconds(30)));

        Engine.Reset();
        host.Step();

        Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
        AssertReset(failure.Value);
        Assert.False(ran);
    }

    [Fact]
    public void ASendFromAnotherThreadRunsOnTheMainThreadInTheNextUpdateStep()
    {
        using var host = new HeadlessHost();
        var ranOn = -1;
        var failure = SendFromAnotherThread(MainThread.Context, () => ranOn = Environment.CurrentManagedThreadId, out var sender);
        Assert.True(MainThread.WaitForPostedWork(TimeSpan.FromSeconds(30)));

        host.Step();

        Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure.Value);
        Assert.Equal(MainThread.ThreadId, ranOn);
    }

    /// <summary>A background thread, so that a send that never returns cannot keep the test run alive.</summary>
    private static StrongBox<Exception?> SendFromAnotherThread(SynchronizationContext context, Action work, out Thread sender)
    {
        // The box outlives this method: the sender fills it later, so callers must join `sender`
        // before reading `Value`. Null then means that the send returned normally.
        var failure = new StrongBox<Exception?>();
        sender = new Thread(() => failure.Value = Record.Exception(() => context.Send(_ => work(), null))) { IsBackground = true };
        sender.Start();
        return failure;
    }

    /// <summary>
    /// Compares the exact exception type and the message, so that an unrelated
    /// `InvalidOperationException` does not pass for the reset's own.
    /// </summary>
    private static void AssertReset(Exception? failure) =>
        Assert.Equal("The main-thread context was reset; the work was not run.", Assert.IsType<InvalidOperationException>(failure).Message);
}
