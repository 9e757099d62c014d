using Game.gameplay;
using Platform.Engine;
using Platform.Vehicles;
using Platform.Vehicles.Models;

namespace Game.scenes.gameplay;

/// <summary>
/// The trucks of the vehicle list, in list order, as spawnable templates: each copy is a dressed truck with the
/// keyboard driver and its sounds, towing the chosen trailer as its child "Tank" + trailer index with its three
/// (switched-off) loads. Driving figures and colours come from the vehicle list, the body paint from the showroom.
/// </summary>
public static class TruckFleet
{
    private static Game.menus.VehicleCatalog Catalog => Game.menus.VehicleCatalog.Shipped;

    public static TruckTemplate[] Templates(Action<VehicleController>? configure = null) =>
        Enumerable.Range(0, Catalog.trucks.Count).Select(i => new TruckTemplate
        {
            name = Catalog.trucks[i].Name,
            spawn = (pose, trailer) => Spawn(Painted(i), Game.scenes.menus.VehicleModels.LookOf(Catalog.trucks[i].model), pose, trailer, configure),
        }).ToArray();

    /// <summary>The truck with its body in the paint the player confirmed in the showroom.</summary>
    private static VehicleData Painted(int index) =>
        Catalog.Truck(index) with { CabColor = Game.menus.VehicleMaterials.Current.Truck(index).color.ToHex() };

    private static TrailerData PaintedTrailer(int index) =>
        Catalog.Trailer(index) with { BodyColor = Game.menus.VehicleMaterials.Current.Trailer(index).color.ToHex() };

    private static VehicleController Spawn(VehicleData specs, TruckLook look, Pose pose, int trailerIndex, Action<VehicleController>? configure)
    {
        float yaw = Transform.ToEuler(pose.rotation).Y;
        var truck = VehicleBuilder.BuildTruck(specs, pose.position, yaw, "Player Truck " + specs.Name);
        TagColliders(truck.gameObject);
        VehicleModels.Dress(truck, look);
        var trailerData = PaintedTrailer(Math.Clamp(trailerIndex, 0, Catalog.trailers.Count - 1));
        var trailer = VehicleBuilder.AddTrailer(truck, trailerData, trailerIndex);
        TagColliders(trailer.gameObject);
        VehicleModels.Dress(trailer);
        truck.gameObject.AddComponent<VehicleKeyboardInput>();
        truck.gameObject.AddComponent<VehicleSounds>();
        truck.gameObject.AddComponent<ReversingAid>();
        truck.gameObject.AddComponent<SpeedHandlerForModes>();
        truck.gameObject.AddComponent<DrivingRumble>();
        truck.gameObject.AddComponent<Wading>();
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
