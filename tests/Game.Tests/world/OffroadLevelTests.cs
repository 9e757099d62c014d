/*
 * Checks the off-road level data first by itself, then against the world it is laid on. The level
 * file loads once for the class, and the sculpted terrain with its ground map is built on first
 * use and shared, so the tests must only read them. The per-level theories take a number from
 * Numbers and index the levels with it. The track check first turns the route into closely spaced
 * points with Dense and judges each one.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Vehicles;

namespace Game.Tests.world;

/// <summary>The fourteen off-road levels as data: readable, rising, and laid on the world's tracks.</summary>
public sealed class OffroadLevelTests
{
    /// <summary>
    /// Within this class the name File means this level data, not System.IO.File.
    /// </summary>
    private static readonly OffroadLevelFile File = OffroadLevelFile.Load();
    private static readonly Lazy<(WorldPlan layout, GroundMap ground, TerrainSculptor sculptor)> World = new(() =>
    {
        var layout = WorldPlan.Load("offroad");
        var (sculptor, field) = TerrainBuilder.Sculpt(layout);
        return (layout, new GroundMap(field, sculptor, layout), sculptor);
    });

    /// <summary>
    /// Level numbers count from 1, so each theory reads levels[number - 1].
    /// </summary>
    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, 14));

    [Fact]
    public void Fourteen_levels_grow_in_length_and_pay_more_as_they_go()
    {
        Assert.Equal("offroad", File.mode);
        Assert.Equal(Enumerable.Range(1, 14), File.levels.Select(l => l.number));
        var lengths = File.levels.Select(l => l.Length()).ToArray();
        Assert.InRange(lengths[0], 300, 500);
        Assert.InRange(lengths[^1], 1500, 2000);
        // The fixed bound of 14 rests on the number check above, which has already proved there
        // are exactly fourteen levels in order.
        for (int i = 1; i < 14; i++)
        {
            Assert.True(lengths[i] > lengths[i - 1], $"level {i + 1} is not longer than level {i}");
            Assert.True(File.levels[i].reward > File.levels[i - 1].reward, $"level {i + 1} pays no more than level {i}");
        }
        Assert.Equal(300, File.levels[0].reward);
        Assert.Equal(1500, File.levels[^1].reward);
        // A total of 0 means the level has no time limit, which RigDrive also assumes.
        Assert.True(File.levels.Count(l => l.timeLimit.total > 0) >= 4, "some levels run against the clock");
        Assert.True(File.levels.Count(l => l.semiFinish.Length > 0) >= 2, "two levels swap trucks");
        Assert.Equal(14, File.levels.Select(l => l.objective).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_route_starts_at_the_start_ends_at_the_finish_and_is_marked(int number)
    {
        var level = File.levels[number - 1];
        // Exact equality: moving the start or finish in the file means moving the route's first or
        // last point with it.
        Assert.Equal(level.start.v, level.route[0].v);
        Assert.Equal(level.finish.v, level.route[^1].v);
        Assert.InRange(level.loads, 1, 2);
        // No sky: drawn per load; a named one pins it.
        Assert.Contains(level.sky, new[] { "", "day", "cloudy", "rain", "evening", "night" });
        for (int i = 1; i < level.route.Length; i++)
            Assert.InRange(Vector2.Distance(level.route[i - 1].v, level.route[i].v), 1f, 30f);
        Assert.Contains(level.props, p => p.kind == "cones");
        Assert.Contains(level.props, p => p.kind == "flags");
        Assert.All(level.props, p => Assert.Contains(p.kind, new[] { "cones", "flags", "signs", "barriers", "logs" }));
    }

    /// <summary>Every two metres of the route: on a track or in a yard, over water only on a bridge, no steeper than a truck with a trailer climbs, no bend tighter than it turns.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_route_keeps_to_the_tracks_stays_dry_and_within_slope_and_turn_limits(int number)
    {
        var (layout, ground, sculptor) = World.Value;
        // At a nominal 2 m a step, five points back or ahead is about 10 m, the span the slope and
        // bend checks below divide by.
        var points = Dense(File.levels[number - 1].route, 2f);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            int g = sculptor.Index(p.X, p.Y);
            Assert.True(sculptor.trackEdge[g] < 1f || sculptor.yardEdge[g] < 0f, $"level {number}: {p} is off the tracks");
            bool bridged = layout.bridges.Any(b => b.Covers(p));
            Assert.True(bridged || !ground.IsWater(p.X, p.Y), $"level {number}: {p} is in the water");
            if (i >= 5)
            {
                // Height change over the nominal 10 m: 1.5 m gives 0.15 and passes, 2.3 m gives
                // 0.23 and fails. Up and down count alike.
                float slope = MathF.Abs(ground.HeightAt(p.X, p.Y) - ground.HeightAt(points[i - 5].X, points[i - 5].Y)) / 10f;
                Assert.True(slope <= 0.22f, $"level {number}: slope {slope:P0} at {p}");
            }
            if (i >= 5 && i + 5 < points.Count)
            {
                var a = Vector2.Normalize(p - points[i - 5]); var b = Vector2.Normalize(points[i + 5] - p);
                // The angle between the 10 m behind and the 10 m ahead. Rounding can push the dot
                // product of unit vectors just past 1, where Acos would give NaN, hence the clamp.
                float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
                // Radius is arc length over angle: a turn of 0.5 rad gives 20 m and passes, a
                // right angle (1.57 rad) gives 6.4 m and fails outside a yard. The floor keeps a
                // straight stretch from dividing by zero.
                float radius = 10f / MathF.Max(turn, 1e-4f);
                bool inYard = layout.yards.Any(y => Vector2.Distance(y.centre, p) < y.radius);
                Assert.True(inYard || radius > 12f, $"level {number}: bend of radius {radius:F0} m at {p}");
            }
        }
    }

    [Fact]
    public void The_ground_map_answers_bridges_mud_tracks_and_grass()
    {
        var (layout, ground, _) = World.Value;
        var bridge = layout.bridges[0];
        Assert.Equal(bridge.deckHeight, ground.HeightAt(bridge.centre.X, bridge.centre.Y), 2);
        Assert.Equal(SurfaceType.Asphalt, ground.SurfaceAt(bridge.centre.X, bridge.centre.Y));
        Assert.Equal(SurfaceType.Mud, ground.SurfaceAt(layout.zones[0].centre.X, layout.zones[0].centre.Y));
        var campRoad = layout.Road("Camp Road");
        var onTrack = campRoad.path.PointAt(150f);
        Assert.Equal(SurfaceType.Dirt, ground.SurfaceAt(onTrack.X, onTrack.Y));
        // Turns the road's direction a quarter circle, (x, z) to (-z, x), and goes 30 m that way
        // to land beside the track.
        var grass = onTrack + new Vector2(-campRoad.path.DirectionAt(150f).Y, campRoad.path.DirectionAt(150f).X) * 30f;
        Assert.Equal(SurfaceType.Grass, ground.SurfaceAt(grass.X, grass.Y));
    }

    /// <summary>
    /// Cuts each leg into equal pieces and leaves its end point to the next leg, so joints are not
    /// doubled; the last point is added after the loop. The piece count rounds down, so a 5 m leg
    /// at step 2 gets two pieces of 2.5 m, and a 1 m leg stays whole. The route must have at least
    /// one point.
    /// </summary>
    private static List<Vector2> Dense(OffroadLevelFile.Point[] route, float step)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < route.Length - 1; i++)
        {
            var a = route[i].v; var b = route[i + 1].v;
            int n = Math.Max(1, (int)(Vector2.Distance(a, b) / step));
            for (int k = 0; k < n; k++) result.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        result.Add(route[^1].v);
        return result;
    }
}
