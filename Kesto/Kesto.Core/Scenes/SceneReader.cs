/*
 * Turns scene or template JSON into detached object trees, with one reader instance per file so
 * that ids are local to it. ReadObject walks the JSON recursively, creates objects and components,
 * registers their ids and queues each component's field block. SetFields then converts the queued
 * values with Convert and writes them through SceneMembers. It must run after the whole file has
 * been walked, since a reference may name an id that is declared further down. Bad content is
 * mostly reported as an InvalidDataException that starts with the source name.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Kesto;

/// <summary>
/// Builds object trees from scene files. A file is {"objects": [object...]} for a scene or one object for a
/// template. An object: {"name", "id"?, "active"?, "transform"?: {"position", "scale"}, "rect"?: {"anchorMin",
/// "anchorMax", "pivot", "position", "size", "scale"}, "components"?: [{"type", "id"?, "enabled"?, "fields"?}],
/// "children"?: [object...]}. Field values: JSON values, [x, y(, z)] vectors, "#RRGGBB(AA)" colours, enum
/// names, {"ref": id} to an object or component of the same file, {"asset": path} to an asset or template.
/// </summary>
internal sealed class SceneReader
{
    private readonly string _source;
    private readonly Dictionary<string, SceneObject> _objectsById = [];
    private readonly Dictionary<string, Component> _componentsById = [];
    /// <summary>
    /// Field blocks wait here until every id of the file is registered; SetFields works through
    /// them in the order the components were read.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields)> _pendingFields = [];

    private SceneReader(string source) => _source = source;

    /// <summary>Parses a scene file into detached roots whose components have not been created yet.</summary>
    public static List<SceneObject> ReadScene(string source, string json)
    {
        using var doc = Parse(source, json);
        if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{source}: a scene file needs an \"objects\" array.");
        var reader = new SceneReader(source);
        // ToList forces the lazy Select to run now; without it SetFields would find no ids and no
        // pending fields.
        var roots = objects.EnumerateArray().Select(o => reader.ReadObject(o, null)).ToList();
        reader.SetFields();
        return roots;
    }

    /// <summary>Parses a template file (one object) into a detached tree.</summary>
    public static SceneObject ReadTemplate(string source, string json)
    {
        using var doc = Parse(source, json);
        var reader = new SceneReader(source);
        var root = reader.ReadObject(doc.RootElement, null);
        reader.SetFields();
        return root;
    }

    /// <summary>
    /// Comments and trailing commas are accepted in the files. A syntax error becomes an
    /// InvalidDataException that names the source and keeps the parser's exception as its inner
    /// one.
    /// </summary>
    private static JsonDocument Parse(string source, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds one object and, by recursion, everything below it. A child is attached through the
    /// parent argument, so the result of the inner calls is not needed; only the roots' callers use
    /// it.
    /// </summary>
    private SceneObject ReadObject(JsonElement node, SceneObject? parent)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Error("every object must be a JSON object");
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var obj = new SceneObject(name, null, inWorld: false);
        if (parent is not null) obj.SetParentDetached(parent);
        if (node.TryGetProperty("active", out var active)) obj.SetActive(active.GetBoolean());
        if (node.TryGetProperty("id", out var id)) Register(_objectsById, id.GetString()!, obj);
        // The rect comes before the transform block because that block is applied to whatever
        // obj.Transform returns afterwards. If both give a scale, the one in the transform block
        // is applied last.
        if (node.TryGetProperty("rect", out var rect)) ReadRect(obj.AddComponent<RectangleTransform>(), rect);
        if (node.TryGetProperty("transform", out var transform)) ReadTransform(obj.Transform, transform);
        if (node.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray()) ReadComponent(obj, c);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) ReadObject(child, obj);
        return obj;
    }

    private void ReadComponent(SceneObject obj, JsonElement node)
    {
        var typeName = node.TryGetProperty("type", out var t) ? t.GetString() : null;
        if (string.IsNullOrEmpty(typeName)) throw Error($"a component of \"{obj.Name}\" has no type");
        var type = TypeResolver.Find(typeName) ?? throw Error($"unknown component type \"{typeName}\" on \"{obj.Name}\"");
        if (!typeof(Component).IsAssignableFrom(type)) throw Error($"\"{typeName}\" is not a component type");
        // Transform types take the same AddComponent path as the rect block; all other components
        // are created through AddComponentForLoad.
        var component = typeof(Transform).IsAssignableFrom(type) ? obj.AddComponent(type) : obj.AddComponentForLoad(type);
        // A skipped component registers no id and queues no fields, so a reference to its id fails
        // later in ResolveReference unless an object carries the same id.
        if (component is null) return;
        if (node.TryGetProperty("id", out var id)) Register(_componentsById, id.GetString()!, component);
        if (node.TryGetProperty("enabled", out var enabled)) component.EnabledWithoutHooks = enabled.GetBoolean();
        // The clone does not depend on the lifetime of the JsonDocument, which the caller
        // disposes.
        if (node.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields.Clone()));
    }

    /// <summary>
    /// Writes the queued values in file order. An unknown field name stops the load instead of
    /// being ignored, so a misspelt key shows up at once.
    /// </summary>
    private void SetFields()
    {
        foreach (var (component, fields) in _pendingFields)
        {
            foreach (var property in fields.EnumerateObject())
            {
                var member = SceneMembers.Find(component.GetType(), property.Name)
                             ?? throw Error($"{component.GetType().Name} has no field \"{property.Name}\"");
                member.Set(component, Convert(property.Value, member.Type, $"{component}.{property.Name}"));
            }
        }
    }

    /// <summary>
    /// Gives the exceptions of the JSON getters and parsers a location. An InvalidDataException
    /// raised deeper down is not in the filter and passes unchanged, so the message keeps the
    /// innermost path, such as "Points[2]", and is not wrapped again at each level.
    /// </summary>
    private object? Convert(JsonElement value, Type type, string where)
    {
        try
        {
            return ConvertCore(value, type, where);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw Error($"{where}: {e.Message}");
        }
    }

    /// <summary>
    /// Picks the conversion by the target type, and the order of the tests matters: null and the
    /// simple types come first, then the "ref" and "asset" forms, then collections, and the
    /// member-by-member reading of objects last.
    /// </summary>
    private object? ConvertCore(JsonElement value, Type type, string where)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (nullable is not null) type = nullable;
        // A value that is not a string keeps its JSON spelling, so 1.50 becomes the text "1.50"
        // and true becomes "true".
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(long)) return value.GetInt64();
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(type, value.GetString()!, ignoreCase: true)
                : Enum.ToObject(type, value.GetInt32());
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(value, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(value, 3, where);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Color)) return ReadColor(value, where);
        // Tested before the general object case below, which would otherwise look for a member
        // called "ref" or "asset" on the target type.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var reference))
            return ResolveReference(reference.GetString()!, type, where);
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var asset))
            return SceneAssets.Resolve(type, asset.GetString()!);
        // For asset types a bare string is short for {"asset": path}.
        if (typeof(IAsset).IsAssignableFrom(type) && value.ValueKind == JsonValueKind.String)
            return SceneAssets.Resolve(type, value.GetString()!);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = value.EnumerateArray().Select((v, i) => Convert(v, element, $"{where}[{i}]")).ToArray();
            // The converted items sit in an object array, which cannot be assigned to a field of
            // type element[], so they are moved into an array of the exact element type.
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            var i = 0;
            foreach (var v in value.EnumerateArray()) list.Add(Convert(v, element, $"{where}[{i++}]"));
            return list;
        }
        // Components and scene objects are kept out, so an inline JSON object for them ends in the
        // error below; they can only be named by "ref" or "asset". A struct works here too,
        // because its members are set on the boxed instance that is returned.
        if (value.ValueKind == JsonValueKind.Object && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject))
        {
            var instance = Activator.CreateInstance(type) ?? throw Error($"{where}: cannot make a {type.Name}");
            foreach (var property in value.EnumerateObject())
            {
                var member = SceneMembers.Find(type, property.Name) ?? throw Error($"{where}: {type.Name} has no field \"{property.Name}\"");
                member.Set(instance, Convert(property.Value, member.Type, $"{where}.{property.Name}"));
            }
            return instance;
        }
        throw Error($"{where}: cannot read {value.ValueKind} as {type.Name}");
    }

    /// <summary>
    /// Finds the target by id and fits it to the field's type. Component ids are tried first, so a
    /// component wins over an object with the same id. A component id can also fill a SceneObject
    /// field, with the component's owner. An object id can stand for the object, its transform or a
    /// component on it: {"ref": "door"} in a field of type Transform gives the transform of "door".
    /// </summary>
    private object ResolveReference(string id, Type type, string where)
    {
        if (_componentsById.TryGetValue(id, out var component))
        {
            if (type.IsInstanceOfType(component)) return component;
            if (type == typeof(SceneObject)) return component.SceneObject;
            throw Error($"{where}: \"{id}\" is a {component.GetType().Name}, not a {type.Name}");
        }
        if (!_objectsById.TryGetValue(id, out var obj)) throw Error($"{where}: no object or component with id \"{id}\"");
        if (type == typeof(SceneObject)) return obj;
        if (type.IsInstanceOfType(obj.Transform)) return obj.Transform;
        return obj.GetComponent(type) ?? throw Error($"{where}: \"{id}\" has no {type.Name}");
    }

    private float[] Floats(JsonElement value, int count, string where)
    {
        // Only too few numbers are an error; extra ones are ignored, so [1, 2, 3, 4] read with
        // count 3 gives 1, 2, 3.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < count) throw Error($"{where}: expected [{count} numbers]");
        return [.. value.EnumerateArray().Take(count).Select(v => v.GetSingle())];
    }

    /// <summary>
    /// A string that does not parse falls through to the error at the end. Three numbers get an
    /// alpha of 1, so [1, 0, 0] becomes (1, 0, 0, 1); any other length than 3 or 4 is refused.
    /// </summary>
    private Color ReadColor(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHtml(value.GetString(), out var c)) return c;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var f = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            if (f.Length is 3 or 4) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Error($"{where}: expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    private void ReadRect(RectangleTransform rect, JsonElement node)
    {
        // Keys are case-sensitive and applied in file order, so "anchor" written after "anchorMin"
        // overrides it, and the other way round.
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "anchorMin": rect.AnchorMin = Vec2(p.Value); break;
                case "anchorMax": rect.AnchorMax = Vec2(p.Value); break;
                case "anchor": rect.AnchorMin = rect.AnchorMax = Vec2(p.Value); break;
                case "pivot": rect.Pivot = Vec2(p.Value); break;
                case "position": rect.AnchoredPosition = Vec2(p.Value); break;
                case "size": rect.SizeDelta = Vec2(p.Value); break;
                case "scale": rect.LocalScale = Vec3(p.Value, 1f); break;
                default: throw Error($"unknown rect key \"{p.Name}\"");
            }
        }
    }

    private void ReadTransform(Transform transform, JsonElement node)
    {
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                // With two numbers z becomes 0 for a position but 1 for a scale, so [2, 3] as a
                // scale gives (2, 3, 1) and leaves depth unscaled.
                case "position": transform.LocalPosition = Vec3(p.Value, 0f); break;
                case "scale": transform.LocalScale = Vec3(p.Value, 1f); break;
                default: throw Error($"unknown transform key \"{p.Name}\"");
            }
        }
    }

    private Vector2 Vec2(JsonElement v)
    {
        var f = Floats(v, 2, "vector");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>[x, y] leaves z at <paramref name="z"/>.</summary>
    private Vector3 Vec3(JsonElement v, float z)
    {
        // Only a length of exactly two uses the default z; a shorter array fails in the Floats
        // call for three numbers.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            var f2 = Floats(v, 2, "vector");
            return new Vector3(f2[0], f2[1], z);
        }
        var f = Floats(v, 3, "vector");
        return new Vector3(f[0], f[1], f[2]);
    }

    private void Register<T>(Dictionary<string, T> map, string id, T value)
    {
        // Objects and components have separate maps, so an id must be unique only within its own
        // kind.
        if (!map.TryAdd(id, value)) throw Error($"the id \"{id}\" is used twice");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after "?? throw"
    /// and the compiler sees that the path ends there.
    /// </summary>
    private InvalidDataException Error(string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{_source}: {message}"));
}
