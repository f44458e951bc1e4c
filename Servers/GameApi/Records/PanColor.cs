namespace Kesto.Servers.GameApi.Records;

/// <summary>Game 3 boards: the top strip (4 cells, above columns 1-4) and the bottom board (30 cells, column by column).</summary>
public sealed class PanColor
{
    public int[] Top { get; set; } = [];
    public int[] Bottom { get; set; } = [];
}
