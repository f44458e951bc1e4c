using System.Text;

namespace Kesto.Assets;

/// <summary>A text asset: the bytes of a package file and their UTF-8 text.</summary>
public sealed class TextAsset(string address, byte[] bytes)
{
    private string? _text;

    public string Address { get; } = address;

    /// <summary>The file's bytes; shared by every handle of the asset, so not to be changed.</summary>
    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}
