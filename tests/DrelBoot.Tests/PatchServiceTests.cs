/*
 * Drives PatchService.CreateResourceDownloader and CheckIsNeedUpdate against real packages that
 * PackageHost builds and serves over loopback HTTP. A test publishes a version, makes the call,
 * and judges it by the downloader, the log and the requests the server saw. Since some failed
 * attempts are repeated until they succeed, tests of those start the call without waiting, run
 * frames until enough failure entries are logged, then repair the host and await the same task.
 * The device, the trust settings and the packages are static state, so the host and the trust are
 * set up before a package is used.
 */
using System.Security.Cryptography;
using Kesto;
using Kesto.Assets;
using Kesto.Servers;
using Kesto.Servers.Faults;
using Kesto.TestSupport;

namespace DrelBoot.Tests;

public sealed class PatchServiceTests : IDisposable
{
    /// <summary>
    /// The first request of each attempt on the Android device, so counting it counts the attempts
    /// that reached the network.
    /// </summary>
    private const string VersionPath = "/Android/DefaultPackage.version";

    private readonly HeadlessHost _host;
    private readonly PackageHost _package;

    public PatchServiceTests()
    {
        _host = new HeadlessHost();
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        // The work folder lies inside the host's data root, so the host has to exist first.
        _package = new PackageHost(Path.Combine(_host.DataRoot, "work"));
        // The single content file is why a first download is expected to count exactly 1.
        _package.Write("Assets/DrelAssets/Texts/hello.txt", "hello");
    }

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    private IReadOnlyList<string> Texts => _host.Log.Texts;

    private static string Entry(string text) => DebugEntry.Of(text);

