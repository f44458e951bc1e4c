namespace Kesto.UI;

/// <summary>
/// One property a scene file sets on a label's own material: {"name": "_OutlineColor", "color": "#830072"}
/// or {"name": "_OutlineWidth", "value": 0.4}.
/// </summary>
public sealed class MaterialProperty
{
    public string Name = "";

    /// <summary>Set for a colour property.</summary>
    public Color? Color;

    /// <summary>Set for a float property.</summary>
    public float? Value;
}
