namespace Kesto.UI;

/// <summary>
/// A font for text-mesh labels: the font file first, then fallback files asked in order for characters
/// the earlier ones lack. The default font has no file of its own and uses the system's fonts.
/// </summary>
public sealed class Font : IAsset
{
    public const string DefaultName = "Default";

    private static Font? _default;

    private Font(string name, IReadOnlyList<string> files)
    {
        Name = name;
        Files = files;
        SharedMaterial = new FontMaterial(name + " Material");
    }

    public string Name { get; }

    /// <summary>Font files (TrueType/OpenType, not collections) asked for a glyph in this order, before the system's fonts.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The material every label of this font shares until it takes its own.</summary>
    public FontMaterial SharedMaterial { get; }

    /// <summary>What a drawing backend made of this font, kept for the font's life.</summary>
    public object? BackendData { get; set; }

    public static Font Default => _default ??= new Font(DefaultName, []);

    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), [Path.GetFullPath(path)]);

    public override string ToString() => $"Font {Name}";
}
