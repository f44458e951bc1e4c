/*
 * Builds scene and template files as JSON trees and writes them to disk. Callers nest the results:
 * rectangles from Stretch or At and components from Image, Label or Button go into Obj, objects go
 * into Scene, and Write saves the whole tree. Optional values left at their defaults are mostly
 * omitted, which keeps the files short. A JSON node can have only one parent, so a builder's
 * result can be placed once; call the builder again for a second copy.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace MainScripts.ContentGenerator;

/// <summary>Builders for the nodes of scene and template files.</summary>
internal static partial class SceneJson
{
    private static readonly JsonSerializerOptions Written = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The path needs a folder part, since that folder is created first.
    /// </summary>
    public static void Write(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Indented output puts each array element on its own line; this joins arrays of plain
        // numbers, so a position reads [0.5, 0.5]. Numbers with an exponent, such as 1E-05, do not
        // match, and their array stays spread out.
        var text = ShortArray().Replace(node.ToJsonString(Written), m => "[" + string.Join(", ", m.Groups[1].Value.Split(',').Select(v => v.Trim())) + "]");
        File.WriteAllText(path, text + "\n");
    }

    public static JsonObject Scene(params JsonObject[] roots) => new() { ["objects"] = Array(roots) };

    /// <summary>
    /// Keys are written in the order they are added. An object without an "active" key is an active
    /// one, and empty component or child lists are left out just like null ones.
    /// </summary>
    public static JsonObject Obj(string name, JsonObject rect, JsonObject[]? components = null, JsonObject[]? children = null,
        string? id = null, bool active = true)
    {
        var node = new JsonObject { ["name"] = name };
        if (id is not null) node["id"] = id;
        if (!active) node["active"] = false;
        node["rect"] = rect;
        if (components is { Length: > 0 }) node["components"] = Array(components);
        if (children is { Length: > 0 }) node["children"] = Array(children);
        return node;
    }

    /// <summary>
    /// With the anchors on opposite corners, size is the difference from the parent: an inset of 10
    /// gives -20, -20. Subtracting from 0 keeps an inset of 0 from being written as "-0".
    /// </summary>
    public static JsonObject Stretch(float inset = 0) => new()
    {
        ["anchorMin"] = Numbers(0, 0),
        ["anchorMax"] = Numbers(1, 1),
        ["size"] = Numbers(0 - 2 * inset, 0 - 2 * inset),
    };

    /// <summary>A rectangle of the given size whose pivot sits at (x, y) from the anchor point.</summary>
    public static JsonObject At(float x, float y, float width, float height, float anchorX = 0.5f, float anchorY = 0.5f,
        float pivotX = 0.5f, float pivotY = 0.5f, float scale = 1f)
    {
        var rect = new JsonObject
        {
            ["anchor"] = Numbers(anchorX, anchorY),
            ["pivot"] = Numbers(pivotX, pivotY),
            ["position"] = Numbers(x, y),
            ["size"] = Numbers(width, height),
        };
        // Scale applies to x and y alike, z stays 1, and the key appears only when the scale
        // differs from 1.
        if (scale != 1f) rect["scale"] = Numbers(scale, scale, 1);
        return rect;
    }

    public static JsonObject Component(string type, JsonObject? fields = null, string? id = null)
    {
        var node = new JsonObject { ["type"] = type };
        if (id is not null) node["id"] = id;
        if (fields is not null) node["fields"] = fields;
        return node;
    }

    /// <summary>
    /// Without arguments this still writes an empty "fields" object, because Component drops only
    /// null.
    /// </summary>
    public static JsonObject Image(string? sprite = null, string? color = null, bool hits = true)
    {
        var fields = new JsonObject();
        if (sprite is not null) fields["sprite"] = Asset(sprite);
        if (color is not null) fields["color"] = color;
        if (!hits) fields["raycastTarget"] = false;
        return Component("Kesto.UI.Image", fields);
    }

    public static JsonObject Label(string text, float fontSize, string color = "#FFFFFF", string alignment = "MiddleCenter") =>
        Component("Kesto.UI.TextMeshLabel", new JsonObject
        {
            ["text"] = text,
            ["fontSize"] = fontSize,
            ["alignment"] = alignment,
            ["color"] = color,
            ["raycastTarget"] = false,
        });

    /// <summary>A button whose click calls a method of the controller, with an int argument when given.</summary>
    public static JsonObject Button(string method, int? argument = null)
    {
        // The target is the id "game", so the tree that holds the button needs a node with that
        // id.
        var call = new JsonObject { ["target"] = Ref("game"), ["method"] = method };
        // Tests for null and not for zero, so an argument of 0, such as a first index, is still
        // written.
        if (argument is not null) call["argument"] = argument;
        return Component("Kesto.UI.Button", new JsonObject { ["onClick"] = new JsonObject { ["calls"] = Array(call) } });
    }

    public static JsonObject Ref(string id) => new() { ["ref"] = id };

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    public static JsonArray Refs(IEnumerable<string> ids) => Array([.. ids.Select(Ref)]);

    public static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(v))]);

    private static JsonArray Array(params JsonNode[] nodes) => new(nodes);

    /// <summary>An array of numbers, written on one line.</summary>
    [GeneratedRegex(@"\[\s*(-?[\d.]+(?:,\s*-?[\d.]+)*)\s*\]")]
    private static partial Regex ShortArray();
}
