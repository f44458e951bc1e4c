/*
 * Checks what a refused manifest update tells the maintainer: the operation's error names the file
 * and check that failed, and the log carries the same text as a warning. The first test runs one
 * kind of refusal per case in a fresh engine and cache. The second keeps a single package and
 * repeats updates on it, because the suppression of repeated warnings depends on what that package
 * did before.
 */
using System.Security.Cryptography;
using System.Text;
using Kesto.PackageBuilding;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class RefusalReasonTests : PackageTest
{
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/DrelAssets/Texts/Greeting.txt"] = Encoding.UTF8.GetBytes("hello"),
    };

    /// <summary>
    /// Rebuilt from the log at each read, so it reflects the entries present at that moment, oldest
    /// first.
    /// </summary>
    private List<string> Warnings => [.. Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];

    private static string PathIn(PackageBuildResult build, string name) => Path.Combine(build.PackageFolder, name);

    [Fact]
    public void EachRefusedManifestLogsOneWarningNamingThePackageTheVersionTheFileAndTheCheck()
    {
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Attack changes the served files after the build. Reason has to be contained in the
        // error; the oversized case names just the file, so its exact wording is left open.
        var cases = new (string Name, Action<PackageBuildResult> Attack, bool WithKey, bool AfterNewerRelease, string Reason)[]
        {
            ("signature missing", b => File.Delete(PathIn(b, "DefaultPackage_v1.sig")), true, false,
                "DefaultPackage_v1.sig failed the signature check: the manifest has no signature."),
            ("signed with another key", b => File.WriteAllText(PathIn(b, "DefaultPackage_v1.sig"), ManifestSignature.Sign(File.ReadAllBytes(PathIn(b, "DefaultPackage_v1.json")), otherKey)), true, false,
                "DefaultPackage_v1.sig failed the signature check: the signature of the manifest does not verify with the manifest key."),
            ("wrong hash file", b => File.WriteAllText(PathIn(b, "DefaultPackage_v1.hash"), new string('0', 64)), true, false,
                "DefaultPackage_v1.json failed the hash check: it does not match its hash file DefaultPackage_v1.hash."),
            ("unsafe file name", b => TestPackages.Replace(b.PackageFolder, new PackageManifest("DefaultPackage", "v1", [b.Manifest.Files[0] with { Name = "../x.bin" }], [])), true, false,
                "DefaultPackage_v1.json failed the format check: File name \"../x.bin\" is not a plain file name."),
            ("rollback", _ => { }, true, true,
                "DefaultPackage_v1.json failed the release check: release 100 is lower than 200, the highest this device has accepted."),
            ("oversized hash file", b => File.WriteAllText(PathIn(b, "DefaultPackage_v1.hash"), new string('0', 5000)), true, false,
                "DefaultPackage_v1.hash"),
            ("no manifest key", _ => { }, false, false,
                "DefaultPackage_v1.json failed the signature check: no manifest key is set, so remote manifests are refused."),
        };
        foreach (var (name, attack, withKey, afterNewerRelease, reason) in cases)
        {
            Engine.Reset();
            // A v1 accepted or stored by an earlier case must not survive, and neither may the
            // accepted release number: the 200 from the rollback case would make the later cases
            // at release 100 fail for the wrong reason.
            if (Directory.Exists(CacheRoot))
            {
                Directory.Delete(CacheRoot, recursive: true);
            }
            ManifestKey = withKey ? TestSigningKey.PublicPem : null;
            var build = TestPackages.Build(Work, Served, "v1", Content, release: 100);
            attack(build);
            var package = InitializeHost();
            if (afterNewerRelease)
            {
                // Accepting n2 raises the highest accepted release to 200, so the untouched v1 at
                // 100 is then a rollback. Both versions are served from the same folder.
                TestPackages.Build(Work, Served, "n2", Content, release: 200);
                Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest("n2")).Status);
            }
            // Drops what initialisation and the n2 update may have logged, so just the refusal
            // under test is counted.
            Host.Log.Clear();

            var update = Frames.Await(package.UpdatePackageManifest("v1"));

            Assert.True(update.Status == OperationStatus.Failed, name);
            Assert.Contains(reason, update.Error, StringComparison.Ordinal);
            // Single fails on no warning as well as on two, and returns the one entry for the
            // comparison of its full text.
            Assert.Equal("DefaultPackage v1: the manifest update failed: " + update.Error, Assert.Single(Warnings));
        }
    }

    [Fact]
    public void ARefusalRepeatedEverySecondIsLoggedOnceAndAgainOnlyWhenItsReasonChanges()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var signature = PathIn(build, "DefaultPackage_v1.sig");
        var goodSignature = File.ReadAllText(signature);
        File.Delete(signature);
        var package = InitializeHost();
        // Warnings is the running total after each step. The missing signature logs once in three
        // tries, and the garbled one raises the total to 2. With the good signature v1 is accepted
        // silently. Version v2 was never built, so it fails and gives 3, and its repeat adds
        // nothing.
        var steps = new (string Version, Action Serve, int Warnings)[]
        {
            ("v1", () => { }, 1),
            ("v1", () => { }, 1),
            ("v1", () => { }, 1),
            ("v1", () => File.WriteAllText(signature, "not base64!"), 2),
            ("v1", () => { }, 2),
            ("v1", () => File.WriteAllText(signature, goodSignature), 2),
            ("v2", () => { }, 3),
            ("v2", () => { }, 3),
            ("v1", () => { }, 3),
            ("v2", () => { }, 4),
        };
        foreach (var (version, serve, warnings) in steps)
        {
            serve();
            Frames.Await(package.UpdatePackageManifest(version));
            Assert.Equal(warnings, Warnings.Count);
        }
        // The last two v2 warnings have the same text. The accepted v1 between them makes the
        // package forget the earlier reason, so the same refusal is logged again.
        Assert.Equal(Warnings[2], Warnings[3]);
        Assert.StartsWith("DefaultPackage v2: the manifest update failed: ", Warnings[2], StringComparison.Ordinal);
    }
}
