using Game.gameplay;
using Platform.Engine;
using Platform.Vehicles;
using Platform.Vehicles.Models;

namespace Game.scenes.gameplay;

/// <summary>
/// The trucks of the vehicle list, in list order, as spawnable templates: each copy is a dressed truck with the
/// keyboard driver and its sounds, towing the chosen trailer as its child "Tank" + trailer index with its three
/// (switched-off) loads. Driving data comes from the vehicle package's catalogue, the paint from the showroom's list.
/// </summary>
public static class TruckFleet
{
    public static TruckTemplate[] Templates(Action<VehicleController>? configure = null) =>
        VehicleCatalog.Trucks.Select((specs, i) => new TruckTemplate
        {
            name = specs.Name,
            spawn = (pose, trailer) => Spawn(Painted(specs, i), pose, trailer, configure),
        }).ToArray();

    private static Game.menus.VehicleCatalog? Showroom =>
        File.Exists(Game.menus.VehicleCatalog.DefaultPath) ? Game.menus.VehicleCatalog.Shipped : null;

    /// <summary>The truck in the showroom's colours, its body in the paint the player confirmed there.</summary>
    private static VehicleData Painted(VehicleData specs, int index) =>
        Showroom?.trucks.ElementAtOrDefault(index)?.model is { } m
            ? specs with { CabColor = Game.menus.VehicleMaterials.Current.Truck(index).color.ToHex(), ChassisColor = m.chassisColor, TrimColor = m.trimColor }
            : specs;

    private static TrailerData Painted(TrailerData specs, int index) =>
        Showroom?.trailers.ElementAtOrDefault(index)?.model is { } m
            ? specs with { BodyColor = Game.menus.VehicleMaterials.Current.Trailer(index).color.ToHex(), FrameColor = m.frameColor }
            : specs;

    private static VehicleController Spawn(VehicleData specs, Pose pose, int trailerIndex, Action<VehicleController>? configure)
    {
        float yaw = Transform.ToEuler(pose.rotation).Y;
        var truck = VehicleBuilder.BuildTruck(specs, pose.position, yaw, "Player Truck " + specs.Name);
        TagColliders(truck.gameObject);
        VehicleModels.Dress(truck);
        int t = Math.Clamp(trailerIndex, 0, VehicleCatalog.Trailers.Count - 1);
        var trailerData = Painted(VehicleCatalog.Trailers[t], t);
        var trailer = VehicleBuilder.AddTrailer(truck, trailerData, trailerIndex);
        TagColliders(trailer.gameObject);
        VehicleModels.Dress(trailer);
        truck.gameObject.AddComponent<VehicleKeyboardInput>();
        truck.gameObject.AddComponent<VehicleSounds>();
        truck.gameObject.AddComponent<ReversingAid>();
        truck.gameObject.AddComponent<SpeedHandlerForModes>();
        truck.gameObject.AddComponent<DrivingRumble>();
        truck.gameObject.AddComponent<DeepWater>();
        Headlights.Fit(truck);
        configure?.Invoke(truck);
        return truck;
    }

    /// <summary>Turn hints recognise the truck by the tag on the entering collider's own object.</summary>
    public static void TagColliders(GameObject root)
    {
        foreach (var c in root.transform.children)
            if (c.name.StartsWith("Collider", StringComparison.Ordinal)) c.gameObject.tag = VehicleBuilder.PlayerTag;
    }
}
