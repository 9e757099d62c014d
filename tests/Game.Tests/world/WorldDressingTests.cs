/*
 * Builds a small world from JSON text written to a temporary folder, then inspects the mesh
 * renderers it produces. The renderers are found by game object name and collected once after the
 * build; the night check then changes the sky in the host's render settings and looks at the same
 * window renderer again.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests.world;

/// <summary>The small things dressed over a world's ground: grass along the tracks, pools, lit windows at night, wet mud.</summary>
public class WorldDressingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-dressing").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The lane runs along z = 0 from x = -100, so the mud's 150 m along it lies at x = 50, the
    /// centre the test's mud check uses. Constant height keeps the ground level.
    /// </summary>
    private const string Meadow = """
    {
      "name": "meadow",
      "terrain": { "cells": 64, "cellSize": 4, "height": [ { "kind": "constant", "amplitude": 5 } ] },
      "roads": [ { "name": "Lane", "kind": "track", "width": 6, "points": [ { "x": -100, "z": 0 }, { "x": 100, "z": 0 } ] } ],
      "zones": [ { "kind": "mud", "road": "Lane", "along": 150, "radiusAlong": 8, "spill": 3 } ],
      "scatter": [
        { "kind": "grass", "seed": 1, "attempts": 20000, "trackBand": 10, "minX": -100, "maxX": 100, "minZ": -100, "maxZ": 100,
          "density": { "baseline": 1 }, "kinds": [ { "kind": "tuft", "seed": 1, "color": "#6BA34A" }, { "kind": "flower", "seed": 2, "color": "#F2C230" } ] },
        { "kind": "pools", "seed": 2, "attempts": 400, "trackBand": 25, "minX": -100, "maxX": 100, "minZ": 10, "maxZ": 30, "density": { "baseline": 1 } }
      ],
      "props": [ { "kind": "cabin", "x": 30, "z": 40, "sx": 6, "sy": 3, "sz": 5 } ]
    }
    """;

    [Fact]
    public void Grass_lines_the_track_close_up_at_medium_quality_pools_ripple_mud_is_wet_and_windows_light_at_night()
    {
        var file = Path.Combine(_dir, "meadow.json");
        File.WriteAllText(file, Meadow);
        using var game = new GameFixture();
        WorldScene.Build(WorldPlan.Read(file));
        game.Host.RunFrames(2);
        var renderers = Component.FindObjectsOfType<MeshRenderer>().ToList();

        var grass = renderers.Where(r => r.gameObject.name.StartsWith("Grass", StringComparison.Ordinal)).ToList();
        // Grass must come in renderers of two minimum qualities, 1 and 2, and no others.
        Assert.Equal([1, 2], grass.Select(r => r.minQuality).Distinct().Order());
        // Off the driven width of the track (3 m either side of z = 0), and within its band.
        var feet = grass.SelectMany(r => r.mesh!.vertices).ToList();
        // Without this count, the checks below would pass on an empty list.
        Assert.True(feet.Count > 1000, $"only {feet.Count} grass vertices");
        // Vertices are measured rather than tuft centres, so a blade leaning over the track fails
        // too.
        Assert.All(feet, v => Assert.InRange(MathF.Abs(v.Z), 3.2f, 14f));
        // Not in the mud hole either (8 m along the track, 4.2 m across from its middle).
        Assert.DoesNotContain(feet, v => MathF.Pow((v.X - 50f) / 8f, 2) + MathF.Pow(v.Z / 4.2f, 2) < 1.2f);

        // Single also requires exactly one renderer of that name, here and for the mud and
        // windows.
        Assert.Equal(SurfaceFinish.Water, Assert.Single(renderers, r => r.gameObject.name == "Pools").finish);
        Assert.Equal(SurfaceFinish.Wet, Assert.Single(renderers, r => r.gameObject.name == "Mud").finish);

        var windows = Assert.Single(renderers, r => r.gameObject.name == "Lit Windows");
        var settings = RenderSettings.Of(game.Host);
        settings.sky = SkyLook.Day;
        // A frame has to run after each change of sky before the windows' visibility is read.
        game.Host.RunFrames(1);
        Assert.False(windows.visible);
        settings.sky = SkyLook.Night;
        game.Host.RunFrames(1);
        Assert.True(windows.visible && windows.emissive);
    }
}
