using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file {"ints": {...}, "floats": {...}, "strings": {...}}.
/// A key holds one type at a time. <see cref="Save"/> writes a temporary file, forces it to disk and renames it
/// over the old one, so a crash leaves either the old or the new file, never a torn one.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string? _path;
    private readonly Log _log;

    /// <summary>Preferences backed by <paramref name="path"/>, or kept in memory only when it is null.</summary>
    public Preferences(string? path, Log log)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { Forget(key); _ints[key] = value; IsDirty = true; }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.Warning($"Preference '{key}' refused a non-finite value."); return; }
        Forget(key); _floats[key] = value; IsDirty = true;
    }

    public void SetString(string key, string value) { Forget(key); _strings[key] = value ?? ""; IsDirty = true; }

    public void DeleteKey(string key) { if (HasKey(key)) { Forget(key); IsDirty = true; } }

    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); IsDirty = true; }

    private void Forget(string key) { _ints.Remove(key); _floats.Remove(key); _strings.Remove(key); }

    /// <summary>Writes the preferences to disk; when it returns the data has reached the disk.</summary>
    public void Save()
    {
        IsDirty = false;
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(ToJson()));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log.Error($"Preferences could not be written to {_path}: {e.Message}");
        }
    }

    internal string ToJson()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode> make)
    {
        var o = new JsonObject();
        foreach (var (k, v) in map.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = make(v);
        return o;
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be read from {path}: {e.Message}");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("not a JSON object");
            Read(root, "ints", _ints, n => { int i = 0; bool ok = n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out i); return (ok, i); });
            Read(root, "floats", _floats, n => (n.GetValueKind() == JsonValueKind.Number, n.GetValueKind() == JsonValueKind.Number ? (float)n.GetValue<double>() : 0f));
            Read(root, "strings", _strings, n => (n.GetValueKind() == JsonValueKind.String, n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : ""));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            var kept = KeepCorruptCopy(path);
            _log.Error($"The preference file {path} is unreadable ({e.Message}); it was kept as {kept} and the game starts with fresh preferences.");
            DeleteAll();
            IsDirty = false;
        }
    }

    /// <summary>Reads one section; entries of the wrong type are skipped so one bad value costs only itself.</summary>
    private static void Read<T>(JsonObject root, string section, Dictionary<string, T> into, Func<JsonNode, (bool ok, T value)> convert)
    {
        if (root[section] is not JsonObject map) return;
        foreach (var (k, node) in map)
        {
            if (node == null) continue;
            var (ok, value) = convert(node);
            if (ok) into[k] = value;
        }
    }

    private static string KeepCorruptCopy(string path)
    {
        var kept = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Copy(path, kept, overwrite: false); }
        catch (IOException) { }
        return kept;
    }
}

/// <summary>Short access to the current host's preferences from game code.</summary>
public static class PlayerPrefs
{
    private static Preferences Store => GameHost.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
