/*
 * Pins the JSON form of the package manifest in both directions. One sample text serves as the
 * expected output of Write and as the input of Read, so the two cannot drift apart unnoticed.
 * Further tests cover what Read tolerates, such as a missing release or unknown members, and what
 * it refuses with an InvalidDataException.
 */
using System.Text;

namespace Kesto.Assets.Tests;

public sealed class ManifestFormatTests
{
    // The manifest file as every builder so far has written it; hashes and signatures are made over these bytes.
    private const string Written = """
        {
          "format": 1,
          "package": "DefaultPackage",
          "version": "v7",
          "release": 42,
          "files": [
            {
              "name": "a1b2.bundle",
              "size": 5,
              "crc32": 907060870,
              "sha256": "2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824"
            }
          ],
          "assets": [
            {
              "address": "Assets/DrelAssets/Texts/Greeting",
              "kind": "text",
              "file": "a1b2.bundle"
            },
            {
              "address": "Assets/DrelAssets/Scenes/Business",
              "kind": "scene",
              "file": "a1b2.bundle"
            }
          ]
        }
        """;

    /// <summary>
    /// Holds the same values as the files entry in the sample text, so the two must change
    /// together. Within this class the name hides System.IO.File.
    /// </summary>
    private static readonly PackageFile File = new("a1b2.bundle", 5, 907060870, "2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824");

    [Fact]
    public void ManifestIsWrittenAsIndentedCamelCaseJsonWithKindsAsTexts()
    {
        var manifest = new PackageManifest("DefaultPackage", "v7",
            [File],
            [new PackageAsset("Assets/DrelAssets/Texts/Greeting", AssetKind.Text, File.Name), new PackageAsset("Assets/DrelAssets/Scenes/Business", AssetKind.Scene, File.Name)],
            release: 42);

        // Line endings are made equal on both sides, because the sample takes those of this source
        // file. Indentation, member order and casing must still match exactly.
        Assert.Equal(Written.ReplaceLineEndings("\n"), Encoding.UTF8.GetString(ManifestFormat.Write(manifest)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void WrittenManifestReadsBackAsItWas()
    {
        var manifest = ManifestFormat.Read(Encoding.UTF8.GetBytes(Written));

        Assert.Equal(("DefaultPackage", "v7", 42L), (manifest.Package, manifest.Version, manifest.Release));
        // Compares name, size and both checksums in one step with the entry above.
        Assert.Equal([File], manifest.Files);
        Assert.Equal(AssetKind.Scene, manifest.FindAsset("Assets/DrelAssets/Scenes/Business")!.Kind);
        Assert.Equal(AssetKind.Text, manifest.FindAsset("Assets/DrelAssets/Texts/Greeting")!.Kind);
    }

    [Fact]
    public void ManifestOfAnOlderBuilderReadsAsReleaseZeroAndUnknownMembersAreSkipped()
    {
        // Has no release member, carries the unknown members builtBy and extra, and writes the
        // kind as Text with a capital. Reading must accept all three, although Write itself gives
        // the kind in lower case.
        var older = """
            {"format":1,"package":"DefaultPackage","version":"v1","builtBy":"old",
             "files":[{"name":"f","size":0,"crc32":0,"sha256":"0000000000000000000000000000000000000000000000000000000000000000","extra":true}],
             "assets":[{"address":"A","kind":"Text","file":"f"}]}
            """;

        var manifest = ManifestFormat.Read(Encoding.UTF8.GetBytes(older));

        // A missing release reads as 0, not as an error, so manifests written without one stay
        // usable.
        Assert.Equal(0, manifest.Release);
        Assert.Equal(AssetKind.Text, manifest.FindAsset("A")!.Kind);
    }

    /// <summary>
    /// Three ways to be refused: an asset kind that does not exist, a format number other than 1,
    /// and a files member that is valid JSON but null. The unknown kind is reported as invalid
    /// JSON, since it fails while the text is being parsed.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"package":"P","version":"v1","files":[],"assets":[{"address":"A","kind":"sound","file":"f"}]}""", "not valid JSON")]
    [InlineData("""{"format":2,"package":"P","version":"v1","files":[],"assets":[]}""", "format 2 is not supported")]
    [InlineData("""{"format":1,"package":"P","version":"v1","files":null,"assets":[]}""", "lacks its files or its assets")]
    public void ManifestThatIsNotOfThisFormatIsRefused(string text, string reason)
    {
        // Callers meet one exception type for each of these causes, and the message tells them
        // apart.
        var refused = Assert.Throws<InvalidDataException>(() => ManifestFormat.Read(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }
}
