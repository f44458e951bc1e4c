/*
 * Duplicates an object tree in two passes: CopyTree builds the objects and components and records
 * each original with its counterpart in _map, then CopyFields fills the scene fields through
 * CloneValue, which looks references up in that map. The second pass has to wait for the first to
 * finish, because a field may point to something that comes later in the tree. The new root is
 * attached to its parent, or enters the world, only once its fields are set.
 */
using System.Collections;
using System.Reflection;

namespace Kesto;

/// <summary>
/// Copies an object tree with its components and their scene fields. References to objects and components
/// inside the tree point into the copy; references outside it and assets are shared.
/// </summary>
internal sealed class ObjectCopier
{
    /// <summary>
    /// Keys are compared by identity, so a class that overrides equality cannot make two originals
    /// share one copy.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> _components = [];

    public static SceneObject Copy(SceneObject template, SceneObject? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        var copier = new ObjectCopier();
        var root = copier.CopyTree(template, null);
        foreach (var (from, to) in copier._components) copier.CopyFields(from, to);
        if (parent is not null) root.SetParent(parent);
        else root.EnterWorld();
        return root;
    }

    private SceneObject CopyTree(SceneObject from, SceneObject? parent)
    {
        var to = new SceneObject(from.Name, null, inWorld: false);
        if (parent is not null) to.SetParentDetached(parent);
        if (!from.ActiveSelf) to.SetActive(false);
        _map[from] = to;
        if (from.Transform is RectangleTransform) to.AddComponent<RectangleTransform>();
        to.Transform.CopyPlacementFrom(from.Transform);
        // Read only after a RectangleTransform may have been added above, so the map holds the
        // transform that the new object ends up with.
        _map[from.Transform] = to.Transform;
        foreach (var c in from.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // A component that yields null here, like a destroyed one, gets no map entry, so a
            // field that refers to it keeps the original reference.
            if (to.AddComponentForLoad(c.GetType()) is not { } copy) continue;
            copy.EnabledWithoutHooks = c.Enabled;
            _map[c] = copy;
            _components.Add((c, copy));
        }
        foreach (var child in from.Children)
            if (!child.IsDestroyed) CopyTree(child, to);
        return to;
    }

    private void CopyFields(Component from, Component to)
    {
        foreach (var field in SceneMembers.Fields(from.GetType())) field.SetValue(to, CloneValue(field.GetValue(from), field.FieldType));
    }

    private object? CloneValue(object? value, Type declared)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or IAsset or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Elements go through the same rules one by one: for [A, X] with only A inside the
            // tree, the new array holds the copy of A and X itself.
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), type.GetElementType()!), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(CloneValue(item, element));
            return list;
        }
        if (IsPlainRecord(type))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var field in SceneMembers.Fields(type)) field.SetValue(copy, CloneValue(field.GetValue(value), field.FieldType));
            return copy;
        }
        // Whatever matched no case above is shared with the original, for example a Dictionary,
        // which IsPlainRecord turns down for its System namespace.
        return value;
    }

    /// <summary>Plain classes with a parameterless constructor are copied member by member, not shared.</summary>
    private static bool IsPlainRecord(Type type) =>
        type.IsClass && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is not null
                     && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
