/*
 * Gathers failures from parallel download workers under one lock on the list; First stays null
 * until something is added, which ResourceDownloader takes as success unless it was cancelled.
 */
namespace Kesto.Assets;

/// <summary>Files that failed for good, in the order they failed.</summary>
internal sealed class DownloadFailures
{
    private readonly List<(string FileName, string Error)> _failures = [];

    public (string FileName, string Error)? First
    {
        get
        {
            lock (_failures)
            {
                return _failures.Count > 0 ? _failures[0] : null;
            }
        }
    }

    public void Add(string fileName, string error)
    {
        lock (_failures)
        {
            _failures.Add((fileName, error));
        }
    }
}
