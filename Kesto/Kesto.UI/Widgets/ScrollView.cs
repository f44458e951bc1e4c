using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging, with inertia and edge behaviour. Geometry is
/// measured in the viewport's local space; the content's bounds are never smaller than the viewport (a
/// smaller content is treated as viewport-sized around its pivot). The normalised position on an axis is
/// 0 when the content's left (bottom) edge meets the viewport's and 1 when its right (top) edge does.
/// Movement after a release runs at the end of each frame in unscaled time, after layout; the
/// value-changed event is raised then, with the normalised position, whenever the content or the
/// viewport moved or changed size. Derived views override the drag handlers and call the base first.
/// </summary>
[RequireComponent(typeof(RectangleTransform))]
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SceneField] private RectangleTransform? content;
    [SceneField] private RectangleTransform? viewport;
    [SceneField] private bool horizontal = true;
    [SceneField] private bool vertical = true;
    [SceneField] private MovementType movementType = MovementType.Elastic;
    [SceneField] private float elasticity = 0.1f;
    [SceneField] private bool inertia = true;
    [SceneField] private float decelerationRate = 0.135f;
    [SceneField] private Vector2Event onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _hasPrevious;
    private Vector2 _previousPosition;
    private Rect _previousViewBounds;
    private Rect _previousContentBounds;
    private readonly (float Value, Rect View, Rect Content)?[] _lastWrite = new (float, Rect, Rect)?[2];

    /// <summary>The moving rectangle; a child of the viewport.</summary>
    public RectangleTransform? Content
    {
        get => content.OrNone();
        set
        {
            content = value;
            _hasPrevious = false;
        }
    }

    /// <summary>The visible window; the view's own rectangle when not set.</summary>
    public RectangleTransform? Viewport
    {
        get => viewport.OrNone();
        set
        {
            viewport = value;
            _hasPrevious = false;
        }
    }

    public RectangleTransform ViewRect => Viewport ?? (RectangleTransform)Transform;

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The fraction of its velocity the content keeps after one second of inertia.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value;
    }

    /// <summary>Content units per second along each axis.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Vector2Event OnValueChanged => onValueChanged;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        _pointerStartLocal = ToViewLocal(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        var local = ToViewLocal(eventData.Position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnEndOfFrame()
    {
        var c = Content;
        if (c is null) return;
        UiFrame.EnsureLayout();
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero)) Glide(c, offset, dt);
            if (_dragging && inertia)
            {
                var measured = (c.AnchoredPosition - _previousPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, measured, Math.Clamp(dt * 10f, 0f, 1f));
            }
        }
        if (!_hasPrevious)
        {
            RememberState(c);
            return;
        }
        if (_viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || c.AnchoredPosition != _previousPosition)
        {
            RememberState(c);
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Springs back, coasts or stops on each axis after a release.</summary>
    private void Glide(RectangleTransform c, Vector2 offset, float dt)
    {
        var position = c.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            var speed = axis == 0 ? _velocity.X : _velocity.Y;
            var p = axis == 0 ? position.X : position.Y;
            if (movementType == MovementType.Elastic && off != 0)
            {
                p = SmoothDamp(p, p + off, ref speed, elasticity, dt);
                if (MathF.Abs(speed) < 1) speed = 0;
            }
            else if (inertia)
            {
                speed *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(speed) < 1) speed = 0;
                p += speed * dt;
            }
            else
            {
                speed = 0;
            }
            if (axis == 0)
            {
                position.X = p;
                _velocity.X = speed;
            }
            else
            {
                position.Y = p;
                _velocity.Y = speed;
            }
        }
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    private void RememberState(RectangleTransform c)
    {
        _hasPrevious = true;
        _previousPosition = c.AnchoredPosition;
        _previousViewBounds = _viewBounds;
        _previousContentBounds = _contentBounds;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        if (contentSize <= viewSize || NearlyEqual(contentSize, viewSize)) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var c = Content;
        if (c is null) return;
        UpdateBounds();
        var hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var current = axis == 0 ? c.AnchoredPosition.X : c.AnchoredPosition.Y;
        // Measuring in world space rounds, so the same value can land one step either side of where the last write put
        // the content; writing it again over an unchanged view is no move, however small real moves are.
        if (_lastWrite[axis] == (value, _viewBounds, _contentBounds)) return;
        var target = current + (viewMin - value * hidden) - contentMin;
        if (current == target) return;
        var p = c.AnchoredPosition;
        if (axis == 0)
        {
            p.X = target;
            _velocity.X = 0;
        }
        else
        {
            p.Y = target;
            _velocity.Y = 0;
        }
        c.AnchoredPosition = p;
        UpdateBounds();
        _lastWrite[axis] = (value, _viewBounds, _contentBounds);
    }

    /// <summary>Moves the content, along the enabled axes only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        var c = Content;
        if (c is null) return;
        if (!horizontal) position.X = c.AnchoredPosition.X;
        if (!vertical) position.Y = c.AnchoredPosition.Y;
        if (position == c.AnchoredPosition) return;
        c.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Measures the viewport and the content in the viewport's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        var c = Content;
        if (c is null)
        {
            _contentBounds = default;
            return;
        }
        var world = c.WorldRect;
        var origin = view.Position;
        var scale = view.LossyScale;
        var sx = scale.X == 0 ? 1 : scale.X;
        var sy = scale.Y == 0 ? 1 : scale.Y;
        var x = (world.X - origin.X) / sx;
        var y = (world.Y - origin.Y) / sy;
        var width = world.Width / MathF.Abs(sx);
        var height = world.Height / MathF.Abs(sy);
        if (width < _viewBounds.Width)
        {
            x -= (_viewBounds.Width - width) * (c.Pivot.X - 0.5f) + (_viewBounds.Width - width) * 0.5f;
            width = _viewBounds.Width;
        }
        if (height < _viewBounds.Height)
        {
            y -= (_viewBounds.Height - height) * (c.Pivot.Y - 0.5f) + (_viewBounds.Height - height) * 0.5f;
            height = _viewBounds.Height;
        }
        _contentBounds = new Rect(x, y, width, height);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private Vector2 ToViewLocal(Vector2 displayPoint)
    {
        var view = ViewRect;
        var origin = view.Position;
        var scale = view.LossyScale;
        return new Vector2((displayPoint.X - origin.X) / (scale.X == 0 ? 1 : scale.X), (displayPoint.Y - origin.Y) / (scale.Y == 0 ? 1 : scale.Y));
    }

    /// <summary>Resistance past an edge: the further the pull, the less the content follows, never past the view's size.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> that settles in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    private static bool NearlyEqual(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
