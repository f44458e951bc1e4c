/*
 * Turns a content folder into a package folder that a host can serve. Build checks the names and
 * release, scans the content, has AddFile copy and hash each file, then writes the files that
 * describe the package. Each output is first written under a temporary name in the target folder
 * and then renamed, so a half-written file doesn't appear under its final name. The order of the
 * writes matters, because the version file makes the rest current. Bad options and unreadable
 * content surface as PackageBuildException, while failures to write the output pass through
 * unchanged.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Kesto.Assets;

namespace Kesto.PackageBuilding;

/// <summary>
/// Builds the folder a resource host serves: package files named by their content, the manifest,
/// its hash file, its signature and, last, the version file that points the host at it.
/// </summary>
public static class PackageBuilder
{
    /// <exception cref="PackageBuildException">The content or the options do not make a package.</exception>
    public static PackageBuildResult Build(PackageBuildOptions options, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        RequirePlain(options.PackageName, "package name");
        RequirePlain(options.Version, "version");
        if (options.Platform.Length > 0)
        {
            RequirePlain(options.Platform, "platform");
        }
        // Ticks rise with the clock, so builds without an explicit number normally grow by
        // themselves. Zero is accepted, a negative number is not.
        var release = options.Release ?? DateTime.UtcNow.Ticks;
        if (release < 0)
        {
            throw new PackageBuildException($"The release number {release} must not be negative.");
        }
        // Scanning comes before the output folder is created, so missing or empty content leaves
        // no trace there.
        var entries = Scan(options.ContentRoot);
        var folder = options.Platform.Length > 0 ? Path.Combine(options.OutputRoot, options.Platform) : options.OutputRoot;
        Directory.CreateDirectory(folder);

        // Keyed by content name, so addresses with identical bytes share one file: three
        // addresses, two of them equal, give three assets but two files.
        var files = new Dictionary<string, PackageFile>(StringComparer.Ordinal);
        var assets = new List<PackageAsset>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            progress?.Invoke($"[{i + 1}/{entries.Count}] {entry.Address}");
            var file = AddFile(entry.Path, folder);
            files.TryAdd(file.Name, file);
            assets.Add(new PackageAsset(entry.Address, entry.Kind, file.Name));
        }

        var manifest = new PackageManifest(options.PackageName, options.Version, [.. files.Values], assets, release);
        // These same bytes are written, hashed and signed; serializing again for any of the three
        // could make them disagree.
        var bytes = ManifestFormat.Write(manifest);
        WriteAtomically(folder, PackageFileNames.Manifest(options.PackageName, options.Version), bytes);
        WriteAtomically(folder, PackageFileNames.Hash(options.PackageName, options.Version), Encoding.ASCII.GetBytes(ManifestHash.Compute(bytes)));
        var signature = Path.Combine(folder, PackageFileNames.Signature(options.PackageName, options.Version));
        if (options.SigningKey is not null)
        {
            WriteAtomically(folder, Path.GetFileName(signature), Encoding.ASCII.GetBytes(ManifestSignature.Sign(bytes, options.SigningKey)));
        }
        else
        {
            // An earlier signed build of the same name and version may have left a signature that
            // doesn't belong to the new manifest. Deleting a file that isn't there does nothing.
            File.Delete(signature);
        }
        // Must stay last: a failure before this point leaves the previous version file in place.
        WriteAtomically(folder, PackageFileNames.Version(options.PackageName), Encoding.UTF8.GetBytes(options.Version));
        progress?.Invoke($"Built {options.PackageName} {options.Version} (release {release}): {assets.Count} addresses, {files.Count} files in {folder}");
        return new PackageBuildResult(folder, manifest, options.SigningKey is not null);
    }

    /// <summary>
    /// Gives at least one entry or throws. DirectoryNotFoundException is itself an IOException, so
    /// its catch has to stand before the general one to keep its own message.
    /// </summary>
    private static IReadOnlyList<ContentEntry> Scan(string root)
    {
        try
        {
            var entries = ContentFolder.Scan(root);
            return entries.Count > 0 ? entries : throw new PackageBuildException($"Content folder \"{root}\" holds no files.");
        }
        catch (DirectoryNotFoundException e)
        {
            throw new PackageBuildException($"Content folder \"{root}\" does not exist.", e);
        }
        catch (InvalidDataException e)
        {
            throw new PackageBuildException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageBuildException($"Content folder \"{root}\" cannot be read: {e.Message}", e);
        }
    }

    // Copies the file under its content name, hashing it on the way.
    private static PackageFile AddFile(string path, string folder)
    {
        // The final name depends on the hash, which is known only after the whole file has been
        // copied.
        var temporary = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
        try
        {
            var crc = new Crc32();
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long size = 0;
            using (var source = OpenContent(path))
            using (var target = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                var buffer = new byte[81920];
                int read;
                // A read may return less than the buffer holds, so only the first read bytes are
                // used; 0 means the end. With full reads, 200,000 bytes arrive as 81,920, 81,920
                // and 36,160.
                while ((read = Read(source, buffer, path)) > 0)
                {
                    crc.Append(buffer.AsSpan(0, read));
                    sha.AppendData(buffer, 0, read);
                    target.Write(buffer, 0, read);
                    size += read;
                }
            }
            var digest = Convert.ToHexStringLower(sha.GetHashAndReset());
            var name = digest + ".bin";
            var final = Path.Combine(folder, name);
            // The name already carries the content's hash, so an equal length is enough to keep
            // the existing file. One of another length, such as a cut-off copy, is replaced.
            if (File.Exists(final) && new FileInfo(final).Length == size)
            {
                File.Delete(temporary);
            }
            else
            {
                File.Move(temporary, final, overwrite: true);
            }
            return new PackageFile(name, size, crc.GetCurrentHashAsUInt32(), digest);
        }
        finally
        {
            // Removes the partial copy after a failure; after a success the temporary file is
            // already gone and this does nothing.
            File.Delete(temporary);
        }
    }

    private static FileStream OpenContent(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageBuildException($"Cannot read \"{path}\": {e.Message}", e);
        }
    }

    /// <summary>
    /// Wrapped apart from the write to the target, so that only a failing source is reported as
    /// unreadable content.
    /// </summary>
    private static int Read(FileStream source, byte[] buffer, string path)
    {
        try
        {
            return source.Read(buffer, 0, buffer.Length);
        }
        catch (IOException e)
        {
            throw new PackageBuildException($"Cannot read \"{path}\": {e.Message}", e);
        }
    }

    private static void WriteAtomically(string folder, string name, byte[] bytes)
    {
        var temporary = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, Path.Combine(folder, name), overwrite: true);
    }

    /// <summary>
    /// The checked values become parts of file and folder names, where a separator could lead out
    /// of the output folder.
    /// </summary>
    private static void RequirePlain(string value, string what)
    {
        if (!PlainName.IsValid(value))
        {
            throw new PackageBuildException($"The {what} \"{value}\" must be a plain name (no separators, no \"..\").");
        }
    }
}
