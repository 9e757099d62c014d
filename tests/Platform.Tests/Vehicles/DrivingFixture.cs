/*
 * Builds the world that the driving tests share: an EngineFixture host with ground laid in the
 * constructor, ready for Truck to place vehicles on it. Drive then sets an input and advances
 * simulated time. The wrapped EngineFixture owns the host, so Dispose passes straight on to it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Tests.Engine;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

/// <summary>A flat asphalt plain (or a rough one) with one truck on it.</summary>
public sealed class DrivingFixture : IDisposable
{
    private readonly EngineFixture _f = new();
    public HeadlessHost Host => _f.Host;
    public List<LogEntry> Logged => _f.Logged;

    public DrivingFixture(bool rough = false)
    {
        var ground = _f.Object("ground");
        if (rough)
        {
            // Washboard dirt: half-metre swells with shorter ripples on top.
            var field = new Platform.Rendering.HeightField(300, 300, 2f, new Vector3(-300, 0, -300), (x, z) =>
                0.25f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.08f * MathF.Sin(x * 0.9f + z * 0.7f));
            ground.AddComponent<TerrainCollider>(t => t.heightField = field);
            ground.AddComponent<Surface>(s => s.type = SurfaceType.Dirt);
        }
        else
        {
            // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, the default
            // spawn height.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(4000, 1, 4000));
        }
    }

    public VehicleController Truck(VehicleSpec? specs = null, Vector3? at = null, float yaw = 0, Action<VehicleController>? setup = null)
    {
        var truck = VehicleBuilder.BuildTruck(specs ?? new VehicleSpec(), at ?? Vector3.Zero, yaw, host: Host);
        // The setup callback runs before the frame below, so flags such as holdUntilInput are in
        // place when that frame is simulated.
        setup?.Invoke(truck);
        Host.RunFrames(1);
        return truck;
    }

    public void Drive(VehicleController v, VehicleInput input, double seconds)
    {
        // The input is not cleared afterwards: a later RunFor carries on with the same pedals.
        v.input = input;
        Host.RunFor(seconds);
    }

    public void Dispose() => _f.Dispose();
}
