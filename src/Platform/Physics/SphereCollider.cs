using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : PhysicsCollider
{
    public float radius = 0.5f;

    private float Scaled(Vector3 scale) => MathF.Max(0.005f, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(Scaled(scale));
}
