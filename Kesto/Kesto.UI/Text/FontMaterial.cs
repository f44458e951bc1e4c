namespace Kesto.UI;

/// <summary>
/// How a font's glyphs are drawn: named colour and float properties ("_FaceColor", "_OutlineColor",
/// "_OutlineWidth", "_FaceDilate", ...). A font has one shared material; a label copies it on first access.
/// </summary>
public sealed class FontMaterial
{
    public const string FaceColor = "_FaceColor";
    public const string OutlineColor = "_OutlineColor";
    public const string OutlineWidth = "_OutlineWidth";
    public const string FaceDilate = "_FaceDilate";

    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;

    public FontMaterial(string name)
    {
        Name = name;
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [FaceColor] = Color.White, [OutlineColor] = Color.Black };
        _floats = new Dictionary<string, float>(StringComparer.Ordinal) { [OutlineWidth] = 0f, [FaceDilate] = 0f };
    }

    /// <summary>A copy with its own properties.</summary>
    public FontMaterial(FontMaterial source)
    {
        Name = source.Name + " (Instance)";
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>Counts changes, so that drawing backends know when to read the properties again.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public override string ToString() => Name;
}
