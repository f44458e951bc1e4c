using System.Collections.Concurrent;
using System.Reflection;

namespace Kesto;

/// <summary>Finds component types by name among the loaded assemblies, including modules loaded at run time.</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> Found = new();
    private static readonly Lock Gate = new();
    private static HashSet<string>? _seen;
    private static Queue<AssemblyName>? _unloaded;

    /// <summary>The type by full name (or by short name when exactly one type has it), or null.</summary>
    public static Type? Find(string name)
    {
        if (Found.TryGetValue(name, out var cached)) return cached;
        // Full names are tried in the referenced assemblies too before the costly scan of every type by short name.
        var type = ByFullName(name) ?? LoadReferencesUntilFound(name) ?? ByShortName(name);
        if (type is not null) Found[name] = type;
        return type;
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

    private static Type? ByShortName(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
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
