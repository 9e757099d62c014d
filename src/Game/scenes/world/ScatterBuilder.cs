using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Scatters trees, bushes and boulders over the land from the file's seeds and densities, and places the world's
/// single props, merged into one batch per ground cell and per quality layer (the sparse layer always shows, the
/// others fill in at higher quality). Every tree and rock is solid (a trunk, a box), merged per ground cell with the
/// props' solids; bushes are not. Nothing grows on roads, in areas, in water or in pits. Grass tufts, flowers and
/// reeds line the tracks in small cells shown only near the camera at quality 1 (twice as many at 2); shallow pools
/// lie on flat open ground; cabins and buildings light their windows from the evening on.
/// </summary>
public sealed class ScatterBuilder(WorldPlan plan, TerrainSculptor sculptor, GroundMap ground)
{
    private readonly StaticBatch[] _trees = [new(), new(), new()];
    private readonly StaticBatch _rocks = new();
    private readonly StaticBatch[] _grass = [new(), new()];
    private readonly MeshBuilder _pools = new(77, 0.03f);
    private readonly LitWindows _litWindows = new();
    private readonly StaticBatch _props = new();
    private readonly SolidBoxes _solids = new();
    private readonly List<Vector3> _treeFeet = new();
    private (List<Mesh>[] trees, List<Mesh> rocks, List<Mesh> props, List<Mesh>[] grass, Mesh? pools)? _built;
    private int _placed;
    private HeightField field => ground.field;

    /// <summary>Where each scattered tree (not bush) stands.</summary>
    public IReadOnlyList<Vector3> treeFeet => _treeFeet;

    public void Scatter()
    {
        foreach (var s in plan.record.scatter)
            switch (s.kind)
            {
                case "forest": Forest(s); break;
                case "grass": Grass(s); break;
                case "pools": Pools(s); break;
                default: Rocks(s); break;
            }
    }

