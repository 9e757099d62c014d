using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// The ground of a world: the natural height from the file's layers, shaped by the plan (river valleys, levelled
/// areas and junctions, pits, graded roads, river and lake beds, mud hollows), painted from the palette, and built
/// as terrain chunks with one height-field collider.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>The shaped ground of a plan.</summary>
    public static (TerrainSculptor sculptor, HeightField field) Sculpt(WorldPlan plan)
    {
        var t = plan.record.terrain;
        var layers = t.height.ToArray();
        var s = new TerrainSculptor(t.cells, t.cellSize, new Vector2(-plan.halfSize), (x, z) => Natural(layers, x, z));
        Array.Fill(s.waterSurface, plan.waterLevel);
        foreach (var river in plan.rivers)
            if (river.valleyWidth > 0) s.Valley(river, river.valleyFloor, river.valleyWidth);
        for (int i = 0; i < plan.yards.Count; i++) plan.yards[i].height = s.Level(plan.yards[i].centre, plan.yards[i].radius, i);
        foreach (var j in plan.junctions) j.height = s.Level(j.centre, j.radius, -1, blend: 16f);
        foreach (var pit in plan.pits) s.Pit(pit.centre, pit.radius, pit.depth, pit.steps);
        for (int i = 0; i < plan.tracks.Count; i++)
        {
            var track = plan.tracks[i];
            // Level with the deck a little past each end, so the ground cells there (bilinear between their corners) meet it
            // flush; an overpass's own ramps climb to its deck instead.
            s.Grade(track, i, plan.bridges.Where(b => b.track == track && b.ramps <= 0).Select(b => (b.along, b.deckHeight, b.length * 0.5f + 1.5f * plan.record.terrain.cellSize)).ToList());
        }
        foreach (var river in plan.rivers) s.Carve(river, plan.waterLevel);
        foreach (var lake in plan.lakes) s.Carve(lake);
        foreach (var zone in plan.zones)
            if (zone.surface == SurfaceType.Mud) s.Hollow(zone);
        return (s, s.Build());
    }

    /// <summary>The height of the land before the plan shapes it: the layers summed in file order.</summary>
    public static float Natural(HeightLayerRecord[] layers, float x, float z)
    {
        float h = 0f;
        foreach (var l in layers)
            h += l.kind switch
            {
                "constant" => l.amplitude,
                "waves" => l.amplitude * MathF.Sin(x * l.scaleX + l.offsetX) * MathF.Cos(z * l.scaleZ + l.offsetZ),
                "fractal" => l.amplitude * WorldNoise.Fractal(x * l.scaleX + l.offsetX, z * l.scaleZ + l.offsetZ),
                "noise" => l.amplitude * WorldNoise.Value(x * l.scaleX + l.offsetX, z * l.scaleZ + l.offsetZ),
                "rise" => l.amplitude * WorldNoise.Falloff(l.axis == "z" ? z : x, l.inner, l.outer)
                          * (1f - l.wobble + l.wobble * WorldNoise.Value((l.axis == "z" ? x : z) * l.wobbleScale, l.wobbleOffset)),
                "hill" => l.amplitude * WorldNoise.Falloff(Vector2.Distance(new Vector2(x, z), new Vector2(l.x, l.z)), l.inner, l.outer),
                "rim" => MathF.Max(0f, MathF.Max(MathF.Abs(x), MathF.Abs(z)) - l.inner) * l.amplitude,
                _ => throw new WorldFileException($"a height layer has kind '{l.kind}' (constant, waves, fractal, noise, rise, hill or rim)"),
            };
        return h;
    }

    /// <summary>Builds the terrain's meshes and its collider, whose tyres feel <paramref name="surfaces"/> point by point.</summary>
    /// <summary>The painted terrain meshes, one per chunk.</summary>
    public static List<Mesh> Chunks(WorldPlan plan, TerrainSculptor sculptor, HeightField field)
    {
        var t = plan.record.terrain;
        var palette = new Palette(t.ground, plan);
        return TerrainMesher.BuildChunks(field, t.chunkCells, (p, n) => palette.Paint(p, n, sculptor), seed: t.seed, variation: t.variation).ToList();
    }

    /// <summary>The terrain's chunks and its collider, which asks the ground map what the tyres feel at each point.</summary>
    public static void Build(WorldPlan plan, WorldShapes shapes, Transform parent)
    {
        var terrain = new GameObject("Terrain", parent);
        foreach (var chunk in shapes.terrain) MeshRenderer.Create(chunk.name, chunk, terrain.transform);
        terrain.AddComponent<TerrainCollider>(c => c.heightField = shapes.field);
        terrain.AddComponent<Surface>(s => { s.type = plan.terrainSurface; s.map = shapes.ground.SurfaceAt; });
    }

    /// <summary>Ground colours: water beds and sand, pits, areas, road verges, cliffs, and grass that varies with height, patches and tinted stretches.</summary>
    private sealed class Palette(GroundPaletteRecord r, WorldPlan plan)
    {
        private readonly Color _grass = Color.Hex(r.grass), _lush = Color.Hex(r.lushGrass), _high = Color.Hex(r.highGrass);
        private readonly Color _rock = Color.Hex(r.rock), _gravel = Color.Hex(r.gravel), _sand = Color.Hex(r.sand), _bed = Color.Hex(r.bed), _verge = Color.Hex(r.verge);
        private readonly Color[] _areas = plan.yards.Select(y => Color.Hex(y.record.ground.Length > 0 ? y.record.ground : r.area)).ToArray();
        private readonly Color _area = Color.Hex(r.area);
        private readonly (Rect at, float edge, Color grass, Color lush)[] _tints =
            r.tints.Select(t => (new Rect(t.minX, t.minZ, t.maxX, t.maxZ), MathF.Max(1f, t.edge), Color.Hex(t.grass), Color.Hex(t.lushGrass))).ToArray();

        public Color Paint(Vector3 p, Vector3 n, TerrainSculptor s)
        {
            int i = s.Index(p.X, p.Z);
            float water = s.waterSurface[i];
            if (s.waterEdge[i] < 32f && p.Y < water + 0.3f) return p.Y < water - 0.4f ? _bed : _sand;
            foreach (var pit in plan.pits)
                if (Vector2.Distance(new Vector2(p.X, p.Z), pit.centre) < pit.radius + 2f) return n.Y < r.cliff ? _rock : _gravel;
            var area = s.yardOf[i] >= 0 ? _areas[s.yardOf[i]] : _area;
            if (s.yardEdge[i] < 0f) return area;
            float noise = WorldNoise.Value(p.X * r.patchScale, p.Z * r.patchScale);
            var grass = p.Y > r.highAbove ? _high : noise > r.patchAbove ? _lush : _grass;
            foreach (var (at, edge, tintGrass, tintLush) in _tints)
            {
                // Full inside, fading out towards the stretch's sides.
                float inside = MathF.Min(MathF.Min(p.X - at.minX, at.maxX - p.X), MathF.Min(p.Z - at.minZ, at.maxZ - p.Z));
                if (inside > 0f && p.Y <= r.highAbove) grass = Color.Lerp(grass, noise > r.patchAbove ? tintLush : tintGrass, MathF.Min(1f, inside / edge));
            }
            if (s.yardEdge[i] < 7f) return Color.Lerp(area, grass, s.yardEdge[i] / 7f);
            if (s.trackEdge[i] < 5f) return Color.Lerp(_verge, grass, Math.Clamp((s.trackEdge[i] - 1f) / 4f, 0f, 1f) * 0.6f + 0.4f);
            if (n.Y < r.cliff) return _rock;
            if (n.Y < r.cliff + r.slopeBlend) return Color.Lerp(_rock, grass, (n.Y - r.cliff) / r.slopeBlend);
            return grass;
        }
    }
}
