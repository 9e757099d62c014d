using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A capsule standing on the local Y axis: <see cref="height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : PhysicsCollider
{
    public float radius = 0.5f;
    public float height = 2f;

    private (float r, float h) Scaled(Vector3 scale)
    {
        float r = MathF.Max(0.005f, radius * MathF.Max(scale.X, scale.Z));
        float h = MathF.Max(2 * r, height * scale.Y);
        return (r, h);
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new CapsuleShape(r, MathF.Max(0.001f, h - 2 * r));
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new Vector3(r, h * 0.5f, r);
    }
}
