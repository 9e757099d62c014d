using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Static scenery gathered into one mesh per square cell of the ground, so a town of thousands of boxes costs a few
/// dozen draws and the cells out of view are skipped. A cell's mesh starts a new piece before it outgrows the GPU's.
/// With a <paramref name="standInDistance"/>, every piece has a cheaper twin drawn instead beyond that distance:
/// such a set takes each shape twice, through <see cref="Twins"/>.
/// </summary>
public sealed class ChunkedMeshes(string name, float cellSize = 62.5f, int seed = 1, float variation = 0.035f, float standInDistance = 0f)
{
    private sealed class Piece(MeshBuilder near, MeshBuilder far)
    {
        public readonly MeshBuilder near = near, far = far;
    }

    private readonly Dictionary<(int, int), List<Piece>> _cells = new();
    private List<(Mesh near, Mesh? far)>? _meshes;

    /// <summary>The builder of the cell holding <paramref name="at"/>.</summary>
    public MeshBuilder At(Vector2 at) => PieceAt(at).near;

    public MeshBuilder At(Vector3 at) => At(new Vector2(at.X, at.Z));

    /// <summary>The builders of the cell holding <paramref name="at"/>: the shape as seen near, and its stand-in.</summary>
    public (MeshBuilder near, MeshBuilder far) Twins(Vector2 at)
    {
        var piece = PieceAt(at);
        return (piece.near, piece.far);
    }

    private Piece PieceAt(Vector2 at)
    {
        var key = ((int)MathF.Floor(at.X / cellSize), (int)MathF.Floor(at.Y / cellSize));
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Piece>();
        if (list.Count == 0 || list[^1].near.vertexCount > Mesh.MaxVerticesPerPiece - 4000)
        {
            int s = seed + key.Item1 * 31 + key.Item2 * 17 + list.Count;
            list.Add(new Piece(new MeshBuilder(s, variation), new MeshBuilder(s, variation)));
        }
        return list[^1];
    }

    /// <summary>Turns the gathered pieces into meshes, once: every later <see cref="Build"/> places the same meshes again.</summary>
    public void Bake() => _meshes ??= _cells.OrderBy(c => c.Key)
        .SelectMany(c => c.Value.Select((p, i) => (c.Key, p, i)))
        .Where(x => x.p.near.vertexCount > 0)
        .Select(x =>
        {
            string label = $"{name} {x.Key.Item1},{x.Key.Item2}.{x.i}";
            return (x.p.near.ToMesh(label), standInDistance > 0 ? x.p.far.ToMesh(label + " far") : (Mesh?)null);
        })
        .ToList();

    /// <summary>Makes the renderers under <paramref name="parent"/>; returns them for switching (night lights).</summary>
    public List<MeshRenderer> Build(Transform parent, bool emissive = false)
    {
        Bake();
        var made = new List<MeshRenderer>();
        var root = new GameObject(name, parent);
        foreach (var (mesh, far) in _meshes!)
        {
            var r = MeshRenderer.Create(mesh.name[..mesh.name.LastIndexOf('.')], mesh, root.transform);
            r.emissive = emissive;
            if (far != null) { r.lodMesh = far; r.lodDistance = standInDistance; }
            made.Add(r);
        }
        return made;
    }
}
