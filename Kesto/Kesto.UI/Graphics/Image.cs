namespace Kesto.UI;

/// <summary>A sprite stretched over the rectangle and tinted by the colour; a plain rectangle without a sprite.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SceneField] private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public float MinWidth => 0;

    /// <summary>The sprite's size in pixels, one pixel per canvas unit.</summary>
    public float PreferredWidth => sprite?.Width ?? 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => sprite?.Height ?? 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Makes the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, sprite.Width);
        RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.Height);
    }

    internal override void AddTo(DrawList list, Rect clip, float scale)
    {
        var tinted = TintedColor;
        if (tinted.A <= 0) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Image,
            Rect = RectTransform.WorldRect,
            Clip = clip,
            Color = tinted,
            Sprite = sprite,
            Scale = scale,
        });
    }
}
