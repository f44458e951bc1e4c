using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kesto.Assets;

/// <summary>
/// The highest release number of a package that this device has accepted, kept in one small file beside the
/// cache. It is replaced by a rename of a file that has reached the disk, written beside it so that the rename is
/// atomic and no other player's clean-up can take it away, so a process killed at any moment leaves either the
/// old number or the new one. Another player on the same data root may raise it at any time,
/// so every check and every raise reads it again, under a lock that the raises share.
/// </summary>
internal sealed class AcceptedRelease(string path)
{
    public const string FileName = "accepted-release";

    // The lock is held for one small write; a holder that is still there after this long has hung.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    private readonly string _lockPath = path + ".lock";

    private long? _highest;

    /// <summary>
    /// Reads the stored number. A file that is missing or holds no number is set again from the highest release
    /// among the cached manifests that verify; only a cache that holds none trusts the next manifest on first use.
    /// </summary>
    public void Load(Func<long?> highestVerifiedCached)
    {
        _highest = null;
        var text = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        if (Parse(text) is { } stored)
        {
            _highest = stored;
            return;
        }
        var recovered = highestVerifiedCached();
        if (recovered is { } release) Raise(release);
        var again = recovered is null
            ? "the next accepted manifest sets it again."
            : $"it is set again to {recovered}, the highest release among the cached manifests that verify.";
        if (text is not null) Log.Warning($"{path} holds no release number (\"{text}\"); {again}");
        else if (recovered is not null) Log.Warning($"{path} is missing; {again}");
    }

    /// <summary>
    /// The highest release accepted by now, by this process or another one; none on a device that has accepted no
    /// signed remote manifest yet.
    /// </summary>
    public long? Current()
    {
        _highest = Max(_highest, Parse(ReadStored()));
        return _highest;
    }

    /// <summary>
    /// Stores the release of a verified manifest unless the number stored at this moment is higher. Gives the
    /// highest release accepted before it, which the manifest is checked against.
    /// </summary>
    /// <exception cref="PackageException">The number could not be read or stored; the message names the file.</exception>
    public long? Raise(long release)
    {
        try
        {
            using var held = Lock();
            var before = Current();
            if (release <= before) return before;
            Write(release);
            _highest = release;
            return before;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageException($"Cannot write release {release} to {path}: {e.Message}", e);
        }
    }

    // Called under the lock, so the files of an earlier raise still here are of one that was killed before its rename.
    private void Write(long release)
    {
        var folder = Path.GetDirectoryName(path)!;
        foreach (var left in Directory.GetFiles(folder, $"{FileName}.*.part")) File.Delete(left);
        var temporary = Path.Combine(folder, $"{FileName}.{Guid.NewGuid():N}.part");
        using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
        {
            file.Write(Encoding.ASCII.GetBytes(release.ToString(CultureInfo.InvariantCulture)));
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private string? ReadStored()
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private static long? Parse(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var release) ? release : null;

    private static long? Max(long? a, long? b) => a is null ? b : b is null ? a : Math.Max(a.Value, b.Value);

    // An exclusive open of the lock file: the runtime takes an advisory lock on it, which the system drops when
    // its holder ends, killed or not.
    private FileStream Lock()
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            try
            {
                return new FileStream(_lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Stopwatch.GetElapsedTime(start) < LockWait && File.Exists(_lockPath))
            {
                Thread.Sleep(1);
            }
        }
    }
}
