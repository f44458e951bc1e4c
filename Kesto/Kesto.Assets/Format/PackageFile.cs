namespace Kesto.Assets;

/// <summary>One file of a package as its manifest describes it.</summary>
/// <param name="Name">Plain file name on the host and in the cache.</param>
/// <param name="Size">Length in bytes.</param>
/// <param name="Crc32">CRC-32 of the content.</param>
/// <param name="Sha256">SHA-256 of the content, lower-case hex.</param>
public sealed record PackageFile(string Name, long Size, uint Crc32, string Sha256);
