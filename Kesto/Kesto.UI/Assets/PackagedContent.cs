using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Kesto.UI;

/// <summary>
/// The content folder packaged with the app (sprites, sprite sets, sounds, fonts). Scene files name its
/// files by relative path, {"asset": "Sprites/Gallery/star.png"}; a field holding an array of sprites takes a
/// sprite set by name, {"asset": "Game1Icon"}. Loaded assets are cached by path.
/// </summary>
public static class PackagedContent
{
    private static readonly ConcurrentDictionary<string, object> Cache = new();
    private static readonly string DefaultRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    private static string _root = DefaultRoot;

    static PackagedContent() => Engine.AddReset(Reset);

    public static string Root
    {
        get => _root;
        set
        {
            _root = Path.GetFullPath(value);
            Cache.Clear();
        }
    }

    /// <summary>Back to the folder beside the app; what was loaded stays cached while the folder stays the same.</summary>
    internal static void Reset()
    {
        if (_root != DefaultRoot) Root = DefaultRoot;
    }

#pragma warning disable CA2255 // Scene files name these assets before any code of this library has run.
    [ModuleInitializer]
    internal static void RegisterResolver() => SceneAssets.AddResolver(Resolve);
#pragma warning restore CA2255

    /// <summary>The full path of a content file; the path may not leave the content folder.</summary>
    public static string PathOf(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\\')
            || relativePath.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"\"{relativePath}\" is not a path inside the content folder.", nameof(relativePath));
        }

        return Path.Combine(_root, relativePath);
    }

    public static Sprite LoadSprite(string relativePath) =>
        (Sprite)Cache.GetOrAdd("sprite:" + relativePath, _ => Sprite.Load(Existing(relativePath)));

    public static AudioClip LoadClip(string relativePath) =>
        (AudioClip)Cache.GetOrAdd("clip:" + relativePath, _ => AudioClip.Load(Existing(relativePath)));

    public static Font LoadFont(string relativePath) =>
        (Font)Cache.GetOrAdd("font:" + relativePath, _ => Font.FromFile(Existing(relativePath)));

    private static string Existing(string relativePath)
    {
        var path = PathOf(relativePath);
        return File.Exists(path) ? path : throw new FileNotFoundException($"No content file \"{relativePath}\" under {_root}.", path);
    }

    private static object? Resolve(Type type, string path)
    {
        if (type == typeof(Sprite)) return LoadSprite(path);
        if (type == typeof(Sprite[])) return SpriteSets.Load(path);
        if (type == typeof(AudioClip)) return LoadClip(path);
        if (type == typeof(Font)) return path == Font.DefaultName ? Font.Default : LoadFont(path);
        return null;
    }
}
