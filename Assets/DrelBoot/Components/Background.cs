using Kesto;

namespace DrelBoot;

/// <summary>Keeps the boot backdrop on screen when the business scene replaces the boot scene.</summary>
public class Background : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossLoads();
}
