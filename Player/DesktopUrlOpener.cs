using System.Diagnostics;

namespace Kesto.Player;

/// <summary>Opens web links with the desktop's handler; other schemes are refused so a URL cannot run a program.</summary>
internal static class DesktopUrlOpener
{
    public static void Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening \"{url}\": only http and https links are opened.");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"No desktop handler for \"{uri.AbsoluteUri}\": {e.Message}");
        }
    }
}
