/*
 * Turns the preferred size that LayoutUtility reads from the object's elements into the
 * rectangle's size, one axis per call, and leaves an unconstrained axis untouched.
 */
namespace Kesto.UI;

/// <summary>Sizes its own rectangle, per axis, to the preferred size of the layout elements on its object.</summary>
[RequireComponent(typeof(RectangleTransform))]
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    [SceneField] private FitMode horizontalFit = FitMode.Unconstrained;
    [SceneField] private FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// The axis is 0 for horizontal and 1 for vertical. That axis's input must already be computed,
    /// or the size read is stale.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode != FitMode.PreferredSize) return;
        var rect = (RectangleTransform)Transform;
        rect.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, LayoutUtility.GetPreferredSize(rect, axis));
    }
}
