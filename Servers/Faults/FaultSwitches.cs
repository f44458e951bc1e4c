using System.Collections.Concurrent;

namespace Kesto.Servers.Faults;

/// <summary>
/// The fault switches, by endpoint key. A key is a request path without its leading slash, cut at a segment
/// boundary: "config/a", "standby", "res", "res/Android/DefaultPackage.version", "gameapi", "gameapi/vx_10003/spin".
/// A request follows the switch of the longest key that is a prefix of its path. Keys ignore letter case.
/// </summary>
public sealed class FaultSwitches
{
    private readonly ConcurrentDictionary<string, FaultMode> _modes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Sets the switch of <paramref name="endpoint"/>; <see cref="FaultMode.None"/> removes it.</summary>
    public void Set(string endpoint, FaultMode mode)
    {
        var key = Normalize(endpoint);
        if (mode.Kind == FaultKind.None)
            _modes.TryRemove(key, out _);
        else
            _modes[key] = mode;
    }

    public void Clear(string endpoint) => _modes.TryRemove(Normalize(endpoint), out _);

    public void ClearAll() => _modes.Clear();

    /// <summary>The switches that are set, by key.</summary>
    public IReadOnlyDictionary<string, FaultMode> Snapshot() =>
        new SortedDictionary<string, FaultMode>(_modes, StringComparer.OrdinalIgnoreCase);

    /// <summary>The mode that applies to a request for <paramref name="path"/>.</summary>
    public FaultMode For(string path)
    {
        if (_modes.IsEmpty)
            return FaultMode.None;
        var key = path.Trim('/');
        while (true)
        {
            if (_modes.TryGetValue(key, out var mode))
                return mode;
            var cut = key.LastIndexOf('/');
            if (cut < 0)
                return FaultMode.None;
            key = key[..cut];
        }
    }

    private static string Normalize(string endpoint)
    {
        var key = endpoint.Trim().Trim('/');
        return key.Length > 0 ? key : throw new ArgumentException("An endpoint key must not be empty.", nameof(endpoint));
    }
}
