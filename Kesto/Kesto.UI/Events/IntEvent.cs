namespace Kesto.UI;

/// <summary>An event carrying one 32-bit integer.</summary>
public sealed class IntEvent : UiEvent<int>;
