using Game.gameplay;
using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.Tests.world;

/// <summary>World files: faults named with the file, and the features the off-road world does not use built from a small one.</summary>
public sealed class WorldFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-world").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string text)
    {
        var path = Path.Combine(_dir, "town.json");
        File.WriteAllText(path, text);
        return path;
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "{ \"roads\": [ ", "cannot be read" },
        { "[1, 2]", "cannot be read" },
        { "{ \"fogStart\": \"near\" }", "fogStart" },
        { "{ \"roads\": [ { \"name\": \"A\", \"width\": 6, \"points\": [ { \"x\": 0, \"z\": 0 } ] } ] }", "road 'A' needs at least two points" },
        { "{ \"zones\": [ { \"kind\": \"mud\", \"road\": \"Nowhere\", \"radiusAlong\": 4 } ] }", "no road named 'Nowhere'" },
        { "{ \"zones\": [ { \"kind\": \"lava\", \"x\": 1, \"radiusAlong\": 4, \"radiusAcross\": 2 } ] }", "kind 'lava'" },
        { "{ \"props\": [ { \"kind\": \"castle\" } ] }", "unknown kind 'castle'" },
        { "{ \"sky\": \"Purple\" }", "sky 'Purple'" },
        { "{ \"districts\": [ { \"name\": \"Old Town\", \"kind\": \"castle\", \"maxX\": 10, \"maxZ\": 10 } ] }", "district 'Old Town' has kind 'castle'" },
        { "{ \"junctions\": [ { \"name\": \"Cross\", \"shape\": \"star\", \"radius\": 10 } ] }", "shape 'star'" },
        { "{ \"junctions\": [ { \"name\": \"Cross\", \"radius\": 10, \"stopLine\": 12 } ] }", "stopLine within its radius" },
        { "{ \"traffic\": { \"cars\": 4 }, \"roads\": [ { \"name\": \"Bend\", \"kind\": \"street\", \"lanes\": 2, \"points\": [ { \"x\": 0, \"z\": 0 }, { \"x\": 50, \"z\": 0 }, { \"x\": 50, \"z\": 50 } ] } ] }", "straight streets only" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_world_file_is_refused_with_its_name_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<WorldFileException>(() => WorldPlan.Read(Write(text)));
        Assert.Contains("town.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_missing_world_file_is_named()
    {
        var e = Assert.Throws<WorldFileException>(() => WorldPlan.Read(Path.Combine(_dir, "nowhere.json")));
        Assert.Contains("nowhere.json", e.Message);
    }

    /// <summary>The start's check names a world file that is not there, so a development start refuses it and a normal one uses the built-in copy.</summary>
    [Fact]
    public void The_content_check_names_a_missing_world_file()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "worlds"));
        var problems = Game.core.ContentCheck.CheckFolder(content);
        Assert.Contains(problems, p => p.File == "worlds/offroad.json" && p.Problem.Contains("missing"));
    }

    [Fact]
    public void Every_shipped_world_reads()
    {
        foreach (var (_, file) in Worlds.All) Assert.NotEmpty(WorldPlan.Load(file).tracks);
    }

    /// <summary>
    /// A street through a signalled junction into a tunnel, a frozen lake, an ice zone, a field and a building:
    /// what the tyres feel and what the rays meet agree, and the tunnel has its two trigger points.
    /// </summary>
    [Fact]
    public void Streets_junctions_tunnels_frozen_lakes_zones_and_buildings_build_and_answer()
    {
        const string town = """
        {
          "name": "town",
          "terrain": { "cells": 64, "cellSize": 4, "height": [ { "kind": "constant", "amplitude": 5 } ] },
          "roads": [
            { "name": "High Street", "kind": "street", "lanes": 2, "pavement": 2, "points": [ { "x": -100, "z": 0 }, { "x": 0, "z": 0 }, { "x": 100, "z": 0 } ] },
            { "name": "Mill Lane", "kind": "street", "lanes": 4, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 100 } ] }
          ],
          "junctions": [ { "name": "Cross", "kind": "signals", "x": 0, "z": 0, "radius": 12 } ],
          "tunnels": [ { "name": "Bore", "road": "High Street", "from": 140, "to": 180 } ],
          "lakes": [ { "name": "Mere", "x": -60, "z": -70, "radius": 25, "frozen": true } ],
          "zones": [
            { "kind": "ice", "road": "Mill Lane", "along": 60, "radiusAlong": 6, "spill": 2 },
            { "kind": "field", "shape": "rect", "x": 60, "z": -60, "radiusAlong": 20, "radiusAcross": 15 }
          ],
          "props": [ { "kind": "building", "x": -40, "z": 40, "sx": 12, "sz": 10, "count": 4, "solidX": 12, "solidY": 12.8, "solidZ": 10 } ]
        }
        """;
        using var game = new GameFixture();
        var world = WorldScene.Build(WorldPlan.Read(Write(town)));
        game.Host.RunFrames(2);
        var ground = world.ground;

        Assert.Equal(SurfaceType.Asphalt, ground.SurfaceAt(50, 0));
        Assert.Equal(SurfaceType.Asphalt, ground.SurfaceAt(0, 0));
        Assert.Equal(SurfaceType.Ice, ground.SurfaceAt(0, 60));
        Assert.Equal(SurfaceType.Ice, ground.SurfaceAt(-60, -70));
        Assert.Equal(SurfaceType.Dirt, ground.SurfaceAt(70, -70));
        Assert.Equal(SurfaceType.Grass, ground.SurfaceAt(60, 60));
        Assert.False(ground.IsWater(-60, -70));

        var physics = PhysicsWorld.For(game.Host);
        foreach (var (x, z) in new[] { (0f, 60f), (-60f, -70f), (70f, -70f), (50f, 0f) })
        {
            Assert.True(physics.Raycast(new Vector3(x, 60f, z), -Vector3.UnitY, out var hit, 100f), $"nothing under ({x}, {z})");
            var felt = hit.collider.GetComponent<Surface>()?.type ?? hit.collider.GetComponentInParent<Surface>()?.type ?? SurfaceType.Asphalt;
            Assert.True(ground.SurfaceAt(x, z) == felt, $"({x}, {z}): the map says {ground.SurfaceAt(x, z)}, the wheels feel {felt}");
            Assert.Equal(ground.HeightAt(x, z), hit.point.Y, 0.1f);
        }
        // The building is solid: a ray at its wall stops there.
        Assert.True(physics.Raycast(new Vector3(-40, 7f, 70), -Vector3.UnitZ, out var wall, 60f));
        Assert.Equal(45f, wall.point.Z, 0.2f);

        var points = Component.FindObjectsOfType<BoxCollider>().Where(c => c.gameObject.name == TunnelBuilder.PointName).ToList();
        Assert.Equal(2, points.Count);
        Assert.All(points, p => Assert.True(p.isTrigger));
        Assert.Contains(world.mapLines, l => l.kind == "street" && l.name == "Mill Lane");
        Assert.Contains(world.mapLines, l => l.kind == "lake");
    }

    /// <summary>
    /// A small town: a four-lane and a two-lane street crossing at a signalled square, a yard whose drive opens the
    /// pavement, cars and people. The lanes end at the junction's stop line, the signal has a head per arm, the
    /// pavement is open at the drive and people walk the pavement's top.
    /// </summary>
    [Fact]
    public void A_town_in_the_shared_form_builds_its_lanes_signals_yards_traffic_and_people()
    {
        const string town = """
        {
          "name": "town",
          "terrain": { "cells": 30, "cellSize": 20, "surface": "Asphalt", "offRoad": "Asphalt" },
          "roads": [
            { "name": "Avenue", "kind": "street", "lanes": 4, "width": 16, "pavement": 4, "points": [ { "x": -280, "z": 0 }, { "x": 280, "z": 0 } ] },
            { "name": "Lane", "kind": "street", "lanes": 2, "width": 9, "pavement": 4, "points": [ { "x": 0, "z": -280 }, { "x": 0, "z": 280 } ] }
          ],
          "junctions": [ { "name": "Cross", "kind": "signals", "shape": "square", "x": 0, "z": 0, "radius": 14, "stopLine": 10 } ],
          "districts": [ { "name": "Blocks", "kind": "downtown", "minX": 0, "minZ": 0, "maxX": 280, "maxZ": 280, "seed": 3 } ],
          "yards": [ { "name": "Depot", "minX": 40, "minZ": -120, "maxX": 120, "maxZ": -30, "gateX": 80, "gateZ": -8 } ],
          "traffic": { "cars": 6, "crossingsOver": 110 },
          "pedestrians": [ { "name": "Walkers", "count": 4, "seed": 5 } ]
        }
        """;
        using var game = new GameFixture();
        var world = WorldScene.Build(WorldPlan.Read(Write(town)));
        game.Host.RunFrames(2);

        var streets = game.Host.GetService<CityStreets>()!;
        var cross = streets.nodes.Single(n => n.kind == CityStreets.NodeKind.Signal);
        Assert.Equal(4, cross.arms.Count);
        Assert.Equal(10f, cross.clear);
        // Lanes run 1.75 m and 5.25 m right of the avenue's centre line and end at the stop line.
        var eastbound = streets.network.lanes.Where(l => l.points.Count == 2 && l.points[^1].X is > -11f and < -9f && l.points[^1].Z < 0).Select(l => l.points[^1].Z).OrderBy(z => z).ToList();
        Assert.Equal([-5.25f, -1.75f], eastbound);
        Assert.Equal(4, Component.FindObjectsOfType<SignalLamps>().Single().count / 2);
        Assert.Contains(streets.crossings, c => MathF.Abs(c.centre.Y) < 0.01f);

        // The pavement is open where the depot's drive crosses it, closed elsewhere.
        Assert.True(PavementAt(80f, -10f) < 0.2f, "the drive crosses the pavement at road level");
        Assert.True(PavementAt(150f, -10f) > 0.2f, "the pavement stands a kerb above the road");

        Assert.Equal(6, Component.FindObjectsOfType<TrafficSystem>().Single().carCount);
        var people = Component.FindObjectsOfType<PathWalker>();
        Assert.Equal(4, people.Count);
        Assert.All(Component.FindObjectsOfType<WalkingPath>(), p => Assert.Equal(CityStreets.KerbHeight, p.Point(0).Y, 0.01f));
    }

    /// <summary>The top of what is drawn at a point of the avenue's south pavement.</summary>
    private static float PavementAt(float x, float z)
    {
        float top = 0f;
        foreach (var r in Component.FindObjectsOfType<Platform.Rendering.MeshRenderer>().Where(r => r.gameObject.name.StartsWith("Pavement Avenue")))
            foreach (var v in r.mesh!.vertices)
                if (MathF.Abs(v.X - x) < 1.5f && MathF.Abs(v.Z - z) < 2.1f) top = MathF.Max(top, v.Y);
        return top;
    }

    /// <summary>
    /// The city's flyover over the ring road: the wheels meet a road that climbs its ramps and crosses the deck with
    /// no step anywhere (level at the ramps' feet and tops), where the ground map says, while the ring road under the
    /// deck keeps a lorry's headroom and has no junction with it.
    /// </summary>
    [Fact]
    public void The_city_overpass_is_drivable_smooth_at_its_ends_and_clears_the_street_below()
    {
        using var game = new GameFixture();
        var world = WorldScene.Build(WorldPlan.Load("city"));
        game.Host.RunFrames(2);
        var physics = PhysicsWorld.For(game.Host);
        var bridge = world.plan.bridges.Single(b => b.ramps > 0);
        Assert.Equal("Park Flyover", bridge.track.name);

        float? last = null;
        for (float z = 340f; z <= 580f; z += 0.5f)
        {
            Assert.True(physics.Raycast(new Vector3(-120f, 30f, z), -Vector3.UnitY, out var hit, 40f), $"nothing under z {z}");
            Assert.True(MathF.Abs(world.ground.HeightAt(-120f, z) - hit.point.Y) < 0.08f, $"z {z}: the map says {world.ground.HeightAt(-120f, z):F2}, the wheels meet {hit.point.Y:F2} ({hit.collider.gameObject.name})");
            if (last is { } before) Assert.True(MathF.Abs(hit.point.Y - before) < 0.09f, $"a step of {hit.point.Y - before:F2} m at z {z}");
            last = hit.point.Y;
        }
        Assert.Equal(bridge.deckHeight, world.ground.HeightAt(-120f, 440f), 0.01f);

        // Under the deck: the ring road's lanes, 5 m of headroom, and no node of the traffic network.
        Assert.True(physics.Raycast(new Vector3(-118f, 5f, 436f), -Vector3.UnitY, out var below, 10f));
        Assert.Equal(0f, below.point.Y, 0.05f);
        var streets = game.Host.GetService<CityStreets>()!;
        Assert.DoesNotContain(streets.nodes, n => Vector2.Distance(n.position, new Vector2(-120f, 440f)) < 1f);
    }
}
