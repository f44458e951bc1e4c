/*
 * Tests the package builder in three ways: by calling Build, by calling SigningKeys, and by
 * running the command line tool as a process of its own. Every test works in a temporary folder
 * with content beneath it as input and served as output, and Dispose deletes the whole folder.
 * Write fills the content, a build turns it into a version file, a manifest with hash and
 * signature, and the asset files, and the test reads these back from disk. Refused builds must
 * raise PackageBuildException and leave no version file.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Kesto.Assets;
using Kesto.PackageBuilding;

namespace PackageBuilder.Tests;

public sealed class PackageBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string _work = Path.Combine(Path.GetTempPath(), "kesto-builder-" + Guid.NewGuid().ToString("N"));
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// Creates only the outer folder. Content appears with the first Write, which is what the
    /// "missing content" case relies on.
    /// </summary>
    public PackageBuilderTests() => Directory.CreateDirectory(_work);

    private string Content => Path.Combine(_work, "content");

    private string Output => Path.Combine(_work, "served");

    public void Dispose()
    {
        _key.Dispose();
        Directory.Delete(_work, recursive: true);
    }

    [Fact]
    public void BuildsTheServedFolderOfOnePlatform()
    {
        // Five files, chosen so that each shows one rule: a scene, a name with two extensions, two
        // files with the same text, and one in a folder that starts with a dot, which must be left
        // out.
        Write("Assets/DrelAssets/Scenes/Business.scene", """{ "objects": [] }""");
        Write("Assets/DrelAssets/Assemblies/Android/Game.dll.bytes", "module");
        Write("Assets/DrelAssets/Texts/Same.txt", "same");
        Write("Assets/DrelAssets/Texts/Copy.txt", "same");
        Write("Assets/.hidden/Skip.txt", "not content");
        var progress = new List<string>();
        // No release number is given, so the builder must take one from the clock. It has to lie
        // between this moment and the check below.
        var before = DateTime.UtcNow.Ticks;

        // The full name is needed because inside PackageBuilder.Tests the plain name
        // PackageBuilder means the namespace, not the class.
        var result = Kesto.PackageBuilding.PackageBuilder.Build(new PackageBuildOptions(Content, Output, "Android", "2.0.1", _key), progress.Add);

        var folder = Path.Combine(Output, "Android");
        Assert.Equal(folder, result.PackageFolder);
        Assert.Equal("2.0.1", File.ReadAllText(Path.Combine(folder, "DefaultPackage.version")));
        var manifestBytes = File.ReadAllBytes(Path.Combine(folder, "DefaultPackage_2.0.1.json"));
        Assert.Equal(ManifestHash.Compute(manifestBytes), File.ReadAllText(Path.Combine(folder, "DefaultPackage_2.0.1.hash")));
        // The signature must hold for the exact bytes of the manifest file, so these are read once
        // and used for the hash, the signature and the parsing.
        Assert.True(ManifestSignature.Verify(manifestBytes, File.ReadAllText(Path.Combine(folder, "DefaultPackage_2.0.1.sig")), _key.ExportSubjectPublicKeyInfoPem()));
        var manifest = ManifestFormat.Read(manifestBytes);
        Assert.InRange(manifest.Release, before, DateTime.UtcNow.Ticks);
        // An address is the path without its last extension, so Game.dll.bytes becomes Game.dll.
        // The list is also expected in sorted order.
        Assert.Equal(
            ["Assets/DrelAssets/Assemblies/Android/Game.dll", "Assets/DrelAssets/Scenes/Business", "Assets/DrelAssets/Texts/Copy", "Assets/DrelAssets/Texts/Same"],
            manifest.Assets.Select(a => a.Address));
        Assert.Equal(AssetKind.Scene, manifest.FindAsset("Assets/DrelAssets/Scenes/Business")!.Kind);
        // Equal content is stored once: both addresses name the same file, which leaves 3 files
        // for 4 assets.
        Assert.Equal(manifest.FindAsset("Assets/DrelAssets/Texts/Copy")!.File, manifest.FindAsset("Assets/DrelAssets/Texts/Same")!.File);
        Assert.Equal(3, manifest.Files.Count);
        Assert.All(manifest.Files, f => Assert.Equal(f.Size, new FileInfo(Path.Combine(folder, f.Name)).Length));
        Assert.Empty(Directory.GetFiles(folder, ".*"));
        Assert.Equal(5, progress.Count);
    }

    [Fact]
    public void EmptyPlatformBuildsIntoTheOutputFolderItselfAndUnsignedLeavesNoSignature()
    {
        Write("A.txt", "a");
        Kesto.PackageBuilding.PackageBuilder.Build(new PackageBuildOptions(Content, Output, "", "v1", _key));
        // Builds the same version again without a key. The signature of the first build must be
        // removed, or it would stand beside a manifest that it was not made for.
        Kesto.PackageBuilding.PackageBuilder.Build(new PackageBuildOptions(Content, Output, "", "v1", null));
        Assert.True(File.Exists(Path.Combine(Output, "DefaultPackage.version")));
        Assert.False(File.Exists(Path.Combine(Output, "DefaultPackage_v1.sig")));
    }

    /// <summary>
    /// Each row holds a label for the failure message, a step that prepares the content folder, the
    /// version, and a part of the expected error. The link in the unreadable case points to a file
    /// that does not exist, so it is listed as content but cannot be opened. The version "../v1"
    /// would lead out of the output folder if it were used in a file name.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> Faults() => new()
    {
        { "missing content", _ => { }, "v1", "does not exist" },
        { "empty content", c => Directory.CreateDirectory(c), "v1", "holds no files" },
        { "two files, one address", c => { Put(c, "A/B.txt", "1"); Put(c, "A/B.json", "2"); }, "v1", "Two files give the address \"A/B\"" },
        { "unreadable file", c => { Put(c, "A.txt", "1"); File.CreateSymbolicLink(Path.Combine(c, "Gone.txt"), Path.Combine(c, "missing")); }, "v1", "Cannot read" },
        { "version with a separator", c => Put(c, "A.txt", "1"), "../v1", "plain name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void RefusesWithAClearError(string what, Action<string> arrange, string version, string error)
    {
        arrange(Content);
        var e = Assert.Throws<PackageBuildException>(() =>
            Kesto.PackageBuilding.PackageBuilder.Build(new PackageBuildOptions(Content, Output, "Android", version, _key)));
        Assert.True(e.Message.Contains(error, StringComparison.Ordinal), $"{what}: {e.Message}");
        // A refused build must not leave a version file that announces a package.
        Assert.False(File.Exists(Path.Combine(Output, "Android", "DefaultPackage.version")), what);
    }

    [Fact]
    public void KeygenKeepsThePrivateKeyOutOfRepositoriesAndNeverOverwritesIt()
    {
        var repository = Path.Combine(_work, "repo");
        // An empty .git folder is enough to mark a repository. The private key is asked for two
        // levels down, in a keys folder that does not exist yet, so the check has to look at the
        // parent folders too.
        Directory.CreateDirectory(Path.Combine(repository, ".git"));
        var inside = Assert.Throws<PackageBuildException>(() => SigningKeys.Generate(Path.Combine(repository, "keys", "k.pem"), Path.Combine(_work, "pub.pem")));
        Assert.Contains("outside the repository", inside.Message, StringComparison.Ordinal);

        var privatePath = Path.Combine(_work, "keys", "k.pem");
        // Only the private key is kept out of the repository; the public one may be written there.
        var publicPem = SigningKeys.Generate(privatePath, Path.Combine(repository, "pub.pem"));
        Assert.Equal(publicPem, File.ReadAllText(Path.Combine(repository, "pub.pem")));
        if (!OperatingSystem.IsWindows())
        {
            // Exactly read and write for the owner, with no rights for group or others. Windows
            // has no such file modes, hence the condition.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
        }
        using var loaded = SigningKeys.LoadPrivateKey(privatePath);
        var signature = ManifestSignature.Sign("manifest"u8, loaded);
        Assert.True(ManifestSignature.Verify("manifest"u8, signature, publicPem));
        // The public path is new, so the refusal can only come from the private key that already
        // exists.
        Assert.Throws<PackageBuildException>(() => SigningKeys.Generate(privatePath, Path.Combine(_work, "pub2.pem")));
        Assert.Contains("No signing key", Assert.Throws<PackageBuildException>(() => SigningKeys.LoadPrivateKey(Path.Combine(_work, "none.pem"))).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CommandLineReportsErrorsAndBuilds()
    {
        Write("Assets/A.txt", "a");
        var tool = Path.Combine(AppContext.BaseDirectory, "PackageBuilder.dll");
        // The content is valid and only the key file is missing, which must give exit code 1 and
        // the reason on the error stream.
        var noKey = Run(tool, "build", "--content", Content, "--output", Output, "--platform", "Android", "--key", Path.Combine(_work, "absent.pem"));
        Assert.Equal(1, noKey.Code);
        Assert.Contains("error: No signing key", noKey.Error, StringComparison.Ordinal);

        var privateKey = Path.Combine(_work, "keys", "k.pem");
        Assert.Equal(0, Run(tool, "keygen", "--private-key", privateKey, "--public-key", Path.Combine(_work, "pub.pem")).Code);
        // Giving the release number makes the value in the manifest predictable: 42 instead of one
        // taken from the clock.
        var build = Run(tool, "build", "--content", Content, "--output", Output, "--platform", "Android", "--version", "c1", "--key", privateKey, "--release", "42");
        Assert.Equal(0, build.Code);
        Assert.Contains("[1/1] Assets/A", build.Output, StringComparison.Ordinal);
        Assert.Equal("c1", File.ReadAllText(Path.Combine(Output, "Android", "DefaultPackage.version")));
        Assert.Equal(42, ManifestFormat.Read(File.ReadAllBytes(Path.Combine(Output, "Android", "DefaultPackage_c1.json"))).Release);

        // The arguments are those of the successful build except for a new version and the release
        // number, so the failure comes from the -1.
        var negative = Run(tool, "build", "--content", Content, "--output", Output, "--platform", "Android", "--version", "c2", "--key", privateKey, "--release", "-1");
        Assert.Equal(1, negative.Code);
        Assert.Contains("error: The release number -1 must not be negative.", negative.Error, StringComparison.Ordinal);
        Assert.Contains("to bring older content back, build it again", Run(tool, "build", "--help").Output, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("dotnet", [tool, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both streams must be drained at the same time. Reading one to its end before the other
        // could block for good, because the tool stops once the pipe nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error);
    }

    private void Write(string path, string text) => Put(Content, path, text);

    private static void Put(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Encoding.UTF8 writes a byte order mark in front, so "same" takes 3 + 4 = 7 bytes on
        // disk. Sizes are therefore compared with real files and not with text lengths.
        File.WriteAllText(full, text, Encoding.UTF8);
    }
}
