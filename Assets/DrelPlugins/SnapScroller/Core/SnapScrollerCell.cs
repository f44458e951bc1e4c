using System.Numerics;
using Kesto;

namespace NQ.UI.SnapScrollerPlugin;

/// <summary>
/// Base of a snap scroller's cell view. The carousel hands each live cell its index, the list and itself,
/// then calls <see cref="OnSetData"/>, in which a derived cell redraws everything it shows.
/// </summary>
[RequireComponent(typeof(RectangleTransform))]
public class SnapScrollerCell : Component
{
    [SceneField] private RectangleTransform? resizeTransform;
    private RectangleTransform? _rectTransform;

    protected SnapScrollerManager? manager { get; private set; }

    protected SnapScroller? scroller { get; private set; }

    protected int cellIndex;

    /// <summary>The cell's own rectangle; looked up on every read until the cell has been created.</summary>
    public RectangleTransform? rectTransform => _rectTransform ?? SceneObject.GetComponent<RectangleTransform>();

    public Vector2 GetRectTransformSize => RectSize(rectTransform ?? throw Missing("its own rectangle transform"));

    public Vector2 GetResizeRectTransformLocalScale
    {
        get
        {
            var scale = ResizeTarget.LocalScale;
            return new Vector2(scale.X, scale.Y);
        }
    }

    public Vector2 GetResizeRectTransformSize => RectSize(ResizeTarget);

    protected ISnapScrollerData? GetData => manager?.TryGetData(cellIndex);

    private RectangleTransform ResizeTarget => resizeTransform.OrNone() ?? throw Missing("resizeTransform");

    protected override void OnCreate() => _rectTransform = SceneObject.GetComponent<RectangleTransform>();

    /// <summary>Gives the cell an index; a list or carousel not given keeps the one it had.</summary>
    public void SetData(int index, SnapScrollerManager? newManager, SnapScroller? newScroller)
    {
        cellIndex = index;
        if (newManager is not null) manager = newManager;
        if (Live.Is(newScroller)) scroller = newScroller;
        OnSetData();
    }

    public virtual void OnSetData()
    {
    }

    public void ResizeTransformWidthHeight(float width, float height)
    {
        var target = ResizeTarget;
        target.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        target.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }

    public void ResizeTransformWidthHeight(Vector2 size) => ResizeTransformWidthHeight(size.X, size.Y);

    /// <summary>The depth factor is 0, as for the cells' own scale.</summary>
    public void ResizeTransformLocalScale(Vector2 scale) => ResizeTarget.LocalScale = new Vector3(scale.X, scale.Y, 0);

    private static Vector2 RectSize(RectangleTransform rect) => new(rect.Rect.Width, rect.Rect.Height);

    private InvalidOperationException Missing(string what) =>
        new($"The snap scroller cell on \"{SceneObject.Name}\" has no {what}.");
}
