using System.Text;
using System.Text.Unicode;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file {"ints": {...}, "floats": {...}, "strings": {...}}.
/// A key holds one type at a time. <see cref="Save"/> replaces the file durably (<see cref="DurableFile.Replace"/>).
/// A file that could not be read whole is kept beside itself before anything replaces it; when it can be neither
/// read nor kept, saving stays off for the run rather than overwrite it.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string? _path;
    private readonly Log _log;
    private readonly IFileSystem _fs;

    /// <summary>Preferences backed by <paramref name="path"/>, or kept in memory only when it is null.</summary>
    public Preferences(string? path, Log log, IFileSystem? fileSystem = null)
    {
        _path = path;
        _log = log;
        _fs = fileSystem ?? DiskFileSystem.Instance;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;
    public bool IsDirty { get; private set; }

    /// <summary>What the player should hear about the file found at start (damaged and kept, or not kept), or null.</summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Why the last write failed, in a player's words, while writes keep failing; null once one succeeds.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when the file found at start could be neither read nor kept: nothing is written this run.</summary>
    public bool SavingHeld { get; private set; }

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

    /// <summary>
    /// Writes the preferences to disk; when it returns without a <see cref="SaveProblem"/> the data has reached the
    /// disk. A failure is logged once until a write succeeds again, so a full disk does not fill the log.
    /// </summary>
    public void Save()
    {
        IsDirty = false;
        if (_path == null || SavingHeld) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            DurableFile.Replace(_fs, _path, Encoding.UTF8.GetBytes(ToJson()));
            if (SaveProblem != null) _log.Info("Preferences are saved again.");
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            if (SaveProblem == null) _log.Error($"Preferences could not be written to {_path}: {e.Message}");
            SaveProblem = FileFault.Describe(e);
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
        RemoveTornWrites(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = _fs.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAsideUnreadable(path, e.Message);
            return;
        }
        var problems = PreferencesReader.Read(bytes, _ints, _floats, _strings);
        if (problems.Count == 0) return;
        var summary = string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $"; and {problems.Count - 5} more" : "");
        var kept = DurableFile.KeptName(path + ".", "damaged", DateTime.UtcNow);
        try
        {
            DurableFile.CreateNew(_fs, kept, bytes);
            _log.Error($"The preference file {path} was damaged ({summary}); the rest was read, and the file as found was kept as {kept}.");
            LoadNotice = $"Some settings could not be read; the file was kept as {Path.GetFileName(kept)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HoldSaving($"The preference file {path} was damaged ({summary}) and could not be kept ({e.Message}); nothing is saved this run so it is not replaced.");
        }
    }

    /// <summary>Temporary files of writes cut short by a crash; the folder's lock says no other game is writing one.</summary>
    private void RemoveTornWrites(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(path) + "*.tmp")) _fs.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A file that cannot even be opened cannot be copied; renaming it keeps it whole and out of the way.</summary>
    private void SetAsideUnreadable(string path, string reason)
    {
        var kept = DurableFile.KeptName(path + ".", "unreadable", DateTime.UtcNow);
        try
        {
            _fs.Move(path, kept, overwrite: false);
            _fs.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _log.Error($"The preference file {path} could not be read ({reason}); it was kept as {kept} and the game starts with fresh preferences.");
            LoadNotice = $"Your saved progress could not be read; the file was kept as {Path.GetFileName(kept)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HoldSaving($"The preference file {path} could not be read ({reason}) nor kept ({e.Message}); nothing is saved this run so it is not replaced.");
        }
    }

    /// <summary>Stops all writes for this run, with one log line, because writing would replace something not kept.</summary>
    public void HoldSaving(string logLine)
    {
        _log.Error(logLine);
        SavingHeld = true;
        LoadNotice = "Your saved progress could not be read, so nothing is saved this run.";
    }
}

/// <summary>
/// Reads the preference file entry by entry: a damaged or wrong-typed entry costs only itself, a repeated key keeps
/// its last value, a byte-order mark is accepted, and a torn file keeps everything before the tear.
/// </summary>
internal static class PreferencesReader
{
    private static readonly string[] Sections = ["ints", "floats", "strings"];

    /// <summary>Fills the three maps and answers what could not be read, one short line per problem.</summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        var problems = new List<string>();
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 1 << 20, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the file is not a JSON object");
                return problems;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = NameOf(ref reader);
                reader.Read();
                if (section == null || !Sections.Contains(section) || reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add($"'{section ?? "?"}' is not an object of ints, floats or strings");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = NameOf(ref reader);
                    reader.Read();
                    long start = reader.TokenStartIndex;
                    bool ok = key != null && section switch
                    {
                        "ints" => TryInt(ref reader, key, ints),
                        "floats" => TryFloat(ref reader, key, floats),
                        _ => TryString(ref reader, bytes, start, key, strings),
                    };
                    if (!ok) problems.Add($"{section}.{key ?? "?"} is not a valid {section[..^1]}");
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"the file is broken after byte {reader.BytesConsumed} ({e.Message.Split('.')[0]})");
        }
        return problems;
    }

    private static string? NameOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static bool TryInt(ref Utf8JsonReader reader, string key, Dictionary<string, int> into)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v)) return false;
        into[key] = v;
        return true;
    }

    private static bool TryFloat(ref Utf8JsonReader reader, string key, Dictionary<string, float> into)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
        into[key] = (float)d;
        return true;
    }

    /// <summary>A string, or an object or array kept as its JSON text (a saved game written in place of its text).</summary>
    private static bool TryString(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, long start, string key, Dictionary<string, string> into)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try { into[key] = reader.GetString()!; return true; }
                catch (InvalidOperationException) { return false; }
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                var raw = bytes[(int)start..(int)reader.BytesConsumed];
                if (!Utf8.IsValid(raw)) return false;
                into[key] = Encoding.UTF8.GetString(raw);
                return true;
            default: return false;
        }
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
