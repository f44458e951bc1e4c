using System.Numerics;

namespace Kesto;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), an anchored position and a size delta.
/// </summary>
public sealed class RectangleTransform : Transform
{
    private float _localZ;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set; }

    private Rect ParentRect => Parent is RectangleTransform p ? p.Rect : default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference() + AnchoredPosition;
            return new Vector3(p, _localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _localZ = value.Z;
        }
    }

    /// <summary>Where the pivot sits in the parent when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var min = parent.Min + parent.Size * AnchorMin;
        var max = parent.Min + parent.Size * AnchorMax;
        return min + (max - min) * Pivot;
    }

    /// <summary>Sets the size along one axis, keeping the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect.Size;
        var delta = SizeDelta;
        if (axis == Axis.Horizontal) delta.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else delta.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The rectangle in world space (parents' positions and scales applied).</summary>
    public Rect WorldRect
    {
        get
        {
            var rect = Rect;
            var pos = Position;
            var scale = LossyScale;
            var x0 = pos.X + rect.X * scale.X;
            var y0 = pos.Y + rect.Y * scale.Y;
            var x1 = pos.X + rect.XMax * scale.X;
            var y1 = pos.Y + rect.YMax * scale.Y;
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        LocalScale = other.LocalScale;
        if (other is RectangleTransform r)
        {
            AnchorMin = r.AnchorMin;
            AnchorMax = r.AnchorMax;
            Pivot = r.Pivot;
            AnchoredPosition = r.AnchoredPosition;
            SizeDelta = r.SizeDelta;
            _localZ = r._localZ;
        }
        else
        {
            _localZ = other.LocalPosition.Z;
            AnchoredPosition = new Vector2(other.LocalPosition.X, other.LocalPosition.Y);
        }
    }
}
