using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.UI;

namespace DrelBoot;

/// <summary>
/// The boot progress bar: a value from 0 to 1 shown as a percentage, as the width of a mask over the full
/// bar and as the place of an icon riding the filled edge. It can slide linearly between two values.
/// </summary>
public class BootProgress : Component
{
    [SceneField] private TextMeshLabel? percentage;
    [SceneField] private RectangleTransform? maskRectTransform;
    [SceneField] private RectangleTransform? innerRectTransform;
    [SceneField] private RectangleTransform? iconRectTransform;
    private Tween? _tween;
    private float _value;

    /// <summary>The value shown last, at most 1.</summary>
    public float Value => _value;

    public void SetValue(float value)
    {
        var v = value >= 1 ? 1 : value;
        Required(percentage, nameof(percentage)).Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", v * 100);
        var width = Required(innerRectTransform, nameof(innerRectTransform)).SizeDelta.X;
        var mask = Required(maskRectTransform, nameof(maskRectTransform));
        mask.SizeDelta = new Vector2(v * width, mask.SizeDelta.Y);
        var icon = Required(iconRectTransform, nameof(iconRectTransform));
        icon.AnchoredPosition = new Vector2(v * width, icon.AnchoredPosition.Y);
        _value = v;
    }

    /// <summary>Starts a linear slide and returns at once; the bar changes from the slide's first update on.</summary>
    public void SimulatedSliding(float from, float to, float duration)
    {
        var slide = new Slide(from);
        _tween?.Kill();
        _tween = Tween.To(() => slide.Value, v => slide.Value = v, to, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => SetValue(slide.Value));
    }

    /// <summary>Stops the running slide where it stands.</summary>
    public void StopSimulatedSliding() => _tween?.Kill();

    protected override void OnDestroy() => _tween?.Kill();

    private T Required<T>(T? value, string field) where T : Component =>
        value.OrNone() ?? throw new InvalidOperationException($"The progress bar on \"{SceneObject.Name}\" has no {field}.");

    /// <summary>The value one slide moves, apart from the value shown.</summary>
    private sealed class Slide(float value)
    {
        public float Value { get; set; } = value;
    }
}
