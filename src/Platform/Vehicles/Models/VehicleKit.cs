using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles.Models;

/// <summary>Whole, dressed vehicles as the levels expect them: a truck carrying every trailer as "Tank" + index.</summary>
public static class VehicleKit
{
    /// <summary>
    /// A dressed truck at <paramref name="groundPosition"/> with one child "Tank" + i per trailer, all switched off
    /// but <paramref name="activeTrailer"/> (none when out of range). Switching a trailer on later hitches it.
    /// </summary>
    public static VehicleController Truck(VehicleData specs, IReadOnlyList<TrailerData> trailers, Vector3 groundPosition, float yawDegrees,
        int activeTrailer = -1, GameHost? host = null)
    {
        var truck = VehicleBuilder.BuildTruck(specs, groundPosition, yawDegrees, host: host);
        VehicleModels.Dress(truck);
        for (int i = 0; i < trailers.Count; i++)
            VehicleModels.Dress(VehicleBuilder.AddTrailer(truck, trailers[i], i, active: i == activeTrailer));
        truck.gameObject.AddComponent<VehicleSounds>();
        return truck;
    }

    /// <summary>The dressed tractor of <paramref name="specs"/>, for the farming levels.</summary>
    public static VehicleController Tractor(VehicleData specs, Vector3 groundPosition, float yawDegrees, GameHost? host = null)
    {
        var tractor = VehicleBuilder.BuildTruck(specs, groundPosition, yawDegrees, host: host);
        VehicleModels.Dress(tractor);
        tractor.gameObject.AddComponent<VehicleSounds>();
        return tractor;
    }
}
