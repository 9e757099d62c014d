namespace Platform.Vehicles;

public enum VehicleKind { Truck, Tractor }

/// <summary>
/// The data of one drivable vehicle: physics tuning and the few sizes and colours its model is built from.
/// Lengths in metres, mass in kilograms, torque in newton metres, speeds in km/h, colours as "#RRGGBB".
/// </summary>
public sealed record VehicleData
{
    public string Name { get; init; } = "Truck";
    public VehicleKind Kind { get; init; } = VehicleKind.Truck;
    public float MassKg { get; init; } = 9000f;
    public float PeakTorqueNm { get; init; } = 2200f;
    public float MinRpm { get; init; } = 700f;
    public float MaxRpm { get; init; } = 2500f;
    /// <summary>Engine speed of the torque peak; a truck diesel pulls hardest low down.</summary>
    public float PeakTorqueRpm { get; init; } = 1200f;
    /// <summary>Spin inertia of the engine and flywheel, kg·m²: how slowly it revs and how it drags through low gears.</summary>
    public float EngineInertia { get; init; } = 2.5f;
    public float TopSpeedKmh { get; init; } = 90f;
    public float[] GearRatios { get; init; } = [6.2f, 4.0f, 2.7f, 1.85f, 1.35f, 1.0f];
    public float ReverseRatio { get; init; } = 5.5f;
    public float MaxSteerDegrees { get; init; } = 34f;
    /// <summary>Steering lock left at top speed; the lock narrows towards it as speed grows.</summary>
    public float SteerAtTopSpeedDegrees { get; init; } = 7f;
    /// <summary>Service-brake deceleration on dry asphalt, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 6.5f;
    public float Length { get; init; } = 7.0f;
    public float Width { get; init; } = 2.5f;
    public float CabHeight { get; init; } = 3.2f;
    public float WheelBase { get; init; } = 4.2f;
    public float WheelRadius { get; init; } = 0.52f;
    public float TrackWidth { get; init; } = 2.05f;
    /// <summary>Rear axles (1 or 2), all driven for trucks; a tractor drives its rear axle.</summary>
    public int RearAxles { get; init; } = 2;
    public float SuspensionTravel { get; init; } = 0.32f;
    public float SpringHz { get; init; } = 1.5f;
    public float DampingRatio { get; init; } = 0.5f;
    /// <summary>Height of the centre of mass above the wheel centres.</summary>
    public float CentreOfMassHeight { get; init; } = 0.45f;
    /// <summary>Where the trailer hitch sits, measured back from the middle of the wheel base.</summary>
    public float HitchBack { get; init; } = 2.3f;
    public string CabColor { get; init; } = "#C8412F";
    public string ChassisColor { get; init; } = "#2B2E33";
    public string TrimColor { get; init; } = "#D9D4C7";
}

public enum TrailerStyle { Flatbed, Tanker, Container, LogCarrier }

/// <summary>The data of one trailer: mass, sizes, axles and colours; its kingpin sits <see cref="KingpinForward"/> ahead of its axles' middle.</summary>
public sealed record TrailerData
{
    public string Name { get; init; } = "Flatbed";
    public TrailerStyle Style { get; init; } = TrailerStyle.Flatbed;
    public float MassKg { get; init; } = 5000f;
    /// <summary>Weight of a full load and how far above the empty trailer's centre of mass it sits.</summary>
    public float CargoKg { get; init; } = 15000f;
    public float CargoHeight { get; init; } = 1.0f;
    public float Length { get; init; } = 11.5f;
    public float Width { get; init; } = 2.5f;
    public float DeckHeight { get; init; } = 1.3f;
    public float WheelRadius { get; init; } = 0.48f;
    public float TrackWidth { get; init; } = 2.0f;
    public int Axles { get; init; } = 2;
    public float KingpinForward { get; init; } = 7.6f;
    public float SuspensionTravel { get; init; } = 0.28f;
    public float BrakeDeceleration { get; init; } = 5.5f;
    public string BodyColor { get; init; } = "#6F8FA6";
    public string FrameColor { get; init; } = "#2B2E33";
}
