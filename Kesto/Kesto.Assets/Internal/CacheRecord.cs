namespace Kesto.Assets;

/// <summary>What the cache knows of a file it admitted, written beside the file.</summary>
internal sealed record CacheRecord(long Size, uint Crc32, string Sha256)
{
    public bool Matches(PackageFile file) =>
        Size == file.Size && Crc32 == file.Crc32 && string.Equals(Sha256, file.Sha256, StringComparison.OrdinalIgnoreCase);
}
