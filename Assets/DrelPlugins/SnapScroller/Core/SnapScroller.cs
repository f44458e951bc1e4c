/*
 * Drives a looping or bounded carousel in which the scroll position is the central state and the
 * cells, sizes and pads are worked out from it. OnCreate builds the pool, the content and the
 * first layout. Each frame then moves the position, wraps it, reports the selection and brings the
 * live cells, their sizes and the pads in line. Moves reported by the scroll view itself enter
 * through OnScroll, which refreshes the cells as well. Cells circulate between nowUsingCells and
 * cellsInPool, so a cell belongs to one of the two at a time. SetManager supplies the list;
 * without one, no cell is live.
 */
using System.Numerics;
using Kesto;
using Kesto.UI;
using G = NQ.UI.SnapScrollerPlugin.SnapScrollerGeometry;

namespace NQ.UI.SnapScrollerPlugin;

/// <summary>
/// A carousel on a scroll view: one row or column of cells, one per item, of which only those near the
/// viewport are live; the space of the others is held by the layout group's pads. It snaps to the centred
/// cell, sizes cells by their distance from the centre, may loop, and reports the centred index.
/// </summary>
[RequireComponent(typeof(ScrollRectWithDragState))]
[RequireComponent(typeof(RectangleTransform))]
public class SnapScroller : Component
{
    private enum ScrollDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>
    /// Scale changes a cell's LocalScale, WidthAndHeight changes its rectangle, and None leaves the
    /// template's size; the two cell size properties follow the same choice so that range and pads
    /// match what is drawn.
    /// </summary>
    public enum CellResizeType
    {
        None = 0,
        Scale = 1,
        WidthAndHeight = 2,
    }

    private RectangleTransform? m_rectTransform;
    private ScrollRectWithDragState? m_scrollRect;
    private RectangleTransform? m_contentRectTrans;
    private LinearLayoutGroup? m_layoutGroup;
    private ContentSizeFitter? m_contentSizeFitter;
    /// <summary>
    /// Live cells keyed by the index given to SetData; RefreshCellsActive keeps the keys equal to
    /// the live range.
    /// </summary>
    private readonly Dictionary<int, SnapScrollerCell> nowUsingCells = [];
    /// <summary>
    /// Holds keys to remove while nowUsingCells is being enumerated; it is empty again when
    /// RefreshCellsActive ends.
    /// </summary>
    private readonly Queue<int> cellIndexesToDespawn = new();
    /// <summary>
    /// The viewport or, when the scroll view has none, this object's own rectangle; its size is the
    /// visible window used for the live range and the pads.
    /// </summary>
    private RectangleTransform? parentContainerRectTransform;
    private bool isAutoScrolling;
    /// <summary>
    /// Has meaning while isAutoScrolling is set; with looping it may lie outside the list until
    /// WrapAround brings it back.
    /// </summary>
    private int targetIndex = -1;
    /// <summary>
    /// The index as read from the position, before GetNowSelectedIndex fits it to the list.
    /// </summary>
    private int nowSelectedIndex;
    /// <summary>
    /// Starts at 0, so a carousel that opens on its first cell raises no onValueChanged for it.
    /// </summary>
    private int lastSelectedIndex;
    private SnapScrollerManager? manager;
    [SceneField] private ScrollDirection scrollDirection = ScrollDirection.Horizontal;
    [SceneField] private SnapScrollerCell? snapScrollerCellTemplate;
    [SceneField] private float spacing = 50;
    [SceneField] private bool loop;
    [SceneField] private CellResizeType cellResizeType = CellResizeType.Scale;
    [SceneField] private Vector2 cellScaleForOnFocus = new(1, 1);
    [SceneField] private Vector2 cellScaleForOthers = new(0.8f, 0.8f);
    [SceneField] private Vector2 cellSizeForOnFocus = new(120, 120);
    [SceneField] private Vector2 cellSizeForOthers = new(100, 100);
    [SceneField] private float moveSpeed = 10;
    public IntEvent? onValueChanged;
    private RectangleTransform? cellPoolTransform;
    private readonly Queue<SnapScrollerCell> cellsInPool = new();

    private bool Horizontal => scrollDirection == ScrollDirection.Horizontal;

    /// <summary>The item count, or -1 without a list.</summary>
    private int Count => manager?.DataCount ?? -1;

