using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine;

namespace Game.gameplay;

/// <summary>
/// The levels of one truck mode as a designer writes them (content/levels/&lt;mode&gt;.json): objective, picture key,
/// time limit, reward, trailer loads, start and finish poses, route, optional truck-swap points, level props, sky and
/// optional in-between tasks. Positions are metres on the ground; heights come from the environment.
/// </summary>
public sealed class LevelFile
{
    public string mode { get; set; } = "";
    public List<LevelEntry> levels { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static string PathOf(string mode) => Path.Combine(AppContext.BaseDirectory, "content", "levels", mode + ".json");

    /// <summary>Reads a mode's file; a missing or unreadable file gives no levels and a warning.</summary>
    public static LevelFile Load(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"No level file at {path}.");
            return new LevelFile();
        }
        try { return Parse(core.ContentFiles.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning($"Level file {path} cannot be read: {e.Message}");
            return new LevelFile();
        }
    }

    public static LevelFile Parse(string json) => Sorted(JsonSerializer.Deserialize<LevelFile>(json, Options));

    /// <summary>As <see cref="Parse"/>, but a number written as text is a wrong type: what the content check uses.</summary>
    public static LevelFile ParseStrict(string json) => Sorted(JsonSerializer.Deserialize<LevelFile>(json, StrictOptions));

    private static readonly JsonSerializerOptions StrictOptions = new(Options) { NumberHandling = JsonNumberHandling.Strict };

    private static LevelFile Sorted(LevelFile? file)
    {
        file ??= new LevelFile();
        file.levels.Sort((a, b) => a.number.CompareTo(b.number));
        return file;
    }
}

public sealed class LevelEntry
{
    public int number { get; set; }
    public string objective { get; set; } = "";
    public string picture { get; set; } = "";
    public TimeLimit timeLimit { get; set; } = new();
    public int reward { get; set; }
    public int loads { get; set; } = 1;
    public PosePoint start { get; set; } = new();
    public FinishEntry finish { get; set; } = new();
    public List<PosePoint> route { get; set; } = new();
    public List<SemiFinishEntry> semiFinish { get; set; } = new();
    public List<PropEntry> props { get; set; } = new();
    public string sky { get; set; } = "";
    /// <summary>Snow is blown along the ground as well as falling (snow levels).</summary>
    public bool blowingSnow { get; set; }
    /// <summary>In-between tasks: a cut scene played where the truck stops (crane, forklift, gate).</summary>
    public List<TaskEntry> tasks { get; set; } = new();
    /// <summary>A camera flight over the job before the truck appears; the truck is spawned at its end.</summary>
    public IntroEntry? intro { get; set; }
    /// <summary>
    /// The route is planned along the world's street lanes: its first two points (start and the yard's gate) and its
    /// last two (the gate and the finish) are kept, the points between are places to pass on the way.
    /// </summary>
    public bool streets { get; set; }
    /// <summary>Whether the world's traffic and pedestrians are out during the level (worlds without them ignore it).</summary>
    public bool traffic { get; set; } = true;
    public bool pedestrians { get; set; } = true;
    /// <summary>The level ends with a cut scene at the finish, which completes it.</summary>
    public bool endScene { get; set; }
}

public sealed class IntroEntry
{
    /// <summary>Length of the flight: 5 to 10 seconds.</summary>
    public float seconds { get; set; } = 7f;
}

public sealed class TimeLimit
{
    public int minutes { get; set; }
    public int seconds { get; set; }
}

public class PosePoint
{
    public float x { get; set; }
    public float z { get; set; }
    public float yaw { get; set; }
}

public sealed class FinishEntry : PosePoint
{
    /// <summary>
    /// A loading bay that the trailer is backed into instead of a gate to drive through: the point is the middle of
    /// the bay's open end and the yaw the way the parked rig faces (out of the bay).
    /// </summary>
    public bool bay { get; set; }
}

public sealed class SemiFinishEntry : PosePoint
{
    /// <summary>Index of the truck of the vehicle list that the swap brings (the chosen one when absent).</summary>
    public int truck { get; set; } = -1;
    /// <summary>Index of the last load shown on the new trailer: 0 one load, 1 two, 2 three.</summary>
    public int loads { get; set; } = 1;
}

public sealed class PropEntry : PosePoint
{
    public string kind { get; set; } = "";
}

public sealed class TaskEntry : PosePoint
{
    /// <summary>"crane", "forklift" or "gate".</summary>
    public string kind { get; set; } = "gate";
    public string objective { get; set; } = "";
}
