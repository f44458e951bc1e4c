namespace Kesto.UI;

/// <summary>Whole-unit space inside a layout group's edges; scene files write {"left": 10, "top": 5, ...}.</summary>
public sealed class Padding
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
