using Kesto.TestSupport;

namespace DrelBoot.Bench;

/// <summary>The X display that window runs use: the one set, or a private Xvfb server started for the benchmark.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly XvfbServer? _server;

    private PrivateDisplay(string name, XvfbServer? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static PrivateDisplay Open()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new PrivateDisplay(current, null);
        var server = new XvfbServer();
        return new PrivateDisplay(server.Name, server);
    }

    public void Dispose() => _server?.Dispose();
}
