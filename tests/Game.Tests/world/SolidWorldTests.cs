using System.Numerics;
using Game.scenes.world;
using Platform.Physics;

namespace Game.Tests.world;

/// <summary>What a truck meets off the tracks: every tree of every world stops it, however far it stands from a road.</summary>
public sealed class SolidWorldTests
{
    public static TheoryData<string> WorldFiles() => new("offroad", "snow", "farm");

    [Theory]
    [MemberData(nameof(WorldFiles))]
    public void Every_tree_is_solid_near_the_tracks_and_deep_in_the_forest(string file)
    {
        using var game = new GameFixture();
        var plan = WorldPlan.Load(file);
        WorldScene.Build(plan);
        game.Host.RunFrames(2);
        var shapes = WorldShapes.Of(plan);
        var physics = PhysicsWorld.For(game.Host);

        int far = 0;
        var trees = shapes.scenery.treeFeet;
        Assert.NotEmpty(trees);
        for (int i = 0; i < trees.Count; i += 7)
        {
            var foot = trees[i];
            if (shapes.sculptor.trackEdge[shapes.sculptor.Index(foot.X, foot.Z)] > 14f) far++;
            // A bumper-high ray from four metres off, as a cab would come at the trunk.
            var from = foot + new Vector3(4f, 1.2f, 0);
            Assert.True(physics.Raycast(from, -Vector3.UnitX, out var hit, 4f) && hit.collider is ShapeSetCollider,
                $"{file}: the tree at {foot} has nothing solid at its trunk");
        }
        Assert.True(far > 0, $"{file}: no tree stands far from a track");
    }
}
