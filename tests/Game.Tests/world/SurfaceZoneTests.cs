/*
 * Compares a mud zone's Contains, point by point over a grid, with an ellipse or rectangle test
 * worked out here from the zone's Local coordinates.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Vehicles;

namespace Game.Tests.world;

public class SurfaceZoneTests
{
    // The quick rejection far outside a zone must never turn away a point the zone's own frame takes in.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 37f)]
    [InlineData(true, 0f)]
    [InlineData(true, 37f)]
    [InlineData(true, 90f)]
    public void A_point_is_inside_exactly_when_the_zones_frame_puts_it_inside(bool rect, float yaw)
    {
        var zone = new SurfaceZone("mud", SurfaceType.Mud, new Vector2(40, -25), 12f, 5f, yaw, rect);
        int inside = 0;
        // The grid reaches 60 m either side of the centre (40, -25), well past the 12 m radius, so
        // distant points are tried too.
        for (float x = -20; x <= 100; x += 0.25f)
            for (float z = -85; z <= 35; z += 0.25f)
            {
                var p = new Vector2(x, z);
                var (along, across) = zone.Local(p);
                bool expected = rect ? MathF.Abs(along) <= 12f && MathF.Abs(across) <= 5f : along * along / 144f + across * across / 25f <= 1f;
                Assert.True(expected == zone.Contains(p), $"{p}: expected {expected}");
                if (expected) inside++;
            }
        // Proves the grid really hit the zone: the ellipse covers about 188 square metres, at 16
        // points each roughly 3000.
        Assert.True(inside > 1000);
    }
}
