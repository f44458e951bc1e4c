namespace Kesto.UI;

/// <summary>Small allocation-free questions about a UI object's components.</summary>
internal static class UiTree
{
    /// <summary>The enabled mask on the object, or null.</summary>
    public static Mask? ActiveMask(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Mask { IsActiveAndEnabled: true } mask) return mask;
        return null;
    }
}
