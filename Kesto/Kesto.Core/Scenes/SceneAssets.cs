namespace Kesto;

/// <summary>
/// Resolves asset paths named in scene files ({"asset": "path"}) into loaded assets. Layers that own an
/// asset kind (sprites, clips, fonts) register a resolver; templates resolve through the scene sources.
/// </summary>
public static class SceneAssets
{
    private static readonly List<Func<Type, string, object?>> Resolvers = [];

    public static void AddResolver(Func<Type, string, object?> resolver)
    {
        lock (Resolvers) Resolvers.Add(resolver);
    }

    public static object Resolve(Type type, string path)
    {
        if (type == typeof(SceneObject)) return Templates.Get(path);
        Func<Type, string, object?>[] resolvers;
        lock (Resolvers) resolvers = [.. Resolvers];
        foreach (var resolver in resolvers)
        {
            var asset = resolver(type, path);
            if (asset is not null) return asset;
        }
        throw new FileNotFoundException($"No {type.Name} asset at \"{path}\".");
    }
}
