/*
 * Run makes four walks over the tree, two per axis. Input goes bottom-up so a parent can sum up
 * sizes its children have just computed, and Place goes top-down so children are laid out inside a
 * settled parent. Widths are placed before vertical input starts, so a height may depend on the
 * final width.
 */
namespace Kesto.UI;

/// <summary>
/// One full layout of a tree: horizontal input (children first), horizontal placement (parents first,
/// fitters before groups), then the same for the vertical axis.
/// </summary>
internal static class LayoutPass
{
    public static void Run(SceneObject root)
    {
        Input(root, 0);
        Place(root, 0);
        Input(root, 1);
        Place(root, 1);
    }

    private static void Input(SceneObject obj, int axis)
    {
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Input(children[i], axis);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            if (axis == 0) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void Place(SceneObject obj, int axis)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // Pass 0 runs the self controllers and pass 1 the rest, so a group on the same object
        // places children within the size its fitter has just set.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || !components[i].IsActiveAndEnabled) continue;
                if ((controller is ILayoutSelfController) != (pass == 0)) continue;
                if (axis == 0) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Place(children[i], axis);
    }
}
