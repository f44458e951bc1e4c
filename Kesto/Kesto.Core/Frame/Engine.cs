namespace Kesto;

/// <summary>The frame loop and the process-wide world of scene objects.</summary>
public static class Engine
{
    internal static World World { get; private set; } = new();

    /// <summary>Raised after every frame, for hosts that draw or watch.</summary>
    public static event Action? FrameEnded;

    /// <summary>
    /// Runs one frame that lasted <paramref name="unscaledSeconds"/> of real time. A host that draws passes
    /// <paramref name="draw"/>: it runs after every update, so routines waiting for the end of the frame see it drawn.
    /// </summary>
    public static void Step(float unscaledSeconds, Action? draw = null)
    {
        World.Step(unscaledSeconds, draw);
        FrameEnded?.Invoke();
    }

    /// <summary>Destroys an object with its tree, or one component, at the end of the frame.</summary>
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

    /// <summary>Drops the whole world and every scheduled piece of work; hosts and tests start from here.</summary>
    public static void Reset()
    {
        World.Clear();
        World = new World();
        Time.Reset();
        MainThread.Reset();
        Scenes.Reset();
        Templates.Reset();
        FrameEnded = null;
    }
}
