using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box of <see cref="size"/> (full extents, local space) around <see cref="PhysicsCollider.center"/>.</summary>
public sealed class BoxCollider : PhysicsCollider
{
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var s = Vector3.Max(size * scale, new Vector3(0.01f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => size * scale * 0.5f;
}
