namespace Kesto.Assets;

/// <summary>A failure of the package manager whose message is the operation's error text.</summary>
internal sealed class PackageException(string message, Exception? inner = null) : Exception(message, inner)
{
    public static string Describe(Exception e) => e is PackageException ? e.Message : $"{e.GetType().Name}: {e.Message}";
}
