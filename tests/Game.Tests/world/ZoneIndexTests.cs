/*
 * Checks the spatial index for surface zones against a plain scan of the same list, whose first
 * match is the reference answer. One test builds five overlapping zones, asks both ways about
 * 20000 seeded points, and then adds two fixed cases: a tiny zone and an empty list.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Vehicles;

namespace Game.Tests.world;

public sealed class ZoneIndexTests
{
    [Fact]
    public void The_index_answers_every_point_as_a_look_through_every_zone_in_order_would()
    {
        // Overlapping ovals and rectangles, turned every way, a long thin one across many squares, one past the edge.
        var zones = new List<SurfaceZone>
        {
            new("mud", SurfaceType.Mud, new(10, 10), 30, 8, 35),
            new("ice", SurfaceType.Ice, new(20, 5), 12, 12, 0, rect: true),
            new("field", SurfaceType.Grass, new(-60, 40), 70, 3, 100, rect: true),
            new("snow", SurfaceType.DeepSnow, new(95, -95), 20, 40, -60),
            new("mud", SurfaceType.Mud, new(-20, -20), 0.5f, 0.5f, 0),
        };
        var index = new ZoneIndex(zones, new Vector2(-100, -100), new Vector2(200, 200));
        var random = new Random(3);
        for (int i = 0; i < 20000; i++)
        {
            var p = new Vector2(random.NextSingle() * 240 - 120, random.NextSingle() * 240 - 120);
            SurfaceZone? expected = null;
            // The break lets the earliest listed zone win where several overlap, so the index has
            // to keep list order.
            foreach (var z in zones)
                if (z.Contains(p)) { expected = z; break; }
            Assert.Equal(expected, index.At(p));
        }
        // The point is about 0.36 from the centre of the 0.5 oval, a target the random points may
        // well all miss.
        Assert.Equal(zones[4], index.At(new Vector2(-20.2f, -19.7f)));
        Assert.Null(new ZoneIndex([], new Vector2(-100, -100), new Vector2(200, 200)).At(Vector2.Zero));
    }
}
