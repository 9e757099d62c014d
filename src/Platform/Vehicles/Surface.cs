using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>What a tyre can stand on. Snow is packed or ploughed snow; DeepSnow lies off the road; Water is shallow water.</summary>
public enum SurfaceType { Asphalt, Dirt, Grass, Mud, Snow, DeepSnow, Ice, Water }

/// <summary>
/// Marks a ground collider's object with the kind of surface the tyres feel. Ground without one is asphalt;
/// a <see cref="map"/> tells the surface point by point (a terrain with tracks, grass and mud on one collider).
/// </summary>
public sealed class Surface : Component
{
    public SurfaceType type = SurfaceType.Asphalt;
    /// <summary>Surface at a world position (x, z); unset means <see cref="type"/> everywhere.</summary>
    public Func<float, float, SurfaceType>? map;

    public SurfaceType TypeAt(Vector3 worldPoint) => map?.Invoke(worldPoint.X, worldPoint.Z) ?? type;

    /// <summary>Grip (friction coefficient of a truck tyre) and rolling resistance (share of the load) per surface.</summary>
    public static (float grip, float rollingResistance) Properties(SurfaceType type) => type switch
    {
        SurfaceType.Asphalt => (1.0f, 0.010f),
        SurfaceType.Dirt => (0.75f, 0.030f),
        SurfaceType.Grass => (0.60f, 0.040f),
        SurfaceType.Mud => (0.40f, 0.110f),
        SurfaceType.Snow => (0.32f, 0.050f),
        SurfaceType.DeepSnow => (0.25f, 0.140f),
        SurfaceType.Ice => (0.09f, 0.010f),
        SurfaceType.Water => (0.35f, 0.150f),
        _ => (1f, 0.01f),
    };
}
