using System.Numerics;

namespace Kesto.UI;

/// <summary>The pointer as handlers see it, in display pixels (origin bottom left, Y up). One instance is reused.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic was hit at the press.</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object that took the pointer-down (or will take the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a release now still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }
}
