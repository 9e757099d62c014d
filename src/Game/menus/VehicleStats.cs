using Platform.Vehicles;

namespace Game.menus;

/// <summary>
/// The showroom's four stat bars, worked out from the figures a vehicle drives by rather than typed beside them. The
/// bars fill to Speed / 500 and the others / 360, so each figure is scaled to land in that range.
/// </summary>
public readonly record struct VehicleStats(int Speed, int Handling, int Acceleration, int grip)
{
    /// <summary>Engine speed of a truck's torque peak stands in for its power peak: a diesel's power is flat above it.</summary>
    private const float RadPerSecPerRpm = MathF.Tau / 60f;

    public static VehicleStats Of(VehicleData t)
    {
        // Top speed above a town's 60 km/h, power per tonne above what a laden lorry manages, steering lock against
        // the mass it has to turn, and tyre on the ground: driven axles and their size.
        float kwPerTonne = t.PeakTorqueNm * t.PeakTorqueRpm * RadPerSecPerRpm / t.MassKg;
        return new VehicleStats(
            Speed: Bar((t.TopSpeedKmh - 60f) * 10f, 500),
            Handling: Bar(360f * t.MaxSteerDegrees / 45f * MathF.Sqrt(8000f / t.MassKg), 360),
            Acceleration: Bar((kwPerTonne - 28f) * 40f, 360),
            grip: Bar(300f * (t.RearAxles + 1) / 3f * t.WheelRadius / 0.52f, 360));
    }

    public static VehicleStats Of(TrailerData t)
    {
        // A heavier trailer full slows the rig and takes more pulling; a load carried high leans more in a bend.
        float fullTonnes = (t.MassKg + t.CargoKg) / 1000f;
        return new VehicleStats(
            Speed: Bar(450f - fullTonnes * 6.67f, 500),
            Handling: Bar(360f - t.CargoHeight * 150f, 360),
            Acceleration: Bar(400f - fullTonnes * 6.67f, 360),
            grip: Bar(100f * t.Axles + 60f, 360));
    }

    private static int Bar(float value, int full) => (int)MathF.Round(Math.Clamp(value, 0f, full));
}
