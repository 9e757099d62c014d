/*
 * Builds the off-road world from an OffroadLayout. Sculpt first shapes the ground into a height
 * field, and everything after that rests on it: mesh, collider, tracks, water, bridges, yards and
 * scenery. The sculptor is kept after the shaping because its grids of distances to tracks, yards
 * and rivers steer both the ground colours and the placing of trees and rocks. Heights and
 * distances therefore come from one source, and a change to the layout carries through to all of
 * them.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes;

/// <summary>
/// The off-road world the truck levels are driven in: a square kilometre of rolling hills, a river and a creek
/// crossed by bridges, dirt tracks between the fuel depot, the logging camp, the sawmill and the quarry, forests,
/// rocks and mud. It registers the world's <see cref="IGroundHeight"/> and sets the day sky; it has no camera.
/// </summary>
public static class OffroadEnvironmentScene
{
    public const string Name = "offroadEnvironment";
    private const float CellSize = 4f;
    /// <summary>
    /// 256 cells of 4 units make a grid 1024 units on a side, which starts at -HalfSize on both
    /// axes.
    /// </summary>
    private const int Cells = 256;

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var layout = new OffroadLayout();
        var (sculptor, field) = Sculpt(layout);
        var ground = new GroundMap(field, sculptor, OffroadLayout.WaterLevel, layout.bridges, layout.mud);
        host.SetService<IGroundHeight>(ground);

        var settings = RenderSettings.Of(host);
        settings.sky = SkyLook.Day;
        settings.fog = true;
        settings.fogStartDistance = 60f;
        settings.fogEndDistance = 260f;
        // The renderer asks the same ground map that is registered as the service, so both give
        // the same heights.
        settings.groundHeight = ground.HeightAt;

        var root = new GameObject("Offroad World").transform;
        var terrain = new GameObject("Terrain", root);
        // Paint is called with a position and a normal and looks up the sculptor's distance grids,
        // so the colours follow the shaped ground. The fixed seed repeats the same variation on
        // each build.
        foreach (var chunk in TerrainMesher.BuildChunks(field, 16, (p, n) => Paint(p, n, sculptor, layout), seed: 3, variation: 0.045f))
            MeshRenderer.Create(chunk.name, chunk, terrain.transform);
        // The collider reads the same height field as the mesh, so wheels meet the ground where it
        // is seen. The whole terrain counts as dirt, whatever colour it is painted.
        terrain.AddComponent<TerrainCollider>(t => t.heightField = field);
        terrain.AddComponent<Surface>(s => s.type = SurfaceType.Dirt);

        var dressing = new GameObject("Ground Dressing", root).transform;
        foreach (var track in layout.tracks) GroundDressing.Track(track, field, layout.bridges, dressing);
        // The creek's water lies 0.03 lower than the river's, so the two sheets are not in one
        // plane where they meet; surfaces in one plane flicker.
        foreach (var river in layout.rivers) GroundDressing.RiverWater(river, OffroadLayout.WaterLevel - (river == layout.creek ? 0.03f : 0f), dressing);
        for (int i = 0; i < layout.mud.Count; i++) GroundDressing.MudPatch(layout.mud[i], field, dressing, 100 + i);

        var structures = new GameObject("Structures", root).transform;
        foreach (var bridge in layout.bridges) BridgeBuilder.Build(bridge, OffroadLayout.WaterLevel, structures);
        var yards = new OffroadYards(layout, ground, sculptor, structures);
        yards.Build();

        // The scenery gets two rules as callbacks: whether a spot is free, and how far it is from
        // the nearest track edge. Points are Vector2, so their Y is the world's z.
        var scenery = new Scenery(field, (p, clearance) => IsFree(p, clearance, sculptor, ground, layout), p => sculptor.trackEdge[sculptor.Index(p.X, p.Y)]);
        var area = new Rect(-500, -500, 500, 500);
        scenery.Forest(5, area, 40000, p => ForestDensity(p, layout));
        scenery.Rocks(9, area, 5000, p => RockDensity(p, field, layout));
        yards.Signs(scenery);
        // This comes after forest, rocks and signs have been added, since it turns the collected
        // scenery into objects.
        scenery.Build(new GameObject("Scenery", root).transform);
    }

    /// <summary>The shaped ground of the layout: hills, valleys, yards, the quarry pit, graded tracks, river beds, mud hollows.</summary>
    public static (TerrainSculptor sculptor, HeightField field) Sculpt(OffroadLayout layout)
    {
        // All steps change the same sculptor, so their order counts. Rivers are carved after the
        // tracks are graded, so that a graded track does not fill the river bed it crosses, and
        // Build makes the field once the shaping is done.
        var s = new TerrainSculptor(Cells, CellSize, new Vector2(-OffroadLayout.HalfSize), Natural);
        s.Valley(layout.river, 1.4f, 120f);
        s.Valley(layout.creek, 1.4f, 75f);
        foreach (var yard in layout.yards) s.Level(yard);
        s.Pit(layout.quarryPit, 64f, 14f, 4);
        // Each track is graded together with its own bridges, given as position along the track,
        // deck height and half the length plus 2. A bridge 20 long gives 12, so the span reaches 2
        // units past each end. A track without bridges passes an empty list.
        foreach (var track in layout.tracks)
            s.Grade(track, layout.bridges.Where(b => b.track == track).Select(b => (b.along, b.deckHeight, b.length * 0.5f + 2f)).ToList());
        foreach (var river in layout.rivers) s.Carve(river, OffroadLayout.WaterLevel);
        foreach (var mud in layout.mud) s.Hollow(mud);
        return (s, s.Build());
    }

    /// <summary>
    /// The ground before any shaping: a base of 7, a broad swell of up to 7 either way, and noise
    /// at three scales, from hills down to small bumps.
    /// </summary>
    private static float Natural(float x, float z)
    {
        float h = 7f + 7f * MathF.Sin(x * 0.0061f + 1.1f) * MathF.Cos(z * 0.0053f - 0.4f)
                  + 7f * WorldNoise.Fractal(x * 0.0075f, z * 0.0075f) + 4.5f * WorldNoise.Fractal(x * 0.019f + 7f, z * 0.019f - 3f)
                  + 1.1f * WorldNoise.Value(x * 0.045f, z * 0.045f);
        h += 24f * WorldNoise.Falloff(x, 430f, 250f) * (0.75f + 0.25f * WorldNoise.Value(z * 0.01f, 3f));
        h += 10f * WorldNoise.Falloff(Vector2.Distance(new Vector2(x, z), new Vector2(-400, 420)), 60f, 260f);
        // The larger of |x| and |z| makes a square rim, not a round one. Past 440 the ground
        // climbs half a unit per unit, so it is 30 higher at 500.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return h + MathF.Max(0f, edge - 440f) * 0.5f;
    }

    // Paint --------------------------------------------------------------------------------------

    private static readonly Color Grass = Color.Hex("#6BA34A"), DeepGrass = Color.Hex("#5C8F3F"), DryGrass = Color.Hex("#86A552");
    private static readonly Color Rock = Color.Hex("#8A8A86"), Gravel = Color.Hex("#A29C8E"), Sand = Color.Hex("#98906A"), Bed = Color.Hex("#6B5A40");
    private static readonly Color Yard = Color.Hex("#A38560");

    /// <summary>
    /// The first rule that matches wins, so the order ranks them: river, quarry, yard, yard border,
    /// track verge, steep rock, then grass.
    /// </summary>
    private static Color Paint(Vector3 p, Vector3 n, TerrainSculptor s, OffroadLayout layout)
    {
        int i = s.Index(p.X, p.Z);
        // Near a river, ground more than 0.4 under the water is bed, and from there up to 0.3
        // above it is sand. Higher banks fall through to the rules below.
        if (s.riverEdge[i] < 32f && p.Y < OffroadLayout.WaterLevel + 0.3f) return p.Y < OffroadLayout.WaterLevel - 0.4f ? Bed : Sand;
        float pit = Vector2.Distance(new Vector2(p.X, p.Z), layout.quarryPit);
        if (pit < 66f) return n.Y < 0.8f ? Rock : Gravel;
        // A negative distance means inside the yard. Outside, the colour fades to grass over 7
        // units, so 3.5 is half of each.
        if (s.yardEdge[i] < 0f) return Yard;
        float noise = WorldNoise.Value(p.X * 0.035f, p.Z * 0.035f);
        var grass = p.Y > 24f ? DryGrass : noise > 0.15f ? DeepGrass : Grass;
        if (s.yardEdge[i] < 7f) return Color.Lerp(Yard, grass, s.yardEdge[i] / 7f);
        // The share of grass runs from 0.4 beside the track to 1 at 5 units; at 3 it is 0.5 * 0.6
        // + 0.4 = 0.7. Reaching 1 at the limit avoids a visible edge.
        if (s.trackEdge[i] < 5f) return Color.Lerp(GroundDressing.Verge, grass, Math.Clamp((s.trackEdge[i] - 1f) / 4f, 0f, 1f) * 0.6f + 0.4f);
        if (n.Y < 0.8f) return Rock;
        // Between 0.8, about 37 degrees of slope, and 0.88, rock fades into grass; 0.84 is an even
        // mix.
        if (n.Y < 0.88f) return Color.Lerp(Rock, grass, (n.Y - 0.8f) / 0.08f);
        return grass;
    }

    // Scenery rules ------------------------------------------------------------------------------

    private static bool IsFree(Vector2 p, float clearance, TerrainSculptor s, GroundMap ground, OffroadLayout layout)
    {
        // Points beyond 500 are refused before the grid index is worked out, which keeps the
        // lookups below within the playable area.
        if (MathF.Abs(p.X) > 500f || MathF.Abs(p.Y) > 500f) return false;
        int i = s.Index(p.X, p.Y);
        // The object's own clearance is added to a fixed margin: with a clearance of 2 it must
        // stand 3.5 from a track edge and 6 from a yard.
        if (s.trackEdge[i] < clearance + 1.5f || s.yardEdge[i] < clearance + 4f) return false;
        // The height test also rules out low, wet ground that lies away from the rivers.
        if (s.riverEdge[i] < 6f || ground.field.SampleHeight(p.X, p.Y) < OffroadLayout.WaterLevel + 0.6f) return false;
        return Vector2.Distance(p, layout.quarryPit) > 70f;
    }

    private static float ForestDensity(Vector2 p, OffroadLayout layout)
    {
        float clumps = WorldNoise.Fractal(p.X * 0.012f + 40f, p.Y * 0.012f - 13f);
        // Noise of -0.08 or less gives no trees, 0 gives about 0.17, and from about 0.34 upwards
        // the value stays at 0.9, so the forest forms clumps with clearings.
        float d = Math.Clamp((clumps + 0.08f) * 2.4f, 0f, 1f) * 0.9f;
        // The logging camp sits in thick forest; the hills round the quarry are bare.
        d += 0.5f * WorldNoise.Falloff(Vector2.Distance(p, layout.camp.centre), 70f, 240f);
        d *= 1f - 0.8f * WorldNoise.Falloff(Vector2.Distance(p, layout.quarry.centre), 90f, 200f);
        // The lower limit of 0.02 leaves a few lone trees in the clearings; the upper one is
        // needed because the camp's bonus can lift the sum above 1.
        return Math.Clamp(d, 0.02f, 1f);
    }

    private static float RockDensity(Vector2 p, HeightField field, OffroadLayout layout)
    {
        // Flat ground gives 0 and a cliff 1. A normal with Y = 0.9 gives 0.1, which adds 0.3 to
        // the base of 0.08, so rocks gather on slopes as well as around the quarry.
        float slope = 1f - field.SampleNormal(p.X, p.Y).Y;
        float d = 0.08f + slope * 3f + 0.6f * WorldNoise.Falloff(Vector2.Distance(p, layout.quarry.centre), 80f, 220f);
        return Math.Clamp(d + 0.3f * WorldNoise.Falloff(p.X, 420f, 300f), 0f, 1f);
    }
}
