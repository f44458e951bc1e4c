using System.Collections;

namespace Kesto;

/// <summary>
/// Base of everything attached to a scene object. Hooks run on the main thread in frame order:
/// create (first activation), enable, start (before the first update), update, end of frame,
/// disable, destroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public RectangleTransform? RectangleTransform => SceneObject.Transform as RectangleTransform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledHookRun { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int EndOfFrameSlot { get; set; } = -1;

    /// <summary>Whether the per-frame hooks run; the enable and disable hooks follow changes on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || !IsCreated || IsDestroyed || !_sceneObject.ActiveInHierarchy) return;
            if (value) Engine.World.Enable(this);
            else Engine.World.Disable(this);
        }
    }

    /// <summary>Sets the flag while a tree is built outside the world.</summary>
    internal bool EnabledWithoutHooks
    {
        set => _enabled = value;
    }

    /// <summary>Enabled, created and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledHookRun && !IsDestroyed;

    internal void Attach(SceneObject sceneObject) => _sceneObject = sceneObject;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnEndOfFrame()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a per-frame routine; it runs up to its first yield before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component once after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.World.NamedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float first, float period) =>
        Engine.World.NamedCalls.Schedule(this, methodName, first, period);

    public void CancelInvoke() => Engine.World.NamedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.World.NamedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.World.NamedCalls.IsScheduled(this, methodName);

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
