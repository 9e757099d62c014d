using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// The warm lit windows of a world's cabins and buildings, one glowing mesh over their dark glass, shown from the
/// evening on by the same switch as the town's lights (these houses have no street lamps of their own).
/// </summary>
public sealed class LitWindows
{
    private readonly MeshBuilder _panes = new(78, 0.08f);
    private Mesh? _mesh;

    /// <summary>Adds the windows of a piece placed at <paramref name="frame"/>, if its kind has any.</summary>
    public void Add(in Matrix4x4 frame, PropRecord piece) => PropCatalogue.PlaceLitWindows(_panes, frame, piece);

    public void Build(Transform parent)
    {
        if (_panes.vertexCount == 0) return;
        _mesh ??= _panes.ToMesh("Lit Windows");
        var lit = MeshRenderer.Create(_mesh.name, _mesh, parent);
        lit.emissive = true;
        parent.gameObject.AddComponent<CityNightLights>(l => l.realLights = 0).glowing.Add(lit);
    }
}
