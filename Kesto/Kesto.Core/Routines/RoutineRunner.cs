/*
 * Steps routines kept in one list: Resume advances a body until Park records a wait, and
 * ResumeFrame or ResumeEndOfFrame later picks those whose wait is over. A routine waiting on
 * another is resumed by Finish when that one's body ends, not by the frame scans. Stopping only
 * sets IsDone; ResumeFrame drops finished routines after its loop, so indexes hold while bodies
 * run.
 */
using System.Collections;

namespace Kesto;

/// <summary>Drives every routine of the world once per frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        var routine = new Routine(owner, body);
        // Listed before it runs, so a StopAll made within its first step reaches it.
        _routines.Add(routine);
        Resume(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    public void ResumeFrame()
    {
        var frame = Time.FrameCount;
        var now = Time.Now;
        // Routines started during the loop had their first step in Start, so this pass leaves them
        // out.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A waiter resumed by a child earlier in this loop has already yielded in this frame
            // and must not step twice.
            if (r.IsDone || r.YieldFrame >= frame) continue;
            var due = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => now >= r.ResumeAt,
                RoutineWait.Condition => r.Condition!(),
                _ => false,
            };
            if (due) Resume(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    public void ResumeEndOfFrame()
    {
        var frame = Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // Accepts the current frame, unlike ResumeFrame: a marker yielded in frame 7 resumes
            // at the end of frame 7.
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame && r.YieldFrame <= frame) Resume(r);
        }
    }

    private void Resume(Routine r)
    {
        while (true)
        {
            // Ends the loop when the body stopped its own routine and then yielded something
            // already complete.
            if (r.IsDone) return;
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner.ToString());
                // A throwing body counts as ended, so a routine waiting on it still goes on.
                more = false;
            }
            if (!more)
            {
                Finish(r);
                return;
            }
            if (!Park(r, r.Body.Current)) return;
        }
    }

    /// <summary>Sets what the routine waits for; false when it must wait, true when it can go on at once.</summary>
    private bool Park(Routine r, object? yielded)
    {
        r.YieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case WaitSeconds s:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = Time.Now + s.Seconds;
                return false;
            case Wait.EndOfFrameMarker:
                r.Wait = RoutineWait.EndOfFrame;
                return false;
            case WaitCondition c:
                if (c.Condition()) return true;
                r.Wait = RoutineWait.Condition;
                r.Condition = c.Condition;
                return false;
            case Task t:
                if (t.IsCompleted) return true;
                // Completion is polled by ResumeFrame, so the body continues in that loop and not
                // on the task's thread.
                r.Wait = RoutineWait.Condition;
                r.Condition = () => t.IsCompleted;
                return false;
            case IEnumerator inner:
                // The nested body becomes a routine of the same owner and takes its first step
                // now; if it ends there, the outer one continues without waiting.
                return WaitFor(r, Start(r.Owner, inner));
            case Routine child:
                return WaitFor(r, child);
            default:
                r.Wait = RoutineWait.NextFrame;
                return false;
        }
    }

    private static bool WaitFor(Routine r, Routine child)
    {
        if (child.IsDone) return true;
        r.Wait = RoutineWait.Routine;
        child.Waiter = r;
        return false;
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        var waiter = r.Waiter;
        r.Waiter = null;
        // Resumes the waiter within this call, so a finished child costs it no extra frame.
        if (waiter is not null && !waiter.IsDone && waiter.Wait == RoutineWait.Routine) Resume(waiter);
    }
}
