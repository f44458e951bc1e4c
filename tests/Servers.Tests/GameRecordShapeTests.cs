/*
 * Compares the member names of the JSON answers with fixed lists, one set per game. AnswersAsync
 * plays a game on a fresh server and returns its answers, and AssertKeys checks names and order at
 * each level of nesting. The lists stand for what clients expect, so a member added, renamed or
 * moved on the server has to be changed here too.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesto.Servers.Tests;

/// <summary>The answers carry every member of the clients' records, under its exact name, in declaration order.</summary>
public class GameRecordShapeTests
{
    private static readonly string[] Frb = ["Finished", "Ongoing"];
    private static readonly string[] AnimationCtrl = ["Axis13EqualPlayAnim", "AxisTitleInfo"];

    /// <summary>
    /// Round record of vx_10001. GameData6 differs from it only by "FreeSpin" between "Mode" and
    /// "Bet".
    /// </summary>
    private static readonly string[] GameData =
    [
        "Rid", "AllScore", "Score", "SpinScore", "Data", "Remove", "HitLine", "HitBlock", "DataType", "Mode", "Bet", "Balance",
        "IsFree", "WinMultiPlier", "CrossSymbols", "WaysNum", "SymbolNumOfReels", "IsEnd", "SymbolWinInfos", "WinPosition",
        "PanColor", "PanChanges", "RoundInfo", "ScNum", "GetGamesTimes", "ProfitScore", "ScoreInfos", "AllBet", "GmNum",
        "MultiPlierSymbolNum", "Nst", "TopTNum", "AnimationCtrl", "HistoryDetail", "XnInfo",
    ];

    /// <summary>
    /// Round record of vx_10003, a shorter list: it has no "Data", "HitLine" or "DataType", for
    /// example, and the board is found under "PanColor".
    /// </summary>
    private static readonly string[] Data =
    [
        "Rid", "AllScore", "Score", "SpinScore", "Bet", "Balance", "IsFree", "WinMultiPlier", "CrossSymbols", "WaysNum",
        "SymbolNumOfReels", "IsEnd", "PanColor", "ScNum", "GetGamesTimes", "ProfitScore", "AllBet", "GmNum",
        "MultiPlierSymbolNum", "Nst", "AnimationCtrl",
    ];

    private static readonly string[] GameData6 =
    [
        "Rid", "AllScore", "Score", "SpinScore", "Data", "Remove", "HitLine", "HitBlock", "DataType", "Mode", "FreeSpin", "Bet",
        "Balance", "IsFree", "WinMultiPlier", "CrossSymbols", "WaysNum", "SymbolNumOfReels", "IsEnd", "SymbolWinInfos",
        "WinPosition", "PanColor", "PanChanges", "RoundInfo", "ScNum", "GetGamesTimes", "ProfitScore", "ScoreInfos", "AllBet",
        "GmNum", "MultiPlierSymbolNum", "Nst", "TopTNum", "AnimationCtrl", "HistoryDetail", "XnInfo",
    ];

    /// <summary>
    /// JsonObject enumerates its members in document order, so this fails on a moved name as well
    /// as on a missing or extra one. A JSON null reads as a null node and fails too.
    /// </summary>
    private static void AssertKeys(string[] expected, JsonNode? record) =>
        Assert.Equal(expected, record!.AsObject().Select(p => p.Key));

    /// <summary>
    /// Returns 41 answers: the game information before any spin, then 40 spins. The start balance
    /// must carry the stakes of 1000, since SpinAsync fails on a refused spin. The answers are
    /// already parsed, so they outlive the server disposed here.
    /// </summary>
    private static async Task<List<JsonObject>> AnswersAsync(string game)
    {
        await using var server = await Loopback.StartAsync();
        var answers = new List<JsonObject> { await Loopback.GameInfoAsync(server, game) };
        for (var i = 0; i < 40; i++)
            answers.Add(await Loopback.SpinAsync(server, game, 1000));
        return answers;
    }

    [Fact]
    public async Task Game1AnswersAreGameResponses()
    {
        foreach (var answer in await AnswersAsync("vx_10001"))
        {
            AssertKeys(["Balance", "BetGrade", "Data", "Frb"], answer);
            AssertKeys(GameData, answer["Data"]);
            AssertKeys(Frb, answer["Frb"]);
            AssertKeys(AnimationCtrl, answer["Data"]!["AnimationCtrl"]);
            // The indexer gives null both for a missing member and for a JSON null. The key check
            // above has already shown that the member exists, so this proves its value is null.
            Assert.Equal(JsonValueKind.Null, answer["Data"]!["TopTNum"]?.GetValueKind() ?? JsonValueKind.Null);
            // HitLine must be an object even in a round without hits, where the loop below has
            // nothing to check.
            Assert.Equal(JsonValueKind.Object, answer["Data"]!["HitLine"]!.GetValueKind());
            foreach (var (_, hit) in answer["Data"]!["HitLine"]!.AsObject())
                AssertKeys(["Line", "Score"], hit);
        }
    }

    [Fact]
    public async Task Game3AnswersAreGameResponse3s()
    {
        foreach (var answer in await AnswersAsync("vx_10003"))
        {
            AssertKeys(["BuyMul", "Balance", "BetGrade", "Data", "CloseBuyGame", "Frb"], answer);
            AssertKeys(Data, answer["Data"]);
            AssertKeys(["Top", "Bottom"], answer["Data"]!["PanColor"]);
            AssertKeys(AnimationCtrl, answer["Data"]!["AnimationCtrl"]);
            AssertKeys(Frb, answer["Frb"]);
            // The keys of this object vary from round to round, so only the records under them are
            // checked.
            foreach (var (_, symbol) in answer["Data"]!["CrossSymbols"]!.AsObject())
                AssertKeys(["FrameType", "PosFirst", "PosLast", "Color"], symbol);
        }
    }

    [Fact]
    public async Task Game5AnswersAreGameResponse5s()
    {
        foreach (var answer in await AnswersAsync("vx_10005"))
        {
            AssertKeys(["Balance", "BetGrade", "Data", "Frb"], answer);
            AssertKeys(GameData6, answer["Data"]);
            AssertKeys(AnimationCtrl, answer["Data"]!["AnimationCtrl"]);
            AssertKeys(Frb, answer["Frb"]);
        }
    }
}
