namespace Kesto.UI;

/// <summary>The whole display read back as a texture, or written as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>The last drawn frame as a 24-bit RGB texture of the display's size.</summary>
    public static Texture CaptureRgb()
    {
        var texture = new Texture(Display.Width, Display.Height, TextureFormat.RGB24, mipmaps: false);
        texture.ReadPixels(new Rect(0, 0, Display.Width, Display.Height), 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Writes the last drawn frame as a 24-bit RGB PNG, replacing the file; creates its folder.</summary>
    public static void WritePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, CaptureRgb().EncodeToPng());
    }
}
