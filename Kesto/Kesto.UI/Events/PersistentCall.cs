using System.Collections.Concurrent;
using System.Reflection;

namespace Kesto.UI;

/// <summary>
/// A listener set in a scene file: a method of a component on a target object, with an optional
/// 32-bit integer argument, e.g. {"target": {"ref": "game"}, "type": "Game", "method": "SetBetBtn", "argument": 2}.
/// Without "type" the first component with a fitting method is called.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    public SceneObject? Target;

    /// <summary>Name (full or short) of the component type on the target; any component when null.</summary>
    public string? Type;

    public string Method = "";

    /// <summary>Passed to a method taking one int; null calls it with the event's own argument, or calls a method without parameters.</summary>
    public int? Argument;

    /// <summary>Calls the method; failures are logged, so one bad binding does not stop the others.</summary>
    internal void Invoke(Type? argumentType, object? eventArgument)
    {
        var target = Target;
        if (target is null || !Live.Is(target))
        {
            Log.Warning($"Scene listener {Method}: its target object is missing or destroyed.");
            return;
        }
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !MatchesType(component.GetType())) continue;
            var (method, argument) = Find(component.GetType(), argumentType, eventArgument);
            if (method is null) continue;
            try
            {
                method.Invoke(component, argument is null ? null : [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"{component}.{Method}");
            }
            return;
        }
        Log.Warning($"Scene listener: no method {Method} on a component {(Type is null ? "" : Type + " ")}of \"{target.Name}\".");
    }

    private bool MatchesType(Type type)
    {
        if (Type is null) return true;
        for (var t = type; t is not null; t = t.BaseType)
            if (t.FullName == Type || t.Name == Type) return true;
        return false;
    }

    private (MethodInfo? Method, object? Argument) Find(Type type, Type? argumentType, object? eventArgument)
    {
        if (Argument is { } fixedArgument) return (Lookup(type, typeof(int)), fixedArgument);
        if (argumentType is not null)
        {
            var withArgument = Lookup(type, argumentType);
            if (withArgument is not null) return (withArgument, eventArgument);
        }
        return (Lookup(type, null), null);
    }

    private MethodInfo? Lookup(Type type, Type? parameter) => Methods.GetOrAdd((type, Method, parameter), static key =>
    {
        var (t, name, p) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return t.GetMethod(name, flags, p is null ? System.Type.EmptyTypes : [p]);
    });
}
