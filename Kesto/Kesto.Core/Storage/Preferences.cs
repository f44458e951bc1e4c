using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesto;

/// <summary>
/// Persistent text and integer values. Every change is written at once to a temporary file that then
/// replaces the store, so a crash leaves either the old or the new store, never a torn one.
/// </summary>
public static class Preferences
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, string> _strings = [];
    private static Dictionary<string, int> _ints = [];
    private static bool _loaded;

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _strings.GetValueOrDefault(key, defaultValue);
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _ints.GetValueOrDefault(key, defaultValue);
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return _strings.ContainsKey(key) || _ints.ContainsKey(key);
        }
    }

    public static void SetString(string key, string value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            _ints.Remove(key);
            _strings[key] = value;
            Save();
        }
    }

    public static void SetInt(string key, int value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            _strings.Remove(key);
            _ints[key] = value;
            Save();
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (_strings.Remove(key) | _ints.Remove(key)) Save();
        }
    }

    /// <summary>Forgets what is in memory; the next read loads the store under the current data root.</summary>
    internal static void Reload()
    {
        lock (Gate) _loaded = false;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _strings = [];
        _ints = [];
        var path = DataPaths.PreferencesFile;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            foreach (var (key, value) in root["strings"]!.AsObject()) _strings[key] = value!.GetValue<string>();
            foreach (var (key, value) in root["ints"]!.AsObject()) _ints[key] = value!.GetValue<int>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or IOException
                                      or FormatException or UnauthorizedAccessException)
        {
            _strings = [];
            _ints = [];
            Log.Warning($"Preferences at {path} could not be read and start empty: {e.Message}");
        }
    }

    private static void Save()
    {
        var path = DataPaths.PreferencesFile;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var root = new JsonObject
        {
            ["strings"] = new JsonObject(_strings.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["ints"] = new JsonObject(_ints.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Written straight by the node: the serializer would first build its reflection metadata, at every start.
            using (var writer = new Utf8JsonWriter(stream)) root.WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
