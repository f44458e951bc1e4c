using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// A text label drawn with a font and a font material. The material is the font's shared one until
/// <see cref="FontMaterial"/> is first read, which gives the label a copy of its own, so that outlines set
/// on one label leave the others of the same font alone.
/// </summary>
public sealed class TextMeshLabel : Graphic, ILayoutElement
{
    [SceneField] private string text = "";
    [SceneField] private float fontSize = 36f;
    [SceneField] private Alignment alignment = Alignment.UpperLeft;
    [SceneField] private Font? font;
    [SceneField] private bool wordWrapping = true;
    [SceneField] private List<MaterialProperty> materialProperties = [];

    private FontMaterial? _ownMaterial;
    private string? _measuredText;
    private Font? _measuredFont;
    private float _measuredSize;
    private Vector2 _measured;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public Alignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Whether drawn lines break at the rectangle's width (between words, or between wide characters).</summary>
    public bool WordWrapping
    {
        get => wordWrapping;
        set => wordWrapping = value;
    }

    public Font Font
    {
        get => font ?? Font.Default;
        set
        {
            font = value;
            _ownMaterial = null;
        }
    }

    /// <summary>The font's shared material, or the label's own once it has one.</summary>
    public FontMaterial FontSharedMaterial => _ownMaterial ?? Font.SharedMaterial;

    /// <summary>The label's own material: copied from the shared one on first access.</summary>
    public FontMaterial FontMaterial => _ownMaterial ??= new FontMaterial(Font.SharedMaterial);

    /// <summary>Whether <see cref="FontMaterial"/> has made the label a material of its own.</summary>
    public bool HasOwnMaterial => _ownMaterial is not null;

    /// <summary>How far, in units of the font size, glyph quads reach beyond the glyphs for outline and dilation.</summary>
    public float MeshPadding { get; private set; }

    /// <summary>Recomputes <see cref="MeshPadding"/> from the material, so outlines and dilation are not cut off.</summary>
    public void UpdateMeshPadding()
    {
        var m = FontSharedMaterial;
        var reach = MathF.Max(0f, m.GetFloat(FontMaterial.OutlineWidth)) + MathF.Max(0f, m.GetFloat(FontMaterial.FaceDilate));
        MeshPadding = reach * 0.5f * TextStyle.SpreadEm;
    }

    /// <summary>Width and height of the text at the label's size, as the display measures it.</summary>
    public Vector2 TextSize
    {
        get
        {
            if (!ReferenceEquals(_measuredText, text) || _measuredFont != Font || _measuredSize != fontSize)
            {
                _measured = text.Length == 0 ? Vector2.Zero : Display.Current.MeasureText(text, Font, fontSize);
                _measuredText = text;
                _measuredFont = Font;
                _measuredSize = fontSize;
            }
            return _measured;
        }
    }

    /// <summary>A scene's material properties give the label its own material, with them set, when it is created.</summary>
    protected override void OnCreate()
    {
        if (materialProperties.Count == 0) return;
        var material = FontMaterial;
        foreach (var p in materialProperties)
        {
            if (p.Color is { } c) material.SetColor(p.Name, c);
            if (p.Value is { } v) material.SetFloat(p.Name, v);
        }
        UpdateMeshPadding();
    }

    public float MinWidth => 0;

    public float PreferredWidth => TextSize.X;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => TextSize.Y;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    internal override void AddTo(DrawList list, Rect clip, float scale)
    {
        if (text.Length == 0 || color.A * Tint.A <= 0) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = RectTransform.WorldRect,
            Clip = clip,
            Color = TintedColor,
            Label = this,
            Scale = scale,
        });
    }
}
