/*
 * Carries one game 3 round, which Game3.Draw fills and the account keeps as the last round.
 * ReelGame credits AllScore and rewrites Balance on settling and on each gameinfo call.
 */
namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 3 round: a 6 by 5 board, its multi-row symbols and the top strip.</summary>
public sealed class Data : IRoundRecord
{
    public string Rid { get; set; } = "";
    public long AllScore { get; set; }
    /// <summary>
    /// The win before the multiplier; AllScore is the win after it, so 80 at 3 gives 240.
    /// </summary>
    public long Score { get; set; }
    public long SpinScore { get; set; }
    public long Bet { get; set; }
    public long Balance { get; set; }
    public bool IsFree { get; set; }
    public long WinMultiPlier { get; set; } = 1;
    public Dictionary<string, CrossSymbol> CrossSymbols { get; set; } = [];
    public long WaysNum { get; set; }
    /// <summary>
    /// Boxes per column, whose product is WaysNum.
    /// </summary>
    public long[] SymbolNumOfReels { get; set; } = [];
    public bool IsEnd { get; set; } = true;
    public PanColor PanColor { get; set; } = new();
    public long ScNum { get; set; }
    public long GetGamesTimes { get; set; }
    public long ProfitScore { get; set; }
    public long AllBet { get; set; }
    public long GmNum { get; set; }
    public long MultiPlierSymbolNum { get; set; }
    public long Nst { get; set; }
    public AnimationCtrl AnimationCtrl { get; set; } = new();
}
