namespace Kesto;

/// <summary>The one rule for "a destroyed object counts as none".</summary>
public static class Live
{
    public static bool Is(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Is(Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsLive(this SceneObject? obj) => Is(obj);

    public static bool IsLive(this Component? component) => Is(component);

    /// <summary>The object itself when live, else null, so callers can use ?. and ??.</summary>
    public static T? OrNone<T>(this T? component) where T : Component => Is(component) ? component : null;
}
