namespace Kesto;

/// <summary>
/// A float tween over a getter and a setter, driven by scaled frame time. It starts by itself in the
/// frame after it is made, reads its start value then (advanced by that frame's time), and removes itself when ended; its last update
/// shows the end value.
/// </summary>
public sealed class Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    private readonly float _duration;
    private readonly int _madeInFrame;
    private Action? _onUpdate;
    private float _start;
    private float _elapsed;
    private bool _started;

    private Tween(Func<float> getter, Action<float> setter, float end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
        _madeInFrame = Time.FrameCount;
    }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var tween = new Tween(getter, setter, end, duration);
        Engine.World.Tweens.Add(tween);
        return tween;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Stops where it stands, without jumping to the end.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Advances by scaled seconds; false once the tween is finished or killed.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive) return false;
        if (Time.FrameCount == _madeInFrame) return true;
        if (!_started)
        {
            _started = true;
            _start = _getter();
        }
        _elapsed += seconds;
        var t = _duration <= 0 ? 1f : Math.Min(_elapsed / _duration, 1f);
        _setter(t >= 1f ? _end : _start + (_end - _start) * t);
        _onUpdate?.Invoke();
        if (t < 1f || !IsActive) return IsActive;
        IsActive = false;
        IsComplete = true;
        return false;
    }
}
