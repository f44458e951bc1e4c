using System.Collections.Concurrent;

namespace Kesto;

/// <summary>
/// A node of the scene tree. It carries a transform and components; only objects whose root is
/// in the world (not a template) run their components.
/// </summary>
public sealed class SceneObject
{
    // Per component type, the type that declares it one per object, or null: looked up once, not on every add.
    private static readonly ConcurrentDictionary<Type, Type?> OnePerObjectKinds = new();

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _keep;

    /// <summary>Makes an active root object in the world, or a child of <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(name, parent, inWorld: parent is null)
    {
    }

    internal SceneObject(string name, SceneObject? parent, bool inWorld)
    {
        Name = name;
        Transform = new Transform();
        AttachTransform(Transform);
        if (parent is not null) SetParentCore(parent);
        else if (inWorld) Engine.World.AddRoot(this);
        RefreshHierarchyState();
    }

    public string Name { get; set; }

    public Transform Transform { get; private set; }

    public RectangleTransform? RectangleTransform => Transform as RectangleTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsRootInWorld { get; set; }

    internal bool InWorld => Root.IsRootInWorld;

    internal bool DestroyPending { get; set; }

    public SceneObject? Parent => _parent;

    public SceneObject Root => _parent is null ? this : _parent.Root;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<Component> ComponentList => _components;

    public IReadOnlyList<Component> Components => _components;

    public bool IsKeptAcrossLoads => Root._keep;

    /// <summary>Keeps this object's whole tree alive when another scene replaces the loaded one.</summary>
    public void KeepAcrossLoads() => Root._keep = true;

    public int SiblingIndex
    {
        get => _parent is null ? Engine.World.RootIndex(this) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchyState();
    }

    /// <summary>Moves the object under another parent (or to the world's roots); local placement is kept.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        DetachFromParent();
        if (parent is not null) SetParentCore(parent);
        else Engine.World.AddRoot(this);
        RefreshHierarchyState();
    }

    /// <summary>Links a child while a tree is built outside the world; no hooks run.</summary>
    internal void SetParentDetached(SceneObject parent) => SetParentCore(parent);

    /// <summary>Puts a detached root into the world, running the hooks of what becomes active.</summary>
    internal void EnterWorld()
    {
        if (_parent is not null || IsRootInWorld) return;
        Engine.World.AddRoot(this);
        RefreshHierarchyState();
    }

    private void SetParentCore(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    /// <summary>Finds a descendant by a "/"-separated path of names, or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Adds a component; for a one-per-object type that is already here, gives the one already here instead, or null
    /// when that one is not a <typeparamref name="T"/> (another type under the same rule).
    /// </summary>
    // Typed as never null, as every other add gives a component; the refusal is in the log as an error.
    public T AddComponent<T>() where T : Component => (AddComponent(typeof(T)) as T)!;

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        if (RefuseSecond(type) is { } existing) return existing;
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            if (GetComponent(req.Type) is null) AddComponent(req.Type);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(Transform)) return Transform;
            var replacement = (Transform)Activator.CreateInstance(type)!;
            replacement.CopyPlacementFrom(Transform);
            _components[_components.IndexOf(Transform)] = replacement;
            replacement.Attach(this);
            Transform = replacement;
            return replacement;
        }
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) Engine.World.Create(component);
        return component;
    }

    /// <summary>Adds a component without running hooks; null when a one-per-object type is already here.</summary>
    internal Component? AddComponentForLoad(Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type)) return AddComponent(type);
        if (RefuseSecond(type) is not null) return null;
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        _components.Add(component);
        return component;
    }

    /// <summary>The component that rules out another of <paramref name="type"/> here, after logging the refusal; else null.</summary>
    private Component? RefuseSecond(Type type)
    {
        var kind = OnePerObjectKinds.GetOrAdd(type, static t =>
        {
            Type? declaring = t;
            while (declaring is not null && !declaring.IsDefined(typeof(OnePerObjectAttribute), inherit: false)) declaring = declaring.BaseType;
            return declaring;
        });
        if (kind is null || GetComponent(kind) is not { } existing) return null;
        Log.Error($"Cannot add {type.Name} to \"{Name}\": it already has a {existing.GetType().Name}, and only one may stand on an object.");
        return existing;
    }

    private void AttachTransform(Transform transform)
    {
        transform.Attach(this);
        _components.Add(transform);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth first, this object included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void DetachFromParent()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else if (IsRootInWorld) Engine.World.RemoveRoot(this);
        _parent = null;
    }

    /// <summary>Recomputes the active state of this subtree and runs the activation hooks it changes.</summary>
    internal void RefreshHierarchyState()
    {
        var active = _activeSelf && !IsDestroyed && (_parent is null ? IsRootInWorld : _parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            if (active) foreach (var child in _children.ToArray()) child.RefreshHierarchyState();
            return;
        }
        ActiveInHierarchy = active;
        if (active)
        {
            foreach (var c in _components.ToArray())
            {
                if (c.IsDestroyed || !ActiveInHierarchy) continue;
                if (!c.IsCreated) Engine.World.Create(c);
                else if (c.Enabled) Engine.World.Enable(c);
            }
        }
        else
        {
            foreach (var c in _components.ToArray())
                if (c.IsCreated && c.Enabled && !c.IsDestroyed) Engine.World.Disable(c);
        }
        foreach (var child in _children.ToArray()) child.RefreshHierarchyState();
    }

    /// <summary>Makes a copy of a template object, under <paramref name="parent"/> or as a world root.</summary>
    public static SceneObject Copy(SceneObject template, SceneObject? parent = null) => ObjectCopier.Copy(template, parent);

    public override string ToString() => Name;
}
