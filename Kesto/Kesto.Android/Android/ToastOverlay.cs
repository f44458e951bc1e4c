using System.Numerics;
using Kesto.UI;

namespace Kesto.Android;

/// <summary>
/// Draws the device's toasts: a dark box with the text near the bottom of the screen, above every other
/// canvas, one toast at a time for its duration in real frame time, later ones waiting their turn.
/// The overlay is a root object of its own that is kept across scene loads.
/// </summary>
public sealed class ToastOverlay : Component
{
    public const string ObjectName = "Android Toasts";
    public static readonly Color BoxColor = new(0.13f, 0.13f, 0.13f, 0.9f);

    private const float FontSize = 28f;
    private static readonly Vector2 Padding = new(48f, 24f);

    private readonly Queue<ShownToast> _waiting = new();
    private SceneObject _box = null!;
    private TextMeshLabel _label = null!;
    private double _hideAt;

    /// <summary>The text on screen now, or null when no toast shows.</summary>
    public string? Showing => _box.ActiveSelf ? _label.Text : null;

    /// <summary>Queues a toast from any thread; it is drawn from the next frame on.</summary>
    public static void Post(ShownToast toast) => MainThread.Post(() => Find().Enqueue(toast));

    /// <summary>The overlay of the current world, made on first use.</summary>
    public static ToastOverlay Find()
    {
        var existing = Engine.Find(ObjectName)?.GetComponent<ToastOverlay>();
        if (existing is not null) return existing;
        var root = new SceneObject(ObjectName);
        root.KeepAcrossLoads();
        return root.AddComponent<ToastOverlay>();
    }

    protected override void OnCreate()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = short.MaxValue;
        _box = new SceneObject("Toast", SceneObject);
        var rect = _box.AddComponent<RectangleTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 96f);
        var background = _box.AddComponent<Image>();
        background.Color = BoxColor;
        background.RaycastTarget = false;
        var text = new SceneObject("Text", _box);
        var textRect = text.AddComponent<RectangleTransform>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        _label = text.AddComponent<TextMeshLabel>();
        _label.FontSize = FontSize;
        _label.Alignment = Alignment.MiddleCenter;
        _label.Color = Color.White;
        _label.RaycastTarget = false;
        _box.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_box.ActiveSelf && Time.UnscaledNow >= _hideAt) _box.SetActive(false);
        if (!_box.ActiveSelf && _waiting.TryDequeue(out var next)) Show(next);
    }

    private void Enqueue(ShownToast toast)
    {
        _waiting.Enqueue(toast);
        if (!_box.ActiveSelf) Show(_waiting.Dequeue());
    }

    private void Show(ShownToast toast)
    {
        _label.Text = toast.Text;
        ((RectangleTransform)_box.Transform).SizeDelta = _label.TextSize + Padding;
        _hideAt = Time.UnscaledNow + toast.Duration.TotalSeconds;
        _box.SetActive(true);
    }
}
