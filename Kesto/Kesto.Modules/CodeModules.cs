using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Kesto.Modules;

/// <summary>
/// The code-module runtime: accepts metadata modules and loads code modules from bytes.
/// Everything loaded stays loaded for the life of the process.
/// </summary>
public static class CodeModules
{
    private static readonly Lock Gate = new();
    private static readonly ModuleLoadContext Context = new();
    private static ImmutableList<MetadataModule> _metadataModules = [];

    /// <summary>Metadata modules accepted so far, in load order.</summary>
    public static IReadOnlyList<MetadataModule> MetadataModules => _metadataModules;

    /// <summary>Code modules loaded so far, in load order.</summary>
    public static IReadOnlyList<Assembly> LoadedModules => Context.Modules;

    /// <summary>
    /// Registers the metadata of ahead-of-time compiled generic code from a module's bytes,
    /// in superset mode: the module may describe more than the compiled-in code was built from,
    /// so only its own validity is checked. Gives <see cref="MetadataLoadError.Ok"/> (0) on success.
    /// </summary>
    public static MetadataLoadError LoadMetadata(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var error = MetadataImage.Read(bytes, out var module);
        if (error != MetadataLoadError.Ok)
        {
            return error;
        }
        lock (Gate)
        {
            _metadataModules = _metadataModules.Add(module!);
        }
        return MetadataLoadError.Ok;
    }

    /// <summary>
    /// Loads a code module from its bytes into the process and registers it with the type resolver, so that
    /// scene files find its types by name. The same module loaded again gives the module already loaded; a
    /// different module under a name already loaded is refused, since a loaded module cannot be replaced
    /// within the process.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a loadable assembly.</exception>
    /// <exception cref="FileLoadException">Another module of that name is already loaded.</exception>
    public static Assembly LoadAssembly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (MetadataImage.Read(bytes, out var module) != MetadataLoadError.Ok)
        {
            throw new BadImageFormatException("The bytes are not a valid code module.");
        }
        var assembly = Context.Load(module!, bytes);
        TypeResolver.Register(assembly);
        return assembly;
    }

    private sealed class ModuleLoadContext() : AssemblyLoadContext("Kesto.Modules", isCollectible: false)
    {
        private ImmutableList<Assembly> _modules = [];

        public IReadOnlyList<Assembly> Modules => _modules;

        public Assembly Load(MetadataModule module, byte[] bytes)
        {
            lock (Gate)
            {
                var loaded = _modules.FirstOrDefault(m => m.GetName().Name == module.Name);
                if (loaded is not null)
                {
                    return loaded.ManifestModule.ModuleVersionId == module.ModuleVersionId
                        ? loaded
                        : throw new FileLoadException($"A different code module named {module.Name} is already loaded.");
                }
                using var stream = new MemoryStream(bytes, writable: false);
                var assembly = LoadFromStream(stream);
                _modules = _modules.Add(assembly);
                return assembly;
            }
        }

        // Modules may reference each other: resolve those here, everything else from the default context.
        protected override Assembly? Load(AssemblyName assemblyName) =>
            _modules.FirstOrDefault(m => AssemblyName.ReferenceMatchesDefinition(assemblyName, m.GetName()));
    }

    private static class MetadataImage
    {
        public static MetadataLoadError Read(byte[] bytes, out MetadataModule? module)
        {
            module = null;
            if (bytes.Length == 0)
            {
                return MetadataLoadError.Empty;
            }
            var stage = MetadataLoadError.NotPortableExecutable;
            try
            {
                using var pe = new PEReader(new MemoryStream(bytes, writable: false), PEStreamOptions.PrefetchEntireImage);
                if (!pe.HasMetadata)
                {
                    return MetadataLoadError.NoMetadata;
                }
                stage = MetadataLoadError.InvalidMetadata;
                var reader = pe.GetMetadataReader();
                if (!reader.IsAssembly)
                {
                    return MetadataLoadError.NotAssembly;
                }
                var definition = reader.GetAssemblyDefinition();
                var mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid);
                module = new MetadataModule(reader.GetString(definition.Name), definition.Version, mvid);
                return MetadataLoadError.Ok;
            }
            catch (BadImageFormatException)
            {
                return stage;
            }
        }
    }
}
