using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Merges many placed meshes (trees, rocks, fences) into a few static meshes: one per square cell of the ground,
/// so a forest costs a few draws yet the cells out of view are still skipped. Each result fits one GPU piece.
/// Corners that coincide are welded into one vertex (the first one's colour wins): the renderer shades faces
/// flat without normals, so sharing costs nothing in looks and cuts the vertex work several times over.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<(Mesh mesh, Matrix4x4 transform, Color tint)> _parts = new();

    public int partCount => _parts.Count;

    public void Add(Mesh mesh, in Matrix4x4 transform, Color tint) => _parts.Add((mesh, transform, tint));

    public void Add(Mesh mesh, in Matrix4x4 transform) => Add(mesh, transform, Color.white);

    /// <summary>The merged meshes; <paramref name="cellSize"/> 0 keeps everything together (split only by size).</summary>
    public List<Mesh> Build(string name, float cellSize = 0f)
    {
        var groups = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < _parts.Count; i++)
        {
            var c = _parts[i].mesh.bounds.Transformed(_parts[i].transform).center;
            var key = cellSize > 0 ? ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize)) : (0, 0);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var result = new List<Mesh>();
        var welder = new Welder();
        foreach (var (key, members) in groups.OrderBy(g => g.Key))
        {
            foreach (int i in members)
            {
                var (mesh, transform, tint) = _parts[i];
                if (welder.vertexCount + mesh.vertexCount > Mesh.MaxVerticesPerPiece && welder.vertexCount > 0)
                    result.Add(welder.Flush($"{name} {key.Item1},{key.Item2}"));
                welder.Add(mesh, transform, tint);
            }
            if (welder.vertexCount > 0) result.Add(welder.Flush($"{name} {key.Item1},{key.Item2}"));
        }
        return result;
    }

    /// <summary>
    /// Collects placed meshes into one vertex list, sharing vertices at equal positions. The positions are found
    /// again through an open-addressing table on the bits of their coordinates, sized once for the most vertices a
    /// piece holds and cleared by a generation stamp, so welding allocates nothing per vertex.
    /// </summary>
    private sealed class Welder
    {
        private const int Slots = 1 << 17;   // over twice the vertices of a piece: probes stay short
        private readonly int[] _slot = new int[Slots];
        private readonly int[] _stamp = new int[Slots];
        private int _generation = 1;
        private readonly Vector3[] _vertices = new Vector3[Mesh.MaxVerticesPerPiece];
        private readonly Color[] _colors = new Color[Mesh.MaxVerticesPerPiece];
        private readonly List<int> _triangles = new();
        private int[] _map = Array.Empty<int>();

        public int vertexCount { get; private set; }

        public void Add(Mesh mesh, in Matrix4x4 transform, Color tint)
        {
            if (_map.Length < mesh.vertexCount) _map = new int[mesh.vertexCount];
            for (int v = 0; v < mesh.vertexCount; v++)
            {
                var p = Vector3.Transform(mesh.vertices[v], transform);
                _map[v] = IndexOf(p, mesh.colors[v], tint);
            }
            bool flip = transform.GetDeterminant() < 0;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                _triangles.Add(_map[t[i]]);
                _triangles.Add(_map[flip ? t[i + 2] : t[i + 1]]);
                _triangles.Add(_map[flip ? t[i + 1] : t[i + 2]]);
            }
        }

        /// <summary>The vertex at <paramref name="p"/>, added with its tinted colour when it is new.</summary>
        private int IndexOf(Vector3 p, Color c, Color tint)
        {
            // Adding zero turns -0 into +0, so the two zeros share a key as they compare equal.
            uint h = (uint)BitConverter.SingleToInt32Bits(p.X + 0f) * 73856093u ^ (uint)BitConverter.SingleToInt32Bits(p.Y + 0f) * 19349663u ^ (uint)BitConverter.SingleToInt32Bits(p.Z + 0f) * 83492791u;
            int s = (int)((h ^ (h >> 15)) & (Slots - 1));
            while (_stamp[s] == _generation)
            {
                int at = _slot[s];
                if (_vertices[at] == p) return at;
                s = (s + 1) & (Slots - 1);
            }
            int added = vertexCount++;
            _stamp[s] = _generation;
            _slot[s] = added;
            _vertices[added] = p;
            _colors[added] = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            return added;
        }

        public Mesh Flush(string name)
        {
            var mesh = new Mesh(name, _vertices.AsSpan(0, vertexCount).ToArray(), _colors.AsSpan(0, vertexCount).ToArray(), _triangles.ToArray());
            vertexCount = 0;
            _triangles.Clear();
            if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
            return mesh;
        }
    }
}
