namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 1 answer of "gameinfo" and "spin".</summary>
public sealed class GameResponse
{
    public long Balance { get; set; }
    public List<long> BetGrade { get; set; } = [];
    public GameData Data { get; set; } = new();
    public FrbData Frb { get; set; } = new();
}
