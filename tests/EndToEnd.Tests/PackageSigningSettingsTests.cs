/*
 * Boots the player against a live demo environment with different signing settings and judges it
 * by its exit code and its output. Each test goes through Boot, which writes the settings file and
 * runs the player until it reaches the business scene or its own time-out. The cases cover no key,
 * no key with the opt-out, an opt-out of the wrong type, and keys the player cannot use. The
 * environment is started before each test and disposed after it, together with the work folder.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>The player process started without the manifest key, as a misconfigured or development device would be.</summary>
public sealed class PackageSigningSettingsTests : IAsyncLifetime
{
    private const string Business = "Assets/DrelAssets/Scenes/Business";

    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private readonly string _work = Path.Combine(Path.GetTempPath(), "kesto-e2e-signing-" + Guid.NewGuid().ToString("N"));
    private DemoEnvironment? _environment;

    public async Task InitializeAsync()
    {
        _environment = await DemoEnvironment.StartAsync(_paths);
        Directory.CreateDirectory(_work);
    }

    public async Task DisposeAsync()
    {
        if (_environment is not null) await _environment.DisposeAsync();
        Directory.Delete(_work, recursive: true);
    }

    /// <summary>
    /// Overwrites the same settings file on each call, so runs within one test must follow one
    /// another, and they share one data folder. The 90-second limit is longer than the time-outs
    /// passed here (8 and 60), so the player normally ends by itself and the kill is a last resort.
    /// </summary>
    private Task<PlayerRun> Boot(JsonObject settings, int timeoutSeconds)
    {
        var file = Path.Combine(_work, "settings.json");
        File.WriteAllText(file, settings.ToJsonString());
        return PlayerRun.StartAsync(_paths.PlayerAssembly, TimeSpan.FromSeconds(90), "--headless", "--settings", file,
            "--until-scene", Business, "--timeout", $"{timeoutSeconds}", "--data-root", Path.Combine(_work, "data"));
    }

    /// <summary>
    /// Counts lines that contain the text, not occurrences: two matches in one line count as one.
    /// </summary>
    private static int Count(string output, string text) => output.Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task WithoutAKeyTheStartSaysSoAndEveryAttemptIsRefusedWithOneReasonAndNoModuleLoads()
    {
        // An empty settings object leaves out both the key and the opt-out. The boot can't reach
        // the scene, so the player's own 8-second time-out bounds the run.
        var run = await Boot([], timeoutSeconds: 8);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Equal(1, Count(run.Output, "No manifest key is set (\"manifestPublicKey\" in the player's settings): remote resource packages will be refused."));
        // The failure line shows up at least three times because the boot keeps trying, while the
        // check below wants the detailed reason just once: repeats must not log it again.
        Assert.True(Count(run.Output, "创建下载器失败-更新资源清单失败") >= 3, run.Output);
        Assert.Equal(1, Count(run.Output, "the manifest update failed: "));
        Assert.Contains("failed the signature check: no manifest key is set, so remote manifests are refused.", run.Output, StringComparison.Ordinal);
        // These three absences show how far the boot got: no downloader was created, no assembly
        // load began and the scene was not reached.
        Assert.DoesNotContain("创建下载器成功", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("加载程序集开始", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain($"Reached scene {Business}", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithTheOptOutAndNoKeyTheStartWarnsThatUnsignedPackagesAreAcceptedAndTheBootGoesOn()
    {
        // This run has to complete a whole boot with its downloads, hence 60 seconds instead of 8.
        var run = await Boot(new JsonObject { ["acceptUnsignedPackages"] = true }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(1, Count(run.Output, "\"acceptUnsignedPackages\" is set and \"manifestPublicKey\" is not: unsigned remote resource packages are accepted"));
        Assert.Contains($"Reached scene {Business}", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnOptOutThatIsNotTrueOrFalseStopsThePlayerWithTheReason()
    {
        // The text "yes" is a JSON string, not a boolean, and must be refused rather than read as
        // either value.
        var run = await Boot(new JsonObject { ["acceptUnsignedPackages"] = "yes" }, timeoutSeconds: 8);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("\"acceptUnsignedPackages\" must be true or false.", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AManifestKeyTheSignatureCheckCannotUseStopsThePlayerBeforeTheBootWithOneLineThatSaysWhy()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var brainpool = ECDsa.Create(ECCurve.NamedCurves.brainpoolP256r1);
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var rsa = RSA.Create(2048);
        const string NotAKey = "must be an ECDSA P-256 public key in PEM form: ";
        // Each row breaks a different rule. The brainpool curve has 256 bits like P-256, so a
        // check of key size alone would let it through. In the last row the first key is a good
        // P-256 key, so the count of PEM blocks is what refuses it.
        var cases = new (string Name, JsonNode Value, string Reason)[]
        {
            ("a number", 5, "must be a text."),
            ("garbage", "garbage", NotAKey + "it holds no PEM block."),
            ("a P-384 key", p384.ExportSubjectPublicKeyInfoPem(), NotAKey + "its curve is ECDSA_P384, not P-256."),
            ("another 256-bit curve", brainpool.ExportSubjectPublicKeyInfoPem(), NotAKey + "its curve is brainpoolP256r1, not P-256."),
            ("the private key", p256.ExportPkcs8PrivateKeyPem(), NotAKey + "it holds a \"PRIVATE KEY\" block, not a \"PUBLIC KEY\"."),
            ("an RSA key", rsa.ExportSubjectPublicKeyInfoPem(), NotAKey + "it is not an ECDSA public key."),
            ("two keys", p256.ExportSubjectPublicKeyInfoPem() + "\n" + p384.ExportSubjectPublicKeyInfoPem(), NotAKey + "it holds more than one PEM block."),
        };
        foreach (var (name, value, reason) in cases)
        {
            var run = await Boot(new JsonObject { ["manifestPublicKey"] = value }, timeoutSeconds: 8);

            Assert.True(run.ExitCode == 1, $"{name}: exit code {run.ExitCode}\n{run.Output}");
            // Compares the whole trimmed output, not a part of it: any further line, such as one
            // from a boot that had begun, fails the test.
            Assert.Equal($"[error] {Path.Combine(_work, "settings.json")}: \"manifestPublicKey\" {reason}", run.Output.Trim());
        }
    }
}
