using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.Tests.world;

/// <summary>One headless off-road world shared by the drives: building it is the slow part.</summary>
public sealed class OffroadWorldFixture : IDisposable
{
    public readonly GameFixture Game = new();
    public readonly IGroundHeight Ground;

    public OffroadWorldFixture()
    {
        Game.Host.Scenes.Register(Worlds.Offroad, WorldScene.Builder("offroad"));
        Game.Host.Scenes.LoadScene(Worlds.Offroad);
        Game.Host.RunFrames(2);
        Ground = Game.Host.GetService<IGroundHeight>()!;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A truck with its trailer, driven by the autopilot with ordinary inputs, finishes every off-road level in time.</summary>
public sealed class OffroadDriveTests(OffroadWorldFixture world) : IClassFixture<OffroadWorldFixture>
{
    private static readonly OffroadLevelFile File = OffroadLevelFile.Load();

    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, 14));

    /// <summary>What a wheel's ray meets is what the ground map says: mud in the mud, the deck on a bridge, dirt on a track, grass beside it.</summary>
    [Fact]
    public void The_colliders_under_the_wheels_match_the_ground_map()
    {
        var layout = world.Game.Host.GetService<BuiltWorld>()!.plan;
        var physics = PhysicsWorld.For(world.Game.Host);
        var campRoad = layout.Road("Camp Road").path;
        var onTrack = campRoad.PointAt(120);
        var beside = onTrack + new Vector2(-campRoad.DirectionAt(120).Y, campRoad.DirectionAt(120).X) * 30f;
        foreach (var (x, z) in new[] { (layout.zones[0].centre.X, layout.zones[0].centre.Y), (layout.bridges[2].centre.X, layout.bridges[2].centre.Y), (onTrack.X, onTrack.Y), (beside.X, beside.Y) })
        {
            Assert.True(physics.Raycast(new Vector3(x, 80f, z), -Vector3.UnitY, out var hit, 200f), $"nothing under ({x}, {z})");
            var felt = (hit.collider.GetComponent<Surface>() ?? hit.collider.GetComponentInParent<Surface>())?.TypeAt(hit.point) ?? SurfaceType.Asphalt;
            Assert.Equal(world.Ground.SurfaceAt(x, z), felt);
            Assert.Equal(world.Ground.HeightAt(x, z), hit.point.Y, 0.1f);
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_autopilot_drives_a_truck_and_trailer_from_start_to_finish(int number)
    {
        var level = File.levels[number - 1];
        var host = world.Game.Host;
        var ground = world.Ground;
        var start = new Vector3(level.start.x, ground.HeightAt(level.start.x, level.start.z), level.start.z);
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), start, level.start.yaw, host: host);
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        for (int i = 0; i < level.loads; i++) trailer.transform.GetChild(i).gameObject.SetActive(true);
        host.RunFor(1);
        var autopilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
            a.route.AddRange(level.route.Select(p => new Vector3(p.x, ground.HeightAt(p.x, p.z), p.z))));

        double began = host.Time.timeAsDouble;
        float limit = level.timeLimit.total > 0 ? level.timeLimit.total : level.Length() / 3f;
        bool upright = true;
        float worstGap = 0;
        bool finished = host.RunUntil(() =>
        {
            upright &= Vector3.Dot(truck.transform.up, Vector3.UnitY) > 0.5f && Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.5f;
            // On the ground all the way: neither sunk through it (or off a bridge into the river) nor flying.
            var p = truck.transform.position;
            worstGap = MathF.Max(worstGap, MathF.Abs(p.Y - ground.HeightAt(p.X, p.Z) - 0.75f));
            return autopilot.isFinished || !upright;
        }, limit);
        double took = host.Time.timeAsDouble - began;
        var at = truck.transform.position;
        bool hitched = trailer.hitch!.isConnected;
        Component.Destroy(truck.gameObject);
        host.RunFrames(1);

        Assert.True(upright, $"level {number}: the rig rolled over at {at}");
        Assert.True(finished, $"level {number}: stuck at {at} after {took:F0} s (segment {autopilot.segment} of {level.route.Length})");
        Assert.True(hitched, $"level {number}: the trailer came off");
        Assert.True(worstGap < 1.2f, $"level {number}: the truck left the ground by {worstGap:F1} m");
        if (level.timeLimit.total > 0) Assert.True(took < level.timeLimit.total, $"level {number}: {took:F0} s is over the {level.timeLimit.total} s limit");
    }
}
