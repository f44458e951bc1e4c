namespace Kesto.Android;

/// <summary>A toast that the emulated device showed.</summary>
public sealed record ShownToast(string Text, TimeSpan Duration);
