using DrelBoot;
using Kesto;
using Kesto.Assets;

namespace DemoBusiness;

/// <summary>Brings the player back to the hall when a local game raises its exit event; lives across scene loads.</summary>
public sealed class HallReturn : Component
{
    public const string BusinessScene = "Assets/DrelAssets/Scenes/Business";

    private static HallReturn? _instance;

    /// <summary>Makes the one subscriber unless it exists already.</summary>
    public static void Ensure()
    {
        if (_instance.IsLive()) return;
        var host = new SceneObject("DemoHallReturn");
        host.KeepAcrossLoads();
        _instance = host.AddComponent<HallReturn>();
    }

    protected override void OnCreate() => GameEventCenter.OnExitLocalGame += BackToHall;

    protected override void OnDestroy() => GameEventCenter.OnExitLocalGame -= BackToHall;

    private void BackToHall()
    {
        var package = PackageManager.TryGetPackage("DefaultPackage")
                      ?? throw new InvalidOperationException("The business package is not loaded.");
        package.LoadScene(BusinessScene);
    }
}
