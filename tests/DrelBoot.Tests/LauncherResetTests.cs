/*
 * Dirties the launcher's process-wide state in every way the test can check, calls Engine.Reset
 * once, and compares the result with a fresh start. It sets the service fields, an event handler
 * and the package manager's trust, and opens a real published package. After the reset it also
 * checks that the patch service no longer acts on that package.
 */
using Kesto;
using Kesto.Assets;
using Kesto.TestSupport;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class LauncherResetTests
{
    [Fact]
    public void An_engine_reset_puts_the_launcher_state_back_to_how_a_process_starts()
    {
        using var host = new HeadlessHost();
        using var package = new PackageHost(Path.Combine(host.DataRoot, "work"));
        package.Write("Assets/DrelAssets/Texts/hello.txt", "hello");
        package.Publish("v1");
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, package.UpdateServer));
        GlobalService.IsDebug = false;
        GlobalService.Server = new ServerConfig { UpdateServer = package.UpdateServer, Maintenance = "down" };
        var native = GlobalService.Native;
        // Fills the existing object, because the Native field is read-only and keeps its instance.
        JsonConvert.PopulateObject("""
            {"DefaultServer":"d","StandbyServer":"s","Version":"v","DeviceId":"i","SystemLanguage":"l","PackageName":"p",
             "InviteCode":"c","OS":"o","FirebaseToken":"t"}
            """, native);
        var raised = 0;
        GameEventCenter.OnExitLocalGame += () => raised++;

        Engine.Reset();

        Assert.True(GlobalService.IsDebug);
        Assert.Equal(JsonConvert.SerializeObject(new ServerConfig()), JsonConvert.SerializeObject(GlobalService.Server));
        // The reset must clear the values in place, so code that holds a reference to this object
        // sees them cleared too.
        Assert.Same(native, GlobalService.Native);
        Assert.Equal(JsonConvert.SerializeObject(new NativeParameters()), JsonConvert.SerializeObject(native));
        GameEventCenter.TriggerExitLocalGame();
        Assert.Equal(0, raised);
        Assert.Equal(ManifestTrust.None, PackageManager.Trust);
        Assert.False(PackageManager.Initialized);
        // Counted just before the check, so equal counts show that the update check answers false
        // without asking the server.
        var asked = package.Requests.Count();
        Assert.False(host.Await(PatchService.CheckIsNeedUpdate()));
        Assert.Equal(asked, package.Requests.Count());
    }
}