    /// <summary>0 at the first cell (left or top) and 1 at the last, whatever the direction.</summary>
    private float ScrollPosition
    {
        get
        {
            if (m_scrollRect is null) return 0;
            // The vertical value runs from 1 at the top to 0 at the bottom, so it is flipped: 0.75
            // from the scroll view reads as 0.25 here, and the setter flips it back.
            return Horizontal ? m_scrollRect.HorizontalNormalizedPosition : 1 - m_scrollRect.VerticalNormalizedPosition;
        }
        set
        {
            if (m_scrollRect is null) return;
            if (Horizontal) m_scrollRect.HorizontalNormalizedPosition = value;
            else m_scrollRect.VerticalNormalizedPosition = 1 - value;
        }
    }

    private float cellDistance => G.CellDistance(Count);

    private Vector2 cellSize_OnFocus => cellResizeType switch
    {
        CellResizeType.Scale => TemplateSize * cellScaleForOnFocus,
        CellResizeType.WidthAndHeight => cellSizeForOnFocus,
        _ => TemplateSize,
    };

    /// <summary>
    /// The size the cell takes up in the row or column, not its unscaled rectangle: in Scale mode a
    /// 200 by 100 template with the default 0.8 counts as 160 by 80.
    /// </summary>
    private Vector2 cellSize_NotFocus => cellResizeType switch
    {
        CellResizeType.Scale => TemplateSize * cellScaleForOthers,
        CellResizeType.WidthAndHeight => cellSizeForOthers,
        _ => TemplateSize,
    };

    private Vector2 parentContainerSize
    {
        get
        {
            var rect = Required(parentContainerRectTransform, "a content parent").Rect;
            return new Vector2(rect.Width, rect.Height);
        }
    }

    private float scrollLengthPixel_FromFirstToLast =>
        G.ScrollLength(Count, loop, OnAxis(cellSize_OnFocus), OnAxis(cellSize_NotFocus), spacing);

    private Vector2 TemplateSize => Required(snapScrollerCellTemplate, "snapScrollerCellTemplate").GetRectTransformSize;

    /// <summary>
    /// Stores the list and nothing more. Live cells whose index stays in range are not given data
    /// again, so call RefreshData after swapping the list or changing its items.
    /// </summary>
    public void SetManager(SnapScrollerManager? newManager) => manager = newManager;

    /// <summary>Parks every live cell and makes the cells of the live range again from the list.</summary>
    public void RefreshData()
    {
        // RefreshCellsActive skips indices that already have a cell, so the cells must be parked
        // first for SetData to run again.
        DespawnAllCells();
        RefreshCellsActive();
    }

    public void ScrollToIndex(int index)
    {
        // Notes the goal without checking it; Move does the gliding, drops an out-of-range goal
        // when not looping, and gives up as soon as the user drags.
        targetIndex = index;
        isAutoScrolling = true;
    }

    public void ScrollToTop() => ScrollToIndex(0);

    public void ScrollToLeft() => ScrollToIndex(0);

    /// <summary>
    /// With five items the goal is 4; a missing or empty list gives -1.
    /// </summary>
    public void ScrollToBottom() => ScrollToIndex(manager is null ? -1 : manager.DataCount - 1);

    public void ScrollToRight() => ScrollToBottom();

    /// <summary>
    /// Sets the position in one step and leaves the target alone, so a glide under way carries on
    /// from the new place.
    /// </summary>
    public void JumpToTop() => ScrollPosition = 0;

    public void JumpToLeft() => ScrollPosition = 0;

    public void JumpToBottom() => ScrollPosition = 1;

    public void JumpToRight() => ScrollPosition = 1;

    public int GetNowSelectedIndex() => G.SelectedIndex(nowSelectedIndex, Count, loop);

    public ISnapScrollerData? GetNowSelectedData() => manager is null || manager.DataCount == 0 ? null : manager.TryGetData(GetNowSelectedIndex());

    protected override void OnCreate()
    {
        // Stored before InitContent, which falls back on it when the scroll view has no viewport.
        m_rectTransform = RectangleTransform;
        m_scrollRect = GetComponent<ScrollRectWithDragState>();
        Required(m_scrollRect, "scroll view").OnValueChanged.AddListener(OnScroll);
        // The pool and the content must both exist before InitCells sets the position, because a
        // reported move can park cells in the one and spawn them in the other.
        InitCellObjectPool();
        InitContent();
        InitCells();
    }

