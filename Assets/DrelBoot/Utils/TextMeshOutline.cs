using Kesto;
using Kesto.UI;

namespace DrelBoot;

/// <summary>Gives a text-mesh label a coloured outline and a face dilation through its own font material.</summary>
[RequireComponent(typeof(TextMeshLabel))]
[OnePerObject]
public class TextMeshOutline : Component
{
    private TextMeshLabel? _text;
    public float faceDilate = 0.4f;
    public float outlineWidth = 0.4f;
    public Color outlineColor = Helper.HexToColor("#830072");

    protected override void OnCreate()
    {
        _text = GetComponent<TextMeshLabel>();
        Set();
    }

    /// <summary>Applies the current settings to the label; the material is the label's own, so labels sharing a font keep theirs.</summary>
    public void Set()
    {
        if (!Live.Is(_text)) _text = GetComponent<TextMeshLabel>();
        var label = _text ?? throw new InvalidOperationException($"No text-mesh label on \"{SceneObject.Name}\" to outline.");
        var material = label.FontMaterial;
        material.SetColor("_OutlineColor", outlineColor);
        material.SetFloat("_OutlineWidth", outlineWidth);
        material.SetFloat("_FaceDilate", faceDilate);
        label.UpdateMeshPadding();
    }
}
