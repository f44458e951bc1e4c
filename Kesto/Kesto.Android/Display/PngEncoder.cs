/*
 * Turns an RgbImage into the bytes of a complete PNG file in memory. Encode writes the signature
 * and then the header, data and end chunks through WriteChunk, which frames each with its length
 * and checksum. The data comes from Compress, which tries five filters on each row, keeps the
 * lowest-scoring result and feeds it to one zlib stream. Rows must go from top to bottom, since a
 * filter predicts from the row above as well as from the pixel to the left.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Kesto.Android;

/// <summary>Writes 24-bit RGB pictures as PNG (colour type 2, 8 bits a channel, no alpha).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbImage image)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // The three header bytes after these two stay zero, which PNG reads as deflate, the
        // standard filter set and no interlacing.
        header[8] = 8;
        header[9] = 2;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(image));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Each row gets the filter (none, sub, up, average, Paeth) whose output has the smallest absolute sum.</summary>
    private static byte[] Compress(RgbImage image)
    {
        var stride = image.Width * 3;
        var candidates = new byte[5][];
        for (var f = 0; f < 5; f++) candidates[f] = new byte[stride];
        // Zeros stand in for the row above the first one, as PNG prescribes. Later it holds the
        // raw row, not the filtered one, because a decoder predicts from restored bytes.
        var previous = new byte[stride];
        using var compressed = new MemoryStream();
        // The block must end before the result is read, because disposing the ZLibStream writes
        // the last compressed data and the trailing checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < image.Height; y++)
            {
                ReadOnlySpan<byte> row = image.Row(y);
                var best = 0;
                var bestScore = long.MaxValue;
                for (var f = 0; f < 5; f++)
                {
                    var score = Filter(f, row, previous, candidates[f]);
                    // On a tie the lower filter number stays: an all-zero first row scores 0 with
                    // each filter and is written with filter 0.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = f;
                    }
                }
                zlib.WriteByte((byte)best);
                zlib.Write(candidates[best]);
                row.CopyTo(previous);
            }
        }
        return compressed.ToArray();
    }

    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> output)
    {
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            // Three bytes back is the same channel of the pixel to the left; left of the edge, a
            // and c count as 0.
            int a = i >= 3 ? row[i - 3] : 0, b = up[i], c = i >= 3 ? up[i - 3] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256 and is scored as signed, so a small miss either way
            // is cheap: 2 predicted as 5 is stored as 253 and scores 3.
            var value = (sbyte)(byte)(row[i] - predicted);
            output[i] = (byte)value;
            // The cast to int matters for -128, whose absolute value does not fit an sbyte and
            // would make Math.Abs throw.
            score += Math.Abs((int)value);
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 10 the estimate p is 20, the distances are 10, 0 and 10, and b
        // is chosen. Ties must go to a, then b, then c, or decoders would restore other bytes.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
