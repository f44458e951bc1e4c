namespace Kesto.Modules;

/// <summary>A metadata module the runtime has accepted: its assembly name and identity.</summary>
public sealed record MetadataModule(string Name, Version Version, Guid ModuleVersionId);
