using System.Numerics;

namespace Platform.Vehicles.Models;

/// <summary>
/// Where the wheels of a vehicle sit, for models shown without physics (the showroom, the menu yard); it follows
/// the axles <see cref="VehicleBuilder"/> places, at rest on flat ground.
/// </summary>
public static class WheelLayout
{
    public readonly record struct Wheel(Vector3 centre, float radius, bool twin);

    public static float FrontRadius(VehicleData s) => s.Kind == VehicleKind.Tractor ? s.WheelRadius * 0.62f : s.WheelRadius;

    /// <summary>Z of each rear axle, rearmost first.</summary>
    public static float[] RearAxles(VehicleData s)
    {
        float half = s.WheelBase * 0.5f;
        if (s.RearAxles <= 1) return [-half];
        var z = new float[s.RearAxles];
        for (int a = 0; a < s.RearAxles; a++) z[a] = -half + (a - (s.RearAxles - 1) * 0.5f) * 1.35f;
        return z;
    }

    public static IEnumerable<Wheel> Of(VehicleData s)
    {
        float y = -s.SuspensionTravel * 0.7f;
        foreach (float x in ModelParts.Sides)
        {
            float r = FrontRadius(s);
            yield return new Wheel(new Vector3(x * s.TrackWidth * 0.5f, y + r - s.WheelRadius, s.WheelBase * 0.5f), r, false);
            foreach (float z in RearAxles(s))
                yield return new Wheel(new Vector3(x * s.TrackWidth * 0.5f, y, z), s.WheelRadius, s.Kind == VehicleKind.Truck);
        }
    }

    public static IEnumerable<Wheel> Of(TrailerData s)
    {
        float y = -s.SuspensionTravel * 0.7f;
        foreach (float x in ModelParts.Sides)
            for (int a = 0; a < s.Axles; a++)
                yield return new Wheel(new Vector3(x * s.TrackWidth * 0.5f, y, (a - (s.Axles - 1) * 0.5f) * 1.3f), s.WheelRadius, true);
    }
}
