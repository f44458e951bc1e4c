using System.Globalization;
using System.Text;

namespace Kesto.Assets;

/// <summary>
/// The highest release number of a package that this device has accepted, kept in one small file beside the
/// cache. It is replaced by a rename of a file that has reached the disk, so a process killed at any moment
/// leaves either the old number or the new one.
/// </summary>
internal sealed class AcceptedRelease(string path, string temporaryFolder)
{
    public const string FileName = "accepted-release";

    /// <summary>None on a device that has accepted no remote manifest of the package yet.</summary>
    public long? Highest { get; private set; }

    /// <summary>Reads the stored number; a file that does not hold one is reported and counts as none.</summary>
    public void Load()
    {
        Highest = null;
        if (!File.Exists(path)) return;
        var text = File.ReadAllText(path).Trim();
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var release))
        {
            Highest = release;
            return;
        }
        Log.Warning($"{path} holds no release number (\"{text}\"); the next accepted manifest sets it again.");
    }

    public void Raise(long release)
    {
        if (release <= Highest) return;
        var temporary = Path.Combine(temporaryFolder, $"{FileName}.{Guid.NewGuid():N}.part");
        using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
        {
            file.Write(Encoding.ASCII.GetBytes(release.ToString(CultureInfo.InvariantCulture)));
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        Highest = release;
    }
}
