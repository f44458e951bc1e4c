/*
 * Loads scenes and templates from JSON text and checks the object tree, the field values and the
 * failures that result. Holder is the target component: its fields cover the value kinds that
 * scene files can set, and its Created flag tells whether OnCreate ran. Most tests pass text
 * straight to Scenes.LoadText, while the template test writes a file and reaches it by address
 * through a FolderSceneSource. Every load here uses the default mode, which replaces the objects
 * present unless they are marked to be kept.
 */
using System.Numerics;

namespace Kesto.Core.Tests;

public class SceneTests
{
    /// <summary>
    /// Names its component type once in full and once as plain "Holder"; both must resolve. "Self"
    /// refers to the id of the very component being filled, and "Peer" to an enclosing object, so
    /// references have to work among objects of the same file.
    /// </summary>
    private const string Boot = """
        {
          "objects": [
            { "name": "Canvas", "id": "canvas", "rect": { "size": [1280, 720] },
              "children": [
                { "name": "Bar", "id": "bar", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "size": [0, 40] },
                  "components": [ { "type": "Kesto.Core.Tests.Holder", "id": "holder",
                    "fields": { "Count": 3, "Speed": 2.5, "Mode": "Loop", "Offset": [1, 2], "Tint": "#FF000080",
                                "Peer": { "ref": "canvas" }, "Self": { "ref": "holder" }, "Names": ["a", "b"],
                                "Settings": { "Depth": 7 }, "hidden": 9 } } ] }
              ] },
            { "name": "Inactive", "active": false, "components": [ { "type": "Holder" } ] }
          ]
        }
        """;

    [Fact]
    public void LoadsObjectsComponentsFieldsAndReferences()
    {
        using var host = new HeadlessHost();
        Scenes.LoadText("Boot", Boot);

        var bar = Engine.Find("Canvas/Bar")!;
        var holder = bar.GetComponent<Holder>()!;
        Assert.Equal(3, holder.Count);
        Assert.Equal(2.5f, holder.Speed);
        Assert.Equal(HolderMode.Loop, holder.Mode);
        Assert.Equal(new Vector2(1, 2), holder.Offset);
        // The last two hex digits are alpha: 80 hexadecimal is 128.
        Assert.Equal(128, holder.Tint.A8);
        Assert.Same(Engine.Find("Canvas"), holder.Peer);
        Assert.Same(holder, holder.Self);
        Assert.Equal(["a", "b"], holder.Names);
        Assert.Equal(7, holder.Settings!.Depth);
        // The value went into a private field, which the loader accepts because of its SceneField
        // attribute.
        Assert.Equal(9, holder.Hidden);
        // The anchors span the canvas's full width and none of its height: 1280 * 1 + 0 by 720 * 0
        // + 40.
        Assert.Equal(new Vector2(1280, 40), bar.RectangleTransform!.Size);
        Assert.True(holder.Created);
        // An inactive object is loaded and can be found, but its components don't get OnCreate.
        Assert.False(Engine.Find("Inactive")!.GetComponent<Holder>()!.Created);
        Assert.Equal("Boot", Scenes.ActiveAddress);
    }

    [Fact]
    public void SingleModeLoadReplacesEverythingButKeptObjects()
    {
        using var host = new HeadlessHost();
        Scenes.LoadText("Boot", Boot);
        var kept = Engine.Find("Canvas")!;
        // Marks only the root; the holder on its child "Bar" must survive with it.
        kept.KeepAcrossLoads();
        var keptHolder = kept.Find("Bar")!.GetComponent<Holder>()!;
        var dropped = Engine.Find("Inactive")!;
        string? loaded = null;
        Scenes.Loaded += a => loaded = a;

        Scenes.LoadText("Next", """{ "objects": [ { "name": "Hall" } ] }""");

        // The kept root stays ahead of the newly loaded one.
        Assert.Equal(["Canvas", "Hall"], Engine.Roots.Select(r => r.Name));
        Assert.True(keptHolder.IsLive());
        Assert.False(dropped.IsLive());
        Assert.Equal("Next", loaded);
    }

