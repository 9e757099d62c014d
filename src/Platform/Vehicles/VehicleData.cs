namespace Platform.Vehicles;

public enum VehicleKind { Truck, Tractor }

/// <summary>
/// The data of one drivable vehicle: physics tuning and the few sizes and colours its model is built from.
/// Lengths in metres, mass in kilograms, torque in newton metres, speeds in km/h, colours as "#RRGGBB".
/// Plain fields, so a content file reads straight into it.
/// </summary>
public sealed record VehicleData
{
    public string Name = "Truck";
    public VehicleKind Kind = VehicleKind.Truck;
    public float MassKg = 9000f;
    public float PeakTorqueNm = 2200f;
    public float MinRpm = 700f;
    public float MaxRpm = 2500f;
    /// <summary>Engine speed of the torque peak; a truck diesel pulls hardest low down.</summary>
    public float PeakTorqueRpm = 1200f;
    /// <summary>Spin inertia of the engine and flywheel, kg·m²: how slowly it revs and how it drags through low gears.</summary>
    public float EngineInertia = 2.5f;
    public float TopSpeedKmh = 90f;
    public float[] GearRatios = [6.2f, 4.0f, 2.7f, 1.85f, 1.35f, 1.0f];
    public float ReverseRatio = 5.5f;
    public float MaxSteerDegrees = 34f;
    /// <summary>Steering lock left at top speed; the lock narrows towards it as speed grows.</summary>
    public float SteerAtTopSpeedDegrees = 7f;
    /// <summary>Service-brake deceleration on dry asphalt, m/s².</summary>
    public float BrakeDeceleration = 6.5f;
    public float Length = 7.0f;
    public float Width = 2.5f;
    public float CabHeight = 3.2f;
    public float WheelBase = 4.2f;
    public float WheelRadius = 0.52f;
    public float TrackWidth = 2.05f;
    /// <summary>Rear axles (1 or 2), all driven for trucks; a tractor drives its rear axle.</summary>
    public int RearAxles = 2;
    public float SuspensionTravel = 0.32f;
    public float SpringHz = 1.5f;
    public float DampingRatio = 0.5f;
    /// <summary>Height of the centre of mass above the wheel centres.</summary>
    public float CentreOfMassHeight = 0.45f;
    /// <summary>Where the trailer hitch sits, measured back from the middle of the wheel base.</summary>
    public float HitchBack = 2.3f;
    public string CabColor = "#C8412F";
    public string ChassisColor = "#2B2E33";
    public string TrimColor = "#D9D4C7";
}

public enum TrailerStyle { Flatbed, Tanker, Container, LogCarrier }

/// <summary>The data of one trailer: mass, sizes, axles and colours; its kingpin sits <see cref="KingpinForward"/> ahead of its axles' middle.</summary>
public sealed record TrailerData
{
    public string Name = "Flatbed";
    public TrailerStyle Style = TrailerStyle.Flatbed;
    public float MassKg = 5000f;
    /// <summary>Weight of a full load and how far above the empty trailer's centre of mass it sits.</summary>
    public float CargoKg = 15000f;
    public float CargoHeight = 1.0f;
    public float Length = 11.5f;
    public float Width = 2.5f;
    public float DeckHeight = 1.3f;
    public float WheelRadius = 0.48f;
    public float TrackWidth = 2.0f;
    public int Axles = 2;
    public float KingpinForward = 7.6f;
    public float SuspensionTravel = 0.28f;
    public float BrakeDeceleration = 5.5f;
    public string BodyColor = "#6F8FA6";
    public string FrameColor = "#2B2E33";
}
