using System.Text.Json;
using System.Text.Json.Serialization;
using Game.gameplay;
using Platform.Engine;

namespace Game.farming;

/// <summary>
/// The farming levels as a designer writes them (content/levels/farming.json): the machine type, the objective,
/// threshold, minutes and reward, the tractor's start, the path of checkpoints and task points, the finish point
/// and the field the level's machine works. Positions are metres on the farm's ground.
/// </summary>
public sealed class FarmingLevelFile
{
    public List<FarmingLevelEntry> levels { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "levels", "farming.json");

    /// <summary>Reads the file; a missing or unreadable one gives no levels and a warning.</summary>
    public static FarmingLevelFile Load(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"No farming level file at {path}.");
            return new FarmingLevelFile();
        }
        try { return Parse(core.ContentFiles.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning($"Farming level file {path} cannot be read: {e.Message}");
            return new FarmingLevelFile();
        }
    }

    public static FarmingLevelFile Parse(string json)
    {
        var file = JsonSerializer.Deserialize<FarmingLevelFile>(json, Options) ?? new FarmingLevelFile();
        file.levels.Sort((a, b) => a.number.CompareTo(b.number));
        return file;
    }
}

public sealed class FarmingLevelEntry
{
    public int number { get; set; }
    public FarmingLevelType type { get; set; }
    public string instruction { get; set; } = "";
    public string picture { get; set; } = "";
    public int completionAt { get; set; } = 80;
    public int minutes { get; set; } = 5;
    public int reward { get; set; }
    public PosePoint start { get; set; } = new();
    public List<FarmingPathPoint> path { get; set; } = new();
    public PosePoint finish { get; set; } = new();
    public FieldEntry field { get; set; } = new();
}

/// <summary>A checkpoint, or with a task a task point that puts the tractor at <see cref="after"/> when done.</summary>
public sealed class FarmingPathPoint : PosePoint
{
    public TaskTypes? task { get; set; }
    public float fade { get; set; } = 1f;
    public PosePoint? after { get; set; }
}

/// <summary>A grid of patches (or bales) with its south-west corner at (x, z).</summary>
public sealed class FieldEntry
{
    public float x { get; set; }
    public float z { get; set; }
    public int columns { get; set; } = 20;
    public int rows { get; set; } = 12;
    /// <summary>Side of one patch, or spacing of the bales, in metres.</summary>
    public float patch { get; set; } = 2.5f;

    public float Width => columns * patch;
    public float Depth => rows * patch;
}
