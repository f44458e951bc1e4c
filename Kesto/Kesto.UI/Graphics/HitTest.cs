using System.Numerics;

namespace Kesto.UI;

/// <summary>Finds the top-most raycast target under a point: the last one drawn that contains it, masks respected.</summary>
internal static class HitTest
{
    public static Graphic? TopMost(Vector2 point)
    {
        var canvases = Canvas.InDrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = Visit(canvases[i].SceneObject, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Children are above their parent and later siblings above earlier ones, so they are asked first.</summary>
    private static Graphic? Visit(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy || obj.Transform is not RectangleTransform rect) return null;
        var mask = UiTree.ActiveMask(obj);
        var inside = rect.WorldRect.Contains(point);
        if (mask is null || inside)
        {
            var children = obj.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = Visit(children[i], point);
                if (hit is not null) return hit;
            }
        }
        if (!inside) return null;
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic) return graphic;
        return null;
    }
}
