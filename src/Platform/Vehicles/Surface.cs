using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>What a tyre can stand on. Snow is packed or ploughed snow; DeepSnow lies off the road; Water is shallow water.</summary>
public enum SurfaceType { Asphalt, Dirt, Grass, Mud, Snow, DeepSnow, Ice, Water }

/// <summary>
/// How a truck tyre meets one surface: peak friction, the slip at which it peaks, the share of the peak left when
/// sliding, rolling resistance (share of the load), a drag that grows with speed (share of the load per m/s, for
/// mud, snow and water) and how deep the wheel sinks in.
/// </summary>
public readonly record struct TyreSurface(float peakGrip, float peakSlip, float slidingShare, float rollingResistance, float dragPerSpeed, float sinkage)
{
    /// <summary>The figures of every surface; the one table a tuner changes.</summary>
    public static TyreSurface Of(SurfaceType type) => type switch
    {
        SurfaceType.Asphalt => new(0.95f, 0.10f, 0.75f, 0.008f, 0f, 0f),
        SurfaceType.Dirt => new(0.70f, 0.14f, 0.80f, 0.022f, 0f, 0.01f),
        SurfaceType.Grass => new(0.55f, 0.15f, 0.70f, 0.035f, 0f, 0.02f),
        SurfaceType.Mud => new(0.40f, 0.25f, 0.85f, 0.070f, 0.006f, 0.10f),
        SurfaceType.Snow => new(0.40f, 0.15f, 0.85f, 0.025f, 0.002f, 0.03f),
        SurfaceType.DeepSnow => new(0.25f, 0.25f, 0.90f, 0.080f, 0.010f, 0.20f),
        SurfaceType.Ice => new(0.10f, 0.06f, 0.70f, 0.008f, 0f, 0f),
        SurfaceType.Water => new(0.40f, 0.15f, 0.80f, 0.060f, 0.020f, 0.05f),
        _ => new(0.95f, 0.10f, 0.75f, 0.008f, 0f, 0f),
    };
}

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
}
