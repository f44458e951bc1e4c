namespace Kesto.UI;

/// <summary>Clips what its object's children draw, and where they can be hit, to its rectangle.</summary>
[RequireComponent(typeof(RectangleTransform))]
public sealed class Mask : Component
{
    [SceneField] private bool showMaskGraphic = true;

    /// <summary>Whether a graphic on the mask's own object is drawn; it still clips either way.</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }

    public Rect WorldRect => ((RectangleTransform)Transform).WorldRect;
}
