namespace Kesto.Desktop;

/// <summary>A glyph made but not yet placed in the atlas: its distance field (none for a blank glyph), its size and placement.</summary>
internal readonly record struct BuiltGlyph(byte[]? Field, int Width, int Height, float OffsetX, float OffsetY, float Advance);
