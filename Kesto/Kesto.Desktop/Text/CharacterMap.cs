/*
 * Answers whether a font covers a codepoint, straight from the bytes of its file. Read finds the
 * cmap and hhea tables, notes where the usable character maps begin and takes the heights, or
 * throws InvalidDataException when one of these is absent. Contains then searches the format 12
 * map, or format 4 where there is no 12, without building a table of its own. Numbers are
 * big-endian, and a read past the end of the array gives 0.
 */
using System.Buffers.Binary;

namespace Kesto.Desktop;

/// <summary>
/// What a TrueType/OpenType font file covers and how tall it is: its Unicode character map (formats 4 and 12)
/// and its vertical metrics. Collections (.ttc) are refused, as raylib cannot load them.
/// </summary>
internal sealed class CharacterMap
{
    private readonly byte[] _font;
    /// <summary>
    /// Offset from the start of the file, or -1 when absent; Read sees to it that at least one of
    /// the two is set.
    /// </summary>
    private readonly int _format4;
    private readonly int _format12;

    private CharacterMap(byte[] font, int format4, int format12, int ascender, int descender)
    {
        _font = font;
        _format4 = format4;
        _format12 = format12;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    /// <summary>The part of a raylib glyph size that lies above the baseline.</summary>
    public float AscentFraction => Ascender / (float)Math.Max(1, Ascender - Descender);

    public static CharacterMap Read(byte[] font, string path)
    {
        if (font.Length < 12) throw new InvalidDataException($"{path}: not a font file.");
        if (font.AsSpan(0, 4).SequenceEqual("ttcf"u8)) throw new InvalidDataException($"{path}: font collections (.ttc) cannot be loaded.");
        int cmap = Table(font, "cmap"u8), hhea = Table(font, "hhea"u8);
        if (cmap < 0 || hhea < 0) throw new InvalidDataException($"{path}: the font has no cmap or hhea table.");
        int format4 = -1, format12 = -1;
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            if (offset + 2 > font.Length) continue;
            var format = U16(font, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers up to 0xFFFF
            // and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 4 && format4 < 0) format4 = offset;
            if (format == 12 && format12 < 0) format12 = offset;
        }
        if (format4 < 0 && format12 < 0) throw new InvalidDataException($"{path}: the font has no Unicode character map.");
        // Both are signed: without the cast a descender of -200, stored as 0xFF38, would read as
        // 65336.
        return new CharacterMap(font, format4, format12, (short)U16(font, hhea + 4), (short)U16(font, hhea + 6));
    }

    public bool Contains(int codepoint) => _format12 >= 0 ? Contains12(codepoint) : Contains4(codepoint);

    private bool Contains12(int codepoint)
    {
        var groups = (int)U32(_font, _format12 + 12);
        int lo = 0, hi = groups - 1;
        // The halving relies on the format's rule that groups are sorted by start and do not
        // overlap.
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = _format12 + 16 + mid * 12;
            long start = U32(_font, g), end = U32(_font, g + 4);
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return true;
        }
        return false;
    }

    private bool Contains4(int codepoint)
    {
        if (codepoint > 0xFFFF) return false;
        var segments = U16(_font, _format4 + 6) / 2;
        // Four arrays of 16-bit values follow, with 2 spare bytes after the first: for 3 segments
        // they start at 14, 22, 28 and 34.
        var ends = _format4 + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var i = 0; i < segments; i++)
        {
            // Segments are sorted by end, so the first that ends at or past the codepoint is the
            // one candidate; if it starts later, the codepoint lies in a gap.
            if (codepoint > U16(_font, ends + i * 2)) continue;
            var start = U16(_font, starts + i * 2);
            if (codepoint < start) return false;
            var rangeOffset = U16(_font, rangeOffsets + i * 2);
            // The sum wraps at 65536 and glyph 0 means missing: 0x41 with a delta of 0xFFC2 gives
            // glyph 3.
            if (rangeOffset == 0) return ((codepoint + U16(_font, deltas + i * 2)) & 0xFFFF) != 0;
            // The range offset counts bytes from its own slot: for segment 2, an offset of 4 and a
            // codepoint 5 past the start, the entry is at rangeOffsets + 18.
            var glyphAt = rangeOffsets + i * 2 + rangeOffset + (codepoint - start) * 2;
            return glyphAt + 2 <= _font.Length && U16(_font, glyphAt) != 0;
        }
        return false;
    }

    private static int Table(byte[] font, ReadOnlySpan<byte> tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > font.Length) break;
            // A record holds tag, checksum, offset and length, 4 bytes apiece, so the offset is 8
            // in; it counts from the start of the file.
            if (font.AsSpan(record, 4).SequenceEqual(tag)) return (int)U32(font, record + 8);
        }
        return -1;
    }

    private static int U16(byte[] b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at)) : 0;

    private static uint U32(byte[] b, int at) => at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at)) : 0;
}
