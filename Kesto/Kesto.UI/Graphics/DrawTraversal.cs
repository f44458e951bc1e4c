/*
 * Recursion flattens the active UI tree into one command list; clip and scale travel down as
 * arguments, so a mask narrows only its own subtree.
 */
namespace Kesto.UI;

/// <summary>Walks the canvases bottom first, parents before children, and collects the draw commands.</summary>
internal static class DrawTraversal
{
    private static readonly Rect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public static void Build(DrawList list)
    {
        list.Clear();
        var canvases = Canvas.InDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
            Visit(canvases[i].SceneObject, list, Unclipped, canvases[i].ScaleFactor);
    }

    private static void Visit(SceneObject obj, DrawList list, Rect clip, float scale)
    {
        // Returning here drops the whole subtree, not just this object.
        if (!obj.ActiveInHierarchy || obj.Transform is not RectangleTransform rect) return;
        var mask = UiTree.ActiveMask(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            // A hidden mask graphic adds no command, yet the mask still clips the children below.
            if (mask is not null && !mask.ShowMaskGraphic) continue;
            graphic.AddTo(list, clip, scale);
        }
        if (mask is not null)
        {
            // Narrowed after this object's own graphics were added, so a mask clips its
            // descendants but not itself; nested masks intersect.
            clip = clip.Intersect(rect.WorldRect);
            if (clip.Width <= 0 || clip.Height <= 0) return;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], list, clip, scale);
    }
}
