using System.Collections.Concurrent;
using System.Text.Json;

namespace Kesto.Assets;

/// <summary>
/// The local cache of one package: data files in "files", their records in "records", manifests in
/// "manifests", transfers in progress in this player's own folder under "temp", and the highest accepted release
/// beside them. A file enters "files" only by an atomic move after it has been verified, and its record follows
/// it, so a file without a record is never trusted. Other players on the same data root may use the cache at the
/// same time.
/// </summary>
internal sealed class PackageCache
{
    private readonly ConcurrentDictionary<string, CacheRecord> _records = new(StringComparer.Ordinal);
    private readonly string _files;
    private readonly string _recordFolder;
    private readonly string _manifests;
    private readonly string _sharedTemp;
    private TemporaryFolder? _temp;

    public PackageCache(string root)
    {
        Root = root;
        _files = Path.Combine(root, "files");
        _recordFolder = Path.Combine(root, "records");
        _manifests = Path.Combine(root, "manifests");
        _sharedTemp = Path.Combine(root, "temp");
        AcceptedRelease = new AcceptedRelease(Path.Combine(root, AcceptedRelease.FileName));
    }

    public string Root { get; }

    public AcceptedRelease AcceptedRelease { get; }

    private string Temporary => _temp?.Path ?? throw new InvalidOperationException($"The cache in {Root} is not open.");

    /// <summary>
    /// Opens the cache: drops transfers left by players that have ended and every file whose record is missing
    /// or gives another size, then reads the highest accepted release (see <see cref="AcceptedRelease.Load"/>).
    /// Gives the names deleted.
    /// </summary>
    public IReadOnlyList<string> Open(Func<long?> highestVerifiedManifest)
    {
        foreach (var folder in new[] { _files, _recordFolder, _manifests }) Directory.CreateDirectory(folder);
        _temp ??= TemporaryFolder.Open(_sharedTemp);
        _records.Clear();
        var deleted = new List<string>();
        foreach (var path in Directory.EnumerateFiles(_files))
        {
            var name = Path.GetFileName(path);
            var record = ReadRecord(name);
            if (record is not null && PlainName.IsValid(name) && new FileInfo(path).Length == record.Size)
            {
                _records[name] = record;
                continue;
            }
            File.Delete(path);
            File.Delete(Path.Combine(_recordFolder, name));
            deleted.Add(name);
        }
        foreach (var path in Directory.EnumerateFiles(_recordFolder))
        {
            if (!_records.ContainsKey(Path.GetFileName(path))) File.Delete(path);
        }
        AcceptedRelease.Load(highestVerifiedManifest);
        return deleted;
    }

    public bool Has(PackageFile file) => _records.TryGetValue(file.Name, out var record) && record.Matches(file);

    /// <summary>A fresh temporary path for a transfer of the file.</summary>
    public string TemporaryPath(PackageFile file) => Path.Combine(Temporary, $"{PlainName.Require(file.Name, "File name")}.{Guid.NewGuid():N}.part");

    /// <summary>Moves a verified transfer into the cache, then writes its record beside it.</summary>
    public void Admit(PackageFile file, string temporaryPath)
    {
        var name = PlainName.Require(file.Name, "File name");
        File.Move(temporaryPath, Path.Combine(_files, name), overwrite: true);
        var record = new CacheRecord(file.Size, file.Crc32, file.Sha256);
        var recordTemp = Path.Combine(Temporary, $"{name}.{Guid.NewGuid():N}.record");
        File.WriteAllBytes(recordTemp, JsonSerializer.SerializeToUtf8Bytes(record, CacheRecordJsonContext.Default.CacheRecord));
        File.Move(recordTemp, Path.Combine(_recordFolder, name), overwrite: true);
        _records[name] = record;
    }

    /// <summary>
    /// The bytes of a cached file. A file that has rotted since it was admitted is deleted with its record, so
    /// that the next downloader fetches it again instead of every later start failing on it.
    /// </summary>
    /// <exception cref="PackageException">The file no longer matches the manifest; the message names the file and the check.</exception>
    public async Task<byte[]> ReadFileAsync(PackageFile file)
    {
        var name = PlainName.Require(file.Name, "File name");
        var bytes = await File.ReadAllBytesAsync(Path.Combine(_files, name));
        if (FileDigest.Of(bytes).Mismatch(file) is not { } mismatch) return bytes;
        _records.TryRemove(name, out _);
        File.Delete(Path.Combine(_recordFolder, name));
        File.Delete(Path.Combine(_files, name));
        throw new PackageException($"Cached file no longer matches the manifest: {mismatch} It was deleted with its record, so the next download fetches it again.");
    }

    /// <summary>The versions of the package whose manifest is in the cache.</summary>
    public IEnumerable<string> ManifestVersions(string package)
    {
        var pattern = PackageFileNames.Manifest(package, "*");
        var before = pattern.IndexOf('*');
        var after = pattern.Length - before - 1;
        foreach (var path in Directory.EnumerateFiles(_manifests, pattern))
        {
            var version = Path.GetFileName(path)[before..^after];
            if (PlainName.IsValid(version)) yield return version;
        }
    }

    public byte[]? ReadManifestFile(string name)
    {
        var path = Path.Combine(_manifests, PlainName.Require(name, "Manifest file name"));
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void WriteManifestFile(string name, byte[] bytes)
    {
        var target = Path.Combine(_manifests, PlainName.Require(name, "Manifest file name"));
        var temporary = Path.Combine(Temporary, $"{name}.{Guid.NewGuid():N}.part");
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, target, overwrite: true);
    }

    public void DeleteManifestFile(string name) => File.Delete(Path.Combine(_manifests, PlainName.Require(name, "Manifest file name")));

    private CacheRecord? ReadRecord(string name)
    {
        var path = Path.Combine(_recordFolder, name);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(path), CacheRecordJsonContext.Default.CacheRecord);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
