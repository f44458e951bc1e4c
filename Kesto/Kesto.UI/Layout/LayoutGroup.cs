using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// Base of the components that place their object's children. The children are the active ones with a
/// rectangle transform, in sibling order; each pass (compute input, then place) runs per axis.
/// Children are anchored at the group's top left corner and placed from there.
/// </summary>
[RequireComponent(typeof(RectangleTransform))]
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    [SceneField] private Padding padding = new();
    [SceneField] private Alignment childAlignment = Alignment.UpperLeft;

    private readonly List<RectangleTransform> _children = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    /// <summary>Change the fields of this object or give a new one; either takes effect at the next layout pass.</summary>
    public Padding Padding
    {
        get => padding;
        set => padding = value ?? new Padding();
    }

    public Alignment ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public RectangleTransform RectTransform => (RectangleTransform)Transform;

    /// <summary>The children that the last input pass found.</summary>
    protected List<RectangleTransform> RectChildren => _children;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    public abstract void CalculateLayoutInputHorizontal();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Finds the children that take part; every input pass does this first.</summary>
    protected void CollectChildren()
    {
        _children.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !child.IsDestroyed && child.Transform is RectangleTransform rect) _children.Add(rect);
        }
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>0, 0.5 or 1 of the free space before the content: from the left, or from the top.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();

    /// <summary>Where content of the given size (padding excluded) starts, from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = Size(RectTransform, axis);
        return (axis == 0 ? padding.Left : padding.Top) + (available - required) * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (or top) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectangleTransform child, int axis, float pos, float scaleFactor)
    {
        AnchorTopLeft(child);
        var p = child.AnchoredPosition;
        var size = child.SizeDelta;
        if (axis == 0) p.X = pos + size.X * child.Pivot.X * scaleFactor;
        else p.Y = -pos - size.Y * (1f - child.Pivot.Y) * scaleFactor;
        child.AnchoredPosition = p;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (or top) edge and gives it <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectangleTransform child, int axis, float pos, float size, float scaleFactor)
    {
        AnchorTopLeft(child);
        var p = child.AnchoredPosition;
        var delta = child.SizeDelta;
        if (axis == 0)
        {
            p.X = pos + size * child.Pivot.X * scaleFactor;
            delta.X = size;
        }
        else
        {
            p.Y = -pos - size * (1f - child.Pivot.Y) * scaleFactor;
            delta.Y = size;
        }
        child.SizeDelta = delta;
        child.AnchoredPosition = p;
    }

    protected static float Size(RectangleTransform rect, int axis) => axis == 0 ? rect.Rect.Width : rect.Rect.Height;

    private static void AnchorTopLeft(RectangleTransform child)
    {
        var topLeft = new Vector2(0f, 1f);
        if (child.AnchorMin == topLeft && child.AnchorMax == topLeft) return;
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
    }
}
