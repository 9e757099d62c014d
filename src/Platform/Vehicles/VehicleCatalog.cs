/*
 * Holds plain specification data and no behaviour: VehicleBuilder turns an entry into bodies,
 * colliders and wheels, and VehicleController derives its gearing, speed and steering limits from
 * the same values. Properties an entry leaves out keep the defaults of its data type, so changing
 * a default also changes the entries that rely on it.
 */
namespace Platform.Vehicles;

/// <summary>Ready-made vehicle data: six trucks, four trailers and a tractor, for the game's vehicle list to pick from.</summary>
public static class VehicleCatalog
{
    /// <summary>
    /// Size values move the physics too: Ranger's wheel radius and travel give a ride height of
    /// 0.56 + 0.38 × 0.7 = 0.826 m, and Polar's 4.4 m wheel base puts its front axle 2.2 m ahead of
    /// the origin.
    /// </summary>
    public static readonly IReadOnlyList<VehicleData> Trucks =
    [
        new() { Name = "Rover 440", CabColor = "#D7263D", MassKg = 8500, PeakTorqueNm = 2200, TopSpeedKmh = 85 },
        new() { Name = "Atlas 480", CabColor = "#1B6AC9", MassKg = 9000, PeakTorqueNm = 2400, TopSpeedKmh = 90 },
        new() { Name = "Comet 500", CabColor = "#F08A24", MassKg = 9200, PeakTorqueNm = 2500, TopSpeedKmh = 95, CabHeight = 3.4f },
        new() { Name = "Ranger 520", CabColor = "#2E9E5B", MassKg = 9800, PeakTorqueNm = 2600, TopSpeedKmh = 92, WheelRadius = 0.56f, SuspensionTravel = 0.38f },
        new() { Name = "Titan 580", CabColor = "#F2C230", MassKg = 10500, PeakTorqueNm = 2900, TopSpeedKmh = 98, CabHeight = 3.5f, Length = 7.4f },
        new() { Name = "Polar 620", CabColor = "#F4F4F4", MassKg = 11000, PeakTorqueNm = 3100, TopSpeedKmh = 100, CabHeight = 3.6f, Length = 7.6f, WheelBase = 4.4f },
    ];

    /// <summary>
    /// Style selects the cargo collider's height in AddTrailer: none for Flatbed, 1.2 m for
    /// LogCarrier, otherwise 2.2 m. Three axles sit at -1.3, 0 and 1.3 m.
    /// </summary>
    public static readonly IReadOnlyList<TrailerData> Trailers =
    [
        new() { Name = "Flatbed", Style = TrailerStyle.Flatbed, MassKg = 4500, CargoKg = 14000, CargoHeight = 0.5f, BodyColor = "#8A6A4A" },
        new() { Name = "Tanker", Style = TrailerStyle.Tanker, MassKg = 6500, CargoKg = 24000, CargoHeight = 0.7f, BodyColor = "#C8CDD2" },
        new() { Name = "Container", Style = TrailerStyle.Container, MassKg = 6000, CargoKg = 18000, CargoHeight = 0.9f, BodyColor = "#2F80ED" },
        new() { Name = "Log Carrier", Style = TrailerStyle.LogCarrier, MassKg = 7000, CargoKg = 22000, CargoHeight = 0.8f, BodyColor = "#5C3A21", Axles = 3 },
    ];

    /// <summary>
    /// GearRatios must end with the top gear, because ApplyData computes the final drive from the
    /// last ratio. The Tractor kind shrinks the front wheels to 0.78 × 0.62 ≈ 0.48 m, and steering
    /// lock narrows from 40° at rest to 14° at 38 km/h.
    /// </summary>
    public static readonly VehicleData Tractor = new()
    {
        Name = "Farmhand 120", Kind = VehicleKind.Tractor, MassKg = 4200, PeakTorqueNm = 520, MinRpm = 800, MaxRpm = 2300,
        TopSpeedKmh = 38, GearRatios = [5.0f, 3.2f, 2.1f, 1.4f, 1.0f], ReverseRatio = 4.5f, MaxSteerDegrees = 40, SteerAtTopSpeedDegrees = 14,
        BrakeDeceleration = 5f, Length = 4.3f, Width = 2.3f, CabHeight = 2.9f, WheelBase = 2.6f, WheelRadius = 0.78f, TrackWidth = 1.85f,
        RearAxles = 1, SuspensionTravel = 0.22f, SpringHz = 1.8f, CentreOfMassHeight = 0.1f, HitchBack = 1.9f,
        CabColor = "#2E9E5B", ChassisColor = "#2B2B2E", TrimColor = "#F2C230",
    };
}
