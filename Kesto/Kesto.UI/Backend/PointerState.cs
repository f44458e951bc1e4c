using System.Numerics;

namespace Kesto.UI;

/// <summary>The one pointer (mouse or first touch) in screen pixels, origin at the bottom left, Y up.</summary>
public readonly record struct PointerState(Vector2 Position, bool Pressed);
