/*
 * Checks which manifests a package accepts, end to end: a test builds a package into the served
 * folder, alters it, initialises the package and drives an update with Frames.Await. Accepted
 * manifests must end up in the cache folder, and refused ones must leave no cached copy behind.
 * The base class supplies the engine, server and folders for each test; tests that run several
 * cases in one body have to separate the cases themselves, by resetting the engine or package
 * manager and by using an empty or separate cache.
 */
using System.Security.Cryptography;
using System.Text;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class ManifestUpdateTests : PackageTest
{
    /// <summary>
    /// Holds a single file, so Files[0] of a built manifest is this one, and its name gives the
    /// tampering case some text to change.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/DrelAssets/Texts/Greeting.txt"] = Encoding.UTF8.GetBytes("hello"),
    };

    /// <summary>
    /// The manifest and hash paths are on the served side, where a test changes what the host
    /// offers; CachedManifest is the device's copy under the cache folder.
    /// </summary>
    private string ManifestPath => Path.Combine(Served, TestPackages.Platform, "DefaultPackage_v1.json");

    private string HashPath => Path.Combine(Served, TestPackages.Platform, "DefaultPackage_v1.hash");

    private string CachedManifest => Path.Combine(CacheRoot, "manifests", "DefaultPackage_v1.json");

    [Fact]
    public void AcceptedManifestIsCachedAndNotFetchedAgain()
    {
        // Version v1 is built before the host is initialised, and nothing changes the served files
        // afterwards, so the request counts at the end reflect caching alone.
        TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost();
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest("v1")).Status);
        Assert.Equal("v1", package.GetPackageVersion());
        Assert.True(File.Exists(CachedManifest));
        // Stands for an app restart: packages in memory are forgotten, so InitializeHost can
        // create the same name again, while the cache folder on disk stays.
        Engine.Reset();

        var again = InitializeHost();
        // The version belongs to the manifest active in memory. The cached file alone does not
        // provide one, so this throws until an update has succeeded in the new session.
        Assert.Throws<InvalidOperationException>(again.GetPackageVersion);
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(again.UpdatePackageManifest("v1")).Status);
        // The server counts across both sessions, so a total of 1 means the second update read the
        // manifest, hash and signature from disk.
        Assert.Equal(1, Server.Requests("/Android/DefaultPackage_v1.json"));
        Assert.Equal(1, Server.Requests("/Android/DefaultPackage_v1.hash"));
        Assert.Equal(1, Server.Requests("/Android/DefaultPackage_v1.sig"));
    }

    [Fact]
    public void ManifestThatDoesNotMatchItsHashFileIsRefused()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        // Only the hash file changes; the manifest and its signature still fit each other, so the
        // refusal has to come from the hash comparison.
        File.WriteAllText(HashPath, new string('0', 64));
        var package = InitializeHost();

        var update = Frames.Await(package.UpdatePackageManifest("v1"));
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("does not match its hash file", update.Error, StringComparison.Ordinal);
        Assert.Null(package.Manifest);
        Assert.False(File.Exists(CachedManifest));
        // With no accepted manifest there is no downloader at all: the result is null, not a
        // downloader with nothing to do.
        Assert.Null(package.CreateResourceDownloader(10, 3, 60));
    }

    [Fact]
    public void CachedManifestThatFailsIsRemovedAndFetchedAgainNextTime()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        Assert.Equal(OperationStatus.Succeeded, Frames.Await(InitializeHost().UpdatePackageManifest("v1")).Status);
        Engine.Reset();
        // A trailing space leaves the JSON meaning the same but changes its bytes, which is enough
        // to fail because the checks run over the raw bytes.
        File.AppendAllText(CachedManifest, " ");

        var package = InitializeHost();
        var failed = Frames.Await(package.UpdatePackageManifest("v1"));
        Assert.Equal(OperationStatus.Failed, failed.Status);
        // The failed attempt has to delete the bad copy. If it stayed, each later update would
        // read it again and fail, even with a good manifest on the server.
        Assert.False(File.Exists(CachedManifest));

        Assert.Equal(OperationStatus.Succeeded, Frames.Await(package.UpdatePackageManifest("v1")).Status);
        // One request comes from the first session and one from the last update. The failing
        // update between them used the cached copy and fetched no manifest.
        Assert.Equal(2, Server.Requests("/Android/DefaultPackage_v1.json"));
    }

    [Fact]
    public void WithAKeyOnlyASignedUntamperedManifestIsAccepted()
    {
        // Tamper receives the package folder after the build; a null Error means that the update
        // has to succeed.
        var cases = new (string Name, Action<string> Tamper, string? Error)[]
        {
            ("signed", _ => { }, null),
            ("tampered, hash recomputed", folder =>
            {
                // Swapping one letter keeps the JSON valid and its length unchanged. The hash file
                // is then recomputed, so the hash check passes and only the signature can reveal
                // the change.
                var manifest = File.ReadAllText(ManifestPath).Replace("Greeting", "Greetinh", StringComparison.Ordinal);
                File.WriteAllText(ManifestPath, manifest);
                File.WriteAllText(HashPath, ManifestHash.Compute(File.ReadAllBytes(ManifestPath)));
            }, "does not verify"),
            ("signature missing", folder => File.Delete(Path.Combine(folder, "DefaultPackage_v1.sig")), "has no signature"),
            ("signature garbled", folder => File.WriteAllText(Path.Combine(folder, "DefaultPackage_v1.sig"), "not base64!"), "does not verify"),
        };
        foreach (var (name, tamper, error) in cases)
        {
            Engine.Reset();
            // The first case leaves an accepted manifest in the cache. Without this deletion the
            // later cases would load it from disk and not see the tampered files on the server.
            if (Directory.Exists(CacheRoot))
            {
                Directory.Delete(CacheRoot, recursive: true);
            }
            // Building again also restores the served files that the previous case changed or
            // deleted.
            var build = TestPackages.Build(Work, Served, "v1", Content);
            tamper(build.PackageFolder);
            var package = InitializeHost();
            var update = Frames.Await(package.UpdatePackageManifest("v1"));
            if (error is null)
            {
                Assert.True(update.Status == OperationStatus.Succeeded, $"{name}: {update.Error}");
                continue;
            }
            Assert.True(update.Status == OperationStatus.Failed, name);
            Assert.Contains(error, update.Error, StringComparison.Ordinal);
            Assert.False(File.Exists(CachedManifest), name);
        }
    }

    [Fact]
    public void WithoutAKeyRemoteManifestsAreRefusedUnlessUnsignedOnesAreExplicitlyAccepted()
    {
        // A key takes precedence over the opt-out: with both set, an unsigned manifest is still
        // refused. The opt-out counts only when there is no key.
        var cases = new (string Name, bool Signed, bool WithKey, bool AcceptUnsigned, string? Error)[]
        {
            ("unsigned, key", false, true, false, "DefaultPackage_v1.sig failed the signature check: the manifest has no signature."),
            ("unsigned, key, opt-out ignored", false, true, true, "DefaultPackage_v1.sig failed the signature check"),
            ("signed, no key", true, false, false, "DefaultPackage_v1.json failed the signature check: no manifest key is set"),
            ("unsigned, no key", false, false, false, "DefaultPackage_v1.json failed the signature check: no manifest key is set"),
            ("unsigned, no key, opt-out", false, false, true, null),
        };
        foreach (var (name, signed, withKey, acceptUnsigned, error) in cases)
        {
            Engine.Reset();
            if (Directory.Exists(CacheRoot))
            {
                Directory.Delete(CacheRoot, recursive: true);
            }
            TestPackages.Build(Work, Served, "v1", Content, sign: signed);
            // Both properties have to be set before InitializeHost, which copies them into the
            // host parameters.
            ManifestKey = withKey ? TestSigningKey.PublicPem : null;
            AcceptUnsigned = acceptUnsigned;
            // The server outlives the cases and its counts add up, so the check below compares
            // with this starting value and not with zero.
            var before = Server.Requests("/Android/DefaultPackage_v1.json");

            var update = Frames.Await(InitializeHost().UpdatePackageManifest("v1"));

            if (error is null)
            {
                Assert.True(update.Status == OperationStatus.Succeeded, $"{name}: {update.Error}");
                continue;
            }
            Assert.True(update.Status == OperationStatus.Failed, name);
            Assert.Contains(error, update.Error, StringComparison.Ordinal);
            Assert.False(File.Exists(CachedManifest), name);
            if (!withKey)
            {
                // Without a key the refusal comes before the download, so the count must not have
                // moved.
                Assert.True(before == Server.Requests("/Android/DefaultPackage_v1.json"), $"{name}: nothing is fetched without a key");
            }
        }
    }

    [Fact]
    public void HostModeTakesThePackageManagersTrustUnlessItIsGivenAKeyOfItsOwn()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        // A real key on the same kind of curve makes the case fail on a signature mismatch, not on
        // a key that cannot be read.
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var other = new ManifestTrust(otherKey.ExportSubjectPublicKeyInfoPem(), AcceptUnsigned: false);
        var cases = new (string Name, ManifestTrust Trust, string? OwnKey, string? Error)[]
        {
            ("trusted key", new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false), null, null),
            ("another key", other, null, "DefaultPackage_v1.sig failed the signature check"),
            ("no key", ManifestTrust.None, null, "no manifest key is set"),
            ("another key, own key given", other, TestSigningKey.PublicPem, null),
        };
        try
        {
            foreach (var (name, trust, ownKey, error) in cases)
            {
                PackageManager.Reset();
                PackageManager.Trust = trust;
                PackageManager.Initialize();
                var package = PackageManager.CreatePackage(TestPackages.Package);
                // A cache folder for each case keeps the manifest accepted in the first case from
                // being found by the next ones.
                var cache = new CacheFileSystemParameters { RemoteServices = new TestRemoteServices(PackageUrl), Root = Path.Combine(CacheRoot, name) };
                // Without a key of its own the property is left out entirely, not assigned null,
                // so the package falls back to the package manager's trust.
                Frames.Await(package.Initialize(ownKey is null
                    ? new HostParameters { CacheFileSystem = cache }
                    : new HostParameters { CacheFileSystem = cache, ManifestPublicKey = ownKey }));

                var update = Frames.Await(package.UpdatePackageManifest("v1"));

                // Compares two booleans, so it fails both when an expected refusal succeeds and
                // when an expected success is refused.
                Assert.True((update.Status == OperationStatus.Succeeded) == (error is null), $"{name}: {update.Error}");
                if (error is not null) Assert.Contains(error, update.Error, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Trust is static and would carry over into later tests, so it is put back even when
            // an assertion throws.
            PackageManager.Trust = ManifestTrust.None;
        }
    }

    /// <summary>
    /// The names cover climbing out, a subfolder, a bare parent, a rooted path and a Windows drive
    /// path. Each must be refused whichever platform runs the test, although backslashes separate
    /// folders only on Windows.
    /// </summary>
    [Theory]
    [InlineData("../../escaped.bin")]
    [InlineData("sub/inner.bin")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("c:\\windows\\evil.bin")]
    public void ManifestNamingAFileOutsideTheCacheIsRefused(string fileName)
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var file = build.Manifest.Files[0];
        // The asset entry points at the changed name too, so the manifest stays consistent in
        // itself and the file name is the only thing to object to.
        TestPackages.Replace(build.PackageFolder, new PackageManifest("DefaultPackage", "v1", [file with { Name = fileName }], [new PackageAsset("A", AssetKind.Text, fileName)]));
        var package = InitializeHost();

        var update = Frames.Await(package.UpdatePackageManifest("v1"));
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("not a plain file name", update.Error, StringComparison.Ordinal);
        // GetFiles throws when the folder is missing, so this also relies on initialisation having
        // created it.
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheRoot, "files")));
        Assert.False(File.Exists(Path.Combine(CacheRoot, "escaped.bin")));
    }

    [Theory]
    [InlineData("../v1")]
    [InlineData("a/b")]
    public void VersionThatIsNotAPlainNameIsRefused(string version)
    {
        TestPackages.Build(Work, Served, "v1", Content);
        // The host announces its current version in this file, so the test overwrites it to make
        // the request return an unusable name.
        File.WriteAllText(Path.Combine(Served, TestPackages.Platform, "DefaultPackage.version"), version);
        var package = InitializeHost();

        var request = Frames.Await(package.RequestPackageVersion());
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("not a plain name", request.Error, StringComparison.Ordinal);
        // A caller can skip the request and pass a version directly; that too has to end as a
        // failed operation and not as an exception.
        Assert.Equal(OperationStatus.Failed, Frames.Await(package.UpdatePackageManifest(version)).Status);
    }
}
