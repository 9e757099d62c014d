/*
 * Starts a shipped snow level, throws the truck off its route, calls the reset and checks where
 * the truck ends up: near the route, on the ground and upright.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Game.Tests.world;

namespace Game.Tests.snow;

/// <summary>The reset in a snow level, in the snow world: the truck goes back onto the level's route, on the ground.</summary>
public sealed class SnowResetTests
{
    [Fact]
    public void A_reset_in_a_snow_level_puts_the_truck_back_on_its_route_in_the_snow_world()
    {
        using var f = new GameFixture();
        var gc = f.StartShippedLevel(GameMode.offroadSnow, 5);
        f.Host.RunFor(1);
        var truck = gc.player!.transform;
        // About 47 m away on the map and 6 m up, far outside the 3 m allowed below.
        truck.position += new Vector3(40f, 6f, -25f);
        gc.ResetPlayerCar();
        f.Host.RunFor(2);

        // Level 5 sits at index 4.
        var level = OffroadLevelFile.Load("snow").levels[4];
        var at = new Vector2(truck.position.X, truck.position.Z);
        // Measured to the route's points, not to the lines between them.
        float nearest = level.route.Min(p => Vector2.Distance(p.v, at));
        Assert.True(nearest < 3f, $"the truck stands {nearest:F1} m off the level's route");
        var ground = f.Host.GetService<IGroundHeight>()!;
        Assert.InRange(truck.position.Y - ground.HeightAt(at.X, at.Y), 0f, 1.5f);
        // A dot product above 0.9 allows a tilt of roughly 25 degrees, which leaves room for
        // sloping ground.
        Assert.True(Vector3.Dot(truck.up, Vector3.UnitY) > 0.9f, "the truck is upright after the reset");
    }
}
