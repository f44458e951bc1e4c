namespace Kesto.Servers.GameApi.Records;

/// <summary>One winning symbol of a game 1 round: the symbol list entries that show it and what it won.</summary>
public sealed class HitLineData
{
    public List<int> Line { get; set; } = [];
    public int Score { get; set; }
}
