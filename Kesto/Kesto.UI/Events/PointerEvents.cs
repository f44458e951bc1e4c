using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// Turns the pointer's states, each change the display received since the last frame and then the state at
/// the frame's start, into events for the top-most hit target. Each event goes to the nearest object, from the
/// hit graphic's object up through its parents, with a handler for it, and to every enabled handler on that
/// object. Press: pointer-down, then initialise-potential-drag to the drag target. Moving past
/// <see cref="DragThreshold"/>: begin-drag at the point where the path left it (and pointer-up to a different
/// press target, which then gets no click), then drag on every move. Release: pointer-up, click (when released
/// over the same click target), end-drag.
/// </summary>
public static class PointerEvents
{
    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private static readonly PointerEventData Data = new();
    private static bool _wasPressed;

    /// <summary>The pointer data of the current or last gesture.</summary>
    public static PointerEventData Current => Data;

    internal static void Reset()
    {
        _wasPressed = false;
        Clear();
    }

    internal static void Process(PointerState pointer)
    {
        if (pointer.Pressed && !_wasPressed) Press(pointer.Position);
        else if (pointer.Pressed) Move(pointer.Position);
        else if (_wasPressed) Release(pointer.Position);
        _wasPressed = pointer.Pressed;
    }

    private static void Press(Vector2 position)
    {
        Clear();
        Data.Position = position;
        Data.PressPosition = position;
        Data.Delta = Vector2.Zero;
        Data.EligibleForClick = true;
        var hit = HitTest.TopMost(position)?.SceneObject;
        Data.PressHit = hit;
        var pressed = Send(hit, EventKind.PointerDown);
        Data.PointerPress = pressed ?? Handler(hit, EventKind.PointerClick);
        Data.PointerDrag = Handler(hit, EventKind.Drag);
        if (Data.PointerDrag is not null) Send(Data.PointerDrag, EventKind.InitializePotentialDrag);
    }

    private static void Move(Vector2 position)
    {
        Data.Delta = position - Data.Position;
        Data.Position = position;
        if (Data.Delta == Vector2.Zero || !Live.Is(Data.PointerDrag)) return;
        if (!Data.Dragging && Vector2.DistanceSquared(position, Data.PressPosition) >= DragThreshold * DragThreshold)
        {
            // The drag begins where the path leaves the threshold, so what it drags moves as far whether the path
            // came as many small moves or as one jump between two frames (a flick on a slow frame).
            Data.Position = ThresholdCrossing(position - Data.Delta, position);
            Send(Data.PointerDrag, EventKind.BeginDrag);
            Data.Position = position;
            Data.Dragging = true;
            if (Data.PointerPress != Data.PointerDrag)
            {
                Send(Data.PointerPress, EventKind.PointerUp);
                Data.EligibleForClick = false;
                Data.PointerPress = null;
            }
        }
        if (Data.Dragging) Send(Data.PointerDrag, EventKind.Drag);
    }

    /// <summary>The point of the move from <paramref name="from"/>, inside the threshold, to <paramref name="to"/> where it leaves it.</summary>
    private static Vector2 ThresholdCrossing(Vector2 from, Vector2 to)
    {
        var move = to - from;
        var start = from - Data.PressPosition;
        float a = move.LengthSquared(), b = Vector2.Dot(start, move), c = start.LengthSquared() - DragThreshold * DragThreshold;
        var t = (-b + MathF.Sqrt(MathF.Max(0, b * b - a * c))) / a;
        return from + Math.Clamp(t, 0f, 1f) * move;
    }

    private static void Release(Vector2 position)
    {
        Data.Delta = position - Data.Position;
        Data.Position = position;
        var press = Data.PointerPress;
        Send(press, EventKind.PointerUp);
        var releasedOver = Handler(HitTest.TopMost(position)?.SceneObject, EventKind.PointerClick);
        if (Data.EligibleForClick && press is not null && press == releasedOver) Send(press, EventKind.PointerClick);
        if (Data.Dragging) Send(Data.PointerDrag, EventKind.EndDrag);
        Data.Dragging = false;
        Data.PointerPress = null;
        Data.PointerDrag = null;
        Data.EligibleForClick = false;
    }

    private static void Clear()
    {
        Data.PressHit = null;
        Data.PointerPress = null;
        Data.PointerDrag = null;
        Data.Dragging = false;
        Data.EligibleForClick = false;
    }

    /// <summary>The nearest object from <paramref name="obj"/> upwards with an enabled handler of the kind.</summary>
    internal static SceneObject? Handler(SceneObject? obj, EventKind kind)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i].IsActiveAndEnabled && Handles(components[i], kind)) return o;
        }
        return null;
    }

    /// <summary>Sends the event to the handling object found from <paramref name="obj"/> up; gives that object.</summary>
    private static SceneObject? Send(SceneObject? obj, EventKind kind)
    {
        var target = Handler(obj, kind);
        if (target is null) return null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            try
            {
                Deliver(c, kind);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c} {kind}");
            }
        }
        return target;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.PointerDown => c is IPointerDownHandler,
        EventKind.PointerUp => c is IPointerUpHandler,
        EventKind.PointerClick => c is IPointerClickHandler,
        EventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    private static void Deliver(Component c, EventKind kind)
    {
        switch (kind)
        {
            case EventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(Data); break;
            case EventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(Data); break;
            case EventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(Data); break;
            case EventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(Data); break;
            case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(Data); break;
            case EventKind.Drag: ((IDragHandler)c).OnDrag(Data); break;
            case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(Data); break;
        }
    }

    internal enum EventKind
    {
        PointerDown,
        PointerUp,
        PointerClick,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
    }
}
