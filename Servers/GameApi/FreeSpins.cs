namespace Kesto.Servers.GameApi;

/// <summary>A game 5 round that won free spins: its id, the spins played (the paid one included), the total, and its stake.</summary>
internal sealed record FreeSpins(string RoundId, int Played, int Total, long Bet)
{
    public bool Finished => Played >= Total;
    public string Rid => $"{RoundId}_{Played}_{Total}";
}
