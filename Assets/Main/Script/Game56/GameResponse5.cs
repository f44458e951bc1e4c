/*
 * Holds the deserialized server answers for Game5, which takes the balance and ladder from the
 * outer record and the round id, score, symbols and background flags from the inner one.
 */
namespace MainScripts;

// Game 5's answers to "gameinfo" and "spin". Members are the JSON keys; untyped members hold the JSON value as read.

public class GameResponse5
{
    public long Balance;
    public long[]? BetGrade;
    /// <summary>
    /// ReadAnswer rejects an answer without this record.
    /// </summary>
    public GameData6? Data;
    public Frb6? Frb;
}

public class GameData6
{
    public string? Rid;
    public long AllScore;
    public long Score;
    public long SpinScore;
    /// <summary>
    /// Symbols column by column, top row first; Game5 cuts them into fives.
    /// </summary>
    public List<int>? Data;
    public object? Remove;
    public object? HitLine;
    public object? HitBlock;
    /// <summary>
    /// Parallel to Data: 1 shows the cell's background, which symbol 0 shows regardless.
    /// </summary>
    public List<int>? DataType;
    public int Mode;
    public object? FreeSpin;
    public long Bet;
    public long Balance;
    public bool IsFree;
    public long WinMultiPlier;
    public object? CrossSymbols;
    public int WaysNum;
    public object? SymbolNumOfReels;
    public bool IsEnd;
    public object? SymbolWinInfos;
    public object? WinPosition;
    public object? PanColor;
    public object? PanChanges;
    public object? RoundInfo;
    public int ScNum;
    public int GetGamesTimes;
    public int ProfitScore;
    public object? ScoreInfos;
    public int AllBet;
    public int GmNum;
    public int MultiPlierSymbolNum;
    public int Nst;
    public object? TopTNum;
    public AnimationCtrl6? AnimationCtrl;
    public object? HistoryDetail;
    public object? XnInfo;
}

public class Frb6
{
    public object? Finished;
    public object? Ongoing;
}

public class AnimationCtrl6
{
    public bool Axis13EqualPlayAnim;
    public List<int>? AxisTitleInfo;
}
