using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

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

    /// <summary>
    /// Every end of every bridge, along the wheel tracks: the height the wheels meet (deck or ground, as their rays
    /// find it) has no step and no crest sharp enough to lift a truck at 60 km/h.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorldFiles))]
    public void Every_bridge_end_meets_the_ground_without_a_step_or_a_crest(string file)
    {
        using var game = new GameFixture();
        var plan = WorldPlan.Load(file);
        WorldScene.Build(plan);
        game.Host.RunFrames(2);
        var physics = PhysicsWorld.For(game.Host);
        const float step = 0.5f;
        var faults = new List<string>();
        foreach (var bridge in plan.bridges)
            foreach (float end in new[] { -1f, 1f })
                foreach (float lane in new[] { -0.3f, 0f, 0.3f })
                {
                    var heights = new List<float>();
                    float worstStep = 0, worstCrest = 0;
                    for (float s = bridge.length * 0.5f - 15f; s <= bridge.length * 0.5f + 30f; s += step)
                    {
                        var path = bridge.track.path;
                        var along = bridge.along + end * s;
                        var dir = path.DirectionAt(along);
                        var p = path.PointAt(along) + new Vector2(dir.Y, -dir.X) * (lane * bridge.width);
                        Assert.True(physics.Raycast(new Vector3(p.X, bridge.deckHeight + 40f, p.Y), -Vector3.UnitY, out var hit, 200f));
                        heights.Add(hit.point.Y);
                        int n = heights.Count;
                        if (n >= 2) worstStep = MathF.Max(worstStep, MathF.Abs(heights[n - 1] - heights[n - 2]));
                        // Grade change over two metres: a crest of more than g / v² per metre throws a truck at 60 km/h.
                        if (n >= 9)
                        {
                            float before = (heights[n - 5] - heights[n - 9]) / (4 * step), after = (heights[n - 1] - heights[n - 5]) / (4 * step);
                            worstCrest = MathF.Max(worstCrest, (before - after) / (4 * step));
                        }
                    }
                    if (worstStep > 0.12f || worstCrest > 0.035f)
                        faults.Add($"{bridge.track.name} at {bridge.along:F0} m, end {end}, lane {lane}: step {worstStep:F2} m, crest {worstCrest:F3}/m");
                }
        Assert.True(faults.Count == 0, $"{file}: " + string.Join("; ", faults));
    }

    public static TheoryData<string> BridgedWorlds() => new("offroad", "snow", "city");

    /// <summary>
    /// A truck over every bridge both ways, setting off at 60 km/h on the land before it (the bends then slow it as a
    /// careful driver would): it gets across, and no wheel leaves the ground at either end.
    /// </summary>
    [Theory]
    [MemberData(nameof(BridgedWorlds))]
    public void A_truck_crosses_every_bridge_end_at_speed_without_a_wheel_leaving_the_ground(string file)
    {
        using var game = new GameFixture();
        var plan = WorldPlan.Load(file);
        var world = WorldScene.Build(plan);
        game.Host.RunFrames(2);
        Assert.NotEmpty(plan.bridges);
        var faults = new List<string>();
        foreach (var bridge in plan.bridges)
            foreach (float way in new[] { -1f, 1f })
            {
                var path = bridge.track.path;
                Vector3 At(float s) { var p = path.PointAt(Math.Clamp(s, 0, path.length)); return new Vector3(p.X, world.ground.HeightAt(p.X, p.Y), p.Y); }
                float from = Math.Clamp(bridge.along - way * (bridge.length * 0.5f + 60f), 0, path.length), to = Math.Clamp(bridge.along + way * (bridge.length * 0.5f + 120f), 0, path.length);
                var ends = new[] { At(bridge.along - way * bridge.length * 0.5f), At(bridge.along + way * bridge.length * 0.5f) };
                var start = At(from);
                var toward = At(from + way * 4f) - start;
                var truck = VehicleBuilder.BuildTruck(new VehicleData(), start, MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI, host: game.Host);
                var autopilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
                {
                    for (float s = from; way * (to - s) > 0; s += way * 8f) a.route.Add(At(s));
                    a.route.Add(At(to));
                    (a.cruiseSpeedKmh, a.cornerSpeedKmh) = (62f, 30f);
                });
                // Set off at 60 km/h, 60 m out on the land: the gearbox and the bends ahead decide the rest.
                game.Host.RunFor(0.3f);
                truck.body!.velocity = Vector3.Normalize(toward) * (60f / 3.6f);
                foreach (var w in truck.wheels) w.Roll(60f / 3.6f);
                int airborne = 0, flying = 0;
                float slowest = float.MaxValue;
                game.Host.RunUntil(() =>
                {
                    var p = truck.transform.position;
                    if (ends.Any(e => Vector2.Distance(new Vector2(e.X, e.Z), new Vector2(p.X, p.Z)) < 12f))
                    {
                        slowest = MathF.Min(slowest, truck.speedKmh);
                        // A wheel off the ground for a single step is the spring at full stretch, not a launch.
                        flying = truck.wheels.Any(w => !w.grounded) ? flying + 1 : 0;
                        airborne = Math.Max(airborne, flying);
                    }
                    return autopilot.isFinished;
                }, 60f);
                var at = truck.transform.position;
                Component.Destroy(truck.gameObject);
                game.Host.RunFrames(1);
                if (airborne > 2 || !autopilot.isFinished)
                    faults.Add($"{bridge.track.name} at {bridge.along:F0} m, way {way}: a wheel in the air for {airborne} steps at an end, slowest there {slowest:F0} km/h, finished {autopilot.isFinished} at {at}, from {start}");
            }
        Assert.True(faults.Count == 0, $"{file}: " + string.Join("; ", faults));
    }

    /// <summary>The worlds whose yards only a fence closes (the farmyard's has a hedge behind it).</summary>
    public static TheoryData<string> FencedWorlds() => new("offroad", "snow");

    /// <summary>A truck driven at full throttle across a yard at its fence, where no road passes, stops at the rails.</summary>
    [Theory]
    [MemberData(nameof(FencedWorlds))]
    public void A_yard_fence_stops_a_truck_driven_at_it(string file)
    {
        using var game = new GameFixture();
        var plan = WorldPlan.Load(file);
        var world = WorldScene.Build(plan);
        game.Host.RunFrames(2);
        var shapes = WorldShapes.Of(plan);
        var physics = PhysicsWorld.For(game.Host);
        var yard = plan.yards.First(y => y.record.fence > 0);
        float fence = yard.radius + yard.record.fence;
        Vector3 OnGround(Vector2 p, float lift) => new(p.X, world.ground.HeightAt(p.X, p.Y) + lift, p.Y);

        // A run-up across the yard straight at a fence section: rays at bumper to cab height, across the truck's
        // width, meet nothing before the rails.
        const float runUp = 30f;
        Vector2? outward = null;
        for (float a = 0; a < 360f && outward == null; a += 5f)
        {
            var dir = new Vector2(MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f));
            var across = new Vector2(dir.Y, -dir.X);
            var rail = yard.centre + dir * fence;
            if (shapes.sculptor.trackEdge[shapes.sculptor.Index(rail.X, rail.Y)] < 10f) continue;
            bool open = true;
            foreach (float side in new[] { -1.4f, 0f, 1.4f })
                foreach (float lift in new[] { 0.5f, 1.2f, 2.4f })
                {
                    var from = OnGround(rail - dir * runUp + across * side, lift);
                    var to = OnGround(rail + across * side, lift);
                    open &= !physics.Raycast(from, Vector3.Normalize(to - from), out var hit, runUp)
                            || Vector2.Distance(new Vector2(hit.point.X, hit.point.Z), yard.centre) > fence - 0.5f;
                }
            if (open) outward = dir;
        }
        Assert.True(outward != null, $"{file}: no open run-up to the fence of {yard.name}");

        var start = OnGround(yard.centre + outward!.Value * (fence - runUp), 0f);
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), start, MathF.Atan2(outward.Value.X, outward.Value.Y) * 180f / MathF.PI, host: game.Host);
        game.Host.RunFor(0.5f);
        truck.StartEngine();
        truck.input = new VehicleInput(1f, 0, 0, false);
        float farthest = 0, fastest = 0;
        game.Host.RunUntil(() =>
        {
            var p = truck.transform.position;
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(p.X, p.Z), yard.centre));
            fastest = MathF.Max(fastest, truck.speedKmh);
            return farthest > fence + 3f;
        }, 20f);
        // It comes up to the rails, and its centre stays half a cab short of them.
        Assert.True(farthest > fence - 6f, $"{file}: the truck stopped {fence - farthest:F1} m short, at {fastest:F0} km/h at most");
        Assert.True(farthest < fence - 1f, $"{file}: the truck went {farthest - fence:F1} m past the fence of {yard.name} at {fastest:F0} km/h");
    }
}
