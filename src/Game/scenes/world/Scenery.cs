using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Scatters trees, bushes and boulders over the land in clumps, merged into one batch per ground cell and per
/// quality layer (the sparse layer always shows, the others fill in at higher quality). Those close to a track get
/// a solid box so a truck cannot drive through them.
/// </summary>
public sealed class Scenery(HeightField field, Func<Vector2, float, bool> free, Func<Vector2, float> trackDistance)
{
    private readonly StaticBatch[] _trees = [new(), new(), new()];
    private readonly StaticBatch _rocks = new();
    private readonly List<(Vector3 position, Vector3 size, float yaw)> _solids = new();
    private int _placed;

    /// <summary>
    /// Clumps of forest where <paramref name="density"/> (0..1 at a point) is high; green pines and broadleaves
    /// with bushes unless other <paramref name="trees"/> and <paramref name="shrubs"/> are given.
    /// </summary>
    public void Forest(int seed, Rect area, int attempts, Func<Vector2, float> density, Mesh[]? trees = null, Mesh[]? shrubs = null)
    {
        var random = new Random(seed);
        Mesh[] kinds = trees ??
        [
            PropKit.Pine(1, Color.Hex("#2F6B3A")), PropKit.Pine(2, Color.Hex("#3C7D45")), PropKit.Pine(5, Color.Hex("#356F3E")),
            PropKit.Broadleaf(3, Color.Hex("#4E9A3F")), PropKit.Broadleaf(4, Color.Hex("#5FA844")),
        ];
        var bushes = shrubs ?? [PropKit.Bush(6, Color.Hex("#4F8F3A")), PropKit.Bush(7, Color.Hex("#5E9E45"))];
        for (int i = 0; i < attempts; i++)
        {
            var p = area.RandomPoint(random);
            if (random.NextSingle() > density(p)) continue;
            bool bush = random.NextSingle() < 0.18f;
            if (!free(p, bush ? 2.5f : 4f) || field.SampleNormal(p.X, p.Y).Y < 0.82f) continue;
            float scale = bush ? 0.7f + random.NextSingle() * 0.6f : 0.75f + random.NextSingle() * 0.65f;
            float yaw = random.NextSingle() * MathF.Tau;
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.15f, p.Y);
            var mesh = bush ? bushes[random.Next(bushes.Length)] : kinds[(int)(random.NextSingle() * (p.X > 150 ? Math.Min(3, kinds.Length) : kinds.Length))];
            _trees[_placed++ % 3].Add(mesh, m, Color.white.Scaled(0.92f + random.NextSingle() * 0.16f));
            if (!bush && trackDistance(p) < 14f) _solids.Add((new Vector3(p.X, field.SampleHeight(p.X, p.Y) + 2f, p.Y), new Vector3(0.7f, 4f, 0.7f) * scale, 0));
        }
    }

    /// <summary>Boulders, more where <paramref name="density"/> is high (slopes, the quarry, the ridge).</summary>
    public void Rocks(int seed, Rect area, int attempts, Func<Vector2, float> density)
    {
        var random = new Random(seed);
        var boulders = new[] { PropKit.Boulder(21), PropKit.Boulder(22), PropKit.Boulder(23) };
        for (int i = 0; i < attempts; i++)
        {
            var p = area.RandomPoint(random);
            if (random.NextSingle() > density(p) || !free(p, 3f)) continue;
            float size = 0.6f + random.NextSingle() * random.NextSingle() * 3.4f;
            var s = new Vector3(size * (0.9f + random.NextSingle() * 0.5f), size * (0.6f + random.NextSingle() * 0.4f), size);
            float yaw = random.NextSingle() * MathF.Tau;
            float y = field.SampleHeight(p.X, p.Y);
            _rocks.Add(boulders[random.Next(boulders.Length)], Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, y + s.Y * 0.2f, p.Y),
                Color.white.Scaled(0.88f + random.NextSingle() * 0.2f));
            if (size > 1.2f && trackDistance(p) < 16f) _solids.Add((new Vector3(p.X, y + s.Y * 0.2f, p.Y), s * 0.8f, yaw));
        }
    }

    public void Place(Mesh mesh, in Matrix4x4 transform, Color tint) => _rocks.Add(mesh, transform, tint);

    /// <summary>How far each tree layer shows: the fuller layers thin out first into the fog.</summary>
    private static readonly float[] LayerDistance = [400f, 140f, 110f];

    public void Build(Transform parent)
    {
        var culling = parent.gameObject.AddComponent<DistanceCulling>();
        for (int q = 0; q < _trees.Length; q++)
            foreach (var mesh in _trees[q].Build($"Forest {q}", 64f))
            {
                var r = MeshRenderer.Create(mesh.name, mesh, parent);
                r.minQuality = q;
                culling.Add(r, LayerDistance[q]);
            }
        foreach (var mesh in _rocks.Build("Rocks", 64f)) culling.Add(MeshRenderer.Create(mesh.name, mesh, parent), 150f);
        var solids = new GameObject("Solid Scenery", parent);
        foreach (var (position, size, yaw) in _solids)
        {
            var go = new GameObject("Obstacle", solids.transform);
            go.transform.position = position;
            go.transform.rotation = Transform.Euler(0, yaw * Mathf.Rad2Deg, 0);
            go.AddComponent<BoxCollider>(b => b.size = size);
        }
    }
}

/// <summary>An axis-aligned rectangle on the ground.</summary>
public readonly record struct Rect(float minX, float minZ, float maxX, float maxZ)
{
    public Vector2 RandomPoint(Random r) => new(minX + r.NextSingle() * (maxX - minX), minZ + r.NextSingle() * (maxZ - minZ));
}
