namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 5 answer of "gameinfo" and "spin".</summary>
public sealed class GameResponse5
{
    public long Balance { get; set; }
    public long[] BetGrade { get; set; } = [];
    public GameData6 Data { get; set; } = new();
    public Frb6 Frb { get; set; } = new();
}
