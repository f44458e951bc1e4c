namespace Kesto.Assets;

/// <summary>
/// One player's folder for files in the making, inside a temp folder that every player on the data root shares.
/// The lock file beside it is made before the folder and held open while the player runs: the runtime takes an
/// advisory lock on it, which the system drops when its holder ends, killed or not. A clean-up deletes only what
/// it can take the lock of, so it never pulls files away from a player that still runs.
/// </summary>
internal sealed class TemporaryFolder
{
    private const string LockExtension = ".lock";

    // A clean-up may take a lock file in the moment between its creation and its lock; a new name is then tried.
    private const int Attempts = 3;

    // Never read: the lock lasts while it is open, and so while the cache that owns this folder is in use.
    private readonly FileStream _held;

    private TemporaryFolder(string path, FileStream held)
    {
        Path = path;
        _held = held;
    }

    public string Path { get; }

    /// <summary>Deletes what players that have ended left in the shared folder, then makes this player's own folder.</summary>
    public static TemporaryFolder Open(string shared)
    {
        Directory.CreateDirectory(shared);
        DropLeftovers(shared);
        for (var attempt = 1; ; attempt++)
        {
            var path = System.IO.Path.Combine(shared, Guid.NewGuid().ToString("N"));
            FileStream held;
            try
            {
                held = new FileStream(path + LockExtension, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < Attempts)
            {
                continue;
            }
            // A clean-up that took the lock first has deleted the file; a lock on a deleted file guards nothing.
            if (File.Exists(path + LockExtension))
            {
                Directory.CreateDirectory(path);
                return new TemporaryFolder(path, held);
            }
            held.Dispose();
            if (attempt == Attempts) throw new IOException($"Cannot hold a folder of its own in {shared}.");
        }
    }

    // A folder whose lock file is gone has no player: the lock file comes first and goes last.
    private static void DropLeftovers(string shared)
    {
        foreach (var folder in Directory.GetDirectories(shared))
        {
            if (!File.Exists(folder + LockExtension)) DeleteFolder(folder);
        }
        foreach (var file in Directory.GetFiles(shared))
        {
            if (!file.EndsWith(LockExtension, StringComparison.Ordinal))
            {
                // A player of the layout before the folders left it there.
                File.Delete(file);
                continue;
            }
            using var taken = TryTake(file);
            if (taken is null) continue;
            DeleteFolder(file[..^LockExtension.Length]);
            File.Delete(file);
        }
    }

    // None while a living player holds the lock, or when another clean-up has just deleted the file.
    private static FileStream? TryTake(string lockFile)
    {
        try
        {
            return new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Two players that start together may clean up the same leftovers.
    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