    /// <summary>
    /// Each case pairs a broken file with a part of the message that must point to the mistake,
    /// from a wrong type, field or reference down to text that isn't JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "No.Such.Type" } ] } ] }""", "unknown component type")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Holder", "fields": { "Missing": 1 } } ] } ] }""", "no field \"Missing\"")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Holder", "fields": { "Peer": { "ref": "nope" } } } ] } ] }""", "no object or component with id \"nope\"")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Holder", "fields": { "Count": "many" } } ] } ] }""", "Count")]
    [InlineData("""{ "nothing": [] }""", "\"objects\" array")]
    [InlineData("""{ not json""", "not valid JSON")]
    public void BadSceneFilesFailClearlyAndLeaveTheWorldAsItWas(string json, string message)
    {
        using var host = new HeadlessHost();
        var before = new SceneObject("before");
        // All these mistakes must surface as one exception type whose message also carries the
        // scene's address.
        var error = Assert.Throws<InvalidDataException>(() => Scenes.LoadText("Bad", json));
        Assert.Contains(message, error.Message);
        Assert.Contains("Bad", error.Message);
        // A successful load would have dropped this object, so a failed one must not have cleared
        // the world.
        Assert.True(before.IsLive());
    }

    [Fact]
    public void TemplatesLoadByAddressAndOnlyTheirCopiesRun()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateDirectory(Path.Combine(host.DataRoot, "content", "Templates")).FullName;
        // The path below the source's root, without ".json", is the address "Templates/Box" used
        // by the scene below.
        File.WriteAllText(Path.Combine(folder, "Box.json"),
            """{ "name": "Box", "components": [ { "type": "Holder", "fields": { "Count": 4 } } ], "children": [ { "name": "Icon" } ] }""");
        Scenes.AddSource(new FolderSceneSource(Path.Combine(host.DataRoot, "content")));
        // An "asset" reference fills the field with a template loaded by address, where "ref"
        // would look up an id.
        Scenes.LoadText("Game", """{ "objects": [ { "name": "Col", "components": [ { "type": "Holder", "fields": { "Peer": { "asset": "Templates/Box" } } } ] } ] }""");

        var col = Engine.Find("Col")!.GetComponent<Holder>()!;
        var template = col.Peer!;
        // The template holds its component and field values but stays dormant: no OnCreate, and no
        // place among the roots.
        Assert.False(template.GetComponent<Holder>()!.Created);
        Assert.DoesNotContain(template, Engine.Roots);
        // Copying under a live parent is what brings the components to life; field values and
        // children come along.
        var box = SceneObject.Copy(template, col.SceneObject);
        Assert.True(box.GetComponent<Holder>()!.Created);
        Assert.Equal(4, box.GetComponent<Holder>()!.Count);
        Assert.NotNull(box.Find("Icon"));
    }

    /// <summary>
    /// One address climbs at once, one is rooted, and one enters a folder before climbing past the
    /// root. Refusal is a false return, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    public void FolderSourceRefusesAddressesOutsideItsRoot(string address)
    {
        var source = new FolderSceneSource(Path.GetTempPath());
        Assert.False(source.TryGetText(address, out _));
    }
}

public enum HolderMode
{
    Once,
    Loop,
}

public sealed class HolderSettings
{
    public int Depth;
}

/// <summary>
/// Field names here are the keys used in the scene texts, so renaming one breaks the JSON that sets
/// it.
/// </summary>
public sealed class Holder : Component
{
    public int Count;
    public float Speed;
    public HolderMode Mode;
    public Vector2 Offset;
    public Color Tint;
    public SceneObject? Peer;
    public Holder? Self;
    public List<string> Names = [];
    public HolderSettings? Settings;

    [SceneField]
    private int hidden;

    public int Hidden => hidden;

    public bool Created { get; private set; }

    /// <summary>
    /// Stays false for inactive objects and templates, which is how the tests tell loaded from
    /// running.
    /// </summary>
    protected internal override void OnCreate() => Created = true;
}
