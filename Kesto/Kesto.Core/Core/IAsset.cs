namespace Kesto;

/// <summary>Marks loaded assets (sprites, clips, fonts): copies of a template share them instead of cloning.</summary>
public interface IAsset;
