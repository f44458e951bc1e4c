using Kesto;

namespace DrelBoot.Components.Tests;

/// <summary>Loads a small scene file and finds its objects and components by path.</summary>
public static class SceneFixture
{
    public static void Load(string objectsJson) => Scenes.LoadText("Test", $$"""{ "objects": [ {{objectsJson}} ] }""");

    public static SceneObject Object(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"No object at \"{path}\".");

    public static T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{path}\".");
}
