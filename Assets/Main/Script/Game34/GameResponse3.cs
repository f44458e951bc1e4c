namespace MainScripts;

// Game 3's answers to "gameinfo" and "spin". Members are the JSON keys; untyped members hold the JSON value as read.

public class GameResponse3
{
    public long BuyMul;
    public long Balance;
    public long[]? BetGrade;
    public Data? Data;
    public bool CloseBuyGame;
    public Frb? Frb;
}

public class Data
{
    public string? Rid;
    public long AllScore;
    public long Score;
    public long SpinScore;
    public long Bet;
    public long Balance;
    public bool IsFree;
    public long WinMultiPlier;
    public Dictionary<string, CrossSymbol>? CrossSymbols;
    public long WaysNum;
    public long[]? SymbolNumOfReels;
    public bool IsEnd;
    public PanColor? PanColor;
    public long ScNum;
    public long GetGamesTimes;
    public long ProfitScore;
    public long AllBet;
    public long GmNum;
    public long MultiPlierSymbolNum;
    public long Nst;
    public AnimationCtrl? AnimationCtrl;
}

public class Frb
{
    public object? Finished;
    public object? Ongoing;
}

public class AnimationCtrl
{
    public bool Axis13EqualPlayAnim;
    public long[]? AxisTitleInfo;
}

/// <summary>A symbol that covers several rows of one column: board cells PosFirst to PosLast, sprite Color.</summary>
public class CrossSymbol
{
    public int FrameType;
    public int PosFirst;
    public int PosLast;
    public int Color;
}

/// <summary>The top strip's symbols and the 6 by 5 board, column by column with row 0 at the top.</summary>
public class PanColor
{
    public int[]? Top;
    public int[]? Bottom;
}
