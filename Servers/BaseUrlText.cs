namespace Kesto.Servers;

/// <summary>Settings are written before the port is known, so they name the server as "{base}".</summary>
public static class BaseUrlText
{
    public const string Placeholder = "{base}";

    public static string Expand(string text, string baseUrl) => text.Replace(Placeholder, baseUrl, StringComparison.Ordinal);
}
