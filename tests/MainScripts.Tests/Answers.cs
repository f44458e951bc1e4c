/*
 * Builds the JSON answers that tests feed to the games by filling the response records and
 * serialising them, so the text follows the records' own shape. For picks a builder by game number
 * and supplies default symbols, while Game1, Game3 and Game5 let a test choose the symbols itself.
 * Ladder is the list of bet grades used when a caller gives none.
 */
using Newtonsoft.Json;

namespace MainScripts.Tests;

/// <summary>Game API answers of each game, written from the answer records.</summary>
internal static class Answers
{
    public static readonly long[] Ladder = [100, 200, 500, 1000];

    /// <summary>
    /// Numbers other than 1 and 3 get the game 5 answer. The rid argument reaches only that one, as
    /// the other two write a fixed r_1_1. Default symbols are 1 to 11 for game 1, 30 cycling
    /// through 0 to 9 for game 3, and 25 with alternating 0 and 1 flags for game 5.
    /// </summary>
    public static string For(int game, long balance, long win = 0, string rid = "r_1_2", long[]? ladder = null) => game switch
    {
        1 => Game1(balance, win, [.. Enumerable.Range(1, 11)], ladder),
        3 => Game3(balance, win, [.. Enumerable.Range(0, 30).Select(i => i % 10)], [1, 2, 3, 4], ladder: ladder),
        _ => Game5(balance, win, rid, [.. Enumerable.Range(0, 25).Select(i => i % 10)], [.. Enumerable.Range(0, 25).Select(i => i % 2)], ladder),
    };

    public static string Game1(long balance, long win, int[] symbols, long[]? ladder = null) => JsonConvert.SerializeObject(new GameResponse
    {
        Balance = balance,
        BetGrade = [.. ladder ?? Ladder],
        Data = new GameData { Rid = "r_1_1", AllScore = win, Data = [.. symbols] },
    });

    /// <summary>
    /// Leaving crossSymbols out writes an empty map, not null.
    /// </summary>
    public static string Game3(long balance, long win, int[] bottom, int[] top, Dictionary<string, CrossSymbol>? crossSymbols = null,
        long multiplier = 1, long[]? ladder = null) => JsonConvert.SerializeObject(new GameResponse3
        {
            Balance = balance,
            BetGrade = ladder ?? Ladder,
            Data = new Data
            {
                Rid = "r_1_1",
                AllScore = win,
                WinMultiPlier = multiplier,
                CrossSymbols = crossSymbols ?? [],
                PanColor = new PanColor { Bottom = bottom, Top = top },
            },
        });

    public static string Game5(long balance, long win, string rid, int[] symbols, int[] flags, long[]? ladder = null) =>
        JsonConvert.SerializeObject(new GameResponse5
        {
            Balance = balance,
            BetGrade = ladder ?? Ladder,
            Data = new GameData6 { Rid = rid, AllScore = win, Data = [.. symbols], DataType = [.. flags] },
        });
}
