/*
 * Reads and writes PNG files on top of the library's zlib and CRC-32 code. Encode writes the
 * signature, a header chunk, one compressed data chunk and an end chunk. Decode takes the size
 * from ReadSize, gathers the chunks it needs, inflates the joined picture data, lets Unfilter
 * restore the raw bytes and has ToRgba widen each pixel to 4 bytes. Unsupported or malformed input
 * that the checks detect ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Kesto.UI;

/// <summary>PNG files: reading the size, decoding 8-bit pictures, and encoding 24-bit RGB or 32-bit RGBA.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the header, without decoding.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file)
    {
        // The 24 bytes are the signature (8), the header chunk's length (4) and type (4), then
        // width and height (4 each), all big-endian.
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("Not a PNG file.");
        return (BinaryPrimitives.ReadInt32BigEndian(file[16..]), BinaryPrimitives.ReadInt32BigEndian(file[20..]));
    }

    /// <summary>Encodes rows from the top, 3 bytes per pixel for RGB or 4 for RGBA.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, bool alpha)
    {
        var channels = alpha ? 4 : 3;
        if (width <= 0 || height <= 0 || pixels.Length != width * height * channels)
            throw new ArgumentException($"Expected {width}x{height} pixels of {channels} bytes.", nameof(pixels));
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB, the same codes that Decode maps to 4 and 3 channels.
        header[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(output, "IHDR"u8, header);
        using (var raw = new MemoryStream())
        {
            // The zlib stream must be disposed before raw is read, since that flushes its last
            // bytes; leaveOpen keeps raw usable afterwards.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * channels;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter number; 0 means the bytes follow unchanged.
                    zlib.WriteByte(0);
                    zlib.Write(pixels.Slice(y * stride, stride));
                }
            }
            // GetBuffer avoids a copy but returns the whole capacity, so the span is cut to the
            // length actually written.
            WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>Decodes a non-interlaced PNG of 8 bits per channel (grey, grey-alpha, RGB, RGBA, palette) to RGBA.</summary>
    public static ImagePixels Decode(ReadOnlySpan<byte> file)
    {
        var (width, height) = ReadSize(file);
        // The header's data starts at byte 16, which puts its fields 8, 9 and 12 at 24, 25 and 28.
        int depth = file[24], colorType = file[25], interlace = file[28];
        if (depth != 8 || interlace != 0) throw new InvalidDataException($"Only 8-bit non-interlaced PNG is read (depth {depth}, interlace {interlace}).");
        // Bytes per pixel in the file. Palette pictures (type 3) have one, an index that ToRgba
        // looks up.
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"Unknown PNG colour type {colorType}."),
        };
        using var compressed = new MemoryStream();
        byte[]? palette = null, paletteAlpha = null;
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("Truncated PNG chunk.");
            var data = file.Slice(pos + 8, length);
            // Picture data may be split over several chunks that form a single zlib stream, so
            // they are joined before inflating.
            if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IEND"u8)) break;
            // Skips length, type and checksum (4 bytes each) plus the data; a chunk with 13 data
            // bytes takes 25.
            pos += 12 + length;
        }
        var stride = width * channels;
        // One extra byte per row holds the filter number. ReadExactly below throws if the stream
        // ends before this buffer is full.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
            zlib.ReadExactly(raw);
        var rows = Unfilter(raw, stride, height, channels);
        return new ImagePixels(width, height, ToRgba(rows, width, height, colorType, palette, paletteAlpha));
    }

    /// <summary>
    /// Undoes the per-row prediction. Each byte was stored as a difference from restored
    /// neighbours: a is the same channel one pixel to the left, b the byte above, c the one above
    /// a. Rows and bytes must therefore be handled in order, and neighbours outside the picture
    /// count as 0.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? row[x - bpp] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= bpp && y > 0 ? prev[x - bpp] : 0;
                // The casts wrap modulo 256, which the format relies on: a stored 200 with a left
                // neighbour of 100 gives 300, kept as 44.
                row[x] = filter switch
                {
                    0 => src[x],
                    1 => (byte)(src[x] + a),
                    2 => (byte)(src[x] + b),
                    3 => (byte)(src[x] + ((a + b) >> 1)),
                    4 => (byte)(src[x] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }
        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a 10, b 20, c 12 the
    /// estimate is 18 with distances 8, 2 and 6, so b is returned. Changing the tie order would
    /// decode pictures wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] rows, int width, int height, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0: r = g = b = rows[i]; break;
                case 4: r = g = b = rows[i * 2]; a = rows[i * 2 + 1]; break;
                case 2: r = rows[i * 3]; g = rows[i * 3 + 1]; b = rows[i * 3 + 2]; break;
                case 6: r = rows[i * 4]; g = rows[i * 4 + 1]; b = rows[i * 4 + 2]; a = rows[i * 4 + 3]; break;
                // Only type 3 gets here, as Decode rejects unknown types. The transparency table
                // may be shorter than the palette; entries past its end stay opaque.
                default:
                    var index = rows[i];
                    if (palette is null || index * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range.");
                    r = palette[index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2];
                    if (paletteAlpha is not null && index < paletteAlpha.Length) a = paletteAlpha[index];
                    break;
            }
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = a;
        }
        return rgba;
    }

    /// <summary>
    /// The checksum covers the type and the data but not the length, and follows them big-endian.
    /// </summary>
    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
