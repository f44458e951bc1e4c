using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// The root of a UI tree. It scales a reference resolution to the display, blending between matching
/// the width and matching the height, and makes its own rectangle cover the whole display: world
/// coordinates under a canvas are display pixels from the bottom left, Y up. Canvases with a higher
/// sort order are drawn above and hit before the others.
/// </summary>
[RequireComponent(typeof(RectangleTransform))]
public sealed class Canvas : Component
{
    private static readonly List<Canvas> EnabledCanvases = [];

    [SceneField] private Vector2 referenceResolution = new(1280, 720);
    [SceneField] private float matchWidthOrHeight = 0.5f;
    [SceneField] private int sortOrder;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 matches the display width, 1 its height; values between blend the two scales.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = value;
    }

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>Display pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The enabled root canvases from the bottom one to the top one; a canvas inside another is part of it.</summary>
    internal static List<Canvas> InDrawOrder
    {
        get
        {
            SortBySortOrder();
            return EnabledCanvases;
        }
    }

    /// <summary>Whether a canvas above this one in the hierarchy draws, scales and lays it out.</summary>
    public bool IsNested
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { } c && c != this) return true;
            return false;
        }
    }

    protected override void OnCreate() => FitToDisplay();

    protected override void OnEnable()
    {
        if (!IsNested && !EnabledCanvases.Contains(this)) EnabledCanvases.Add(this);
    }

    protected override void OnDisable() => EnabledCanvases.Remove(this);

    protected override void OnDestroy() => EnabledCanvases.Remove(this);

    protected override void OnUpdate() => UiFrame.Update();

    protected override void OnEndOfFrame() => UiFrame.EnsureLayout();

    /// <summary>Sets the scale and the rectangle for the display's current size.</summary>
    public void FitToDisplay()
    {
        if (IsNested) return;
        var rect = (RectangleTransform)Transform;
        var width = Math.Max(1, Display.Width);
        var height = Math.Max(1, Display.Height);
        var scale = ScaleFor(width, height);
        ScaleFactor = scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width / scale, height / scale);
        rect.LocalScale = new Vector3(scale, scale, 1f);
    }

    private float ScaleFor(int width, int height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var byWidth = MathF.Log2(width / referenceResolution.X);
        var byHeight = MathF.Log2(height / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
    }

    private static void SortBySortOrder()
    {
        // Insertion sort: stable (equal orders keep enabling order) and allocation-free on a short list.
        for (var i = 1; i < EnabledCanvases.Count; i++)
        {
            var c = EnabledCanvases[i];
            var j = i - 1;
            while (j >= 0 && EnabledCanvases[j].sortOrder > c.sortOrder)
            {
                EnabledCanvases[j + 1] = EnabledCanvases[j];
                j--;
            }
            EnabledCanvases[j + 1] = c;
        }
    }
}