    /// <summary>
    /// Runs a fresh downloader to its end in real-time frames and insists on success. Afterwards
    /// the package's files are cached, which the tests that expect a count of 0 depend on.
    /// </summary>
    private ResourceDownloader Download(ResourceDownloader downloader)
    {
        downloader.BeginDownload();
        RealTimeFrames.Run(() => downloader.IsDone);
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        return downloader;
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("///")]
    public void Files_come_from_the_platform_folder_whatever_the_trailing_slashes(string slashes)
    {
        _package.Publish("v1");
        // Lower bound for the tick count that the version request carries as its query.
        var before = DateTime.UtcNow.Ticks;

        var downloader = RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.Server.BaseUrl + slashes));

        Assert.Equal(1, downloader.TotalDownloadCount);
        Download(downloader);
        var requests = _package.Requests.ToList();
        // The order matters: the version names the manifest files, and these are fetched before
        // any content.
        Assert.Equal(
            [VersionPath, "/Android/DefaultPackage_v1.hash", "/Android/DefaultPackage_v1.json", "/Android/DefaultPackage_v1.sig"],
            requests.Take(4).Select(r => r.Path));
        // The query is "?" followed by UTC ticks, which must fall between the start of the call
        // and now.
        var ticks = long.Parse(requests[0].Query.TrimStart('?'));
        Assert.InRange(ticks, before, DateTime.UtcNow.Ticks);
        // The fifth request is the content file itself, named by 64 hex digits and asked for
        // without a query.
        Assert.Matches(@"^/Android/[0-9a-f]{64}\.bin$", requests[4].Path);
        Assert.Equal("", requests[4].Query);
    }

    [Fact]
    public void A_successful_attempt_logs_start_success_and_end_once()
    {
        _package.Publish("v1");

        RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer));

        Assert.Equal([Entry("检测版本更新开始"), Entry("创建下载器成功")], Texts.Take(2));
        Assert.Matches(@"^DrelDebug::\n\r检测版本更新结束,耗时:\d+毫秒$", Texts[^1]);
        // Other code may log too, so only entries with the DrelDebug prefix are counted: start,
        // success and end.
        Assert.Equal(3, Texts.Count(t => t.StartsWith("DrelDebug::")));
    }

    [Fact]
    public void A_package_at_the_host_version_with_every_file_cached_has_nothing_to_download()
    {
        _package.Publish("v1");
        Download(RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer)));

        // The manifest is checked again, but the one file it lists is already cached, so nothing
        // is left to fetch.
        var again = RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer));

        Assert.Equal(0, again.TotalDownloadCount);
    }

    [Fact]
    public void With_the_host_down_each_attempt_starts_at_the_version_request_1000_ms_after_the_last()
    {
        // Keeps the frame time of each entry, which the spacing check below compares with the
        // frame time of the requests.
        using var timed = new TimedLogSink();
        // Started without waiting, because the call keeps retrying while no version file is
        // published.
        var task = FrameLoop.Start(() => PatchService.CreateResourceDownloader(2, _package.UpdateServer));
        // Frames follow the wall clock: stepped faster, the request's own 60-second time-out could pass in frame
        // time before a loaded machine delivers the answer.
        RealTimeFrames.Run(() => Texts.Count(t => t == Entry("创建下载器失败-获取资源版本失败")) == 3);

        _package.Publish("v1");
        RealTimeFrames.Await(task);

        // Only the version step failed; initialisation is not what is being repeated.
        Assert.DoesNotContain(Entry("创建下载器失败-初始化资源系统失败"), Texts);
        Assert.Single(Texts, t => t.Contains("检测版本更新结束"));
        var failures = timed.Entries.Where(e => e.Text == Entry("创建下载器失败-获取资源版本失败")).ToList();
        var versionRequests = _package.Requests.Where(r => r.Path == VersionPath).ToList();
        Assert.Equal(4, versionRequests.Count);
        // Each later version request must come at least 1.0 s of frame time after the failure
        // entry before it, so the pause is counted from the failure and not from the attempt's
        // start.
        for (var i = 0; i < 3; i++) Assert.True(versionRequests[i + 1].FrameTime >= failures[i].Time + 1.0);
        // Four version requests, plus the hash, json and sig files of the one attempt that got
        // through.
        Assert.Equal(7, _package.Requests.Count());
    }

    [Fact]
    public void With_a_manifest_key_only_a_manifest_signed_with_it_is_accepted()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        PackageManager.Trust = new ManifestTrust(key.ExportSubjectPublicKeyInfoPem(), AcceptUnsigned: false);
        // Signed with a valid key of the same kind, but not the one that is trusted.
        _package.Publish("v1", signingKey: other);

        var task = FrameLoop.Start(() => PatchService.CreateResourceDownloader(2, _package.UpdateServer));
        RealTimeFrames.Run(() => Texts.Contains(Entry("创建下载器失败-更新资源清单失败")));
        // The same version is published again with the trusted key, and a later attempt of the
        // running call picks it up.
        _package.Publish("v1", signingKey: key);

        Assert.Equal(1, RealTimeFrames.Await(task).TotalDownloadCount);
        Assert.Single(Texts, t => t.Contains("检测版本更新结束"));
    }

    /// <summary>
    /// Both cases publish an unsigned package with no key set. With the opt-out the first await
    /// yields a downloader; without it the attempts keep failing and the task stays open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_manifest_key_every_remote_package_is_refused_unless_the_opt_out_is_set(bool acceptUnsigned)
    {
        PackageManager.Trust = new ManifestTrust(PublicKey: null, acceptUnsigned);
        _package.Publish("v1", signed: false);

        var task = FrameLoop.Start(() => PatchService.CreateResourceDownloader(2, _package.UpdateServer));
        if (acceptUnsigned)
        {
            Assert.Equal(1, RealTimeFrames.Await(task).TotalDownloadCount);
            return;
        }
        RealTimeFrames.Run(() => Texts.Count(t => t == Entry("创建下载器失败-更新资源清单失败")) == 3);

        Assert.False(task.IsCompleted);
        // The refusal comes before any manifest file is requested, so the server sees only version
        // requests.
        Assert.DoesNotContain(_package.Requests, r => r.Path.StartsWith("/Android/DefaultPackage_v1", StringComparison.Ordinal));
        // Three attempts failed, yet Single demands exactly one warning: the reason is not
        // repeated for each attempt.
        var warning = Assert.Single(_host.Log.Entries, e => e.Level == LogLevel.Warning).Text;
        Assert.Equal("DefaultPackage v1: the manifest update failed: DefaultPackage_v1.json failed the signature check: no manifest key is set, so remote manifests are refused.", warning);
    }

    [Fact]
    public void A_rolled_back_package_fails_each_attempt_at_the_manifest_until_it_is_built_again()
    {
        _package.Publish("n2", release: 200);
        Download(RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer)));
        // Drops the state in memory as a restart would. The trust has to be set again afterwards,
        // while the release number 200 is still known, as the warning below shows.
        Engine.Reset();
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        // Marks where the second run's entries begin, since the log still holds the end entry of
        // the first run.
        var firstRun = Texts.Count;
        _package.Publish("e1", release: 100);

        var task = FrameLoop.Start(() => PatchService.CreateResourceDownloader(2, _package.UpdateServer));
        RealTimeFrames.Run(() => Texts.Count(t => t == Entry("创建下载器失败-更新资源清单失败")) == 3);
        Assert.False(task.IsCompleted);
        Assert.Single(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("release 100 is lower than 200", StringComparison.Ordinal));

        // Without an explicit release number the same version is accepted. The count is 0 because
        // its content equals the file already cached from n2.
        _package.Publish("e1");
        Assert.Equal(0, RealTimeFrames.Await(task).TotalDownloadCount);
        Assert.Single(Texts.Skip(firstRun), t => t.Contains("检测版本更新结束"));
    }

    [Fact]
    public void Against_the_stand_in_a_host_that_is_down_is_retried_until_it_is_back_and_the_update_check_follows_it()
    {
        _package.Publish("v1");
        using var standIn = new StandIn(new StandInOptions { ResourceRoot = _package.Served });
        var server = standIn.Server;
        server.Faults.Set("res", FaultMode.Down);

        var task = FrameLoop.Start(() => PatchService.CreateResourceDownloader(2, server.ServerConfig.UpdateServer));
        _host.RunUntil(() => Texts.Count(t => t == Entry("创建下载器失败-获取资源版本失败")) == 2, 0.25f);
        // Before the first attempt has got through, the update check throws instead of answering
        // false.
        Assert.Throws<InvalidOperationException>(() => _host.Await(PatchService.CheckIsNeedUpdate()));
        server.Faults.ClearAll();
        var downloader = RealTimeFrames.Await(task);

        Assert.Equal(1, downloader.TotalDownloadCount);
        Download(downloader);
        Assert.Equal(["GET /res/Android/DefaultPackage.version", "GET /res/Android/DefaultPackage.version"],
            server.Requests.Lines.Take(2));
        Assert.Single(Texts, t => t.Contains("检测版本更新结束"));

        // With a package loaded, a host that is down now means false; the newly published v2 then
        // turns the answer to true.
        server.Faults.Set("res", FaultMode.Down);
        Assert.False(RealTimeFrames.Await(PatchService.CheckIsNeedUpdate()));
        server.Faults.ClearAll();
        _package.Write("Assets/DrelAssets/Texts/more.txt", "more");
        _package.Publish("v2");
        Assert.True(RealTimeFrames.Await(PatchService.CheckIsNeedUpdate()));
    }

    [Fact]
    public void A_play_mode_outside_0_to_3_fails_to_initialise_then_fails_the_call_at_the_version_request()
    {
        var task = PatchService.CreateResourceDownloader(7, _package.UpdateServer);

        // Unlike a failed request, this is not retried: after the initialisation failure the
        // version step runs anyway and throws, before anything is sent.
        var failure = Assert.Throws<InvalidOperationException>(() => _host.Await(task, 0.25f));

        Assert.Contains("has not been initialised", failure.Message);
        Assert.Equal([Entry("检测版本更新开始"), Entry("创建下载器失败-初始化资源系统失败")], Texts);
        Assert.Empty(_package.Requests);
    }

    [Fact]
    public void A_none_update_server_in_host_mode_fails_the_call()
    {
        var task = PatchService.CreateResourceDownloader(2, null);
        // The exception leaves the call right after the start entry, with no failure entry and no
        // retry.
        Assert.Throws<ArgumentNullException>(() => _host.Await(task));
        Assert.Equal([Entry("检测版本更新开始")], Texts);
    }

    [Fact]
    public void CheckIsNeedUpdate_is_false_without_a_package_and_with_the_host_down_and_true_after_a_new_version()
    {
        Assert.False(_host.Await(PatchService.CheckIsNeedUpdate()));

        _package.Publish("v1");
        Download(RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer)));
        Assert.False(RealTimeFrames.Await(PatchService.CheckIsNeedUpdate()));

        _package.Write("Assets/DrelAssets/Texts/more.txt", "more");
        _package.Publish("v2");
        Assert.True(RealTimeFrames.Await(PatchService.CheckIsNeedUpdate()));

        // v2 is still newer than the loaded v1, so the false below comes from the 503 answer
        // alone.
        _package.Server.Map(VersionPath, context =>
        {
            context.Response.StatusCode = 503;
            return Task.CompletedTask;
        });
        Assert.False(RealTimeFrames.Await(PatchService.CheckIsNeedUpdate()));
    }

    /// <summary>
    /// Linux and the editor have no folder of their own and give the empty text, which makes the
    /// file paths start at the server root.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.OSXPlayer, "StandaloneOSX")]
    [InlineData(RuntimePlatform.WindowsPlayer, "StandaloneWindows64")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebGL")]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    [InlineData(RuntimePlatform.Editor, "")]
    public void GetPlatform(RuntimePlatform platform, string folder)
    {
        Device.Current = new ProfileDevice(new DeviceProfile { Platform = platform });
        Assert.Equal(folder, PatchService.GetPlatform());
    }

    [Fact]
    public void In_the_editor_files_come_straight_from_the_update_server()
    {
        Device.Current = new ProfileDevice(new DeviceProfile { Platform = RuntimePlatform.Editor });
        // The empty platform builds straight into the served root, matching the empty folder name
        // of the editor.
        _package.Publish("v1", platform: "");

        // UpdateServer already ends in a slash, so the address ends in three, and all of them must
        // be dropped for the paths below to match.
        var downloader = RealTimeFrames.Await(PatchService.CreateResourceDownloader(2, _package.UpdateServer + "//"));

        Assert.Equal(1, downloader.TotalDownloadCount);
        Assert.Equal(["/DefaultPackage.version", "/DefaultPackage_v1.hash", "/DefaultPackage_v1.json", "/DefaultPackage_v1.sig"],
            _package.Requests.Select(r => r.Path));
    }
}
