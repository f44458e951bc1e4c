namespace NQ.UI.SnapScrollerPlugin;

/// <summary>
/// The carousel's arithmetic in single precision, apart from its scene objects. "Count" is the item count,
/// or -1 when the carousel has no list; positions are normalised scroll positions, 0 at the first cell.
/// </summary>
internal static class SnapScrollerGeometry
{
    /// <summary>Distance between neighbouring cell centres in scroll position.</summary>
    public static float CellDistance(int count) => count < 2 ? 1f : 1f / (count - 1);

    public static float CellPosition(int count, int cellIndex) => count < 2 ? 0f : CellDistance(count) * cellIndex;

    /// <summary>The index whose centre is nearest, ties to the even index.</summary>
    public static int PositionToIndex(float position, float cellDistance) =>
        (int)Math.Round((double)(position / cellDistance), MidpointRounding.ToEven);

    /// <summary>Layout units from the first cell's centre to the last's (in loop mode, to the first cell's copy after the last).</summary>
    public static float ScrollLength(int count, bool loop, float focusLength, float otherLength, float spacing)
    {
        if (count < 2) return 0f;
        var extra = loop ? 1 : 0;
        return focusLength / 2 + (count - 1.5f + extra) * otherLength + spacing * (count - 1 + extra);
    }

    /// <summary>Half of a window one viewport plus one focused cell long, in scroll position.</summary>
    public static float HalfWindow(float focusLength, float viewLength, float scrollLength) =>
        scrollLength > 0 ? (focusLength + viewLength) / 2 / scrollLength : 0f;

    /// <summary>The indices that have live cells at a position; the range is empty when end is below start.</summary>
    public static (int Start, int End) LiveRange(float position, float halfWindow, int count, bool loop)
    {
        var d = CellDistance(count);
        var start = PositionToIndex(position - halfWindow, d);
        var end = PositionToIndex(position + halfWindow, d);
        if (loop) return (start, end);
        if (count < 0) return (-1, Math.Min(end, 0));
        return (Math.Min(Math.Max(start, 0), count - 1), Math.Min(end, Math.Max(count - 1, 0)));
    }

    /// <summary>
    /// Leading and trailing pads that hold the room of the cells outside the live range. Each is cut toward
    /// zero to whole units; the fraction cut from the leading pad goes into the trailing one.
    /// </summary>
    public static (int Leading, int Trailing) Pads(int start, int end, int count, float focusLength, float otherLength, float spacing, float viewLength)
    {
        var last = count < 0 ? -1 : count - 1;
        var border = (viewLength - focusLength) / 2;
        var pitch = otherLength + spacing;
        var padStart = border + pitch * start;
        var padEnd = border + pitch * (last - end);
        var leading = (int)padStart;
        var trailing = (int)(padStart - leading + padEnd);
        return (leading, trailing);
    }

    /// <summary>The share of the way to its goal that one frame's glide covers.</summary>
    public static float LerpSpeed(float moveSpeed, float frameSeconds) => Math.Clamp(moveSpeed * frameSeconds, 0f, 1f);

    public static float Glide(float position, float goal, float lerpSpeed) => position + (goal - position) * lerpSpeed;

    /// <summary>
    /// Whether a position lies in a cell's window (c - d/2, c + d/2]; the first cell's window has no lower
    /// bound and the last cell's no upper bound.
    /// </summary>
    public static bool IsPositionInIndex(float position, int target, int count)
    {
        if (target < 0 || count < 0 || target >= count) return false;
        var d = CellDistance(count);
        var c = CellPosition(count, target);
        if (target != count - 1 && position > c + d / 2) return false;
        if (target == 0) return true;
        return position > c - d / 2;
    }

    /// <summary>Distance of a cell from the centre in cells, snapped to 0 and 1 at the edges and clamped to [0, 1].</summary>
    public static float FocusDistance(int cellIndex, float position, int count, bool loop)
    {
        var t = Math.Abs(CellPosition(count, cellIndex) - position) / CellDistance(count);
        if (t > 0.9999f) t = 1f;
        else if (t <= 0.0001f) t = 0f;
        if (cellIndex == 0 && !loop && count == 1) t = 0f;
        return Math.Clamp(t, 0f, 1f);
    }

    public static float Blend(float focus, float other, float t) => focus + t * (other - focus);

    /// <summary>The position carried round by one turn when it has passed half a cell beyond either end; null when it has not.</summary>
    public static float? WrapPosition(float position, int count)
    {
        var d = CellDistance(count);
        var wrapped = false;
        if (position > 1 + d / 2)
        {
            position -= 1 + d;
            wrapped = true;
        }
        if (position < -d / 2)
        {
            position += 1 + d;
            wrapped = true;
        }
        return wrapped ? position : null;
    }

    /// <summary>The index reported to listeners: wrapped in loop mode, clamped otherwise, 0 below two items.</summary>
    public static int SelectedIndex(int rawIndex, int count, bool loop)
    {
        if (count < 2) return 0;
        return loop ? SnapScrollerManager.WrapIndex(rawIndex, count) : Math.Clamp(rawIndex, 0, count - 1);
    }
}
