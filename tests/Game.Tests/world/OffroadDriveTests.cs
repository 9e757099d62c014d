using System.Numerics;
using Game.scenes;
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
        Game.Host.Scenes.Register(OffroadEnvironmentScene.Name, OffroadEnvironmentScene.Build);
        Game.Host.Scenes.LoadScene(OffroadEnvironmentScene.Name);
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

    /// <summary>What a wheel's ray meets is what the ground map says: mud in the mud, the deck on a bridge, dirt on a track.</summary>
    [Fact]
    public void The_colliders_under_the_wheels_match_the_ground_map()
    {
        var layout = new OffroadLayout();
        var physics = PhysicsWorld.For(world.Game.Host);
        foreach (var (x, z) in new[] { (layout.mud[0].centre.X, layout.mud[0].centre.Y), (layout.bridges[2].centre.X, layout.bridges[2].centre.Y), (layout.campRoad.path.PointAt(120).X, layout.campRoad.path.PointAt(120).Y) })
        {
            Assert.True(physics.Raycast(new Vector3(x, 80f, z), -Vector3.UnitY, out var hit, 200f), $"nothing under ({x}, {z})");
            var felt = hit.collider.GetComponent<Surface>()?.type ?? hit.collider.GetComponentInParent<Surface>()?.type ?? SurfaceType.Asphalt;
            Assert.Equal(world.Ground.SurfaceAt(x, z), felt);
            Assert.Equal(world.Ground.HeightAt(x, z), hit.point.Y, 0.1f);
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_autopilot_drives_a_truck_and_trailer_from_start_to_finish(int number) =>
        RigDrive.Run(world.Game.Host, world.Ground, File.levels[number - 1]);
}
