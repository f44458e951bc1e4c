/*
 * Checks what `Engine.Reset` does with registered callbacks, scene objects, posted work and frame
 * subscribers. Callbacks added with `Engine.AddReset` stay registered for the life of the process,
 * so those made to throw are switched off before their test ends. Each test steps a frame after
 * the reset, to give anything that wrongly survived a chance to show itself.
 */
namespace Kesto.Core.Tests;

public sealed class EngineResetTests
{
    [Fact]
    public void AServicesResetRunsOnceTheWorldIsGoneAndWhatItPostsIsDroppedWithTheFramesWork()
    {
        using var host = new HeadlessHost();
        var rootsSeen = new List<int>();
        var posted = false;
        // The registry lives as long as the process; later resets run this too, harmlessly.
        Engine.AddReset(() =>
        {
            // A count of 0 shows that "Left over" was already gone when the callback ran; the list
            // having one entry shows that it ran once.
            rootsSeen.Add(Engine.Roots.Count);
            MainThread.Post(() => posted = true);
        });
        _ = new SceneObject("Left over");

        Engine.Reset();
        host.Step();

        Assert.Equal([0], rootsSeen);
        Assert.False(posted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ResetsThatThrowLeaveTheOthersToRunAndTheirFailuresAreThrownAfterAll(int failing)
    {
        using var host = new HeadlessHost();
        Exception[] failures = [new InvalidOperationException("first"), new IOException("second")];
        var armed = true;
        var laterRuns = 0;
        // The registry lives as long as the process: these fail only while armed.
        for (var i = 0; i < failing; i++)
        {
            // A local per turn of the loop gives each callback its own exception. Capturing `i`
            // would make them share one variable, already equal to `failing` when the reset runs.
            var failure = failures[i];
            Engine.AddReset(() =>
            {
                if (armed) throw failure;
            });
        }
        // Added after the throwing callbacks, so it counts a run only if their failures do not cut
        // the others short.
        Engine.AddReset(() => laterRuns++);
        // Moves the frame count off zero, so that finding 0 after the reset means something.
        host.Step(3);
        var framesSeen = 0;
        Engine.FrameEnded += () => framesSeen++;
        var posted = false;
        MainThread.Post(() => posted = true);
        _ = new SceneObject("Left over");

        Exception thrown;
        try
        {
            thrown = Assert.ThrowsAny<Exception>(Engine.Reset);
        }
        finally
        {
            // Disarmed even when the assertion fails; otherwise these callbacks would throw in the
            // resets of later tests.
            armed = false;
        }

        // A single failure arrives as the very same exception object; two arrive inside an
        // `AggregateException`, in the order they were registered.
        if (failing == 1) Assert.Same(failures[0], thrown);
        else Assert.Equal(failures, Assert.IsType<AggregateException>(thrown).InnerExceptions);
        Assert.Equal(1, laterRuns);
        Assert.Empty(Engine.Roots);
        Assert.Equal(0, Time.FrameCount);
        host.Step();
        Assert.False(posted);
        Assert.Equal(0, framesSeen);
    }
}
