using Platform.Engine;

namespace Platform.Vehicles;

public enum SurfaceType { Asphalt, Dirt, Grass, Mud, Snow, Ice }

/// <summary>Marks a ground collider's object with the kind of surface the tyres feel. Ground without one is asphalt.</summary>
public sealed class Surface : Component
{
    public SurfaceType type = SurfaceType.Asphalt;

    /// <summary>Grip (friction coefficient of a truck tyre) and rolling resistance (share of the load) per surface.</summary>
    public static (float grip, float rollingResistance) Properties(SurfaceType type) => type switch
    {
        SurfaceType.Asphalt => (1.0f, 0.010f),
        SurfaceType.Dirt => (0.75f, 0.030f),
        SurfaceType.Grass => (0.60f, 0.040f),
        SurfaceType.Mud => (0.40f, 0.110f),
        SurfaceType.Snow => (0.32f, 0.050f),
        SurfaceType.Ice => (0.12f, 0.010f),
        _ => (1f, 0.01f),
    };
}
