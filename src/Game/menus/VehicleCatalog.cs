using Platform.Engine;

namespace Game.menus;

/// <summary>How one truck looks, in metres and "#RRGGBB" colours; the showroom and the levels build it from this.</summary>
public sealed class TruckModel
{
    /// <summary>"cabover" (flat face over the front axle) or "conventional" (bonnet ahead of the cab).</summary>
    public string style = "cabover";
    public string cabColor = "#D7263D";
    public string chassisColor = "#2B2B2E";
    public string trimColor = "#C8CDD2";
    public float length = 7f;
    public float width = 2.5f;
    public float cabHeight = 3.4f;
    public float wheelBase = 4.2f;
    public float wheelRadius = 0.54f;
    public int rearAxles = 2;
    public int stacks = 1;
    public bool sleeper;
    /// <summary>"flat", "fairing" (rising to the trailer), "visor" (over the windscreen) or "lightbar".</summary>
    public string roof = "flat";
    public bool bullBar;
}

/// <summary>How one trailer looks.</summary>
public sealed class TrailerModel
{
    /// <summary>"flatbed" (with crates), "tanker", "container" or "logs".</summary>
    public string style = "flatbed";
    public string bodyColor = "#1B6AC9";
    public string frameColor = "#2B2B2E";
    public string cargoColor = "#B88A55";
    public float length = 11f;
    public float width = 2.5f;
    public int axles = 2;
}

/// <summary>One vehicle of the list as a designer writes it: stats, price or level rule, and its model.</summary>
public sealed class VehicleEntry<TModel> where TModel : new()
{
    public string Name = "";
    public int Speed;
    public int Handling;
    public int Acceleration;
    public int grip;
    public bool Locked;
    public int cashPrice;
    public int LevelRequired = -1;
    public TModel model = new();
}

/// <summary>The trucks, trailers and paint colours of content/vehicles.json, in list order (index = vehicle number).</summary>
public sealed class VehicleCatalog
{
    public List<VehicleEntry<TruckModel>> trucks = new();
    public List<VehicleEntry<TrailerModel>> trailers = new();
    public List<string> colors = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "vehicles.json");

    private static VehicleCatalog? _shipped;

    /// <summary>The shipped list, read once per process.</summary>
    public static VehicleCatalog Shipped => _shipped ??= Load(DefaultPath);

    public static VehicleCatalog Load(string path)
    {
        var catalog = new VehicleCatalog();
        JsonRecords.FromJsonOverwrite(core.ContentFiles.ReadAllText(path), catalog, m => Debug.LogWarning($"vehicles.json: {m} was ignored"));
        return catalog;
    }
}
