using System.Buffers.Binary;

namespace Kesto.UI;

/// <summary>A sound packaged with the app (WAV, OGG, MP3, FLAC). Its length is read from WAV headers; others report it once a backend has loaded them.</summary>
public sealed class AudioClip : IAsset
{
    private AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>Seconds; 0 while unknown.</summary>
    public float Length { get; set; }

    /// <summary>What an audio backend made of this clip, kept for the clip's life.</summary>
    public object? BackendData { get; set; }

    public static AudioClip Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var length = 0f;
        if (full.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) length = WavLength(File.ReadAllBytes(full), full);
        else if (!File.Exists(full)) throw new FileNotFoundException($"No sound file {full}.", full);
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(full), full, length);
    }

    /// <summary>A clip with no file, for code that only needs its state (tests, silent placeholders).</summary>
    public static AudioClip Silent(string name, float length) => new(name, null, length);

    private static float WavLength(ReadOnlySpan<byte> file, string path)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file.");
        int byteRate = 0, pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= file.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 16)..]);
            if (id.SequenceEqual("data"u8)) return byteRate > 0 ? Math.Min(size, file.Length - pos - 8) / (float)byteRate : 0f;
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: a WAV file without sound data.");
    }

    public override string ToString() => $"AudioClip {Name}";
}