    protected override void OnUpdate()
    {
        // The position is settled first, by gliding and then wrapping, since the selection, the
        // live range and the sizes are all read from it.
        Move();
        WrapAround();
        Select();
        // The scroll view would report this frame's moves only after the layout; the cells follow them now.
        RefreshCellsActive();
        // Needed even when no cell came or went: RefreshCellsActive resizes on a change of cells,
        // whereas sizes follow each move of the position.
        UpdateDisplay_ResizeCells();
        UpdateDisplay_SetLayout(true);
        UpdateSettingLayoutGroupPadding();
    }

    private void InitCellObjectPool()
    {
        var pool = new SceneObject("Cell Pool", SceneObject);
        cellPoolTransform = pool.AddComponent<RectangleTransform>();
        // The holder is switched off, which hides parked cells; DespawnCell therefore has nothing
        // to do but reparent them.
        pool.SetActive(false);
    }

    private void InitContent()
    {
        var scrollRect = m_scrollRect!;
        if (scrollRect.Content is { } sceneContent)
        {
            // Content placed in the scene is hidden and detached, not destroyed; the carousel
            // scrolls an object of its own.
            sceneContent.SceneObject.SetActive(false);
            scrollRect.Content = null;
        }
        var parent = scrollRect.Viewport ?? m_rectTransform!;
        var content = new SceneObject("Content_OfSnapScroller", parent.SceneObject);
        m_contentRectTrans = content.AddComponent<RectangleTransform>();
        parentContainerRectTransform = parent;
        m_contentRectTrans.SizeDelta = parentContainerSize;
        scrollRect.Content = m_contentRectTrans;
        // A row is pinned at its left middle and a column at its top centre, so the content grows
        // away from the first cell and position 0 stays there.
        var corner = Horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        m_contentRectTrans.AnchorMin = corner;
        m_contentRectTrans.AnchorMax = corner;
        m_contentRectTrans.Pivot = corner;
        m_contentRectTrans.AnchoredPosition = Vector2.Zero;

        m_contentSizeFitter = content.AddComponent<ContentSizeFitter>();
        // The fitter governs the scrolling axis alone; across it the content keeps the parent's
        // size set above.
        if (Horizontal) m_contentSizeFitter.HorizontalFit = FitMode.PreferredSize;
        else m_contentSizeFitter.VerticalFit = FitMode.PreferredSize;

        m_layoutGroup = Horizontal ? content.AddComponent<HorizontalLayoutGroup>() : content.AddComponent<VerticalLayoutGroup>();
        m_layoutGroup.Spacing = spacing;
        UpdateSettingLayoutGroupPadding();
        m_layoutGroup.ChildAlignment = Alignment.MiddleCenter;
        // UpdateDisplay_ResizeCells owns the cell sizes, so the group must not set them; it does
        // count their scale, which Scale mode needs for cells to take up their drawn size.
        m_layoutGroup.ChildControlHeight = false;
        m_layoutGroup.ChildControlWidth = false;
        m_layoutGroup.ChildScaleWidth = true;
        m_layoutGroup.ChildScaleHeight = true;
        m_layoutGroup.ChildForceExpandWidth = false;
        m_layoutGroup.ChildForceExpandHeight = false;
    }

    private void InitCells()
    {
        var template = Required(snapScrollerCellTemplate, "snapScrollerCellTemplate");
        template.Transform.LocalPosition = new Vector3(3939, 39393, 0);
        template.SceneObject.SetActive(false);
        // The full pass measures and fits the content first, so that the position set next applies
        // to a content of the right length.
        UpdateDisplay_SetLayout(false);
        ScrollPosition = 0;
    }

    /// <summary>
    /// The scroll view reports a move after the frame's layout (inertia, a position set from outside); changed
    /// cells are laid out at once so that they are drawn in place and the next frame reads a content of the right length.
    /// </summary>
    private void OnScroll(Vector2 _)
    {
        if (RefreshCellsActive()) UiFrame.ForceLayout();
    }

    private float GetCellPosition(int cellIndex) => G.CellPosition(Count, cellIndex);

    private int ScrollPositionToDataIndex(float pos) => G.PositionToIndex(pos, cellDistance);

