using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The solid shapes around one body, gathered once while the world's poses stand still, for the short rays cast from
/// the body (its wheels, a dozen or more a step): each of them then tests the few shapes near the body instead of
/// walking the whole broadphase. Terrain triangles are left out, as the terrain's height fields answer rays.
/// </summary>
internal sealed class RayNeighbourhood
{
    // Metres around the body's bounds the neighbourhood reaches: a wheel's ray ends well within this of its chassis.
    private const float Reach = 1.5f;

    private readonly PhysicsBody _body;
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly List<RigidBodyShape> _shapes = new();
    private JBoundingBox _box;
    private int _version = -1;
    private bool _gathered;   // false for a body without shapes: its rays walk the tree

    public RayNeighbourhood(PhysicsBody body) => _body = body;

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> lies inside the neighbourhood, so
    /// that every shape it can meet is among the gathered ones; gathers them first when the poses have changed.
    /// </summary>
    public bool Covers(DynamicTree tree, int poseVersion, in JVector from, in JVector to)
    {
        if (_version != poseVersion) Gather(tree, poseVersion);
        return _gathered && _box.Contains(from) && _box.Contains(to);
    }

    private void Gather(DynamicTree tree, int poseVersion)
    {
        _version = poseVersion;
        _shapes.Clear();
        var own = _body.Shapes;
        _gathered = own.Count > 0;
        if (!_gathered) return;
        var box = own[0].WorldBoundingBox;
        for (int i = 1; i < own.Count; i++) JBoundingBox.CreateMerged(box, own[i].WorldBoundingBox, out box);
        _box = new JBoundingBox(box.Min - new JVector(Reach), box.Max + new JVector(Reach));
        _found.Clear();
        tree.Query(_found, _box);
        foreach (var proxy in _found)
            if (proxy is RigidBodyShape shape and not TriangleShape && shape.RigidBody != _body.J) _shapes.Add(shape);
        _found.Clear();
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
