/*
 * Checks the release floor kept in the cache: the highest release number accepted from a manifest
 * with a verified signature, stored as text in accepted-release. The tests build packages with
 * chosen release numbers, open the cache with InitializeHost, move between versions with Update,
 * and compare status, error and StoredRelease. Initialisation also takes part, since a damaged
 * floor is reported there and can be restored from cached manifests. A restart is played by
 * Engine.Reset and another InitializeHost on the same CacheRoot.
 */
using System.Security.Cryptography;
using System.Text;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class ReleaseRollbackTests : PackageTest
{
    private const string Greeting = "Assets/DrelAssets/Texts/Greeting";
    private const string OldOnly = "Assets/DrelAssets/Texts/Old";

    /// <summary>
    /// Read from disk at each use, so it shows what a restart would find; it throws while no floor
    /// has been written.
    /// </summary>
    private string StoredRelease => File.ReadAllText(Path.Combine(CacheRoot, "accepted-release"));

    /// <summary>
    /// The file has the .txt extension, while assets are loaded by the path without it.
    /// </summary>
    private static Dictionary<string, byte[]> Content(string text) => new() { [Greeting + ".txt"] = Encoding.UTF8.GetBytes(text) };

    /// <summary>
    /// Waits for the end, not for success, so the caller has to check Status or Error.
    /// </summary>
    private ManifestUpdateOperation Update(ResourcePackage package, string version) => Frames.Await(package.UpdatePackageManifest(version));

    [Fact]
    public void AnOlderValidlySignedReleaseIsRefusedWhileTheSameOrANewerOneIsAccepted()
    {
        TestPackages.Build(Work, Served, "n2", Content("n2"), release: 200);
        var package = InitializeHost();
        Assert.Equal(OperationStatus.Succeeded, Update(package, "n2").Status);
        Assert.Equal("200", StoredRelease);
        // Kept so that the refused update can be shown to leave this very manifest object active.
        var n2 = package.Manifest;

        // Old exists only in the refused release, so loading it would succeed only if e1 had
        // become active.
        var old = new Dictionary<string, byte[]>(Content("e1")) { [OldOnly + ".txt"] = Encoding.UTF8.GetBytes("known bad") };
        TestPackages.Build(Work, Served, "e1", old, release: 100);
        var refused = Update(package, "e1");
        Assert.Equal(OperationStatus.Failed, refused.Status);
        Assert.Equal(
            "DefaultPackage_e1.json failed the release check: release 100 is lower than 200, the highest this device has accepted.",
            refused.Error);
        Assert.Same(n2, package.Manifest);
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheRoot, "manifests"), "DefaultPackage_e1.*"));
        Assert.Equal("200", StoredRelease);
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.LoadTextAsset(OldOnly)).Status);
        // n2 has one file, not downloaded yet; the refused e1 has two, so a count of 2 would mean
        // its manifest was in use.
        Assert.Equal(1, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);

        // The floor is 200 here. An equal release passes, even under another version name, and
        // leaves 200; n3 raises it to 300 and so must come last, as it would shut out the other
        // two.
        var cases = new (string Version, long Release, string Stored)[]
        {
            ("n2", 200, "200"),
            ("n2-renamed", 200, "200"),
            ("n3", 300, "300"),
        };
        foreach (var (version, release, stored) in cases)
        {
            TestPackages.Build(Work, Served, version, Content(version), release: release);
            var update = Update(package, version);
            Assert.True(update.Status == OperationStatus.Succeeded, $"{version}: {update.Error}");
            Assert.Equal(stored, StoredRelease);
        }

        // The new package knows the floor only from the cache folder, so the 300 in the next error
        // proves that it was read back from disk. The e1 and n3 builds are still in the served
        // folder.
        Engine.Reset();
        var restarted = InitializeHost();
        Assert.Contains("release 100 is lower than 300", Update(restarted, "e1").Error, StringComparison.Ordinal);
        Assert.Equal(OperationStatus.Succeeded, Update(restarted, "n3").Status);
    }

    [Fact]
    public void AFreshDeviceAcceptsWhateverTheHostServesAndAManifestWithoutANumberCountsAsZero()
    {
        var build = TestPackages.Build(Work, Served, "old", Content("old"), release: 0);
        // The number is cut out of the manifest's text, because the builder was given an explicit
        // 0 and wrote it.
        var withoutNumber = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(build.PackageFolder, "DefaultPackage_old.json")))
            .Replace("\"release\": 0,", "", StringComparison.Ordinal);
        // Replace changes nothing when its text isn't found, so this catches a change of the
        // manifest's formatting that would make the test pass without testing anything.
        Assert.DoesNotContain("release", withoutNumber, StringComparison.Ordinal);
        // The edited bytes no longer match the built hash and signature, so both are written anew.
        TestPackages.Replace(build.PackageFolder, "old", Encoding.UTF8.GetBytes(withoutNumber));
        var package = InitializeHost();
        Assert.Equal(OperationStatus.Succeeded, Update(package, "old").Status);
        Assert.Equal("0", StoredRelease);

        TestPackages.Build(Work, Served, "e1", Content("e1"), release: 100);
        Assert.Equal(OperationStatus.Succeeded, Update(package, "e1").Status);
        Assert.Equal("100", StoredRelease);
        Assert.Contains("DefaultPackage_old.json failed the release check: release 0 is lower than 100", Update(package, "old").Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ACachedOlderManifestIsDroppedWhenRefusedSoARebuildOfTheSameContentIsAcceptedNextTime()
    {
        TestPackages.Build(Work, Served, "v1", Content("v1"), release: 100);
        var package = InitializeHost();
        Assert.Equal(OperationStatus.Succeeded, Update(package, "v1").Status);
        TestPackages.Build(Work, Served, "v2", Content("v2"), release: 200);
        Assert.Equal(OperationStatus.Succeeded, Update(package, "v2").Status);
        // Accepting v2 leaves v1's manifest in the cache, which is the state the next step depends
        // on.
        Assert.True(File.Exists(Path.Combine(CacheRoot, "manifests", "DefaultPackage_v1.json")));

        Assert.Equal(OperationStatus.Failed, Update(package, "v1").Status);
        // A cached copy left here could answer the next request for v1 with release 100 again, and
        // the rebuilt v1 would never be fetched.
        Assert.False(File.Exists(Path.Combine(CacheRoot, "manifests", "DefaultPackage_v1.json")));

        // Without a release argument the builder chooses the number, so the test compares it with
        // the manifest and only requires it to be above 200.
        TestPackages.Build(Work, Served, "v1", Content("v1"));
        Assert.Equal(OperationStatus.Succeeded, Update(package, "v1").Status);
        Assert.Equal(package.Manifest!.Release.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredRelease);
        Assert.True(package.Manifest.Release > 200);
    }

    [Fact]
    public void AReleaseFileThatHoldsNoNumberIsReportedAndCountsAsNoneInsteadOfWedgingTheApp()
    {
        TestPackages.Build(Work, Served, "v1", Content("v1"), release: 100);
        Directory.CreateDirectory(CacheRoot);
        // Planted before InitializeHost, as the warning is expected from initialisation, before
        // any update. No manifest is cached, so there is nothing to restore the floor from.
        File.WriteAllText(Path.Combine(CacheRoot, "accepted-release"), "12ab");

        var package = InitializeHost();

        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.EndsWith("accepted-release holds no release number (\"12ab\"); the next accepted manifest sets it again.", StringComparison.Ordinal));
        Assert.Equal(OperationStatus.Succeeded, Update(package, "v1").Status);
        Assert.Equal("100", StoredRelease);
    }

    [Fact]
    public void OnlyAManifestWhoseSignatureWasVerifiedRaisesTheFloor()
    {
        // InitializeHost reads both settings when it is called, so they have to be set before it.
        ManifestKey = null;
        AcceptUnsigned = true;
        // Far above any release used later: had this unsigned manifest raised the floor, s1 with
        // release 100 would be refused below.
        TestPackages.Build(Work, Served, "u1", Content("u1"), sign: false, release: 9_000_000_000_000_000_000);
        Assert.Equal(OperationStatus.Succeeded, Update(InitializeHost(), "u1").Status);
        Assert.False(File.Exists(Path.Combine(CacheRoot, "accepted-release")));

        Engine.Reset();
        ManifestKey = TestSigningKey.PublicPem;
        AcceptUnsigned = false;
        TestPackages.Build(Work, Served, "s1", Content("s1"), release: 100);
        var signed = Update(InitializeHost(), "s1");
        Assert.True(signed.Status == OperationStatus.Succeeded, signed.Error);
        Assert.Equal("100", StoredRelease);
    }

    [Fact]
    public void AMissingOrUnreadableFloorIsSetAgainFromTheCachedManifestsThatVerifyWithTheKey()
    {
        // A key the package isn't given, so that what it signs must not count towards the restored
        // floor.
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var cases = new (string Name, Action<string> Damage, string Warning)[]
        {
            ("missing", File.Delete, "accepted-release is missing; it is set again to 200, the highest release among the cached manifests that verify."),
            ("garbage", path => File.WriteAllText(path, "12ab"), "accepted-release holds no release number (\"12ab\"); it is set again to 200, the highest release among the cached manifests that verify."),
        };
        foreach (var (name, damage, warning) in cases)
        {
            Engine.Reset();
            // Each case needs an empty cache: the one before ends with the floor at 300, which
            // would refuse v2 with its 200.
            if (Directory.Exists(CacheRoot)) Directory.Delete(CacheRoot, recursive: true);
            TestPackages.Build(Work, Served, "v2", Content("v2"), release: 200);
            Assert.Equal(OperationStatus.Succeeded, Update(InitializeHost(), "v2").Status);
            // The highest number in the cache, but signed with the wrong key. Counting it would
            // restore the floor to 900 instead of 200.
            CacheManifestSignedWith(otherKey, "x9", release: 900);
            damage(Path.Combine(CacheRoot, "accepted-release"));

            Engine.Reset();
            var restarted = InitializeHost();

            Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.EndsWith(warning, StringComparison.Ordinal));
            // No update has run since the restart, so initialisation itself wrote the floor back.
            Assert.Equal("200", StoredRelease);
            TestPackages.Build(Work, Served, "e1", Content("e1"), release: 100);
            Assert.Equal(
                "DefaultPackage_e1.json failed the release check: release 100 is lower than 200, the highest this device has accepted.",
                Update(restarted, "e1").Error);
            TestPackages.Build(Work, Served, "v3", Content("v3"), release: 300);
            Assert.True(Update(restarted, "v3").Status == OperationStatus.Succeeded, name);
        }
    }

    [Fact]
    public void AFloorThatAnotherPlayerOnTheSameDataRootRaisedIsNeitherLoweredNorPassed()
    {
        TestPackages.Build(Work, Served, "v1", Content("v1"), release: 100);
        var package = InitializeHost();
        Assert.Equal(OperationStatus.Succeeded, Update(package, "v1").Status);

        TestPackages.Build(Work, Served, "v3", Content("v3"), release: 300);
        // The first player stays open meanwhile; it has itself accepted only release 100 when the
        // other process writes 300.
        Assert.Contains("done Succeeded", RunSecondPlayer(), StringComparison.Ordinal);
        Assert.Equal("300", StoredRelease);

        // 200 is above the 100 this player accepted but below the stored 300, so the refusal shows
        // that the update heeds the file and not just a number remembered from before.
        TestPackages.Build(Work, Served, "v2", Content("v2"), release: 200);
        Assert.Equal(
            "DefaultPackage_v2.json failed the release check: release 200 is lower than 300, the highest this device has accepted.",
            Update(package, "v2").Error);
        Assert.Equal("300", StoredRelease);
    }

    [Fact]
    public void AVerifiedManifestRaisesTheFloorEvenAfterTheCachesTempFolderWasEmptiedAway()
    {
        // Initialised first, because the manifest is then copied into the cache's manifests
        // folder, which has to exist.
        var package = InitializeHost();
        // Cached beside the others, so that the update reads it from the cache and writes only the floor.
        CacheManifestSignedWith(TestSigningKey.Private, "v3", release: 300);
        Directory.Delete(Path.Combine(CacheRoot, "temp"), recursive: true);

        var update = Update(package, "v3");

        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        Assert.Equal("300", StoredRelease);
        // No partly written floor file may stay behind after a successful update.
        Assert.Empty(Directory.GetFiles(CacheRoot, "accepted-release.*.part"));
    }

    [Fact]
    public void AFloorThatCannotBeWrittenFailsTheUpdateAsAPackageError()
    {
        TestPackages.Build(Work, Served, "v1", Content("v1"), release: 100);
        var package = InitializeHost();
        var floor = Path.Combine(CacheRoot, "accepted-release");
        // A folder under the floor's name makes writing the file fail. It is made after
        // initialisation, so that only the update meets it.
        Directory.CreateDirectory(floor);

        var update = Update(package, "v1");

        Assert.Equal(OperationStatus.Failed, update.Status);
        // Only the start is compared, as the rest is the reason for the failed write.
        Assert.StartsWith($"Cannot write release 100 to {floor}: ", update.Error, StringComparison.Ordinal);
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == $"DefaultPackage v1: the manifest update failed: {update.Error}");
        // The update takes effect as a whole or not at all: without a stored floor, the manifest
        // is neither active nor left in the cache.
        Assert.Null(package.Manifest);
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheRoot, "manifests")));
    }

    // A manifest in the cache, with its hash file, signed with the given key.
    private void CacheManifestSignedWith(ECDsa key, string version, long release)
    {
        // Built outside the served folder, so the test server cannot supply this version and an
        // update to it has to use the cached copy.
        var elsewhere = Path.Combine(Work, "elsewhere");
        var build = TestPackages.Build(Work, elsewhere, version, Content(version), sign: false, release: release);
        var manifests = Path.Combine(CacheRoot, "manifests");
        foreach (var name in new[] { PackageFileNames.Manifest(TestPackages.Package, version), PackageFileNames.Hash(TestPackages.Package, version) })
        {
            File.Copy(Path.Combine(build.PackageFolder, name), Path.Combine(manifests, name), overwrite: true);
        }
        var manifest = File.ReadAllBytes(Path.Combine(manifests, PackageFileNames.Manifest(TestPackages.Package, version)));
        // Signs the exact bytes that were copied. The hash file matches them whichever key is
        // used, so only the signature tells a foreign manifest from a good one.
        File.WriteAllText(Path.Combine(manifests, PackageFileNames.Signature(TestPackages.Package, version)), ManifestSignature.Sign(manifest, key));
    }
}
