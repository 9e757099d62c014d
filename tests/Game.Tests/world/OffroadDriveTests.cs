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
    public void The_autopilot_drives_a_truck_and_trailer_from_start_to_finish(int number) =>
        RigDrive.Run(world.Game.Host, world.Ground, File.levels[number - 1]);
}
