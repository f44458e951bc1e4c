/*
 * Writes a 44-byte header and then the samples, relying on BinaryWriter's little-endian output,
 * which WAV requires.
 */
namespace MainScripts.ContentGenerator;

/// <summary>Writes PCM WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, int rate, float[] samples)
    {
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        // Counts the bytes after this field: the 36 header bytes left plus the data.
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // The casts choose two-byte fields; a plain int would take four and shift the rest of the
        // header.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Clamping keeps louder samples from overflowing: 1.5 is written as 32767.
        foreach (var s in samples) writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
