using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Merges many placed meshes (trees, rocks, fences) into a few static meshes: one per square cell of the ground,
/// so a forest costs a few draws yet the cells out of view are still skipped. Each result fits one GPU piece.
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
        var builder = new MeshBuilder(variation: 0);
        foreach (var (key, members) in groups.OrderBy(g => g.Key))
        {
            foreach (int i in members)
            {
                var (mesh, transform, tint) = _parts[i];
                if (builder.vertexCount > 0 && builder.vertexCount + mesh.vertexCount > Mesh.MaxVerticesPerPiece)
                {
                    result.Add(builder.ToMesh($"{name} {key.Item1},{key.Item2}"));
                    builder.Clear();
                }
                builder.AddMesh(mesh, transform, tint);
            }
            if (builder.vertexCount == 0) continue;
            result.Add(builder.ToMesh($"{name} {key.Item1},{key.Item2}"));
            builder.Clear();
        }
        return result;
    }
}
