namespace Kesto.Servers.GameApi.Records;

/// <summary>A symbol covering the cells PosFirst..PosLast of one column (cell = column * 5 + row).</summary>
public sealed class CrossSymbol
{
    public int FrameType { get; set; }
    public int PosFirst { get; set; }
    public int PosLast { get; set; }
    public int Color { get; set; }
}
