namespace Kesto.Assets;

/// <summary>Small files of the resource host, from the main URL and, if that fails, the fallback URL.</summary>
internal sealed class RemoteFiles(IRemoteServices services)
{
    public IRemoteServices Services { get; } = services;

    public async Task<byte[]> FetchAsync(string fileName, string query, double timeoutSeconds, long maxLength, CancellationToken abort)
    {
        var main = Services.GetRemoteMainURL(fileName);
        var fallback = Services.GetRemoteFallbackURL(fileName);
        try
        {
            return await Http.GetBytesAsync(main + query, timeoutSeconds, maxLength, abort);
        }
        catch (PackageException) when (fallback != main && !abort.IsCancellationRequested)
        {
            return await Http.GetBytesAsync(fallback + query, timeoutSeconds, maxLength, abort);
        }
    }

    /// <summary>The version file, with the time stamp against caches when asked.</summary>
    public async Task<string> RequestVersionAsync(string package, bool appendTimeTicks, double timeoutSeconds, CancellationToken abort)
    {
        var query = appendTimeTicks ? "?" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        var bytes = await FetchAsync(PackageFileNames.Version(package), query, timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        return ManifestCheck.Version(package, bytes);
    }
}
