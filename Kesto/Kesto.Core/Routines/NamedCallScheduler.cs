/*
 * Holds delayed calls in one list that RunDue scans, comparing due times with Time.Now. Schedule
 * binds the method to a delegate up front, so an unknown name throws there and not when the call
 * is due. Cancel only marks entries; RunDue removes marked ones after its loop, which keeps its
 * indexes valid while calls schedule or cancel others.
 */
using System.Reflection;

namespace Kesto;

/// <summary>Delayed and repeating calls of a component's parameterless method, found by name.</summary>
internal sealed class NamedCallScheduler
{
    private readonly List<Entry> _entries = [];

    /// <summary>
    /// A negative period means a single call; a negative delay counts as zero.
    /// </summary>
    public void Schedule(Component owner, string methodName, float delay, float period)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes) ?? throw new MissingMethodException(owner.GetType().FullName, methodName);
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry(owner, methodName, call, Time.Now + Math.Max(0f, delay), period));
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName) return true;
        return false;
    }

    public void RunDue()
    {
        var now = Time.Now;
        // Entries added by a running call land past this count and wait for the next pass.
        var count = _entries.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                finished = true;
                continue;
            }
            if (now < e.Due) continue;
            // Settled before the call, so a throwing method still leaves a single call spent and a
            // repeating one moved on. The next due time builds on the last: due 1 with period 0.5
            // at time 2.2 becomes 1.5, so the late call comes on the next pass.
            if (e.Period < 0) e.Cancelled = true;
            else e.Due += Math.Max(e.Period, 1e-6);
            finished |= e.Cancelled;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.Owner.ToString());
            }
        }
        if (finished) _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, string name, Action call, double due, float period)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Call { get; } = call;
        public double Due { get; set; } = due;
        public float Period { get; } = period;
        public bool Cancelled { get; set; }
    }
}
