using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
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
}
