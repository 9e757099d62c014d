using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.scenes.world;

/// <summary>
/// The plan of a town as a designer writes it (content/worlds/city.json): straight streets with their lanes, the
/// roundabouts where they meet, the districts that fill the blocks between them, the yards that trucks use, and the
/// harbour water. Junctions, lanes, pavements and crossings follow from the streets.
/// </summary>
public sealed class CityPlan
{
    public string name { get; set; } = "";
    public float halfSize { get; set; } = 500f;
    public List<StreetEntry> streets { get; set; } = new();
    public List<RoundaboutEntry> roundabouts { get; set; } = new();
    public List<DistrictEntry> districts { get; set; } = new();
    public List<YardEntry> yards { get; set; } = new();
    public List<AreaEntry> water { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static string PathOf(string world) => Path.Combine(AppContext.BaseDirectory, "content", "worlds", world + ".json");

    public static CityPlan Load(string path) => Parse(File.ReadAllText(path));

    public static CityPlan Parse(string json) => JsonSerializer.Deserialize<CityPlan>(json, Options) ?? new CityPlan();
}

public sealed class StreetEntry
{
    public string name { get; set; } = "";
    /// <summary>Lanes each way: 1 for a two-lane street, 2 for a four-lane one.</summary>
    public int lanes { get; set; } = 1;
    public float[] from { get; set; } = [0, 0];
    public float[] to { get; set; } = [0, 0];

    public Vector2 a => new(from[0], from[1]);
    public Vector2 b => new(to[0], to[1]);
}

public sealed class RoundaboutEntry
{
    public float x { get; set; }
    public float z { get; set; }
    /// <summary>Radius of the ring's lane centre.</summary>
    public float radius { get; set; } = 18f;

    public Vector2 centre => new(x, z);
}

public sealed class AreaEntry
{
    public float[] min { get; set; } = [0, 0];
    public float[] max { get; set; } = [0, 0];

    public Vector2 lo => new(min[0], min[1]);
    public Vector2 hi => new(max[0], max[1]);
    public Vector2 centre => (lo + hi) * 0.5f;
    public Vector2 size => hi - lo;
    public bool Contains(Vector2 p) => p.X >= min[0] && p.X <= max[0] && p.Y >= min[1] && p.Y <= max[1];
}

/// <summary>A block of one kind: "port", "industrial", "construction", "fuel", "downtown", "residential", "park", "market", "depot".</summary>
public sealed class DistrictEntry
{
    public string kind { get; set; } = "";
    public string name { get; set; } = "";
    public float[] min { get; set; } = [0, 0];
    public float[] max { get; set; } = [0, 0];
    public int seed { get; set; } = 1;

    public AreaEntry area => new() { min = min, max = max };
}

/// <summary>A paved yard inside a block with its gate on a street; levels start and end in yards.</summary>
public sealed class YardEntry
{
    public string name { get; set; } = "";
    public float[] min { get; set; } = [0, 0];
    public float[] max { get; set; } = [0, 0];
    /// <summary>Where the yard's drive meets the kerb.</summary>
    public float[] gate { get; set; } = [0, 0];

    public AreaEntry area => new() { min = min, max = max };
    public Vector2 gatePoint => new(gate[0], gate[1]);
}
