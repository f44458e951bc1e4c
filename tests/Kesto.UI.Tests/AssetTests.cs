/*
 * Covers sprite sets, scene fields that name assets, PNG coding and screen capture. Each test gets
 * a headless host and its own temporary content folder, to which the static PackagedContent.Root
 * is pointed; tests write small PNG files there and load them by name. Because that root is shared
 * state, the tests rely on running one at a time.
 */
using System.Numerics;

namespace Kesto.UI.Tests;

/// <summary>
/// Scene files fill these fields by name: an array takes a whole sprite set, a single field takes
/// one sprite.
/// </summary>
public sealed class IconHolder : Component
{
    public Sprite[] Icons = [];
    public Sprite? One;
}

public sealed class AssetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The random suffix keeps each test's files apart, since xUnit creates a new instance of this
    /// class for every test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kesto-ui-content-" + Guid.NewGuid().ToString("N"));

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "Icons"));
        PackagedContent.Root = _root;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void WriteSprite(string relative, int width, int height, byte r)
    {
        // Four bytes per pixel; only red and alpha are set, so a sprite can be recognised later by
        // its red value.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = r;
            rgba[i * 4 + 3] = 255;
        }
        File.WriteAllBytes(Path.Combine(_root, relative), Png.Encode(width, height, rgba, alpha: true));
    }

    [Fact]
    public void ASpriteSetComesInTheOrderOfItsListOrElseByName()
    {
        WriteSprite("Sprites/Icons/b.png", 4, 4, 1);
        WriteSprite("Sprites/Icons/a.png", 8, 2, 2);
        WriteSprite("Sprites/Icons/c10.png", 2, 2, 3);
        // The files were written as b, a, c10, so this order can only come from sorting by name.
        Assert.Equal(["a", "b", "c10"], SpriteSets.Load("Icons").Select(s => s.Name));
        File.WriteAllText(Path.Combine(_root, "Sprites/Icons/set.json"), """["c10.png", "a.png", "b.png"]""");
        // Assigning the root again comes before the reload that must follow the new set.json.
        PackagedContent.Root = _root;
        var set = SpriteSets.Load("Icons");
        Assert.Equal(["c10", "a", "b"], set.Select(s => s.Name));
        // Index 1 is now "a", written as 8 by 2, which shows that the pictures moved along with
        // their names.
        Assert.Equal((8, 2), (set[1].Width, set[1].Height));
        // With no new root assigned in between, a second load must give the same sprite objects.
        Assert.Same(set[0], SpriteSets.Load("Icons")[0]);
    }

    [Fact]
    public void AnEngineResetPutsTheContentFolderBesideTheAppBack()
    {
        Engine.Reset();

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), PackagedContent.Root);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../Icons")]
    [InlineData("/etc")]
    public void AMissingOrEscapingSetNameFails(string name)
    {
        // The cases cover an absent set, a climb out of the folder and an absolute path; either
        // exception type counts as refusal.
        var e = Record.Exception(() => SpriteSets.Load(name));
        Assert.True(e is FileNotFoundException or ArgumentException, e?.GetType().Name);
    }

    [Fact]
    public void SceneFieldsTakeSpritesAndSetsByPath()
    {
        WriteSprite("Sprites/Icons/a.png", 3, 5, 9);
        WriteSprite("Sprites/Icons/b.png", 3, 5, 9);
        Scenes.LoadText("s", """
            { "objects": [ { "name": "H", "components": [ { "type": "Kesto.UI.Tests.IconHolder",
              "fields": { "Icons": { "asset": "Icons" }, "One": { "asset": "Sprites/Icons/b.png" } } } ] } ] }
            """);
        var holder = Engine.Find("H")!.GetComponent<IconHolder>()!;
        Assert.Equal(2, holder.Icons.Length);
        // Without a set.json the set is sorted by name, so index 1 is b.png, and loading it by
        // path must give the same object.
        Assert.Same(holder.Icons[1], holder.One);
        Assert.Equal(5, holder.One!.Height);
        Assert.Equal(9, holder.One.Pixels.Rgba[0]);
    }

    [Fact]
    public void PngRoundTripsAndRejectsWhatItCannotRead()
    {
        var rgb = new byte[3 * 2 * 3];
        // The largest value is 17 * 13 = 221, so no byte wraps and all 18 differ.
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 13);
        var decoded = Png.Decode(Png.Encode(3, 2, rgb, alpha: false));
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (var p = 0; p < 6; p++)
        {
            // The source has three bytes per pixel and the decoded data four, so pixel 2 is read
            // at 6 and compared at 8; the added alpha must be opaque.
            Assert.Equal(rgb[p * 3], decoded.Rgba[p * 4]);
            Assert.Equal(rgb[p * 3 + 2], decoded.Rgba[p * 4 + 2]);
            Assert.Equal(255, decoded.Rgba[p * 4 + 3]);
        }
        Assert.Throws<InvalidDataException>(() => Png.Decode("not a png at all, not at all"u8));
        // A 2 by 2 RGB picture needs 12 bytes, so 5 must be refused.
        Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, new byte[5], alpha: false));
    }

    [Fact]
    public void TheGallerySpritesDecodeThroughEveryFilter()
    {
        var gallery = Path.Combine(AppContext.BaseDirectory, "Content", "Sprites", "Gallery", "star.png");
        var star = Sprite.Load(gallery);
        Assert.Equal((128, 128), (star.Width, star.Height));
        // Offset of the red byte of pixel (64, 64) in a 128-wide RGBA picture: 8256 * 4 = 33024.
        // Index 3 below is the alpha of the first pixel, which must be transparent.
        var centre = (64 * 128 + 64) * 4;
        Assert.Equal(255, star.Pixels.Rgba[centre]);
        Assert.Equal(0, star.Pixels.Rgba[3]);
    }

    [Fact]
    public void AScreenCaptureIsA24BitRgbPngOfTheDisplaySize()
    {
        using var ui = new UiFixture(320, 180);
        ui.Canvas.ReferenceResolution = new Vector2(320, 180);
        var rect = UiFixture.Rect("Red", ui.CanvasObject, new Vector2(20, 10));
        // Anchors and pivot at zero put the block in the bottom-left corner, covering x 0 to 20
        // and y 0 to 10; so (5, 5) is red and (25, 5) is not.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        ui.Step();
        var texture = new Texture(320, 180, TextureFormat.RGB24, mipmaps: false);
        texture.ReadPixels(new Rect(0, 0, 320, 180), 0, 0);
        texture.Apply();
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(5, 5));
        Assert.Equal(Color.Black, texture.GetPixel(25, 5));
        // The "shots" folder does not exist yet, so WritePng has to create it.
        var file = Path.Combine(_root, "shots", "screenshot.png");
        ScreenCapture.WritePng(file);
        var bytes = File.ReadAllBytes(file);
        Assert.Equal((320, 180), Png.ReadSize(bytes));
        // Byte 25 is the colour type in the PNG header, after the 8-byte signature, 8 bytes of
        // chunk length and type, 8 of size and 1 of bit depth; 2 means RGB without alpha.
        Assert.Equal(2, bytes[25]);
        // PNG rows run from the top: the red block sits in the bottom rows.
        var decoded = Png.Decode(bytes);
        Assert.Equal(255, decoded.Rgba[(179 * 320 + 5) * 4]);
        Assert.Equal(0, decoded.Rgba[5 * 4]);
    }
}
