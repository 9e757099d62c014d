/*
 * Builds the snow world from one plan: Build makes a SnowLayout, and Sculpt turns it into a
 * TerrainSculptor and a HeightField. Terrain mesh, collider, lake ice, roads, structures and
 * scenery are then made from that shared data, so they agree on where the ground lies. The
 * sculptor's edge distances and the lake test drive both the colours in Paint and the clearances
 * in IsFree. Sculpting has to come first, since the later steps read its results; Paint, IsFree
 * and the two density methods are handed over as callbacks.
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
/// The snow world the snow levels are driven in: a square kilometre of mountains under snow, with ploughed roads
/// between snow banks, a pass of hairpins with guard rails, two lit tunnels, the frozen lake and its ice road, the
/// dam and power station, a gorge crossed by bridges, snow-laden pine forests and rock faces. It registers the
/// world's <see cref="IGroundHeight"/> and sets the cold light and thick fog; it has no camera.
/// </summary>
public static class SnowEnvironmentScene
{
    public const string Name = "offroadSnowEnvironment";
    private const float CellSize = 4f;
    /// <summary>
    /// 256 cells of 4 units make a square of 1024, a little wider than the 1000-unit area that
    /// scenery is scattered over.
    /// </summary>
    private const int Cells = 256;

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var layout = new SnowLayout();
        var (sculptor, field) = Sculpt(layout);
        var ground = new SnowGround(new GroundMap(field, sculptor, SnowLayout.CreekLevel, layout.bridges, []), layout, sculptor);
        host.SetService<IGroundHeight>(ground);

        var settings = RenderSettings.Of(host);
        settings.fog = true;
        settings.fogStartDistance = 35f;
        settings.fogEndDistance = 145f;
        settings.groundHeight = ground.HeightAt;

        var root = new GameObject("Snow World").transform;
        var terrain = new GameObject("Terrain", root);
        foreach (var chunk in TerrainMesher.BuildChunks(field, 16, (p, n) => Paint(p, n, sculptor, layout), seed: 5, variation: 0.03f))
            MeshRenderer.Create(chunk.name, chunk, terrain.transform);
        terrain.AddComponent<TerrainCollider>(t => t.heightField = field);
        terrain.AddComponent<Surface>(s => s.type = SurfaceType.Snow);
        var ice = new GameObject("Lake Ice", root);
        // The 0.01 threshold is the one Paint uses for ice colours, so the slippery patch and the
        // visible ice end at the same shore. The larger radius lets the patch reach both ends of
        // the long axis.
        SurfacePatch.Add(field, layout.lake.centre, MathF.Max(layout.lake.radiusX, layout.lake.radiusZ), p => layout.lake.Inside(p) > 0.01f, SurfaceType.Ice, ice);

        var dressing = new GameObject("Roads", root).transform;
        foreach (var track in layout.tracks)
        {
            // True on the inner part of a deck. A 40-unit bridge centred at 200 gives true between
            // 181.5 and 218.5, leaving 1.5 units at each end that count as ordinary road.
            bool Bridged(float s) => layout.bridges.Any(b => b.track == track && MathF.Abs(s - b.along) < b.length * 0.5f - 1.5f);
            // Widens a tunnel by 2 units at both mouths but shrinks a yard's circle by 2, so a
            // yard's outer rim still counts as open roadside.
            bool Banked(float s) => Bridged(s) || layout.tunnels.Any(t => t.track == track && s > t.from - 2f && s < t.to + 2f)
                                    || layout.yards.Any(y => Vector2.Distance(track.path.PointAt(s), y.centre) < y.radius - 2f);
            RoadsideBuilder.Road(track, field, Bridged, dressing);
            RoadsideBuilder.Banks(track, field, Banked, dressing);
            RoadsideBuilder.GuardRails(track, field, Banked, dressing);
        }
        RoadsideBuilder.IcePoles(layout.iceRoad, layout.lake, layout.lake.iceLevel, dressing);
        GroundDressing.RiverWater(layout.gorge, SnowLayout.CreekLevel, dressing);

        var structures = new GameObject("Structures", root).transform;
        foreach (var bridge in layout.bridges)
        {
            var deck = BridgeBuilder.Build(bridge, SnowLayout.CreekLevel, structures);
            deck.AddComponent<Surface>(s => s.type = layout.icyBridges.Contains(bridge) ? SurfaceType.Ice : SurfaceType.Snow);
        }
        foreach (var tunnel in layout.tunnels) TunnelBuilder.Build(tunnel, field, structures);
        new SnowYards(layout, ground, sculptor, structures).Build();

        var scenery = new Scenery(field, (p, clearance) => IsFree(p, clearance, sculptor, layout), p => sculptor.trackEdge[sculptor.Index(p.X, p.Y)]);
        var area = new Rect(-500, -500, 500, 500);
        Mesh[] pines = [PropKit.SnowPine(1, Color.Hex("#24503A")), PropKit.SnowPine(2, Color.Hex("#2C5C40")), PropKit.SnowPine(5, Color.Hex("#2A5236"))];
        Mesh[] shrubs = [PropKit.Bush(6, Color.Hex("#E8EEF3")), PropKit.Bush(7, Color.Hex("#DCE4EB"))];
        scenery.Forest(5, area, 42000, p => ForestDensity(p, field), pines, shrubs);
        scenery.Rocks(9, area, 5000, p => RockDensity(p, field));
        scenery.Build(new GameObject("Scenery", root).transform);
    }

    /// <summary>The shaped ground: the land of the plan, yards levelled, roads graded (pinned through the tunnels and over the bridges), the gorge cut.</summary>
    public static (TerrainSculptor sculptor, HeightField field) Sculpt(SnowLayout layout)
    {
        var s = new TerrainSculptor(Cells, CellSize, new Vector2(-SnowLayout.HalfSize), layout.Natural);
        foreach (var yard in layout.yards) s.Level(yard);
        foreach (var track in layout.tracks)
        {
            // Level a stretch beyond each deck end too, so that no dip of the approach meets the deck edge.
            var pins = layout.bridges.Where(b => b.track == track).Select(b => (b.along, b.deckHeight, b.length * 0.5f + 12f)).ToList();
            // A tunnel becomes one level pin. From 100 to 160, the centre is 130 and the half
            // length 30 + 10 = 40, so it holds 90 to 170. Its height is the mean of the natural
            // ground at 80 and 180, outside the mouths, which keeps the mountain above out of the
            // sum.
            foreach (var t in layout.tunnels.Where(t => t.track == track))
            {
                var a = track.path.PointAt(t.from - 20f); var b = track.path.PointAt(t.to + 20f);
                pins.Add(((t.from + t.to) * 0.5f, (layout.Natural(a.X, a.Y) + layout.Natural(b.X, b.Y)) * 0.5f, (t.to - t.from) * 0.5f + 10f));
            }
            s.Grade(track, pins);
        }
        s.Carve(layout.gorge, SnowLayout.CreekLevel, depth: 0.5f, bankSlope: 1.6f);
        return (s, s.Build());
    }

    // Paint --------------------------------------------------------------------------------------

    private static readonly Color Snow = Color.Hex("#F1F4F8"), Drift = Color.Hex("#E4EAF1"), Shade = Color.Hex("#D3DCE6");
    private static readonly Color Rock = Color.Hex("#6F6C69"), DarkRock = Color.Hex("#57534F"), Ice = Color.Hex("#BCD6E4"), ClearIce = Color.Hex("#A9C9DB");
    private static readonly Color Yard = Color.Hex("#D5DBE1"), CreekIce = Color.Hex("#C6DCE8");

    /// <summary>
    /// Picks a ground colour by testing cases in order, and the first match wins: lake, creek,
    /// yard, bare rock, then snow. Moving a test changes what shows where areas overlap, such as a
    /// steep face inside a yard.
    /// </summary>
    private static Color Paint(Vector3 p, Vector3 n, TerrainSculptor s, SnowLayout layout)
    {
        var flat = new Vector2(p.X, p.Z);
        float lake = layout.lake.Inside(flat);
        float noise = WorldNoise.Value(p.X * 0.04f, p.Z * 0.04f);
        // Whitens the ice towards the shore: a lake value of 0.1 mixes in 20% snow, and 0.3 or
        // more leaves plain ice.
        if (lake > 0.01f) return noise > 0.2f ? ClearIce : Color.Lerp(Ice, Snow, Math.Clamp(0.3f - lake, 0f, 0.3f));
        int i = s.Index(p.X, p.Z);
        // The height test keeps creek ice on the low bed; ground just as near the river but higher
        // up the bank goes on to the later cases.
        if (s.riverEdge[i] < 3f && p.Y < SnowLayout.CreekLevel + 1.5f) return CreekIce;
        if (s.yardEdge[i] < 0f) return Yard;
        // Snow does not hold on steep faces: bare rock shows there.
        if (n.Y < 0.7f) return noise > 0f ? Rock : DarkRock;
        // Noise of -0.05 blends 20% towards Shade; from 0.15 upwards there is no shading, and
        // below -0.15 it stops at 30%.
        var snow = noise > 0.25f ? Drift : p.Y > 45f ? Snow : Color.Lerp(Snow, Shade, Math.Clamp(0.15f - noise, 0f, 0.3f));
        // Fades rock into snow between normals of 0.7 and 0.8, roughly 46 and 37 degrees of slope;
        // 0.75 gives an even mix.
        if (n.Y < 0.8f) return Color.Lerp(Rock, snow, (n.Y - 0.7f) / 0.1f);
        return snow;
    }

    // Scenery rules ------------------------------------------------------------------------------

    private static bool IsFree(Vector2 p, float clearance, TerrainSculptor s, SnowLayout layout)
    {
        // Bounds are tested before the index is computed, so points outside the area are rejected
        // without a grid lookup.
        if (MathF.Abs(p.X) > 500f || MathF.Abs(p.Y) > 500f) return false;
        int i = s.Index(p.X, p.Y);
        // Road and yard margins grow with the clearance asked for: 2 needs 5 units from a road and
        // 6 from a yard. The river margin stays at 4.
        if (s.trackEdge[i] < clearance + 3f || s.yardEdge[i] < clearance + 4f || s.riverEdge[i] < 4f) return false;
        return layout.lake.Inside(p) < -0.05f;
    }

    private static float ForestDensity(Vector2 p, HeightField field)
    {
        float clumps = WorldNoise.Fractal(p.X * 0.011f + 17f, p.Y * 0.011f - 9f);
        float d = Math.Clamp((clumps + 0.1f) * 2.6f, 0f, 1f) * 0.95f;
        // The tree line: fewer pines high up.
        float height = field.SampleHeight(p.X, p.Y);
        // Thinning starts at height 48 and stops at 72, where a fifth of the density is left; at
        // 63 it is halved. The floor of 0.03 still allows a lone pine between clumps.
        return Math.Clamp(d * (1f - Math.Clamp((height - 48f) / 30f, 0f, 0.8f)), 0.03f, 1f);
    }

    private static float RockDensity(Vector2 p, HeightField field)
    {
        // Level ground scores 0.05. A normal of 0.8 gives 0.05 + 0.2 * 3.5 = 0.75, and slopes past
        // about 0.73 reach the cap of 1.
        float slope = 1f - field.SampleNormal(p.X, p.Y).Y;
        return Math.Clamp(0.05f + slope * 3.5f, 0f, 1f);
    }
}
