/*
 * Carries one game 1 round, which Game1.Draw fills and the account keeps as the last round.
 * ReelGame credits AllScore and rewrites Balance on settling and on each gameinfo call; members
 * that Draw does not set keep the defaults given here.
 */
namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 1 round: 11 symbols counted from 1; the strips show entries 0-2, 4-7 and 8-10.</summary>
public sealed class GameData : IRoundRecord
{
    public string Rid { get; set; } = "";
    public long AllScore { get; set; }
    public long Score { get; set; }
    public long SpinScore { get; set; }
    public List<int> Data { get; set; } = [];
    public object? Remove { get; set; }
    /// <summary>
    /// Keyed by symbol number as text, with an entry only for a symbol whose score is above 0.
    /// </summary>
    public Dictionary<string, HitLineData> HitLine { get; set; } = [];
    public List<object?> HitBlock { get; set; } = [];
    public string DataType { get; set; } = "";
    public int Mode { get; set; }
    public long Bet { get; set; }
    public long Balance { get; set; }
    public bool IsFree { get; set; }
    public long WinMultiPlier { get; set; } = 1;
    public string CrossSymbols { get; set; } = "";
    /// <summary>
    /// Sums the ways of the paying symbols only, so it is 0 on a losing round.
    /// </summary>
    public long WaysNum { get; set; }
    public string SymbolNumOfReels { get; set; } = "";
    public bool IsEnd { get; set; } = true;
    public string SymbolWinInfos { get; set; } = "";
    public string WinPosition { get; set; } = "";
    public string PanColor { get; set; } = "";
    public string PanChanges { get; set; } = "";
    public string RoundInfo { get; set; } = "";
    public long ScNum { get; set; }
    public long GetGamesTimes { get; set; }
    /// <summary>
    /// Win minus stake: -100 when a stake of 100 wins nothing.
    /// </summary>
    public long ProfitScore { get; set; }
    public string ScoreInfos { get; set; } = "";
    public long AllBet { get; set; }
    public long GmNum { get; set; }
    public long MultiPlierSymbolNum { get; set; }
    public long Nst { get; set; }
    public int? TopTNum { get; set; }
    public AnimationCtrlData AnimationCtrl { get; set; } = new();
    public object? HistoryDetail { get; set; }
    public object? XnInfo { get; set; }
}
