using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Builds the areas of a world (yards, districts) with their pieces from the catalogue, a fence where the file asks
/// for one (open wherever a road passes), and a direction board where each road leaves an area. A piece placed by
/// angle and distance stands clear of the roads and faces the centre; all of an area's pieces are one mesh.
/// </summary>
public sealed class AreaBuilder
{
    private readonly WorldPlan plan;
    private readonly GroundMap ground;
    private readonly TerrainSculptor sculptor;
    private readonly SolidBoxes _solids = new();
    private readonly List<Mesh> _meshes = new();
    private readonly LitWindows _litWindows = new();

    /// <summary>Works out every area's meshes and solids; <see cref="Build"/> places them, as often as the world is built.</summary>
    public AreaBuilder(WorldPlan plan, GroundMap ground, TerrainSculptor sculptor)
    {
        this.plan = plan; this.ground = ground; this.sculptor = sculptor;
        foreach (var yard in plan.yards) Area(yard);
    }

    public void Build(Transform parent)
    {
        var solids = new GameObject("Yard Solids", parent).transform;
        foreach (var mesh in _meshes) MeshRenderer.Create(mesh.name, mesh, parent);
        _litWindows.Build(parent);
        _solids.Build(solids);
    }

    private void Area(Yard y)
    {
        var r = y.record;
        var b = new MeshBuilder(r.seed, r.variation);
        foreach (var item in r.items)
        {
            if (item.kind == "stumps") { Stumps(b, y, item); continue; }
            var frame = item.distance > 0 ? Spot(y, item.angle, item.distance, item.clearance)
                : Matrix4x4.CreateRotationY(item.yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(y.centre.X + item.x, ground.HeightAt(y.centre.X + item.x, y.centre.Y + item.z) - 0.05f, y.centre.Y + item.z);
            PropCatalogue.Place(b, frame, item, _solids);
            _litWindows.Add(frame, item);
        }
        if (b.vertexCount > 0) _meshes.Add(b.ToMesh(y.name));
        if (r.fence > 0) Fence(y, y.radius + r.fence);
    }

    /// <summary>Stumps scattered in a ring <c>distance</c> to <c>distance + spread</c> metres out.</summary>
    private void Stumps(MeshBuilder b, Yard y, PropRecord item)
    {
        var stump = PropKit.Stump(90);
        var random = new Random(item.seed);
        for (int i = 0; i < item.count; i++)
            b.AddMesh(stump, Spot(y, random.NextSingle() * 360f, item.distance + random.NextSingle() * item.spread, item.clearance), Color.white);
    }

    private const float FenceHeight = 1.2f, FenceFooting = 0.6f;

    /// <summary>A post-and-rail fence round an area, open wherever a road passes, each section as solid as a wall.</summary>
    private void Fence(Yard y, float radius)
    {
        var section = PropKit.FenceSection();
        var fence = new StaticBatch();
        int count = (int)(MathF.Tau * radius / 3f);
        for (int i = 0; i < count; i++)
        {
            float a0 = MathF.Tau * i / count, a1 = MathF.Tau * (i + 1) / count;
            var p0 = y.centre + new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var p1 = y.centre + new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * radius;
            var mid = (p0 + p1) * 0.5f;
            if (sculptor.trackEdge[sculptor.Index(mid.X, mid.Y)] < 4f) continue;
            var d = p1 - p0;
            float length = d.Length();
            var frame = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(p0.X, ground.HeightAt(p0.X, p0.Y) - 0.05f, p0.Y);
            fence.Add(section, Matrix4x4.CreateScale(1f, 1f, length / 3f) * frame);
            // Reaching below the ground too, so a section on a slope leaves no gap under its low end.
            _solids.Box(frame, new Vector3(0.2f, FenceHeight + FenceFooting, length), new Vector3(0, -FenceFooting, length * 0.5f));
        }
        _meshes.AddRange(fence.Build($"Fence {y.name}"));
    }

    /// <summary>A direction board where each road leaves an area, on the driver's right.</summary>
    public static void Signs(WorldPlan plan, IGroundHeight ground, ScatterBuilder scenery)
    {
        var board = PropKit.DirectionSign(PropKit.Yellow);
        foreach (var yard in plan.yards)
            foreach (var track in plan.tracks)
            {
                bool starts = Vector2.Distance(track.path.points[0], yard.centre) < 1f, ends = Vector2.Distance(track.path.points[^1], yard.centre) < 1f;
                if (!starts && !ends) continue;
                float along = starts ? yard.radius + 10f : track.path.length - yard.radius - 10f;
                var dir = track.path.DirectionAt(along) * (starts ? 1f : -1f);   // leaving the yard
                var right = new Vector2(dir.Y, -dir.X);
                var p = track.path.PointAt(along) + right * (track.halfWidth + 3f);
                scenery.Place(board, Matrix4x4.CreateRotationY(MathF.Atan2(dir.X, dir.Y) + MathF.PI) * Matrix4x4.CreateTranslation(p.X, ground.HeightAt(p.X, p.Y) - 0.05f, p.Y), Color.white);
            }
    }

    /// <summary>
    /// A place in an area at roughly <paramref name="angle"/> degrees and <paramref name="distance"/> metres from its
    /// centre, turned to face the centre, swung round until a footprint of <paramref name="radius"/> is clear of roads.
    /// </summary>
    private Matrix4x4 Spot(Yard y, float angle, float distance, float radius)
    {
        for (int attempt = 0; attempt < 36; attempt++)
        {
            float a = (angle + (attempt % 2 == 0 ? 1 : -1) * (attempt + 1) / 2 * 10f) * MathF.PI / 180f;
            var p = y.centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * distance;
            if (!ClearOfTracks(p, radius)) continue;
            var pos = new Vector3(p.X, ground.HeightAt(p.X, p.Y) - 0.05f, p.Y);
            float yaw = MathF.Atan2(y.centre.X - p.X, y.centre.Y - p.Y);
            return Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
        }
        return Matrix4x4.CreateTranslation(y.centre.X, y.height, y.centre.Y + distance);
    }

    private bool ClearOfTracks(Vector2 p, float radius)
    {
        for (int k = 0; k < 9; k++)
        {
            var q = k == 0 ? p : p + new Vector2(MathF.Sin(k * MathF.PI / 4), MathF.Cos(k * MathF.PI / 4)) * radius;
            if (sculptor.trackEdge[sculptor.Index(q.X, q.Y)] < 3f) return false;
        }
        return true;
    }
}
