namespace Kesto.Assets;

/// <summary>The process-wide resource package manager: its initialisation and its packages by name.</summary>
public static class PackageManager
{
    private static readonly Dictionary<string, ResourcePackage> Packages = new(StringComparer.Ordinal);

    static PackageManager() => Engine.AddReset(Reset);

    /// <summary>Whether <see cref="Initialize"/> has run in this process.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>The package that callers get when they name none.</summary>
    public static ResourcePackage? DefaultPackage { get; private set; }

    /// <summary>The app's trust in remote manifests, set at start; host-mode initialisation takes it by default.</summary>
    public static ManifestTrust Trust { get; set; } = ManifestTrust.None;

    /// <summary>Initialises the package manager; later calls do nothing.</summary>
    public static void Initialize() => Initialized = true;

    /// <summary>The package of that name, or none.</summary>
    public static ResourcePackage? TryGetPackage(string name)
    {
        RequireInitialized();
        return Packages.GetValueOrDefault(name);
    }

    /// <summary>Creates a package.</summary>
    /// <exception cref="InvalidOperationException">A package of that name exists.</exception>
    /// <exception cref="ArgumentException">The name is not a plain name.</exception>
    public static ResourcePackage CreatePackage(string name)
    {
        RequireInitialized();
        if (!PlainName.IsValid(name))
        {
            throw new ArgumentException($"Package name \"{name}\" is not a plain name.", nameof(name));
        }
        if (Packages.ContainsKey(name))
        {
            throw new InvalidOperationException($"Package {name} exists already.");
        }
        var package = new ResourcePackage(name);
        Packages[name] = package;
        return package;
    }

    public static void SetDefaultPackage(ResourcePackage package)
    {
        RequireInitialized();
        DefaultPackage = package;
    }

    /// <summary>Forgets every package and stops all work, as a new process starts; the engine's reset runs it.</summary>
    internal static void Reset()
    {
        foreach (var package in Packages.Values) package.Shutdown();
        Packages.Clear();
        DefaultPackage = null;
        Initialized = false;
        Trust = ManifestTrust.None;
    }

    private static void RequireInitialized()
    {
        if (!Initialized) throw new InvalidOperationException("The package manager has not been initialised.");
    }
}
