using Kesto;

namespace DrelBoot;

/// <summary>
/// Small helpers for the launcher and the downloaded business code; a plain class of static members, the shape
/// that business code is compiled against.
/// </summary>
public partial class Helper
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RandomInt(int min, int max) => RandomNumbers.Range(min, unchecked(max + 1));

    /// <summary>A byte count as "{n}Bytes", whole "{n}KB" (ties to even) or "{n:F2}MB".</summary>
    public static string FormatBytes(long bytes)
    {
        if (bytes <= 1023) return string.Format("{0}Bytes", bytes);
        if (bytes < 1048576) return string.Format("{0}KB", Math.Round(bytes / 1024.0, MidpointRounding.ToEven));
        return string.Format("{0:F2}MB", bytes / 1048576.0);
    }

    /// <summary>The raw value of the first "key=value" pair of the URL's query, or null.</summary>
    public static string? GetQueryString(string? url, string key)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var mark = url.IndexOf('?');
        if (mark < 0 || mark == url.Length - 1) return null;
        foreach (var piece in url[(mark + 1)..].Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2 && parts[0] == key) return parts[1];
        }
        return null;
    }

    /// <summary>The colour of "#RRGGBB" or "#RRGGBBAA"; opaque white for anything else.</summary>
    public static Color HexToColor(string? hex) => Color.TryParseHtml(hex, out var color) ? color : Color.White;

    /// <summary>The language code sent to the configuration endpoint.</summary>
    public static string GetSystemLanguage() => Device.Current.SystemLanguage switch
    {
        "Chinese" or "ChineseSimplified" => "zh",
        "English" => "en",
        "Thai" => "th",
        _ => "zh-HK",
    };
}
