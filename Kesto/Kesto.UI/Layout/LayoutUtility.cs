/*
 * Answers size questions by scanning the components of one object through a shared selector,
 * Property, with axis 0 for width and any other value for height. It only reads what the elements
 * report, so their input must be computed beforehand.
 */
namespace Kesto.UI;

/// <summary>The layout sizes of an object: from its enabled layout elements, the highest priority winning, else 0.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectangleTransform rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.MinWidth) : Property(rect, static e => e.MinHeight);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectangleTransform rect, int axis) => axis == 0
        ? MathF.Max(Property(rect, static e => e.MinWidth), Property(rect, static e => e.PreferredWidth))
        : MathF.Max(Property(rect, static e => e.MinHeight), Property(rect, static e => e.PreferredHeight));

    public static float GetFlexibleSize(RectangleTransform rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.FlexibleWidth) : Property(rect, static e => e.FlexibleHeight);

    /// <summary>
    /// Negative values are skipped before priorities are compared, so an element without an opinion
    /// doesn't hide a lower one. Equal priorities give the larger value: 50 and 80 at priority 0
    /// give 80, and a further 20 at priority 1 replaces that with 20.
    /// </summary>
    private static float Property(RectangleTransform rect, Func<ILayoutElement, float> read)
    {
        var components = rect.SceneObject.Components;
        var best = 0f;
        var bestPriority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            var value = read(element);
            if (value < 0) continue;
            var priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
