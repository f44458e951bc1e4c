using System.Numerics;

namespace Kesto.UI;

/// <summary>An event carrying a pair of floats, such as a scroll view's normalised position.</summary>
public sealed class Vector2Event : UiEvent<Vector2>;
