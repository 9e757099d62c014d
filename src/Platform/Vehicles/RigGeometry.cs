using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>
/// A truck and its trailer seen from above as the hitch ties them: the truck's wheelbase, how far the hitch sits
/// behind its rear axle, and the trailer's length from the hitch to its axle. What predicting and steering a
/// reversing trailer work from.
/// </summary>
public readonly record struct RigGeometry(float wheelBase, float hitchBehindAxle, float trailerLength)
{
    public static RigGeometry Of(VehicleController truck, TrailerController trailer)
    {
        var specs = truck.specs;
        float wheelBase = MathF.Max(1f, specs.WheelBase);
        var hitch = Flat(truck.transform.TransformPoint(VehicleBuilder.HitchPoint(specs)));
        return new RigGeometry(wheelBase, specs.HitchBack - wheelBase * 0.5f, MathF.Max(1f, Vector2.Distance(hitch, Flat(trailer.transform.position))));
    }

    /// <summary>Metres from the truck's centre back to the trailer's axle with the rig straight (from the figures: the hitch may not be made yet).</summary>
    public static float AxleBehind(VehicleController truck, TrailerController trailer) => truck.specs.HitchBack + trailer.specs.KingpinForward;

    /// <summary>The trailer the truck is towing now, if any.</summary>
    public static TrailerController? ActiveTrailer(Component truck)
    {
        foreach (var t in truck.GetComponentsInChildren<TrailerController>())
            if (t.gameObject.activeInHierarchy && t.hitch is { isConnected: true }) return t;
        return null;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
