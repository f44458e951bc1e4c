/*
 * Checks when routines run relative to frames, updates and the life of their component. Each test
 * starts an iterator on a Probe and advances time only through host.Step, so frame numbers and
 * elapsed seconds are exact. The iterators are local functions that write to a captured list or
 * counter, or to Probe.Calls, and the asserts compare that trace.
 */
using System.Collections;

namespace Kesto.Core.Tests;

public class RoutineTests
{
    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceThenOncePerFrame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("a").AddComponent<Probe>();
        var steps = new List<int>();
        owner.StartRoutine(Count());
        // Frame 0 is recorded before any step, because StartRoutine itself runs the body up to its
        // first yield.
        Assert.Equal([0], steps);
        host.Step(3);
        Assert.Equal([0, 1, 2, 3], steps);

        IEnumerator Count()
        {
            for (var i = 0; ; i++)
            {
                steps.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void WaitsForScaledSecondsAndForInnerRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("a").AddComponent<Probe>();
        var log = new List<string>();
        var outer = owner.StartRoutine(Outer());
        host.Step(5, 0.1f);
        // Only 0.5 of the 1 second has passed, but both bodies have already run to their first
        // yield.
        Assert.Equal(["outer", "inner"], log);
        host.Step(5, 0.1f);
        // Ten steps of 0.1 make up the second. The outer routine resumes in the same frame 10 in
        // which the inner one ends, not a frame later.
        Assert.Equal(["outer", "inner", "inner done@10", "outer done@10"], log);
        Assert.True(outer.IsDone);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return owner.StartRoutine(Inner());
            log.Add($"outer done@{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Seconds(1f);
            log.Add($"inner done@{Time.FrameCount}");
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterUpdates()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var owner = new SceneObject("a").AddComponent<Probe>();
        owner.Tag = "p";
        host.Step();
        // The first step used up the start hooks; clearing again leaves only the entries of the
        // frame under test.
        Probe.Calls.Clear();
        owner.OnUpdateAction = p =>
        {
            // Without this, each later update would start another routine.
            p.OnUpdateAction = null;
            p.StartRoutine(AtEnd());
        };
        host.Step();
        // The component's own end-of-frame hook comes before routines waiting for the same moment,
        // even for a routine started during this frame's update.
        Assert.Equal(["p:update", "p:end", "routine"], Probe.Calls);

        static IEnumerator AtEnd()
        {
            yield return Wait.EndOfFrame;
            Probe.Calls.Add("routine");
        }
    }

    [Fact]
    public void RoutinesStopOnRequestAndEndWithTheirComponent()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("a").AddComponent<Probe>();
        var ticks = 0;
        var first = owner.StartRoutine(Tick());
        owner.StartRoutine(Tick());
        host.Step(2);
        owner.StopRoutine(first);
        host.Step(2);
        // Two ticks at the start, two routines over two frames, then the second alone for two
        // frames: 2 + 4 + 2 = 8.
        Assert.Equal(2 + 2 * 2 + 2, ticks);
        Engine.Destroy(owner.SceneObject);
        host.Step(3);
        // Destruction isn't immediate for routines: the surviving one ticks once more in the next
        // frame, and the other two steps add nothing.
        Assert.Equal(2 + 2 * 2 + 2 + 1, ticks);

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void FailingRoutineIsLoggedAndEnds()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("a").AddComponent<Probe>();
        var routine = owner.StartRoutine(Fail());
        // The first step resumes the routine and makes it throw. The exception must not come out
        // of Step; it ends the routine and shows up in the log.
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken"));

        static IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }
}
