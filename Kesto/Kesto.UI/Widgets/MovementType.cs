namespace Kesto.UI;

/// <summary>What a scroll view does when its content is pulled past the viewport's edges.</summary>
public enum MovementType
{
    /// <summary>The content goes anywhere; normalised positions may lie outside 0..1.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past the edges with resistance and springs back when released.</summary>
    Elastic = 1,

    /// <summary>The content stays within the edges.</summary>
    Clamped = 2,
}
