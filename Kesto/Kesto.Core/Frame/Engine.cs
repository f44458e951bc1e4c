using System.Runtime.ExceptionServices;

namespace Kesto;

/// <summary>The frame loop and the process-wide world of scene objects.</summary>
public static class Engine
{
    private static readonly List<Action> ServiceResets = [];

    internal static World World { get; private set; } = new();

    /// <summary>Raised after every frame, for hosts that draw or watch.</summary>
    public static event Action? FrameEnded;

    /// <summary>
    /// Runs one frame that lasted <paramref name="unscaledSeconds"/> of real time. A host that draws passes
    /// <paramref name="draw"/>: it runs after every update and after what they destroyed is gone, so routines waiting
    /// for the end of the frame see it drawn.
    /// </summary>
    public static void Step(float unscaledSeconds, Action? draw = null)
    {
        World.Step(unscaledSeconds, draw);
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Destroys an object with its tree, or one component, once the frame's updates have run and before it is drawn;
    /// from an end-of-frame routine, after those routines.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed) World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform) throw new InvalidOperationException("A transform is destroyed with its object only.");
        World.QueueDestroy(component);
    }

    /// <summary>
    /// How many destroys the world has carried out; a layer that keeps what it worked out from the tree compares it
    /// to know whether parts went since, also within one frame.
    /// </summary>
    public static int DestroyCount => World.DestroyCount;

    /// <summary>Destroys at once; for engine layers that replace whole scenes.</summary>
    public static void DestroyNow(SceneObject obj) => World.DestroyNow(obj);

    /// <summary>The world's root objects in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => World.Roots;

    /// <summary>Finds an object of the world by path from a root ("Canvas/Panel"), or null.</summary>
    public static SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in World.Roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of a type in the world, active objects only unless asked.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>
    /// Adds the reset of a process-wide service of a layer above the engine, which every <see cref="Reset"/> runs
    /// once the world is gone. A service adds its own once, from its static constructor: until then it holds no state.
    /// </summary>
    public static void AddReset(Action reset)
    {
        lock (ServiceResets) ServiceResets.Add(reset);
    }

    /// <summary>
    /// Drops the whole world, every scheduled piece of work and the process-wide state of every layer, as a new
    /// process would start; hosts and tests start from here. A reset that throws leaves the others to run; its
    /// failure is thrown once all have run, as it is, or with the others' in an <see cref="AggregateException"/>.
    /// </summary>
    public static void Reset()
    {
        var failures = new List<Exception>();
        Run(ReplaceWorld, failures);
        Action[] services;
        lock (ServiceResets) services = [.. ServiceResets];
        foreach (var reset in services) Run(reset, failures);
        Run(Time.Reset, failures);
        Run(MainThread.Reset, failures);
        Run(Scenes.Reset, failures);
        Run(Templates.Reset, failures);
        FrameEnded = null;
        if (failures.Count == 1) ExceptionDispatchInfo.Throw(failures[0]);
        if (failures.Count > 1) throw new AggregateException("Resets of the process's state failed.", failures);
    }

    private static void ReplaceWorld()
    {
        try
        {
            World.Clear();
        }
        finally
        {
            World = new World();
        }
    }

    private static void Run(Action reset, List<Exception> failures)
    {
        try
        {
            reset();
        }
        catch (Exception e)
        {
            failures.Add(e);
        }
    }
}
