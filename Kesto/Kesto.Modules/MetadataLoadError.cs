namespace Kesto.Modules;

/// <summary>Outcome of handing metadata-module bytes to the runtime; 0 is success.</summary>
public enum MetadataLoadError
{
    Ok = 0,
    Empty = 1,
    NotPortableExecutable = 2,
    NoMetadata = 3,
    NotAssembly = 4,
    InvalidMetadata = 5,
}
