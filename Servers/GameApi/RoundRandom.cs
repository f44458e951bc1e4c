namespace Kesto.Servers.GameApi;

/// <summary>The one source of randomness of the rounds; a seed makes every round of a run reproducible.</summary>
public sealed class RoundRandom(int? seed)
{
    private readonly Lock _gate = new();
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A whole number in [min, max).</summary>
    public int Next(int min, int max)
    {
        lock (_gate)
            return _random.Next(min, max);
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble()
    {
        lock (_gate)
            return _random.NextDouble();
    }

    /// <summary>Sixteen lowercase hexadecimal digits: the first part of a round id.</summary>
    public string NewRoundId()
    {
        Span<byte> bytes = stackalloc byte[8];
        lock (_gate)
            _random.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }
}
