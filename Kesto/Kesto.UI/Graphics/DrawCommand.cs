namespace Kesto.UI;

public enum DrawKind
{
    /// <summary>A sprite, or a plain rectangle when the sprite is null, tinted by the colour.</summary>
    Image,

    /// <summary>A text-mesh label's text inside its rectangle.</summary>
    Text,
}

/// <summary>One thing to draw, in display pixels (origin bottom left, Y up), clipped to <see cref="Clip"/>.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Rect Clip;
    public Color Color;
    public Sprite? Sprite;
    public TextMeshLabel? Label;

    /// <summary>Display pixels per canvas unit of the canvas drawn on (text sizes are in canvas units).</summary>
    public float Scale;
}
