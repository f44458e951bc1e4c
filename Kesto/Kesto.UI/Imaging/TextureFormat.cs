namespace Kesto.UI;

public enum TextureFormat
{
    /// <summary>8 bits each of red, green and blue: 24 bits per pixel, no alpha.</summary>
    RGB24,

    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32,
}
