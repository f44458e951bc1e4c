/*
 * Checks the running app against servers whose state changes under it: a version published while
 * the hall is open, and endpoints that are down during the boot. Both tests boot an in-process app
 * on the environment shared through DemoFixture, then change that environment and step frames
 * until the app shows the effect. Because the servers outlive each test, faults must be cleared
 * again, and a published version stays for the tests that follow.
 */
using Kesto;
using Kesto.Demo;
using Kesto.PackageBuilding;
using Kesto.Servers.Faults;
using Kesto.UI;

namespace EndToEnd.Tests;

/// <summary>What the running app sees of a new package version and of servers that do not answer.</summary>
[Collection(InProcessCollection.Name)]
public sealed class UpdateAndOutageTests(DemoFixture demo)
{
    [Fact]
    public void TheHallsUpdateCheckTurnsTrueOnceANewVersionIsPublished()
    {
        using var app = new InProcessApp();
        app.BootToBusiness();

        app.ClickBoundButton("CheckUpdate");
        app.RunUntil(() => Status().StartsWith("Update needed", StringComparison.Ordinal), "the first update check");
        // The boot took the version that was current at that moment, so the first check must find
        // nothing newer, even if an earlier test has published one.
        Assert.Equal("Update needed: False", Status());

        Publish("v2-" + Guid.NewGuid().ToString("N")[..8]);
        app.ClickBoundButton("CheckUpdate");
        // The label still shows the first answer right after the click, so the wait must rule out
        // that text; the prefix rules out any other text shown in between.
        app.RunUntil(() => Status() != "Update needed: False" && Status().StartsWith("Update needed", StringComparison.Ordinal), "the second update check");
        Assert.Equal("Update needed: True", Status());
    }

    [Fact]
    public void WithTheServersDownTheHintShowsAtThirtySecondsAndTheBootGoesOnWhenTheyReturn()
    {
        var faults = demo.Environment.Server!.Faults;
        // Set before the app starts, so its very first requests already fail.
        foreach (var endpoint in new[] { "config", "standby" }) faults.Set(endpoint, FaultMode.Down);
        try
        {
            using var app = new InProcessApp();
            Scenes.Load(InProcessApp.BootScene);
            var panel = Engine.Find("BootCanvas/MessagePanel")!;
            // Stops just short of 30 s to prove the hint is still hidden. This is frame time,
            // advanced by 1/60 s a frame, so the wait is about 1,800 frames and not 30 real
            // seconds.
            app.RunUntil(() => Time.Now >= 29.9, "29.9 s of frame time");
            Assert.False(panel.ActiveSelf);
            app.RunUntil(() => panel.ActiveSelf, "the time-out hint");
            // The 0.1 s of room equals six frames of 1/60 s.
            Assert.InRange(Time.Now, 30.0, 30.1);
            Assert.Equal("連結伺服器超時，請稍微再試。", panel.GetComponentInChildren<TextMeshLabel>()!.Text);

            foreach (var endpoint in new[] { "config", "standby" }) faults.Clear(endpoint);
            app.RunUntilScene(InProcessApp.BusinessScene);
        }
        finally
        {
            // Repeated here for the case that an assertion fails before the clearing above;
            // otherwise the shared servers would stay down for later tests.
            foreach (var endpoint in new[] { "config", "standby" }) faults.Clear(endpoint);
        }
    }

    private static string Status() => Engine.Find("Canvas/Hall/Status")?.GetComponent<TextMeshLabel>()?.Text ?? "";

    /// <summary>Publishes the demo content with one more file as a new version on the resource host.</summary>
    private void Publish(string version)
    {
        // Works on a copy, so the shared staging folder keeps its content and the added file
        // exists only in this version.
        var content = Path.Combine(demo.Paths.WorkFolder, "staging-" + version);
        CopyTree(Path.Combine(demo.Paths.WorkFolder, "staging"), content);
        File.WriteAllText(Path.Combine(content, "Assets", "DrelAssets", "News.txt"), "新版本 " + version);
        var (key, _) = DemoKeys.LoadOrCreate();
        // The signing key is disposed as soon as the build has returned.
        using (key) PackageBuilder.Build(new PackageBuildOptions(content, demo.Environment.PackageRoot, "Android", version, key));
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// Copies files only, so empty folders are left out. File.Copy throws when the target exists,
    /// so the destination must be new; the GUID part of the version provides that.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
