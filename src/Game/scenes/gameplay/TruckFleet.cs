using Game.gameplay;
using Platform.Engine;
using Platform.Vehicles;
using Platform.Vehicles.Models;

namespace Game.scenes.gameplay;

/// <summary>
/// The trucks of the vehicle list, in list order, as spawnable templates: each copy is a dressed truck with the
/// keyboard driver and its sounds, towing the chosen trailer as its child "Tank" + trailer index with its three
/// (switched-off) loads.
/// </summary>
public static class TruckFleet
{
    public static TruckTemplate[] Templates(Action<VehicleController>? configure = null) =>
        VehicleCatalog.Trucks.Select(spec => new TruckTemplate
        {
            name = spec.Name,
            spawn = (pose, trailer) => Spawn(spec, pose, trailer, configure),
        }).ToArray();

    private static VehicleController Spawn(VehicleSpec spec, Pose pose, int trailerIndex, Action<VehicleController>? configure)
    {
        float yaw = Transform.ToEuler(pose.rotation).Y;
        var truck = VehicleBuilder.BuildTruck(spec, pose.position, yaw, "Player Truck " + spec.Name);
        TagColliders(truck.gameObject);
        VehicleModels.Dress(truck);
        var trailerSpec = VehicleCatalog.Trailers[Math.Clamp(trailerIndex, 0, VehicleCatalog.Trailers.Count - 1)];
        var trailer = VehicleBuilder.AddTrailer(truck, trailerSpec, trailerIndex);
        TagColliders(trailer.gameObject);
        VehicleModels.Dress(trailer);
        truck.gameObject.AddComponent<VehicleKeyboardInput>();
        truck.gameObject.AddComponent<VehicleSounds>();
        truck.gameObject.AddComponent<SpeedHandlerForModes>();
        configure?.Invoke(truck);
        return truck;
    }

    /// <summary>Turn hints recognise the truck by the tag on the entering collider's own object.</summary>
    private static void TagColliders(GameObject root)
    {
        foreach (var c in root.transform.children)
            if (c.name.StartsWith("Collider", StringComparison.Ordinal)) c.gameObject.tag = VehicleBuilder.PlayerTag;
    }
}
