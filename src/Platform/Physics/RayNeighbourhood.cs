using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The solid shapes and terrain fields around one body, gathered once while the world's poses stand still, for the
/// short rays cast from the body (its wheels, a dozen or more a step): each of them then tests the few shapes and
/// fields near the body instead of walking the whole broadphase and every field of the level. Terrain triangles are
/// left out of the shapes, as the terrain's height fields answer rays.
/// </summary>
internal sealed class RayNeighbourhood
{
    // Metres around the body's bounds the neighbourhood reaches: a wheel's ray ends well within this of its chassis.
    private const float Reach = 1.5f;

    private readonly PhysicsBody _body;
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly List<RigidBodyShape> _shapes = new();
    private readonly List<TerrainWindow> _terrains = new();
    private JBoundingBox _box;
    private int _boxVersion = -1, _gatheredVersion = -1;
    private bool _hasBox;   // false for a body without shapes: its rays walk the tree

    public RayNeighbourhood(PhysicsBody body) => _body = body;

    /// <summary>The terrain fields whose box meets the neighbourhood (valid after <see cref="Covers"/> said yes).</summary>
    public List<TerrainWindow> Terrains => _terrains;

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> lies inside the neighbourhood, so
    /// that every shape and field it can meet is among the gathered ones; gathers them first when the poses have
    /// changed. <paramref name="poseVersion"/> changes whenever any shape may have moved, joined or left.
    /// </summary>
    public bool Covers(DynamicTree tree, List<TerrainWindow> terrains, int poseVersion, in JVector from, in JVector to)
    {
        if (_boxVersion != poseVersion) FitBox(poseVersion);
        if (!_hasBox || !_box.Contains(from) || !_box.Contains(to)) return false;
        if (_gatheredVersion != poseVersion) Gather(tree, terrains, poseVersion);
        return true;
    }

    private void FitBox(int poseVersion)
    {
        _boxVersion = poseVersion;
        var own = _body.Shapes;
        _hasBox = own.Count > 0;
        if (!_hasBox) return;
        var box = own[0].WorldBoundingBox;
        for (int i = 1; i < own.Count; i++) JBoundingBox.CreateMerged(box, own[i].WorldBoundingBox, out box);
        _box = new JBoundingBox(box.Min - new JVector(Reach), box.Max + new JVector(Reach));
    }

    private void Gather(DynamicTree tree, List<TerrainWindow> terrains, int poseVersion)
    {
        _gatheredVersion = poseVersion;
        _shapes.Clear();
        _found.Clear();
        tree.Query(_found, _box);
        foreach (var proxy in _found)
            if (proxy is RigidBodyShape shape and not TriangleShape && shape.RigidBody != _body.J) _shapes.Add(shape);
        _found.Clear();
        _terrains.Clear();
        foreach (var t in terrains)
            if (t.MayMeet(_box.Min, _box.Max, poseVersion)) _terrains.Add(t);
    }

    /// <summary>The nearest gathered shape the ray meets nearer than <paramref name="maxLambda"/>, as the tree's own ray cast finds it.</summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre filter,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null; normal = default; lambda = maxLambda;
        foreach (var shape in _shapes)
        {
            if (!shape.WorldBoundingBox.RayIntersect(origin, direction, out float enter) || enter > lambda || !filter(shape)) continue;
            if (shape.RayCast(origin, direction, out var n, out float l) && l < lambda)
            {
                proxy = shape; normal = n; lambda = l;
            }
        }
        return proxy != null;
    }
}
