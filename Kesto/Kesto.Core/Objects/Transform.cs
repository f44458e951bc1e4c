/*
 * Stores position and scale relative to the parent and computes world values by walking up the
 * parent chain on each read, so nothing needs refreshing when a parent moves. RectangleTransform
 * overrides the local position to derive it from anchors.
 */
using System.Numerics;

namespace Kesto;

/// <summary>Placement of a scene object relative to its parent: position and scale, no rotation.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>World position: the parents' positions and scales applied.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            // A parent at 10 with scale 2 puts a local 3 at 10 + 2 * 3 = 16.
            return parent is null ? LocalPosition : parent.Position + parent.LossyScale * LocalPosition;
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : (value - parent.Position) / NonZero(parent.LossyScale);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? LocalScale : parent.LossyScale * LocalScale;
        }
    }

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    internal virtual void CopyPlacementFrom(Transform other)
    {
        // Reads the virtual property, so a RectangleTransform source gives its anchor-derived
        // position.
        _localPosition = other.LocalPosition;
        LocalScale = other.LocalScale;
    }

    /// <summary>
    /// Replaces a zero axis with 1, so dividing by a flattened parent's scale stays finite.
    /// </summary>
    private static Vector3 NonZero(Vector3 v) =>
        new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);
}
