namespace Kesto.UI;

/// <summary>Base of what a canvas draws: a colour, whether pointer events may hit it, and the command it adds.</summary>
[RequireComponent(typeof(RectangleTransform))]
public abstract class Graphic : Component
{
    [SceneField] protected Color color = Color.White;
    [SceneField] protected bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>A factor on the colour set by a button for its pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectangleTransform RectTransform => (RectangleTransform)Transform;

    internal Color TintedColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>Adds this graphic's command for the given clip; nothing when it shows nothing.</summary>
    internal abstract void AddTo(DrawList list, Rect clip, float scale);
}
