using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A collider the physics world simulates. Solid colliders join the rigid body above them in the hierarchy
/// (or a static body of their own); trigger colliders go to the trigger index instead of the solver.
/// Shape size and scale are read when the collider is switched on; call <see cref="Refresh"/> after changing them.
/// </summary>
public abstract class PhysicsCollider : Collider
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    private static int _nextId;
    /// <summary>A stable number that orders pairs of colliders.</summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    /// <summary>The body this collider currently belongs to (a rigid body or its own static body).</summary>
    internal PhysicsBody? Owner;
    internal RigidBodyShape? Support;
    internal int TriggerSlot = -1;
    internal int DetectorSlot = -1;

    /// <summary>The rigid body that moves this collider, or none for a static one.</summary>
    public Rigidbody? attachedRigidbody => Owner?.Rigidbody;

    protected override void OnEnable()
    {
        World = PhysicsWorld.For(Host);
        World.MarkDirty(this);
    }

    protected override void OnDisable() => World?.MarkDirty(this);

    /// <summary>Rebuilds the shape after a change of size, centre, trigger flag or scale.</summary>
    public void Refresh() => World?.MarkDirty(this);

    /// <summary>The convex shape at unit position, already scaled, or none for shapes that are not convex.</summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale);

    /// <summary>Adds the solver shapes of this collider, placed in the frame of the body they join.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var shape = CreateConvexShape(Abs(transform.lossyScale));
        if (shape == null) return;
        Support = shape;
        var (pos, rot) = WorldShapePose();
        var inv = Quaternion.Inverse(bodyRotation);
        var localPos = Vector3.Transform(pos - bodyPosition, inv);
        var localRot = Quaternion.Normalize(inv * rot);
        bool identity = localPos.LengthSquared() < 1e-10f && MathF.Abs(localRot.W) > 0.99999f;
        into.Add(identity ? shape : new TransformedShape(shape, localPos.J(), localRot.ToJMatrix()));
    }

    /// <summary>World position and rotation of the shape's centre.</summary>
    internal (Vector3 position, Quaternion rotation) WorldShapePose()
    {
        var rot = transform.rotation;
        var pos = transform.position + Vector3.Transform(center * transform.lossyScale, rot);
        return (pos, rot);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>World-space bounding box, from the shape's support (used by the trigger index).</summary>
    internal void WorldBounds(out Vector3 min, out Vector3 max)
    {
        var (pos, rot) = WorldShapePose();
        WorldBounds(pos, rot, out min, out max);
    }

    /// <summary>World-space bounding box of the shape placed at <paramref name="pos"/>, turned by <paramref name="rot"/> (its <see cref="WorldShapePose"/>).</summary>
    internal void WorldBounds(Vector3 pos, Quaternion rot, out Vector3 min, out Vector3 max)
    {
        var ext = LocalHalfExtents(Abs(transform.lossyScale));
        // The box of a rotated box: sum of the absolute rotated axes.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * ext.X + MathF.Abs(m.M21) * ext.Y + MathF.Abs(m.M31) * ext.Z,
            MathF.Abs(m.M12) * ext.X + MathF.Abs(m.M22) * ext.Y + MathF.Abs(m.M32) * ext.Z,
            MathF.Abs(m.M13) * ext.X + MathF.Abs(m.M23) * ext.Y + MathF.Abs(m.M33) * ext.Z);
        min = pos - e;
        max = pos + e;
    }

    internal abstract Vector3 LocalHalfExtents(Vector3 scale);
}
