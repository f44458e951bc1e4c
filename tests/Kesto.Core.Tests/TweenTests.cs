/*
 * Runs tweens over a captured local variable and moves them only through host.Step, checking the
 * values they set and their final state.
 */
namespace Kesto.Core.Tests;

public class TweenTests
{
    [Fact]
    public void LinearTweenStartsNextFrameAndEndsExactlyOnItsEndValue()
    {
        using var host = new HeadlessHost();
        var value = 0.25f;
        var shown = new List<float>();
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(value));
        Assert.Empty(shown);
        host.Step(10, 0.1f);
        // 0.5 seconds at 0.1 per step makes five updates; the other five steps must not call back.
        Assert.Equal(5, shown.Count);
        // One step is a fifth of the duration: 0.25 + 0.75 * 0.2 = 0.4.
        Assert.Equal(0.25f + 0.75f * 0.2f, shown[0], 5);
        Assert.Equal(1f, shown[^1]);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KilledTweenStaysWhereItStands()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);
        host.Step(3, 0.1f);
        tween.Kill();
        var stopped = value;
        host.Step(20, 0.1f);
        Assert.Equal(stopped, value);
        // Three steps of 0.1 in a 1 second tween, with no ease set, give about 0.3.
        Assert.InRange(stopped, 0.29f, 0.31f);
        Assert.False(tween.IsComplete);
    }
}
