namespace Kesto.Desktop;

/// <summary>The faces a font's text is drawn from, in the order they are asked for a character.</summary>
internal sealed class FontChain
{
    private readonly List<FontFace> _faces;
    private readonly Dictionary<int, FontFace?> _byCodepoint = [];

    private FontChain(List<FontFace> faces)
    {
        _faces = faces;
        BaselineFraction = faces.Count > 0 ? faces[0].Map.AscentFraction : 0.8f;
    }

    /// <summary>Where the baseline sits in a line of base size, as a fraction from the top; the first face's.</summary>
    public float BaselineFraction { get; }

    /// <summary>The chain of a UI font: its own files first, then the system fonts. Kept on the font.</summary>
    public static FontChain Of(Kesto.UI.Font font)
    {
        if (font.BackendData is FontChain chain) return chain;
        var faces = new List<FontFace>();
        foreach (var path in font.Files.Concat(SystemFonts.Files).Distinct())
        {
            var face = FaceCache.Get(path);
            if (face is not null) faces.Add(face);
        }
        chain = new FontChain(faces);
        font.BackendData = chain;
        return chain;
    }

    /// <summary>The first face that has the character; the first face (its missing-glyph box) when none has it.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var face)) return face;
        face = _faces.FirstOrDefault(f => f.Map.Contains(codepoint)) ?? _faces.FirstOrDefault();
        _byCodepoint[codepoint] = face;
        return face;
    }

    private static class FaceCache
    {
        private static readonly Dictionary<string, FontFace?> Faces = [];

        public static FontFace? Get(string path)
        {
            if (!Faces.TryGetValue(path, out var face)) Faces[path] = face = FontFace.TryLoad(path);
            return face;
        }
    }
}
