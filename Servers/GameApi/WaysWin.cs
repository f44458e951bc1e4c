namespace Kesto.Servers.GameApi;

/// <summary>A symbol that shows on the first <see cref="Reels"/> reels in a row, in <see cref="Ways"/> combinations.</summary>
internal readonly record struct WaysWin(int Symbol, int Reels, long Ways)
{
    /// <summary>The ways wins of a board given as the symbols of each reel, left to right.</summary>
    public static List<WaysWin> Find(IReadOnlyList<IReadOnlyList<int>> reels, int firstSymbol, int symbolCount, int minReels)
    {
        var wins = new List<WaysWin>();
        for (var symbol = firstSymbol; symbol < firstSymbol + symbolCount; symbol++)
        {
            var run = 0;
            var ways = 1L;
            foreach (var reel in reels)
            {
                var count = reel.Count(s => s == symbol);
                if (count == 0)
                    break;
                run++;
                ways *= count;
            }
            if (run >= minReels)
                wins.Add(new WaysWin(symbol, run, ways));
        }
        return wins;
    }
}
