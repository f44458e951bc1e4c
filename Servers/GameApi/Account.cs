namespace Kesto.Servers.GameApi;

/// <summary>What the game API keeps per token: the balance, shared by all games, and each game's last round.</summary>
internal sealed class Account(long balance)
{
    /// <summary>Held for the whole of a request, so the spins of one token never interleave.</summary>
    public Lock Gate { get; } = new();

    public long Balance { get; set; } = balance;

    /// <summary>The round record of each game's last answer, by game id.</summary>
    public Dictionary<string, object> LastRounds { get; } = new(StringComparer.Ordinal);

    /// <summary>Game 5's free spins still to come; none outside a sequence.</summary>
    public FreeSpins? Game5FreeSpins { get; set; }
}
