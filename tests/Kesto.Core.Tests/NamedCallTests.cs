/*
 * Tests calls made by method name after a delay, once or repeatedly. Ticker records the frame of
 * each call, and with frames of 0.1 s a delay in seconds becomes ten times as many frames.
 */
namespace Kesto.Core.Tests;

public class NamedCallTests
{
    [Fact]
    public void RepeatingCallFollowsFirstDelayAndPeriodUntilDestroyed()
    {
        using var host = new HeadlessHost();
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        ticker.InvokeRepeating("Tick", 5f, 5f);
        host.Step(49, 0.1f);
        // After 49 frames 4.9 s have passed, just short of the first delay. Frame 50 reaches 5 s,
        // and the period brings the next call at frame 100.
        Assert.Equal([], ticker.Frames);
        host.Step(1, 0.1f);
        Assert.Equal([50], ticker.Frames);
        host.Step(50, 0.1f);
        Assert.Equal([50, 100], ticker.Frames);
        Assert.True(ticker.IsInvoking("Tick"));
        Engine.Destroy(ticker.SceneObject);
        host.Step(100, 0.1f);
        Assert.Equal([50, 100], ticker.Frames);
    }

    [Fact]
    public void DelayedCallRunsOnceAndCanBeCancelled()
    {
        using var host = new HeadlessHost();
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        ticker.Invoke("Tick", 2f);
        host.Step(30, 0.1f);
        Assert.Equal([20], ticker.Frames);
        Assert.False(ticker.IsInvoking("Tick"));
        ticker.Invoke("Tick", 1f);
        // The second call is asked for at frame 30 and would be due at frame 40, within the 30
        // frames that follow, so an entry of 40 would betray a failed cancel.
        ticker.CancelInvoke();
        host.Step(30, 0.1f);
        Assert.Equal([20], ticker.Frames);
    }

    [Fact]
    public void UnknownMethodFailsAtOnce()
    {
        using var host = new HeadlessHost();
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        // The error comes from Invoke itself, not a second later when the call would be due.
        Assert.Throws<MissingMethodException>(() => ticker.Invoke("Nope", 1f));
    }

    private sealed class Ticker : Component
    {
        public List<int> Frames { get; } = [];

        /// <summary>
        /// Reached through the string "Tick", so a rename has to change the strings in the tests as
        /// well.
        /// </summary>
        private void Tick() => Frames.Add(Time.FrameCount);
    }
}
