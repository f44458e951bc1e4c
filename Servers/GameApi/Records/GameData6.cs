/*
 * Carries one game 5 round. Game5.Draw fills the board and the scores, then TrySpin or Opening
 * adds the Rid and TrySpin the free spin members, before the account keeps it as the last round.
 */
namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 5 round: a 5 by 5 board and its background flags, column by column; Rid is "id_played_total".</summary>
public sealed class GameData6 : IRoundRecord
{
    public string Rid { get; set; } = "";
    public long AllScore { get; set; }
    public long Score { get; set; }
    public long SpinScore { get; set; }
    public List<int> Data { get; set; } = [];
    public object? Remove { get; set; }
    public object? HitLine { get; set; }
    public object? HitBlock { get; set; }
    /// <summary>
    /// Parallel to Data: 1 marks a cell of a paying symbol within the columns that its run covers.
    /// </summary>
    public List<int> DataType { get; set; } = [];
    public int Mode { get; set; }
    public object? FreeSpin { get; set; }
    public long Bet { get; set; }
    public long Balance { get; set; }
    public bool IsFree { get; set; }
    public long WinMultiPlier { get; set; } = 1;
    public object? CrossSymbols { get; set; }
    public int WaysNum { get; set; }
    public object? SymbolNumOfReels { get; set; }
    /// <summary>
    /// False from the paid spin that wins free spins until the last free one, which sets it to
    /// true.
    /// </summary>
    public bool IsEnd { get; set; } = true;
    public object? SymbolWinInfos { get; set; }
    public object? WinPosition { get; set; }
    public object? PanColor { get; set; }
    public object? PanChanges { get; set; }
    public object? RoundInfo { get; set; }
    public int ScNum { get; set; }
    /// <summary>
    /// 3 on the paid spin that wins free spins, otherwise 0.
    /// </summary>
    public int GetGamesTimes { get; set; }
    /// <summary>
    /// On a free spin this is the whole win, as AllBet is 0; values beyond int are clamped.
    /// </summary>
    public int ProfitScore { get; set; }
    public object? ScoreInfos { get; set; }
    public int AllBet { get; set; }
    public int GmNum { get; set; }
    public int MultiPlierSymbolNum { get; set; }
    public int Nst { get; set; }
    public object? TopTNum { get; set; }
    public AnimationCtrl6 AnimationCtrl { get; set; } = new();
    public object? HistoryDetail { get; set; }
    public object? XnInfo { get; set; }
}
