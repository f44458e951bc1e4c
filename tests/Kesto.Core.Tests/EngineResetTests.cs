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
            rootsSeen.Add(Engine.Roots.Count);
            MainThread.Post(() => posted = true);
        });
        _ = new SceneObject("Left over");

        Engine.Reset();
        host.Step();

        Assert.Equal([0], rootsSeen);
        Assert.False(posted);
    }
}
