/*
 * Works in two steps per axis, where axis 0 is horizontal and 1 is vertical. The calculate methods
 * turn the children's sizes into the group's minimum, preferred and flexible totals, and the set
 * methods later read those totals to place the children. Calculation for an axis therefore has to
 * run before placement on it. Both steps take child sizes and scales from the same two helpers, so
 * the room asked for matches the room handed out.
 */
namespace Kesto.UI;

/// <summary>
/// Lays its children out in one row (horizontal) or one column (vertical) with spacing between them.
/// Per axis: whether it sets the children's sizes (else it keeps them), whether their local scale counts,
/// and whether they are forced to share spare room. Across the line, each child is aligned in the group.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SceneField] private float spacing;
    [SceneField] private bool childControlWidth = true;
    [SceneField] private bool childControlHeight = true;
    [SceneField] private bool childScaleWidth;
    [SceneField] private bool childScaleHeight;
    [SceneField] private bool childForceExpandWidth = true;
    [SceneField] private bool childForceExpandHeight = true;

    /// <summary>
    /// Setting this only stores the value; the next calculation and placement read it.
    /// </summary>
    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    public bool ChildScaleWidth
    {
        get => childScaleWidth;
        set => childScaleWidth = value;
    }

    public bool ChildScaleHeight
    {
        get => childScaleHeight;
        set => childScaleHeight = value;
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => childForceExpandHeight = value;
    }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Comes first because the sums below run over RectChildren.
        CollectChildren();
        CalculateAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical()
    {
        CollectChildren();
        CalculateAlongAxis(1);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// True for a column on axis 0 and for a row on axis 1, the axis on which children don't follow
    /// one another.
    /// </summary>
    private bool AcrossLine(int axis) => IsVertical ^ (axis == 1);

    private float ChildScale(RectangleTransform child, int axis) =>
        !(axis == 0 ? childScaleWidth : childScaleHeight) ? 1f : axis == 0 ? child.LocalScale.X : child.LocalScale.Y;

    private void ChildSizes(RectangleTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled reports its own SizeDelta as both minimum and
        // preferred, so it never shrinks.
        if (!(axis == 0 ? childControlWidth : childControlHeight))
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their size stays. A
        // flexible size above 1 is kept.
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>The group's own minimum, preferred and flexible sizes on one axis from its children's.</summary>
    private void CalculateAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Starting from the padding lets a group without children still ask for its padding.
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        var across = AcrossLine(axis);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ChildScale(child, axis);
            min *= scale;
            preferred *= scale;
            flexible *= scale;
            // Across the line the largest child decides; along it the sizes add up.
            if (across)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // Every child added a spacing, one more than there are gaps: padding 10, three children of
        // 20 and spacing 5 give 85, less 5 is 80. An empty group added none.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Preferred is raised to the minimum, since a child may report a preferred size below its
        // minimum.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = Size(RectTransform, axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = AlignmentOnAxis(axis);
        var children = RectChildren;
        if (AcrossLine(axis))
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var scale = ChildScale(child, axis);
                // With size 100 and padding 20, a child of minimum 10 and preferred 30 gets 30, or
                // all 80 if flexible. A minimum above the inner size wins, and the child
                // overflows.
                var required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                var start = StartOffset(axis, required * scale);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required, scale);
                }
                else
                {
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // Places the unchanged child within its slot: slot 80, own size 30 and
                    // alignment 0.5 shift it by 25.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // Without flexible children the whole block is aligned; otherwise they share the
            // surplus by weight. Size 100, preferred 70 and total flexible 3 give 10 per unit.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (TotalFlexible(axis) > 0) flexibleMultiplier = surplus / TotalFlexible(axis);
        }
        var minMaxLerp = 0f;
        // Size 60 between minimum 40 and preferred 80 gives 0.5, so each child gets half its own
        // range. The check avoids dividing by zero.
        if (TotalMin(axis) != TotalPreferred(axis))
            minMaxLerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ChildScale(child, axis);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize, scale);
            }
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, scale);
            }
            // Advances by the slot, not the child's own size, and scaled as in the totals.
            pos += childSize * scale + spacing;
        }
    }
}
