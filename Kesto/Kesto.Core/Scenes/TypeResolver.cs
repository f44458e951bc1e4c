using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Reflection;

namespace Kesto;

/// <summary>
/// Finds component types by name for scene files. The assemblies whose types scenes name are registered: the app
/// registers its own, the code-module runtime each module it loads. They are searched first; every other loaded
/// assembly, and those they reference, after them.
/// </summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> Found = new();
    private static readonly Lock Gate = new();
    private static HashSet<string>? _seen;
    private static Queue<AssemblyName>? _unloaded;
    private static ImmutableArray<Assembly> _registered = [];

    /// <summary>Makes the assembly's types the first that scene files mean by their names; registering again does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (_registered.Contains(assembly)) return;
            _registered = _registered.Add(assembly);
            // A name found in another assembly before may now mean a type of this one.
            Found.Clear();
        }
    }

    /// <summary>The type by full name (or by short name when exactly one type has it), or null.</summary>
    public static Type? Find(string name)
    {
        if (Found.TryGetValue(name, out var cached)) return cached;
        // Full names are tried in the referenced assemblies too before the costly scan of every type by short name.
        var type = InRegistered(name) ?? ByFullName(name) ?? LoadReferencesUntilFound(name) ?? ByShortName(name, AppDomain.CurrentDomain.GetAssemblies());
        if (type is not null) Found[name] = type;
        return type;
    }

    /// <summary>A type of the registered assemblies, by full name, else by short name.</summary>
    private static Type? InRegistered(string name)
    {
        var registered = _registered;
        return registered.Select(a => a.GetType(name, throwOnError: false)).FirstOrDefault(t => t is not null)
               ?? ByShortName(name, registered);
    }

    private static Type? ByFullName(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = assembly.GetType(name, throwOnError: false);
            if (t is not null) return t;
        }
        return null;
    }

    private static Type? ByShortName(string name, IEnumerable<Assembly> assemblies)
    {
        Type? byShortName = null;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null)!];
            }
            foreach (var t in types)
            {
                if (t.Name != name || !typeof(Component).IsAssignableFrom(t)) continue;
                if (byShortName is not null && byShortName != t) return null;
                byShortName = t;
            }
        }
        return byShortName;
    }

    /// <summary>
    /// Assemblies the program references are loaded lazily, and scene files may name types in them first. They are
    /// loaded one at a time, nearest references first, until one holds the type: loading the whole framework for a
    /// type of the app's own costs a start tens of milliseconds. When none holds it, all of them end up loaded.
    /// </summary>
    private static Type? LoadReferencesUntilFound(string name)
    {
        lock (Gate)
        {
            if (_unloaded is null)
            {
                var loaded = AppDomain.CurrentDomain.GetAssemblies();
                _seen = [.. loaded.Select(a => a.GetName().Name ?? "")];
                _unloaded = new Queue<AssemblyName>();
                foreach (var assembly in loaded) QueueReferences(assembly);
            }
            while (_unloaded.TryDequeue(out var reference))
            {
                Assembly assembly;
                try
                {
                    assembly = Assembly.Load(reference);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    continue;
                }
                QueueReferences(assembly);
                if (assembly.GetType(name, throwOnError: false) is { } type) return type;
            }
            return null;
        }
    }

    private static void QueueReferences(Assembly assembly)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (_seen!.Add(reference.Name ?? "")) _unloaded!.Enqueue(reference);
    }
}
