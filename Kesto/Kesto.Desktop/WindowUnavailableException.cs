namespace Kesto.Desktop;

/// <summary>No window can be opened here: no display, or the display refused it.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