    private void GetActiveCellIndexRange(out int dataIndexStart, out int dataIndexEnd)
    {
        // RefreshCellsActive and the pads both take their range from here; were they to differ,
        // the pads would reserve space for cells that are live, or none for cells that are not.
        var half = G.HalfWindow(OnAxis(cellSize_OnFocus), OnAxis(parentContainerSize), scrollLengthPixel_FromFirstToLast);
        (dataIndexStart, dataIndexEnd) = G.LiveRange(ScrollPosition, half, Count, loop);
    }

    /// <summary>Brings the live cells in line with the live range; true when a cell was parked or made.</summary>
    private bool RefreshCellsActive()
    {
        GetActiveCellIndexRange(out var start, out var end);
        var hasItems = manager is not null && manager.DataCount > 0;
        var changed = false;
        foreach (var (index, cell) in nowUsingCells)
        {
            // Without items no index passes this test, so all the live cells are parked.
            if (hasItems && index >= start && index <= end) continue;
            DespawnCell(cell);
            cellIndexesToDespawn.Enqueue(index);
            changed = true;
        }
        while (cellIndexesToDespawn.TryDequeue(out var index)) nowUsingCells.Remove(index);

        if (hasItems)
        {
            for (var k = start; k <= end; k++)
            {
                if (nowUsingCells.ContainsKey(k)) continue;
                var cell = SpawnCell(m_contentRectTrans!);
                cell.SetData(k, manager, this);
                // A fresh copy comes from the template that InitCells switched off, so it has to
                // be switched on; a pooled cell was hidden by its parent alone.
                cell.SceneObject.SetActive(true);
                nowUsingCells[k] = cell;
                changed = true;
            }
            // In ascending order, so that each move leaves the places already set untouched.
            for (var k = start; k <= end; k++) nowUsingCells[k].SceneObject.SiblingIndex = k - start;
        }
        if (!changed) return false;
        // New cells still carry the template's or their former size, and the pads still describe
        // the old range; both must be right before OnScroll forces a layout.
        UpdateDisplay_ResizeCells();
        UpdateSettingLayoutGroupPadding();
        return true;
    }

    private SnapScrollerCell SpawnCell(RectangleTransform parent)
    {
        if (cellsInPool.TryDequeue(out var pooled))
        {
            pooled.SceneObject.SetParent(parent.SceneObject);
            return pooled;
        }
        var template = Required(snapScrollerCellTemplate, "snapScrollerCellTemplate");
        var copy = SceneObject.Copy(template.SceneObject, parent.SceneObject);
        // Looks the component up by the template's run-time type, so a template of a derived cell
        // class yields that class.
        return (SnapScrollerCell)copy.GetComponent(template.GetType())!;
    }

    private void DespawnCell(SnapScrollerCell cell)
    {
        // Leaves nowUsingCells alone because both callers are enumerating it; they remove the
        // entries afterwards.
        cellsInPool.Enqueue(cell);
        cell.SceneObject.SetParent(cellPoolTransform!.SceneObject);
    }

    private void DespawnAllCells()
    {
        foreach (var cell in nowUsingCells.Values) DespawnCell(cell);
        nowUsingCells.Clear();
    }

    private void UpdateDisplay_ResizeCells()
    {
        // With None the cells keep the template's size, which is also what both cell size
        // properties return.
        if (nowUsingCells.Count == 0 || cellResizeType == CellResizeType.None) return;
        var position = ScrollPosition;
        var count = Count;
        foreach (var (index, cell) in nowUsingCells)
        {
            var t = G.FocusDistance(index, position, count, loop);
            if (cellResizeType == CellResizeType.WidthAndHeight)
            {
                cell.ResizeTransformWidthHeight(
                    G.Blend(cellSizeForOnFocus.X, cellSizeForOthers.X, t),
                    G.Blend(cellSizeForOnFocus.Y, cellSizeForOthers.Y, t));
            }
            else
            {
                cell.Transform.LocalScale = new Vector3(
                    G.Blend(cellScaleForOnFocus.X, cellScaleForOthers.X, t),
                    G.Blend(cellScaleForOnFocus.Y, cellScaleForOthers.Y, t),
                    0);
            }
        }
    }

    private void UpdateDisplay_SetLayout(bool onlyLayout)
    {
        var group = m_layoutGroup!;
        if (Horizontal)
        {
            // Measuring must come before placing, and fitting after it. With onlyLayout the group
            // places cells from its last measurements and the content's length is left as it is.
            if (!onlyLayout) group.CalculateLayoutInputHorizontal();
            group.SetLayoutHorizontal();
            if (!onlyLayout) m_contentSizeFitter!.SetLayoutHorizontal();
        }
        else
        {
            if (!onlyLayout) group.CalculateLayoutInputVertical();
            group.SetLayoutVertical();
            if (!onlyLayout) m_contentSizeFitter!.SetLayoutVertical();
        }
    }

