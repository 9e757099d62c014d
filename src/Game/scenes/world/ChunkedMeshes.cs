using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Static scenery gathered into one mesh per square cell of the ground, so a town of thousands of boxes costs a few
/// dozen draws and the cells out of view are skipped. A cell's mesh starts a new piece before it outgrows the GPU's.
/// </summary>
public sealed class ChunkedMeshes(string name, float cellSize = 125f, int seed = 1, float variation = 0.035f)
{
    private readonly Dictionary<(int, int), List<MeshBuilder>> _cells = new();
    private List<Mesh>? _meshes;

    /// <summary>The builder of the cell holding <paramref name="at"/>.</summary>
    public MeshBuilder At(Vector2 at)
    {
        var key = ((int)MathF.Floor(at.X / cellSize), (int)MathF.Floor(at.Y / cellSize));
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<MeshBuilder>();
        if (list.Count == 0 || list[^1].vertexCount > Mesh.MaxVerticesPerPiece - 4000)
            list.Add(new MeshBuilder(seed + key.Item1 * 31 + key.Item2 * 17 + list.Count, variation));
        return list[^1];
    }

    public MeshBuilder At(Vector3 at) => At(new Vector2(at.X, at.Z));

    /// <summary>Turns the gathered pieces into meshes, once: every later <see cref="Build"/> places the same meshes again.</summary>
    public void Bake() => _meshes ??= _cells.OrderBy(c => c.Key)
        .SelectMany(c => c.Value.Select((b, i) => (c.Key, b, i)))
        .Where(p => p.b.vertexCount > 0)
        .Select(p => p.b.ToMesh($"{name} {p.Key.Item1},{p.Key.Item2}.{p.i}"))
        .ToList();

    /// <summary>Makes the renderers under <paramref name="parent"/>; returns them for switching (night lights).</summary>
    public List<MeshRenderer> Build(Transform parent, bool emissive = false)
    {
        Bake();
        var made = new List<MeshRenderer>();
        var root = new GameObject(name, parent);
        foreach (var mesh in _meshes!)
        {
            var r = MeshRenderer.Create(mesh.name[..mesh.name.LastIndexOf('.')], mesh, root.transform);
            r.emissive = emissive;
            made.Add(r);
        }
        return made;
    }
}
