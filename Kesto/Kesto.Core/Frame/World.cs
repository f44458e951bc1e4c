/*
 * Holds one scene world: its root objects, the components that want per-frame hooks, those
 * awaiting their start hook and the queued destroys. Scene objects and components call in when
 * they are attached, activated or disabled, which puts a component into the schedule or takes it
 * out. Step then drives one frame over that state in a fixed order, carrying out queued destroys
 * only at two points. Hooks may change the world while it is being walked, so the loops tolerate
 * growth, removals leave holes, and flags are set before the hook they belong to.
 */
using System.Reflection;

namespace Kesto;

/// <summary>All live scene state and the per-frame schedule; replaced whole by <see cref="Engine.Reset"/>.</summary>
internal sealed class World
{
    /// <summary>
    /// Static, so it outlives a replaced world; an entry depends only on the type.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool EndOfFrame)> HookCache = [];

    private readonly List<SceneObject> _roots = [];
    private readonly SlotList _updating = new(endOfFrame: false);
    private readonly SlotList _endOfFrame = new(endOfFrame: true);
    /// <summary>
    /// May hold a component twice, when it was disabled and enabled again before starting;
    /// IsStarted makes the second entry harmless.
    /// </summary>
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];

    public RoutineRunner Routines { get; } = new();

    public NamedCallScheduler NamedCalls { get; } = new();

    public DelayScheduler Delays { get; } = new();

    public TweenRunner Tweens { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Destroys carried out so far: of an object with its tree, or of one component.</summary>
    public int DestroyCount { get; private set; }

    /// <summary>
    /// Only marks and lists the object; no hook runs until the caller refreshes its hierarchy
    /// state, which reads this flag.
    /// </summary>
    public void AddRoot(SceneObject obj)
    {
        obj.IsRootInWorld = true;
        _roots.Add(obj);
    }

    public void RemoveRoot(SceneObject obj)
    {
        obj.IsRootInWorld = false;
        _roots.Remove(obj);
    }

    public int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    public void Step(float unscaledSeconds, Action? draw)
    {
        Time.Advance(unscaledSeconds);
        RunPendingStarts();
        Delays.Check();
        MainThread.Pump();
        // Runs again because delays and main-thread work may have enabled components, which would
        // otherwise miss this frame's update.
        RunPendingStarts();
        _updating.ForEach(static c => c.OnUpdate());
        Routines.ResumeFrame();
        NamedCalls.RunDue();
        Tweens.Update(Time.DeltaTime);
        _endOfFrame.ForEach(static c => c.OnEndOfFrame());
        // What the frame destroyed is gone from what it draws; what the end-of-frame routines destroy goes after them.
        ProcessDestroys();
        draw?.Invoke();
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        _updating.Compact();
        _endOfFrame.Compact();
    }

    public void Create(Component c)
    {
        // The flag is set before the hook, so a nested call returns here and OnCreate runs at most
        // once, even if it throws.
        if (c.IsCreated || c.IsDestroyed) return;
        c.IsCreated = true;
        Guard(c, static x => x.OnCreate());
        // Checked after OnCreate, since that hook may have disabled or destroyed the component or
        // deactivated its object.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.IsEnabledHookRun) return;
        c.IsEnabledHookRun = true;
        var hooks = Hooks(c.GetType());
        if (hooks.Update) _updating.Add(c);
        if (hooks.EndOfFrame) _endOfFrame.Add(c);
        // Start waits for the next pending pass, and both hook lists skip the component until
        // then.
        if (!c.IsStarted) _pendingStart.Add(c);
        Guard(c, static x => x.OnEnable());
    }

    public void Disable(Component c)
    {
        if (!c.IsEnabledHookRun) return;
        c.IsEnabledHookRun = false;
        _updating.Remove(c);
        _endOfFrame.Remove(c);
        // Disabling only the component leaves its routines running; they stop here once its object
        // is inactive in the hierarchy.
        if (!c.SceneObject.ActiveInHierarchy) Routines.StopAll(c);
        Guard(c, static x => x.OnDisable());
    }

    private void RunPendingStarts()
    {
        // Indexed with a live count, so components enabled by a start hook are started in this
        // same pass; a foreach would throw when the list grows.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Guard(c, static x => x.OnStart());
        }
        // Components that are disabled but not yet started stay listed.
        _pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>
    /// Repeated requests are queued again; DestroyComponent ignores all but the first.
    /// </summary>
    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    private void ProcessDestroys()
    {
        // The live count lets a destroy hook queue more of the same kind into this pass. A
        // component queued while objects are being destroyed waits for the next pass.
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponent(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Counts once per call, however many objects the tree holds.
        DestroyCount++;
        obj.DetachFromParent();
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        // Parents' components go before their children's. The copies keep the loops valid when
        // hooks change the lists.
        foreach (var c in obj.ComponentList.ToArray()) DestroyComponentCore(c);
        obj.IsDestroyed = true;
        foreach (var child in obj.Children.ToArray()) DestroyTree(child);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyCount++;
        DestroyComponentCore(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        // Disabled before being marked destroyed, so OnDisable still sees a live component while
        // OnDestroy sees a destroyed one.
        if (c.IsEnabledHookRun) Disable(c);
        c.IsDestroyed = true;
        // Needed besides Disable, which keeps routines while the object still counts as active.
        Routines.StopAll(c);
        NamedCalls.Cancel(c, null);
        if (c.IsCreated) Guard(c, static x => x.OnDestroy());
    }

    /// <summary>Destroys every root, kept ones included, running their destroy hooks.</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) DestroyNow(root);
    }

    /// <summary>Hooks that throw are logged and the frame goes on, as one faulty component must not stop the app.</summary>
    private static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c.ToString());
        }
    }

    private static (bool Update, bool EndOfFrame) Hooks(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var hooks)) return hooks;
            hooks = (Overrides(type, nameof(Component.OnUpdate)), Overrides(type, nameof(Component.OnEndOfFrame)));
            HookCache[type] = hooks;
            return hooks;
        }
    }

    /// <summary>
    /// Reflection gives the most derived method, so a declaring type other than Component means
    /// some subclass overrides the hook; the rest never enter the per-frame lists.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
        != typeof(Component);

    /// <summary>An ordered list of components with O(1) removal; holes are closed after the frame.</summary>
    private sealed class SlotList(bool endOfFrame)
    {
        private readonly List<Component?> _items = [];
        private bool _holes;

        /// <summary>
        /// A component can be in both lists at once, so each list keeps its own index on it; -1
        /// means not listed.
        /// </summary>
        private int SlotOf(Component c) => endOfFrame ? c.EndOfFrameSlot : c.UpdateSlot;

        private void SetSlot(Component c, int slot)
        {
            if (endOfFrame) c.EndOfFrameSlot = slot;
            else c.UpdateSlot = slot;
        }

        public void Add(Component c)
        {
            SetSlot(c, _items.Count);
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            var slot = SlotOf(c);
            if (slot < 0 || slot >= _items.Count || _items[slot] != c) return;
            // Leaves a hole instead of shifting, so a ForEach in progress neither skips nor
            // repeats a component.
            _items[slot] = null;
            _holes = true;
            SetSlot(c, -1);
        }

        public void ForEach(Action<Component> action)
        {
            // Fixed up front: what is added during the pass waits for the next one.
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || c.IsDestroyed || !c.IsStarted) continue;
                Guard(c, action);
            }
        }

        /// <summary>
        /// Closes holes in order and rewrites the slots: [A, null, C] becomes [A, C], with C's slot
        /// going from 2 to 1. Must not run during ForEach, whose index would then be off.
        /// </summary>
        public void Compact()
        {
            if (!_holes) return;
            _holes = false;
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var c = _items[read];
                if (c is null) continue;
                SetSlot(c, write);
                _items[write++] = c;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
    }
}