    /// <summary>Clumps of forest where the density is high.</summary>
    private void Forest(ScatterRecord s)
    {
        var random = new Random(s.seed);
        var area = new Rect(s.minX, s.minZ, s.maxX, s.maxZ);
        Mesh[] kinds = s.kinds.Select(PropCatalogue.MeshOf).ToArray();
        Mesh[] bushes = s.bushes.Select(PropCatalogue.MeshOf).ToArray();
        for (int i = 0; i < s.attempts; i++)
        {
            var p = area.RandomPoint(random);
            if (random.NextSingle() > Density(s.density, p)) continue;
            bool bush = random.NextSingle() < s.bushShare;
            if (!IsFree(area, p, bush ? 2.5f : 4f) || field.SampleNormal(p.X, p.Y).Y < 0.82f) continue;
            float scale = bush ? 0.7f + random.NextSingle() * 0.6f : 0.75f + random.NextSingle() * 0.65f;
            float yaw = random.NextSingle() * MathF.Tau;
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.15f, p.Y);
            var mesh = bush ? bushes[random.Next(bushes.Length)] : kinds[(int)(random.NextSingle() * (p.X > s.conifersEastOf ? s.conifers : kinds.Length))];
            _trees[_placed++ % 3].Add(mesh, m, Color.white.Scaled(0.92f + random.NextSingle() * 0.16f));
            if (!bush) { _solids.Tree(m); _treeFeet.Add(m.Translation); }
        }
    }

    /// <summary>Boulders, more where the density is high (slopes, quarries, ridges).</summary>
    private void Rocks(ScatterRecord s)
    {
        var random = new Random(s.seed);
        var area = new Rect(s.minX, s.minZ, s.maxX, s.maxZ);
        var boulders = s.kinds.Select(PropCatalogue.MeshOf).ToArray();
        for (int i = 0; i < s.attempts; i++)
        {
            var p = area.RandomPoint(random);
            if (random.NextSingle() > Density(s.density, p) || !IsFree(area, p, 3f)) continue;
            float size = 0.6f + random.NextSingle() * random.NextSingle() * 3.4f;
            var sz = new Vector3(size * (0.9f + random.NextSingle() * 0.5f), size * (0.6f + random.NextSingle() * 0.4f), size);
            float yaw = random.NextSingle() * MathF.Tau;
            float y = field.SampleHeight(p.X, p.Y);
            var frame = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, y + sz.Y * 0.2f, p.Y);
            _rocks.Add(boulders[random.Next(boulders.Length)], Matrix4x4.CreateScale(sz) * frame, Color.white.Scaled(0.88f + random.NextSingle() * 0.2f));
            _solids.Centred(frame.Translation, Quaternion.CreateFromRotationMatrix(frame), sz * 0.8f);
        }
    }

    /// <summary>Small plants of the record's kinds on open ground near the tracks, alternating between the two grass layers.</summary>
    private void Grass(ScatterRecord s)
    {
        var random = new Random(s.seed);
        var area = new Rect(s.minX, s.minZ, s.maxX, s.maxZ);
        Mesh[] kinds = s.kinds.Select(PropCatalogue.MeshOf).ToArray();
        int placed = 0;
        for (int i = 0; i < s.attempts; i++)
        {
            var p = area.RandomPoint(random);
            if (!IsOpen(area, p, 0.6f, s.trackBand) || random.NextSingle() > Density(s.density, p)) continue;
            var m = Matrix4x4.CreateScale(1.1f + random.NextSingle() * 0.7f) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau)
                * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.03f, p.Y);
            _grass[placed++ % 2].Add(kinds[random.Next(kinds.Length)], m, Color.white.Scaled(0.9f + random.NextSingle() * 0.2f));
        }
    }

    /// <summary>Shallow pools on flat open ground: a rippling disc level at the ground's mean height, in a bank of wet earth.</summary>
    private void Pools(ScatterRecord s)
    {
        const int sides = 9;
        var random = new Random(s.seed);
        var area = new Rect(s.minX, s.minZ, s.maxX, s.maxZ);
        for (int i = 0; i < s.attempts; i++)
        {
            var p = area.RandomPoint(random);
            float r = 2f + random.NextSingle() * 3.5f;
            if (!IsOpen(area, p, r + 2f, s.trackBand) || field.SampleNormal(p.X, p.Y).Y < 0.99f || random.NextSingle() > Density(s.density, p)) continue;
            var rim = new Vector3[sides];
            float level = 0;
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * k / sides, reach = r * (0.75f + 0.45f * random.NextSingle());
                float x = p.X + MathF.Cos(a) * reach * 1.3f, z = p.Y + MathF.Sin(a) * reach;
                rim[k] = new Vector3(x, 0, z);
                level += field.SampleHeight(x, z) / sides;
            }
            var centre = new Vector3(p.X, level + 0.08f, p.Y);
            for (int k = 0; k < sides; k++)
            {
                var a = rim[k] with { Y = centre.Y };
                var b = rim[(k + 1) % sides] with { Y = centre.Y };
                GroundDressing.AddUp(_pools, centre, a, b, GroundDressing.Water);
                // A bank of wet earth from the water's edge down to the ground, so no edge of the pool stands proud of the
                // grass; it takes the place of a lighter shallows ring, so a pool costs no more triangles than it did.
                var outA = Bank(centre, a, BankReach); var outB = Bank(centre, b, BankReach);
                GroundDressing.AddUp(_pools, a, outA, outB, GroundDressing.WetMud);
                GroundDressing.AddUp(_pools, a, outB, b, GroundDressing.WetMud);
            }
        }
    }

    private const float BankReach = 1.2f;

    /// <summary>A point <paramref name="reach"/> metres beyond a pool's rim point, just over the ground there.</summary>
    private Vector3 Bank(Vector3 centre, Vector3 rim, float reach)
    {
        var outward = rim - centre;
        outward.Y = 0;
        var p = rim + Vector3.Normalize(outward) * reach;
        return p with { Y = field.SampleHeight(p.X, p.Z) + 0.02f };
    }

    /// <summary>
    /// Open ground for small things: at least <paramref name="clearance"/> metres off a track (and within
    /// <paramref name="band"/> of one, unless 0), clear of areas, water, pits and surface zones.
    /// </summary>
    private bool IsOpen(Rect area, Vector2 p, float clearance, float band)
    {
        if (p.X < area.minX || p.X > area.maxX || p.Y < area.minZ || p.Y > area.maxZ) return false;
        float track = sculptor.SampleOf(sculptor.trackEdge, p.X, p.Y);
        if (track < clearance || (band > 0 && track > band)) return false;
        int i = sculptor.Index(p.X, p.Y);
        if (sculptor.yardEdge[i] < clearance + 2f || sculptor.waterEdge[i] < clearance + 2f || field.SampleHeight(p.X, p.Y) < sculptor.waterSurface[i] + 0.4f) return false;
        foreach (var pit in plan.pits)
            if (Vector2.Distance(p, pit.centre) <= pit.radius + clearance + 2f) return false;
        foreach (var zone in plan.zones)
        {
            var (a, c) = zone.Local(p);
            // The drawn oval's wobbly rim reaches about a third past the zone's radii.
            float ra = zone.radiusAlong * 1.35f + clearance, rc = zone.radiusAcross * 1.35f + clearance;
            if (a * a / (ra * ra) + c * c / (rc * rc) <= 1f) return false;
        }
        return true;
    }

    /// <summary>A density record at a point: clumps of noise, a baseline, slope, then terms near points or along a coordinate.</summary>
    private float Density(DensityRecord d, Vector2 p)
    {
        float clumps = d.clumpWeight != 0 ? Math.Clamp((WorldNoise.Fractal(p.X * d.clumpScale + d.clumpOffsetX, p.Y * d.clumpScale + d.clumpOffsetZ) + d.clumpBias) * d.clumpGain, 0f, 1f) * d.clumpWeight : 0f;
        float v = clumps + d.baseline;
        if (d.slopeGain != 0) v += (1f - field.SampleNormal(p.X, p.Y).Y) * d.slopeGain;
        foreach (var t in d.near)
        {
            float distance = t.axis switch { "x" => p.X, "z" => p.Y, _ => Vector2.Distance(p, new Vector2(t.x, t.z)) };
            float f = WorldNoise.Falloff(distance, t.inner, t.outer);
            if (t.add != 0) v += t.add * f;
            if (t.cut != 0) v *= 1f - t.cut * f;
        }
        return Math.Clamp(v, d.min, d.max);
    }

    private bool IsFree(Rect area, Vector2 p, float clearance)
    {
        if (p.X < area.minX || p.X > area.maxX || p.Y < area.minZ || p.Y > area.maxZ) return false;
        int i = sculptor.Index(p.X, p.Y);
        if (sculptor.trackEdge[i] < clearance + 1.5f || sculptor.yardEdge[i] < clearance + 4f) return false;
        if (sculptor.waterEdge[i] < 6f || field.SampleHeight(p.X, p.Y) < sculptor.waterSurface[i] + 0.6f) return false;
        foreach (var pit in plan.pits)
            if (Vector2.Distance(p, pit.centre) <= pit.radius + 6f) return false;
        return true;
    }

    /// <summary>The file's single props, each standing on the ground at its place, solid where its record says.</summary>
    public void Props()
    {
        foreach (var r in plan.record.props)
        {
            var frame = Matrix4x4.CreateRotationY(r.yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(r.x, ground.HeightAt(r.x, r.z) - 0.05f, r.z);
            var b = new MeshBuilder(r.seed + 1, 0.03f);
            PropCatalogue.Place(b, frame, r, _solids);
            _litWindows.Add(frame, r);
            _props.Add(b.ToMesh(r.kind), Matrix4x4.Identity, Color.white);
        }
    }

    /// <summary>Adds a placed mesh to the rock layer (signs, single pieces).</summary>
    public void Place(Mesh mesh, in Matrix4x4 transform, Color tint) => _rocks.Add(mesh, transform, tint);

    /// <summary>How far each tree layer shows: the fuller layers thin out first into the fog.</summary>
    private static readonly float[] LayerDistance = [400f, 140f, 110f];

    /// <summary>Merges the placed pieces into their batches, once: the same meshes serve every build of the world.</summary>
    public void Merge() =>
        _built ??= (_trees.Select((t, q) => t.Build($"Forest {q}", 64f)).ToArray(), _rocks.Build("Rocks", 64f), _props.partCount > 0 ? _props.Build("Props", 64f) : [],
            _grass.Select((g, q) => g.partCount > 0 ? g.Build($"Grass {q}", GrassCell) : []).ToArray(), _pools.vertexCount > 0 ? _pools.ToMesh("Pools") : null);

    /// <summary>Grass is merged in small cells and seen only this close: past it a tuft is a few pixels in the haze.</summary>
    private const float GrassCell = 24f, GrassDistance = 48f;

    /// <summary>The batches as renderers and the solids as colliders under <paramref name="parent"/>.</summary>
    public void Build(Transform parent)
    {
        Merge();
        var (trees, rocks, props, grass, pools) = _built!.Value;
        var culling = parent.gameObject.AddComponent<DistanceCulling>();
        for (int q = 0; q < trees.Length; q++)
            foreach (var mesh in trees[q])
            {
                var r = MeshRenderer.Create(mesh.name, mesh, parent);
                r.minQuality = q;
                culling.Add(r, LayerDistance[q]);
            }
        foreach (var mesh in rocks) culling.Add(MeshRenderer.Create(mesh.name, mesh, parent), 150f);
        foreach (var mesh in props) culling.Add(MeshRenderer.Create(mesh.name, mesh, parent), 400f);
        for (int q = 0; q < grass.Length; q++)
            foreach (var mesh in grass[q])
            {
                var r = MeshRenderer.Create(mesh.name, mesh, parent);
                r.minQuality = q + 1;
                culling.Add(r, GrassDistance);
            }
        if (pools != null) MeshRenderer.Create(pools.name, pools, parent).finish = SurfaceFinish.Water;
        _litWindows.Build(parent);
        _solids.Build(new GameObject("Solid Scenery", parent).transform);
    }
}

/// <summary>An axis-aligned rectangle on the ground.</summary>
public readonly record struct Rect(float minX, float minZ, float maxX, float maxZ)
{
    public Vector2 RandomPoint(Random r) => new(minX + r.NextSingle() * (maxX - minX), minZ + r.NextSingle() * (maxZ - minZ));
}
