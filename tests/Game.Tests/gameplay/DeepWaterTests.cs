using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Platform.Vehicles;

namespace Game.Tests.gameplay;

/// <summary>Rivers in an off-road level: a ford holds the rig back, deep water drowns the truck and the level sets it back on its route.</summary>
public sealed class DeepWaterTests
{
    [Fact]
    public void Deep_water_drowns_the_truck_and_the_level_sets_it_back_on_its_route()
    {
        using var f = new GameFixture();
        var gc = f.StartShippedLevel(GameMode.offroad, 6);
        f.Host.RunFor(1);
        var world = f.Host.GetService<BuiltWorld>()!;
        var truck = gc.playerVehicleController!;
        var water = truck.GetComponent<DeepWater>()!;
        float radius = truck.wheels[0].radius;
        // Drive a little so the truck is no longer held at the start.
        truck.input = new VehicleInput(0.3f, 0, 0, false);
        f.Host.RunFor(0.5f);
        Assert.Equal(SurfaceType.Water, world.ground.SurfaceAt(world.plan.rivers[0].path.PointAt(100).X, world.plan.rivers[0].path.PointAt(100).Y));

        // Deep water: the engine dies, and a moment later the rig stands on the route, dry, upright and still.
        var (deep, deepYaw) = Find(world, depth => depth > radius * 2f);
        PutAt(truck, world.ground, deep, deepYaw);
        truck.input = VehicleInput.None;
        Assert.True(f.Host.RunUntil(() => water.isDrowning, 2), $"the truck did not drown at {deep}");
        Assert.False(truck.engineRunning);
        Assert.True(f.Host.RunUntil(() => !water.isDrowning, water.moment + 1));
        f.Host.RunFor(1);
        var at = truck.transform.position;
        Assert.Null(world.ground.WaterSurfaceAt(at.X, at.Z));
        Assert.True(truck.engineRunning, "the engine does not run after the reset");
        Assert.True(Vector3.Dot(truck.transform.up, Vector3.UnitY) > 0.95f, "not upright after the reset");
        Assert.True(truck.body!.velocity.Length() < 0.5f, "still moving after the reset");
        var route = gc.CurrentLevelData!.route;
        int seg = RouteNavigation.NearestSegment(route, at, out float t);
        var onRoute = Vector3.Lerp(route[seg], route[seg + 1], t);
        Assert.True(new Vector2(onRoute.X - at.X, onRoute.Z - at.Z).Length() < 2f, $"set down at {at}, off the route");
    }

    /// <summary>A small world with a straight river across the x axis, <paramref name="depth"/> metres deep in its middle.</summary>
    private static BuiltWorld Ford(string dir, float depth)
    {
        string ford = $$"""
        {
          "name": "ford",
          "terrain": { "cells": 64, "cellSize": 4, "waterLevel": 1, "height": [ { "kind": "constant", "amplitude": 2 } ] },
          "rivers": [ { "name": "Ford", "width": 14, "depth": {{depth.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "bankSlope": 0.1, "valleyFloor": 1.2, "points": [ { "x": -120, "z": 0 }, { "x": 120, "z": 0 } ] } ]
        }
        """;
        var file = Path.Combine(dir, $"ford-{depth}.json");
        File.WriteAllText(file, ford);
        return WorldScene.Build(WorldPlan.Read(file));
    }

