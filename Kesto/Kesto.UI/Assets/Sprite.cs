namespace Kesto.UI;

/// <summary>
/// A picture to draw, loaded from a PNG file packaged with the app or made from pixels. Its size is known
/// at once; its pixels are decoded on first use. Backends keep their own texture of it in <see cref="BackendData"/>.
/// </summary>
public sealed class Sprite : IAsset
{
    private readonly Func<ImagePixels> _decode;
    private ImagePixels? _pixels;

    private Sprite(string name, string? path, int width, int height, Func<ImagePixels> decode)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        _decode = decode;
    }

    public string Name { get; }

    /// <summary>The PNG file the sprite was loaded from, or null for one made from pixels.</summary>
    public string? Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The decoded pixels, RGBA rows from the top.</summary>
    public ImagePixels Pixels => _pixels ??= _decode();

    /// <summary>What a drawing backend made of this sprite (a GPU texture), kept for the sprite's life.</summary>
    public object? BackendData { get; set; }

    /// <summary>Reads the size of a PNG file now; its pixels when first needed.</summary>
    public static Sprite Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Span<byte> header = stackalloc byte[32];
        using (var file = File.OpenRead(full))
        {
            var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            header = header[..read];
        }
        var (width, height) = Png.ReadSize(header);
        return new Sprite(System.IO.Path.GetFileNameWithoutExtension(full), full, width, height, () => Png.Decode(File.ReadAllBytes(full)));
    }

    public static Sprite FromPixels(string name, ImagePixels pixels) =>
        new(name, null, pixels.Width, pixels.Height, () => pixels);

    public override string ToString() => $"Sprite {Name} ({Width}x{Height})";
}
