namespace Kesto.Assets;

/// <summary>
/// Writes why a package's manifest update failed to the engine log as a warning, again only when the reason
/// changes: callers retry every second, and a long outage must not flood the log with one line.
/// </summary>
internal sealed class ManifestFailureNotes(string package)
{
    private string? _last;

    public void Failed(string version, string reason)
    {
        var text = $"{package} {version}: the manifest update failed: {reason}";
        if (text != _last)
        {
            _last = text;
            Log.Warning(text);
        }
    }

    public void Succeeded() => _last = null;
}