    /// <summary>A river 0.3 m deep, crossed at walking pace: the tyres feel the water, the truck comes out the other side.</summary>
    [Fact]
    public void A_ford_shallower_than_the_wheels_stays_drivable()
    {
        var dir = Directory.CreateTempSubdirectory("hh-ford").FullName;
        try
        {
            using var f = new GameFixture();
            var world = Ford(dir, 0.3f);
            var start = new Vector3(0, world.ground.HeightAt(0, -30), -30);
            var truck = VehicleBuilder.BuildTruck(new VehicleData(), start, 0, host: f.Host);
            var water = truck.gameObject.AddComponent<DeepWater>();
            bool drowned = false, wet = false;
            water.drowned += () => drowned = true;
            f.Host.RunFor(1);
            Assert.NotNull(world.ground.WaterSurfaceAt(0, 0));
            truck.input = new VehicleInput(0.35f, 0, 0, false);
            Assert.True(f.Host.RunUntil(() =>
            {
                wet |= truck.wheels.Any(w => w.surface == SurfaceType.Water);
                return water.isDrowning || truck.transform.position.Z > 20f;
            }, 40), $"stuck in the ford at {truck.transform.position}");
            Assert.True(wet, "the tyres never felt the water");
            Assert.False(water.isDrowning || drowned, "the truck drowned in a ford");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A rig coasting into a ford at 35 km/h: the water brakes it harder than the bank before it did, harder the
    /// deeper the ford, a splash goes up from the water's surface as the front wheels drop in and spray follows.
    /// </summary>
    [Fact]
    public void Driving_into_a_ford_throws_a_splash_and_the_water_holds_the_rig_back_by_its_depth()
    {
        var dir = Directory.CreateTempSubdirectory("hh-ford").FullName;
        try
        {
            var slowing = new List<float>();
            foreach (float depth in new[] { 0.15f, 0.4f })
            {
                using var f = new GameFixture();
                f.Host.Quality.SetQualityLevel(1);
                var world = Ford(dir, depth);
                var fx = WheelEffects.Build();
                // The rig a player drives, with all it carries.
                var truck = Game.scenes.gameplay.TruckFleet.Templates()[0].Spawn(new Pose(new Vector3(0, world.ground.HeightAt(0, -40), -40), Quaternion.Identity), 0);
                var wading = truck.GetComponent<Wading>()!;
                f.Host.RunFor(1);
                const float speed = 35f / 3.6f;
                foreach (var body in new[] { truck.body!, truck.GetComponentInChildren<TrailerController>()!.body! }) body.velocity = new Vector3(0, 0, speed);
                foreach (var w in truck.wheels.Concat(truck.GetComponentInChildren<TrailerController>()!.wheels)) w.Roll(speed);
                var speeds = new Queue<float>();
                float waterLevel = world.ground.WaterSurfaceAt(0, 0)!.Value;
                Assert.True(f.Host.RunUntil(() =>
                {
                    speeds.Enqueue(truck.speedKmh);
                    if (speeds.Count > 60) speeds.Dequeue();
                    return truck.wheels.Any(w => w.surface == SurfaceType.Water);
                }, 6), "the rig never reached the water");
                float entry = truck.speedKmh, landLoss = speeds.Peek() - entry;
                // The splash leaves the water's surface, not the river bed under it.
                Assert.True(f.Host.RunUntil(() => fx.burst!.particleCount > 0, 0.5f), $"depth {depth}: no splash as the wheels dropped in");
                int drops = fx.burst!.particleCount, under = 0;
                foreach (var p in fx.burst.particles) if (p.position.Y < waterLevel - 0.1f) under++;
                Assert.True(drops >= 10 && under == 0, $"depth {depth}: {drops} splash drops, {under} of them under the surface");
                f.Host.RunFor(1.5f);
                Assert.True(fx.splash!.particleCount > 0, $"depth {depth}: no spray while wading");
                Assert.True(wading.drag > 0, $"depth {depth}: the water does not hold the rig back");
                float waterLoss = (entry - truck.speedKmh) / 1.5f;
                Assert.True(waterLoss > 1.5f * landLoss, $"depth {depth}: {waterLoss:F1} km/h lost a second in the water, {landLoss:F1} on the bank before it");
                slowing.Add(waterLoss);
            }
            Assert.True(slowing[1] > slowing[0] + 0.3f, $"a ford 0.4 m deep slows the rig by {slowing[1]:F1} km/h a second, one of 0.15 m by {slowing[0]:F1}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A spot on a river, away from its bridges, where the depth over six metres along the stream passes <paramref name="fits"/>.</summary>
    private static (Vector2 at, float yaw) Find(BuiltWorld world, Func<float, bool> fits)
    {
        var ground = world.ground;
        float Depth(Vector2 p) => ground.WaterSurfaceAt(p.X, p.Y) is { } level ? level - ground.field.SampleHeight(p.X, p.Y) : -1f;
        foreach (var river in world.plan.rivers)
            for (float s = 20f; s < river.path.length - 20f; s += 7f)
            {
                var c = river.path.PointAt(s);
                if (world.plan.bridges.Any(b => Vector2.Distance(b.centre, c) < b.length)) continue;
                var dir = river.path.DirectionAt(s);
                var across = new Vector2(-dir.Y, dir.X);
                for (float o = 0; o < river.width; o += 0.25f)
                {
                    var p = c + across * o;
                    if (new[] { -3f, 0f, 3f }.All(k => fits(Depth(p + dir * k)) && fits(Depth(p + dir * k + across * 1.2f)) && fits(Depth(p + dir * k - across * 1.2f))))
                        return (p, MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
                }
            }
        throw new InvalidOperationException("no such spot on the rivers");
    }

    /// <summary>Sets the rig down at a spot through its own reset, so the trailer comes along lined up behind.</summary>
    private static void PutAt(VehicleController truck, GroundMap ground, Vector2 p, float yaw)
    {
        var keep = truck.resetPoint;
        truck.resetPoint = _ => (new Vector3(p.X, ground.HeightAt(p.X, p.Y), p.Y), yaw);
        truck.ResetUpright();
        truck.resetPoint = keep;
    }
}
