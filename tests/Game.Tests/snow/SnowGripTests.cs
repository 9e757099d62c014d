/*
 * Compares braking distances by driving the same truck on flat strips that differ only in their
 * surface type. Each measurement builds its own game, accelerates to 40 km/h, brakes fully and
 * returns the distance covered, so no state passes from one surface to the next.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.Tests.snow;

/// <summary>The tyres tell the snow world's surfaces apart.</summary>
public sealed class SnowGripTests
{
    /// <summary>Metres a truck slides from 40 km/h to a stop under full brake on a long flat strip of one surface.</summary>
    private static float BrakingDistance(SurfaceType surface)
    {
        using var f = new GameFixture();
        var strip = new GameObject(f.Host, "Strip");
        // The top face lies at y = 0 (centre -0.5 plus half of 1), and the strip runs from z = -50
        // to 1950, leaving room to speed up and slide.
        strip.AddComponent<BoxCollider>(c => { c.size = new Vector3(30f, 1f, 2000f); c.center = new Vector3(0, -0.5f, 950f); });
        strip.AddComponent<Surface>(s => s.type = surface);
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), Vector3.Zero, 0f, host: f.Host);
        // Lets the truck settle on its wheels before the engine starts.
        f.Host.RunFor(1f);
        truck.StartEngine();
        truck.input = new VehicleInput(1f, 0, 0, false);
        Assert.True(f.Host.RunUntil(() => truck.speedKmh >= 40f, 120f), $"the truck never reached 40 km/h on {surface}");
        float from = truck.transform.position.Z;
        truck.input = new VehicleInput(0, 1f, 0, false);
        // Below 0.5 km/h counts as stopped, so a last slow creep does not use up the time limit.
        Assert.True(f.Host.RunUntil(() => truck.speedKmh < 0.5f, 60f), $"the truck never stopped on {surface}");
        return truck.transform.position.Z - from;
    }

    [Fact]
    public void Braking_from_40_kmh_takes_at_least_three_times_as_far_on_ice_as_on_the_ploughed_road()
    {
        // The ploughed road is SurfaceType.Snow. If it takes 15 m, ice must take at least 45 m.
        float road = BrakingDistance(SurfaceType.Snow), ice = BrakingDistance(SurfaceType.Ice);
        Assert.True(ice >= 3f * road, $"ice {ice:F1} m against {road:F1} m on the ploughed road");
        Assert.True(road > BrakingDistance(SurfaceType.Asphalt), "packed snow brakes no better than asphalt");
    }
}
