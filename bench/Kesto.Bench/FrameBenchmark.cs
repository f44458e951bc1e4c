/*
 * Fills a scene once, settles it for three frames and then measures a single engine step. The
 * delays and tweens are set far too long to finish, so the load stays the same in each measured
 * frame.
 */
using BenchmarkDotNet.Attributes;

namespace Kesto.Bench;

/// <summary>One steady frame of a busy scene: 2,000 objects, 500 updating components, 1,000 delays, 200 tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost? _host;
    private CancellationTokenSource? _cancel;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _cancel = new CancellationTokenSource();
        var root = new SceneObject("root");
        for (var i = 0; i < 2000; i++)
        {
            // Every tenth object hangs on the root and the nine after it on that one, giving 200
            // groups of ten.
            var obj = new SceneObject($"o{i}", i % 10 == 0 ? root : root.Children[^1]);
            if (i % 4 == 0) obj.AddComponent<Spinner>();
        }
        for (var i = 0; i < 1000; i++) _ = FrameTasks.Delay(int.MaxValue, _cancel.Token);
        var value = 0f;
        for (var i = 0; i < 200; i++) Tween.To(() => value, v => value = v, 1f, 1e9f);
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _cancel?.Cancel();
        _host?.Dispose();
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate() => _angle += Time.DeltaTime;
    }
}
