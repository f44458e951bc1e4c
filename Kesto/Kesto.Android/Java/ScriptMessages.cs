using System.Collections.Concurrent;
using System.Reflection;

namespace Kesto.Android;

/// <summary>
/// The Java-to-script message: Java names a scene object and a method, and the engine calls that method,
/// with one text argument, on every component of the object, later, on the main thread.
/// </summary>
public static class ScriptMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>
    /// Queues the message from any thread. It is delivered in the update step of the first frame that starts
    /// at least <paramref name="delaySeconds"/> of real (unscaled) frame time after this call, and never in this frame.
    /// </summary>
    public static void Send(string objectName, string methodName, string? text, double delaySeconds = 0)
    {
        var due = Time.UnscaledNow + delaySeconds;
        MainThread.Post(DeliverWhenDue);

        void DeliverWhenDue()
        {
            if (Time.UnscaledNow < due) MainThread.Post(DeliverWhenDue);
            else Deliver(objectName, methodName, text);
        }
    }

    /// <summary>Calls the method on every live component of the object found by name; a failing receiver does not stop the others.</summary>
    private static void Deliver(string objectName, string methodName, string? text)
    {
        var target = FindReceiverObject(objectName);
        if (target is null)
        {
            Log.Warning($"Java message {methodName}: no scene object \"{objectName}\".");
            return;
        }
        var received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!Live.Is(component)) continue;
            var method = Receivers.GetOrAdd((component.GetType(), methodName), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(component, [text]);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"Java message {methodName} to {component}");
            }
        }
        if (!received) Log.Warning($"Java message {methodName}: no component of \"{objectName}\" has that method.");
    }

    /// <summary>
    /// A root of that name (or a path from a root) first; otherwise the first live object of that name in
    /// scene order, each root's tree depth first, since a bridge's host object may stand anywhere in the hierarchy.
    /// </summary>
    private static SceneObject? FindReceiverObject(string objectName)
    {
        var byPath = Engine.Find(objectName);
        if (Live.Is(byPath)) return byPath;
        foreach (var root in Engine.Roots)
            if (FindInTree(root, objectName) is { } found) return found;
        return null;
    }

    private static SceneObject? FindInTree(SceneObject obj, string name)
    {
        if (!Live.Is(obj)) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
            if (FindInTree(child, name) is { } found) return found;
        return null;
    }

    private static MethodInfo? FindReceiver(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
                if (m.Name == methodName && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string)) return m;
        }

        return null;
    }
}
