using Platform.Engine;
using Platform.Vehicles;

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

/// <summary>One vehicle of the list as a designer writes it: the figures it drives by, price or level rule, and its model.</summary>
public sealed class VehicleEntry<TModel, TSpecs> where TModel : new() where TSpecs : new()
{
    public string Name = "";
    public bool Locked;
    public int cashPrice;
    public int LevelRequired = -1;
    /// <summary>Masses, engine, gears, brakes and sizes; the showroom's stat bars are worked out from these.</summary>
    public TSpecs specs = new();
    public TModel model = new();
}

/// <summary>
/// The trucks, trailers, paint colours and the farm tractor of content/vehicles.json, in list order (index = vehicle
/// number): what the showroom shows and what the levels drive.
/// </summary>
public sealed class VehicleCatalog
{
    public List<VehicleEntry<TruckModel, VehicleData>> trucks = new();
    public List<VehicleEntry<TrailerModel, TrailerData>> trailers = new();
    public List<string> colors = new();
    public VehicleData tractor = new();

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

    /// <summary>Truck <paramref name="index"/> as the vehicle package drives it: its figures under its name, in its model's colours.</summary>
    public VehicleData Truck(int index)
    {
        var e = trucks[index];
        return e.specs with { Name = e.Name, Kind = VehicleKind.Truck, CabColor = e.model.cabColor, ChassisColor = e.model.chassisColor, TrimColor = e.model.trimColor };
    }

    /// <summary>Trailer <paramref name="index"/> as the vehicle package tows it: its figures, the body its model shows, its colours.</summary>
    public TrailerData Trailer(int index)
    {
        var e = trailers[index];
        return e.specs with { Name = e.Name, Style = StyleOf(e.model.style), BodyColor = e.model.bodyColor, FrameColor = e.model.frameColor };
    }

    /// <summary>Every trailer of the list, in order.</summary>
    public IReadOnlyList<TrailerData> Trailers() => Enumerable.Range(0, trailers.Count).Select(Trailer).ToList();

    /// <summary>The farm tractor as the vehicle package drives it.</summary>
    public VehicleData Tractor() => tractor with { Kind = VehicleKind.Tractor };

    private static TrailerStyle StyleOf(string style) => style switch
    {
        "tanker" => TrailerStyle.Tanker,
        "container" => TrailerStyle.Container,
        "logs" => TrailerStyle.LogCarrier,
        _ => TrailerStyle.Flatbed,
    };
}
