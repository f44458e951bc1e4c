/*
 * Wraps a game 3 round for the client; Game3.Answer sets CloseBuyGame to true and leaves BuyMul at
 * 0.
 */
namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 3 answer of "gameinfo" and "spin".</summary>
public sealed class GameResponse3
{
    public long BuyMul { get; set; }
    public long Balance { get; set; }
    public long[] BetGrade { get; set; } = [];
    public Data Data { get; set; } = new();
    public bool CloseBuyGame { get; set; }
    public Frb Frb { get; set; } = new();
}
