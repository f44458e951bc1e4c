namespace Kesto.Assets;

/// <summary>Files that failed for good, in the order they failed.</summary>
internal sealed class DownloadFailures
{
    private readonly List<(string FileName, string Error)> failures = [];

    public (string FileName, string Error)? First
    {
        get
        {
            lock (failures)
            {
                return failures.Count > 0 ? failures[0] : null;
            }
        }
    }

    public void Add(string fileName, string error)
    {
        lock (failures)
        {
            failures.Add((fileName, error));
        }
    }
}