    private void UpdateSettingLayoutGroupPadding()
    {
        // The range is worked out afresh since the position may have moved; the pads stand in for
        // the cells before start and after end, keeping the live ones in their true places.
        GetActiveCellIndexRange(out var start, out var end);
        var (leading, trailing) = G.Pads(start, end, Count, OnAxis(cellSize_OnFocus), OnAxis(cellSize_NotFocus), spacing, OnAxis(parentContainerSize));
        var padding = m_layoutGroup!.Padding;
        if (Horizontal)
        {
            padding.Left = leading;
            padding.Right = trailing;
        }
        else
        {
            padding.Top = leading;
            padding.Bottom = trailing;
        }
    }

    private void Move()
    {
        // With fewer than two items there is nowhere to glide to.
        if (manager is null || manager.DataCount < 2) return;
        if (m_scrollRect!.IsDrag)
        {
            // The user's hold wins: the automatic scroll is cancelled, not paused, and on release
            // the carousel settles on the nearest cell.
            isAutoScrolling = false;
            return;
        }
        var lerpSpeed = G.LerpSpeed(moveSpeed, Time.DeltaTime);
        if (isAutoScrolling)
        {
            // Without looping, target 7 in a list of five ends the scroll here, as does arrival;
            // the snapping below takes over in the next frame. With looping the target may lie
            // past either end.
            if (!loop && (targetIndex < 0 || targetIndex >= manager.DataCount) || IsScrollPosInIndex(targetIndex))
            {
                isAutoScrolling = false;
                return;
            }
            ScrollPosition = G.Glide(ScrollPosition, GetCellPosition(targetIndex), lerpSpeed);
            return;
        }
        var index = ScrollPositionToDataIndex(ScrollPosition);
        // A position dragged beyond an end can give an index outside the list: with five items, 5
        // becomes 4 and -1 becomes 0. A looping carousel keeps the outside index and lets
        // WrapAround deal with it.
        if (!loop) index = Math.Clamp(index, 0, manager.DataCount - 1);
        var cell = GetCellPosition(index);
        var position = ScrollPosition;
        // Ends the approach exactly on the cell: at 0.50005 with the cell at 0.5 the gap is
        // 0.00005, under the limit, so the position becomes 0.5.
        ScrollPosition = Math.Abs(position - cell) < 0.0001f ? cell : G.Glide(position, cell, lerpSpeed);
    }

    private bool IsScrollPosInIndex(int target) => G.IsPositionInIndex(ScrollPosition, target, Count);

    private void WrapAround()
    {
        if (!loop || manager is null || manager.DataCount < 1) return;
        if (G.WrapPosition(ScrollPosition, manager.DataCount) is not { } wrapped) return;
        ScrollPosition = wrapped;
        // The position has just jumped, so an outside target must be brought into the list too, or
        // the glide would head back past the end it came from.
        if (isAutoScrolling && (targetIndex < 0 || targetIndex >= manager.DataCount))
            targetIndex = SnapScrollerManager.WrapIndex(targetIndex, manager.DataCount);
    }

    private void Select()
    {
        // A lone item in a bounded carousel is selected wherever the position stands, so the
        // position is not consulted.
        var raw = manager is not null && !loop && manager.DataCount == 1 ? 0 : ScrollPositionToDataIndex(ScrollPosition);
        // Stored before the event because GetNowSelectedIndex reads it, both for the argument and
        // for handlers that ask for the selection.
        nowSelectedIndex = raw;
        if (raw == lastSelectedIndex) return;
        onValueChanged?.Invoke(GetNowSelectedIndex());
        // Updated after the handlers, so if one throws, the same change is reported again in the
        // next frame.
        lastSelectedIndex = raw;
    }

    private float OnAxis(Vector2 v) => Horizontal ? v.X : v.Y;

    /// <summary>
    /// OrNone makes a destroyed component count as missing, so both cases end in an error that
    /// names the scene object and the absent part.
    /// </summary>
    private T Required<T>(T? value, string what) where T : Component =>
        value.OrNone() ?? throw new InvalidOperationException($"The snap scroller on \"{SceneObject.Name}\" has no {what}.");
}
