using System.Text.RegularExpressions;
using Kesto;
using Kesto.Servers.Faults;

namespace DrelBoot.Components.Tests;

public class BootSequenceTests
{
    private const string TimeoutText = "連結伺服器超時，請稍微再試。";
    private const string DownloadFailedText = "更細失敗，請結束遊戲進程，重啟更新。";
    /// <summary>
    /// Built through Entry so that it carries the log's prefix and separators and can be found by
    /// plain equality.
    /// </summary>
    private static readonly string TimeoutEntry = BootWorld.Entry("超过30秒还没有正确的进入热更流程,显示提示,但依旧尝试直到成功...");

    /// <summary>
    /// Gives the first matching index at or after the start, or -1 when nothing matches or the
    /// start lies past the end.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> log, Func<string, bool> match, int from = 0)
    {
        for (var i = from; i < log.Count; i++)
            if (match(log[i])) return i;
        return -1;
    }

    [Fact]
    public void A_first_boot_downloads_loads_the_modules_and_opens_the_business_scene_in_order()
    {
        using var world = new BootWorld();

        world.Start();
        world.RunUntil(() => world.InBusinessScene);

        var log = world.Log;
        Assert.Equal("ZUVO_VERSION:1.0.0", log[0]);
        Assert.Equal(BootWorld.Entry("Kesto Version:" + EngineInfo.Version), log[1]);
        // The milestones in the order they must appear. Fixed texts are compared whole; the
        // tracking event and the elapsed milliseconds vary, so those two use a prefix and a
        // pattern.
        var steps = new Func<string, bool>[]
        {
            t => t == BootWorld.Entry("获取原生参数开始"),
            t => t == BootWorld.Entry("服务器配置", world.Server.ConfigUrl(), world.Server.StandbyUrl),
            t => t == BootWorld.Entry("获取服务器配置开始"),
            t => t == BootWorld.Entry("热更开始"),
            t => t == BootWorld.Entry("下载器结束", """{"PackageName":"DefaultPackage","Succeed":true}"""),
            t => t.StartsWith(BootWorld.Entry("AppsFlyerTrackEvent", "af_update"), StringComparison.Ordinal),
            t => Regex.IsMatch(t, "^DrelDebug::\n\r热更结束,耗时:[0-9]+毫秒$"),
            t => t == BootWorld.Entry("加载程序集开始"),
            t => t == BootWorld.Entry("准备进入业务场景"),
        };
        // Entries 0 and 1 are checked above, so the search begins at 2. Each hit moves the start
        // one past itself (a hit at 5 continues from 6), which enforces the order but lets other
        // entries stand between.
        var at = 2;
        foreach (var step in steps)
        {
            var found = IndexOf(log, step, at);
            // A miss gives -1, which is below any start, so the comparison fails and prints the
            // whole log.
            Assert.True(found >= at, $"Missing in order after entry {at}: step {Array.IndexOf(steps, step)}\n{string.Join("\n---\n", log)}");
            at = found + 1;
        }
        Assert.DoesNotContain(log, t => t.Contains("下载器出错"));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Device.Current.Orientation);
        Assert.Equal(SleepTimeout.NeverSleep, Device.Current.SleepTimeout);
        // Backdrop and PendrakeSDK outlive the change to the business scene, while the boot canvas
        // goes with its own scene.
        Assert.NotNull(Engine.Find("Backdrop"));
        Assert.NotNull(Engine.Find("PendrakeSDK"));
        Assert.Null(Engine.Find("BootCanvas"));
        Assert.NotNull(Engine.Find("Business"));
    }

    [Fact]
    public void Unreachable_servers_show_the_hint_once_at_30_seconds_and_a_later_success_keeps_it()
    {
        using var world = new BootWorld();
        world.Server.Faults.Set("config", FaultMode.Parse("down"));
        world.Server.Faults.Set("standby", FaultMode.Parse("down"));

        world.Start();
        // Frames of 0.1 s limit how late the entry is noticed; the range up to 30.2 leaves about
        // two frames of slack.
        world.RunUntil(() => world.Logged(TimeoutEntry), 0.1f);
        Assert.InRange(Time.Now, 30, 30.2);
        Assert.True(world.MessagePanel.ActiveSelf);
        Assert.Equal(TimeoutText, world.MessageText);
        Assert.False(world.Progress.SceneObject.ActiveSelf);

        // Another 10 s of failing servers, so that a repeated hint would show up in the count at
        // the end.
        world.Step(100, 0.1f);
        world.Server.Faults.ClearAll();
        world.RunUntil(() => world.Logged(BootWorld.Entry("热更开始")));
        Assert.True(world.MessagePanel.ActiveSelf);
        Assert.Equal(TimeoutText, world.MessageText);
        Assert.False(world.Progress.SceneObject.ActiveSelf);

        world.RunUntil(() => world.InBusinessScene);
        Assert.Equal(1, world.Count(TimeoutEntry));
    }

    [Fact]
    public void A_downloader_made_in_time_keeps_the_hint_away_while_the_download_takes_longer()
    {
        using var world = new BootWorld();
        world.Server.Faults.Set(world.FileKey(world.ModuleAddress), FaultMode.Parse("slow:600"));

        world.Start();
        // Each frame adds only 1/120 s, so waiting for the real transfers uses up little of the 30
        // s before the downloader exists.
        world.RunUntil(() => world.Logged(BootWorld.Entry("热更开始")), 1f / 120);
        Assert.True(Time.Now < 30);
        // 80 frames of 0.5 s add 40 s, which passes the 30-second mark wherever the count stood;
        // the missing end entry proves that the download is still running.
        world.Step(80, 0.5f);
        Assert.True(Time.Now > 30);
        Assert.DoesNotContain(world.Log, t => t.Contains("下载器结束"));
        Assert.False(world.MessagePanel.ActiveSelf);
        Assert.True(world.Progress.SceneObject.ActiveSelf);

        world.Server.Faults.ClearAll();
        world.RunUntil(() => world.InBusinessScene, 0.5f);
        Assert.DoesNotContain(TimeoutEntry, world.Log);
    }

    [Fact]
    public void With_everything_cached_the_bar_slides_straight_to_099_with_no_download_and_no_event()
    {
        using var world = new BootWorld();
        world.Start();
        world.RunUntil(() => world.InBusinessScene);
        // Preferences and cache survive, but the host and its log are new, so the checks below see
        // entries of the second launch only.
        world.Restart();

        world.Start();
        var highest = 0f;
        // The condition runs before each frame, which makes it a place to sample the bar while the
        // boot canvas still exists.
        world.RunUntil(() =>
        {
            highest = Math.Max(highest, world.Progress.Value);
            return world.Logged(BootWorld.Entry("加载程序集开始"));
        });
        world.RunUntil(() => world.InBusinessScene);

        // 0.718 is the highest target of the first slide, 0.618 + 10 * 0.01, so nothing moved the
        // bar between that slide and the module load.
        Assert.True(highest <= 0.718f, $"The bar reached {highest} before the module load.");
        Assert.DoesNotContain(world.Log, t => t.Contains("热更开始") || t.Contains("下载器出错") || t.Contains("下载器结束") || t.Contains("AppsFlyerTrackEvent") || t.Contains("热更结束"));
    }

    [Fact]
    public void A_failure_before_the_downloader_ends_the_boot_silently_and_the_hint_still_shows_at_30_seconds()
    {
        using var world = new BootWorld();
        world.Server.Faults.Set("config", FaultMode.Parse("down"));
        world.Server.Faults.Set("standby", FaultMode.Parse("down"));
        Preferences.SetString("ServerConfig", """{"HttpServer":"http://127.0.0.1:1/"}""");

        world.Start();
        world.RunUntil(() => world.Log.Any(t => t.StartsWith(BootWorld.Entry("获取服务器配置结束"), StringComparison.Ordinal)), 0.1f);
        Assert.False(world.MessagePanel.ActiveSelf);

        world.RunUntil(() => world.Logged(TimeoutEntry), 0.1f);
        Assert.InRange(Time.Now, 30, 30.2);
        Assert.Equal(TimeoutText, world.MessageText);
        // Ten more seconds after the hint show that the boot has ended rather than paused before a
        // retry.
        world.Step(20, 0.5f);
        Assert.DoesNotContain(world.Log, t => t.Contains("检测版本更新结束") || t.Contains("热更开始") || t.Contains("加载程序集开始"));
        Assert.Equal(BootWorld.BootScene, Scenes.ActiveAddress);
    }

    [Fact]
    public void A_configuration_endpoint_that_answers_100_MB_is_passed_over_and_the_boot_goes_on_from_the_standby()
    {
        using var world = new BootWorld();
        // The key names the default path alone, so the later POST to /config/a, reached by way of
        // the standby, still gets a proper answer.
        world.Server.Faults.Set("config/default", FaultMode.Huge(100));

        world.Start();
        world.RunUntil(() => world.InBusinessScene);

        Assert.Equal(["POST /config/default", "GET /standby", "POST /config/a"], world.Server.Requests.Lines.Take(3));
        Assert.Contains(BootWorld.Entry("获取服务器配置-网络-结束", world.Server.ConfigUrl(), """{"v":"1.0.0","p":"com.zuvo.reels","l":"zh-HK"}""", "null"), world.Log);
        Assert.DoesNotContain("padding", Preferences.GetString("ServerConfig"));
    }

    [Fact]
    public void A_failed_download_shows_its_message_and_the_boot_goes_on()
    {
        // The boot does not need the extra file, so its 404 fails the download while the module
        // and the scene still arrive.
        using var world = new BootWorld(extraFile: true);
        var file = world.FileKey("Assets/DrelAssets/Extra/Notes");
        world.Server.Faults.Set(file, FaultMode.Parse("404"));

        world.Start();
        // Stops at the entry before the scene change, because MessagePanel throws once the boot
        // canvas is gone.
        world.RunUntil(() => world.Logged(BootWorld.Entry("准备进入业务场景")), 0.05f);

        Assert.True(world.MessagePanel.ActiveSelf);
        Assert.Equal(DownloadFailedText, world.MessageText);
        Assert.False(world.Progress.SceneObject.ActiveSelf);
        var log = world.Log;
        var error = IndexOf(log, t => t.StartsWith(BootWorld.Entry("下载器出错", "{\"PackageName\":\"DefaultPackage\",\"FileName\":\""), StringComparison.Ordinal));
        var finish = IndexOf(log, t => t == BootWorld.Entry("下载器结束", """{"PackageName":"DefaultPackage","Succeed":false}"""));
        var end = IndexOf(log, t => t.Contains("热更结束,耗时:"));
        // The chained comparisons also rule out a missing finish or end entry, as -1 could not
        // exceed the index before it.
        Assert.True(error >= 0 && finish > error && end > finish, string.Join("\n---\n", log));
        Assert.Equal(1, log.Count(t => t.Contains("下载器出错")));
        world.RunUntil(() => world.InBusinessScene);
    }

    [Fact]
    public void A_download_error_after_the_hint_replaces_its_text()
    {
        using var world = new BootWorld(extraFile: true);
        world.Server.Faults.Set("config", FaultMode.Parse("down"));
        world.Server.Faults.Set("standby", FaultMode.Parse("down"));
        world.Start();
        world.RunUntil(() => world.Logged(TimeoutEntry), 0.1f);

        // Clearing comes first; in the other order it would remove the 404 as well.
        world.Server.Faults.ClearAll();
        world.Server.Faults.Set(world.FileKey("Assets/DrelAssets/Extra/Notes"), FaultMode.Parse("404"));
        world.RunUntil(() => world.Log.Any(t => t.Contains("下载器出错")), 0.05f);

        Assert.Equal(DownloadFailedText, world.MessageText);
        Assert.False(world.Progress.SceneObject.ActiveSelf);
        world.RunUntil(() => world.InBusinessScene);
    }

    [Fact]
    public void A_module_load_that_fails_ends_the_boot_silently_with_the_timer_armed()
    {
        // A manifest with no "game" list makes the module load fail after its start entry has been
        // logged.
        using var world = new BootWorld(manifest: """{"meta":[]}""");

        world.Start();
        world.RunUntil(() => world.Logged(BootWorld.Entry("加载程序集开始")));
        world.Step(40, 1f);

        Assert.True(Time.Now > 30);
        // The slide runs to its end although the load failed, and the bar stays there.
        Assert.Equal(0.99f, world.Progress.Value);
        Assert.False(world.MessagePanel.ActiveSelf);
        Assert.True(world.Progress.SceneObject.ActiveSelf);
        Assert.DoesNotContain(world.Log, t => t == BootWorld.Entry("准备进入业务场景") || t == TimeoutEntry);
        Assert.Equal(BootWorld.BootScene, Scenes.ActiveAddress);
    }

    /// <summary>
    /// The frame counts are the slide's length in steps of 0.05 s: 22 make the default 1.1 s and 17
    /// make a stored 850 ms. A stored 0 counts as no stored time.
    /// </summary>
    [Theory]
    [InlineData(null, 22)]
    [InlineData(0, 22)]
    [InlineData(850, 17)]
    public void The_slide_to_099_takes_the_stored_load_time_or_1_1_seconds(int? stored, int frames)
    {
        // The failing manifest keeps the boot scene open, so the bar can still be read after the
        // slide ends.
        using var world = new BootWorld(manifest: """{"meta":[]}""", storedLoadMilliseconds: stored);
        world.Start();
        world.RunUntil(() => world.Logged(BootWorld.Entry("加载程序集开始")), 0.05f);
        // Read rather than assumed, since the first slide ends at a random target.
        var start = world.Progress.Value;

        var values = new List<float>();
        for (var i = 0; i < frames + 2; i++)
        {
            world.Step(1, 0.05f);
            values.Add(world.Progress.Value);
        }

        // The slide is linear, so one frame covers 1/frames of the way: from 0.618 with 22 frames
        // the first value is 0.618 + 0.372 / 22, about 0.6349.
        Assert.Equal(start + (0.99f - start) * 0.05f * 1 / (frames * 0.05f), values[0], 4);
        // Index frames - 1 is the frame that lands on 0.99 exactly; the one before is still short
        // of it, and the two extra frames show that the value then holds.
        Assert.True(values[frames - 2] < 0.99f);
        Assert.Equal(0.99f, values[frames - 1]);
        Assert.Equal(0.99f, values[^1]);
    }

    [Fact]
    public void The_first_slide_aims_at_one_of_eleven_hundredths_above_0_618()
    {
        // Sets compare floats exactly, so this expression has to round just as the component's own
        // does.
        var expected = Enumerable.Range(0, 11).Select(k => k * 0.01f + 0.618f).ToHashSet();
        var seen = new HashSet<float>();
        // Stops once eleven different values are seen. A value outside the expected ones would
        // count too, and then fail the comparison of the sets.
        for (var seed = 0; seed < 200 && seen.Count < expected.Count; seed++)
        {
            using var host = new HeadlessHost(device: new DeviceProfile { Platform = RuntimePlatform.WindowsPlayer });
            Scenes.AddSource(new FolderSceneSource(AppContext.BaseDirectory));
            // Seeded before the scene loads, so that the target picked depends on this seed.
            RandomNumbers.Seed(seed);
            Scenes.Load(BootWorld.BootScene);
            // 2.75 s of frames let the first slide finish, so the value read is its target.
            host.Step(11, 0.25f);
            seen.Add(Engine.Find("BootCanvas/ProgressBar")!.GetComponent<BootProgress>()!.Value);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_customer_service_button_opens_the_configured_page()
    {
        using var world = new BootWorld();
        world.Start();
        // By this entry the configuration with the page's address has been fetched.
        world.RunUntil(() => world.Logged(BootWorld.Entry("热更开始")));

        var screen = new Kesto.UI.HeadlessDisplay();
        Kesto.UI.Display.Current = screen;
        try
        {
            // The point is (1181, 668) on the 1280x720 screen. Press and release each get a frame
            // of their own, so that both states are processed.
            screen.Press(new System.Numerics.Vector2(1280 - 24 - 75, 720 - 24 - 28));
            world.Step(1, 0.02f);
            screen.Release();
            world.Step(1, 0.02f);
        }
        finally
        {
            // The current display is static and would otherwise carry over into later tests.
            Kesto.UI.Display.Current = new Kesto.UI.HeadlessDisplay();
        }

        Assert.Equal([world.Server.ServerConfig.CustomerURL], world.Host.Device.OpenedUrls);
    }
}
