/*
 * Builds download URLs by joining a file name to the main or fallback base, whose trailing slashes
 * are trimmed.
 */
namespace Kesto.Assets.Tests;

public sealed class TestRemoteServices(string main, string fallback) : IRemoteServices
{
    public TestRemoteServices(string both)
        : this(both, both)
    {
    }

    public string GetRemoteMainURL(string fileName) => $"{main.TrimEnd('/')}/{fileName}";

    public string GetRemoteFallbackURL(string fileName) => $"{fallback.TrimEnd('/')}/{fileName}";
}
