/*
 * Holds the JSON that Game deserializes with Newtonsoft.Json. A key absent from the answer raises
 * no error and leaves its member null, 0 or false, so Game checks the round and its symbols
 * itself.
 */
namespace MainScripts;

// Game 1's answers to "gameinfo" and "spin". Members are the JSON keys; untyped members hold the JSON value as read.

[Serializable]
public class GameResponse
{
    /// <summary>
    /// In units of 1/10000, so 15000 shows as 1.5.
    /// </summary>
    public long Balance;
    public List<long>? BetGrade;
    /// <summary>
    /// Null makes ReadAnswer throw, while recovery after a failed spin accepts it and takes only
    /// Balance.
    /// </summary>
    public GameData? Data;
    public FrbData? Frb;
}

[Serializable]
public class GameData
{
    public string? Rid;
    /// <summary>
    /// At 0 the win panel stays closed after the spin.
    /// </summary>
    public long AllScore;
    public long Score;
    public long SpinScore;
    /// <summary>
    /// GetColsData reads indices 0 to 10, so a shorter list throws.
    /// </summary>
    public List<int>? Data;
    public object? Remove;
    public Dictionary<string, HitLineData>? HitLine;
    public List<object>? HitBlock;
    public string? DataType;
    public int Mode;
    public long Bet;
    public long Balance;
    public bool IsFree;
    public long WinMultiPlier;
    public string? CrossSymbols;
    public long WaysNum;
    public string? SymbolNumOfReels;
    public bool IsEnd;
    public string? SymbolWinInfos;
    public string? WinPosition;
    public string? PanColor;
    public string? PanChanges;
    public string? RoundInfo;
    public long ScNum;
    public long GetGamesTimes;
    public long ProfitScore;
    public string? ScoreInfos;
    public long AllBet;
    public long GmNum;
    public long MultiPlierSymbolNum;
    public long Nst;
    public int? TopTNum;
    public AnimationCtrlData? AnimationCtrl;
    public object? HistoryDetail;
    public object? XnInfo;
}

[Serializable]
public class FrbData
{
    public object? Finished;
    public object? Ongoing;
}

[Serializable]
public class HitLineData
{
    public List<int>? Line;
    public int Score;
}

[Serializable]
public class AnimationCtrlData
{
    public bool Axis13EqualPlayAnim;
    public List<int>? AxisTitleInfo;
}
