using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// One Jitter body: either the body of a <see cref="Physics.Rigidbody"/> or the static body of one collider.
/// The Jitter body sits at the centre of mass; the transform sits <see cref="LocalCenterOfMass"/> behind it.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly World _world;
    private readonly float _fixedDt;

    public PhysicsBody(World world, Rigidbody? rigidbody, PhysicsCollider? staticCollider, float fixedDt)
    {
        _world = world;
        _fixedDt = fixedDt;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        Transform = rigidbody?.transform ?? staticCollider!.transform;
        J = world.CreateRigidBody();
        J.Tag = this;
    }

    public readonly RigidBody J;
    public readonly Rigidbody? Rigidbody;
    public readonly PhysicsCollider? StaticCollider;
    public readonly List<PhysicsCollider> Colliders = new();
    public readonly List<RigidBodyShape> Shapes = new();
    public Vector3 LocalCenterOfMass;
    public int SyncedVersion = -1;
    public bool Removed;

    // Held here, not reached through the component, because every step compares its version for each body.
    public readonly Engine.Transform Transform;
    public int Layer => (Rigidbody?.gameObject ?? StaticCollider!.gameObject).layer;

    public Vector3 Velocity { get => J.Velocity.N(); set { J.Velocity = value.J(); if (value != Vector3.Zero) J.SetActivationState(true); } }
    public Vector3 AngularVelocity { get => J.AngularVelocity.N(); set { J.AngularVelocity = value.J(); if (value != Vector3.Zero) J.SetActivationState(true); } }
    public Vector3 CenterWorld => J.Position.N();
    public bool IsActive => J.IsActive;
    public void SetActive(bool active) => J.SetActivationState(active);

    public void AddForce(Vector3 f) { var v = f.J(); J.AddForce(v); }
    public void AddForce(Vector3 f, Vector3 at) { var v = f.J(); var p = at.J(); J.AddForce(v, p); }
    public void ApplyImpulse(Vector3 impulse, Vector3 at) { var v = impulse.J(); var p = at.J(); J.ApplyImpulse(v, p); }
    public void AddTorque(Vector3 t) { J.Torque += t.J(); J.SetActivationState(true); }

    public Vector3 WorldInverseInertia(Vector3 v)
    {
        var rot = J.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Inverse(rot)).J();
        var inv = J.InverseInertia;
        var r = JVector.Transform(local, inv).N();
        return Vector3.Transform(r, rot);
    }

    /// <summary>Places the Jitter body at the transform's pose.</summary>
    public void PushPose()
    {
        var t = Transform;
        var rot = t.rotation;
        var position = (t.position + Vector3.Transform(LocalCenterOfMass, rot)).J();
        ref var data = ref J.Data;
        data.Orientation = rot.J();
        if (J.MotionType == MotionType.Kinematic)
        {
            // Moved by code each step (traffic, people): its shapes find their new place in the step's own pass over
            // the broadphase, near where they were, instead of leaving and rejoining the whole tree here.
            data.Position = position;
            J.SetActivationState(true);
        }
        else J.Position = position;   // the setter moves the shapes once, for the turn set above too
        SyncedVersion = t.version;
    }

    /// <summary>
    /// Whether the step may have moved the body: a sleeping one stays put, and so does a kinematic one without a
    /// velocity (traffic and people placed by code keep exactly the pose they were given).
    /// </summary>
    public bool MovedInStep => J.MotionType switch
    {
        MotionType.Dynamic => J.IsActive,
        MotionType.Kinematic => J.IsActive && (J.Velocity != JVector.Zero || J.AngularVelocity != JVector.Zero),
        _ => false,
    };

    /// <summary>Moves the transform to the Jitter body's pose.</summary>
    public void PullPose()
    {
        var t = Transform;
        var rot = J.Orientation.N();
        t.SetPositionAndRotation(J.Position.N() - Vector3.Transform(LocalCenterOfMass, rot), rot);
        SyncedVersion = t.version;
    }

    public void ApplyMotionType()
    {
        if (Rigidbody == null) { J.MotionType = MotionType.Static; return; }
        J.MotionType = Rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Rigidbody.isKinematic) { J.Velocity = JVector.Zero; J.AngularVelocity = JVector.Zero; }
        J.SetActivationState(true);
        ApplyMass();
    }

    public void ApplySettings()
    {
        var rb = Rigidbody;
        J.Friction = rb?.friction ?? 0.8f;
        if (rb == null) return;
        J.AffectedByGravity = rb.useGravity;
        J.Damping = (Math.Clamp(rb.drag * _fixedDt, 0f, 1f), Math.Clamp(rb.angularDrag * _fixedDt, 0f, 1f));
        J.EnableCcd = rb.continuousCollision;
    }

    public void ApplyMass()
    {
        if (Rigidbody == null || J.MotionType != MotionType.Dynamic) return;
        if (Shapes.Count == 0)
        {
            var inertia = JSymmetricMatrix.Identity * (Rigidbody.mass * 0.4f);
            J.SetMassInertia(inertia, Rigidbody.mass);
        }
        else J.SetMassInertia(Rigidbody.mass);
    }

    /// <summary>Replaces the body's shapes with those of <paramref name="colliders"/>, around the centre of mass.</summary>
    public void SetShapes(List<PhysicsCollider> colliders, Dictionary<RigidBodyShape, PhysicsCollider> shapeOwners)
    {
        foreach (var s in Shapes) shapeOwners.Remove(s);
        if (Shapes.Count > 0) J.ClearShapes(MassInertiaUpdateMode.Preserve);
        Shapes.Clear();
        Colliders.Clear();
        Colliders.AddRange(colliders);

        var t = Transform;
        var rot = t.rotation;
        LocalCenterOfMass = Rigidbody?.CenterOfMassOverride ?? GeometricCentre(t, colliders);
        var centre = t.position + Vector3.Transform(LocalCenterOfMass, rot);
        // Pose first: moving a body re-inserts each of its shapes into the broadphase, which for the terrain's
        // many triangles costs more than building them.
        PushPose();
        // A static body sleeps from the start, so its shapes join the broadphase as resting proxies instead of
        // being refitted every step until the body would have fallen asleep by itself.
        if (Rigidbody == null) _world.ForceSleepIsland(J.Island);
        foreach (var c in colliders)
        {
            int before = Shapes.Count;
            c.BuildShapes(Shapes, centre, rot);
            for (int i = before; i < Shapes.Count; i++) shapeOwners[Shapes[i]] = c;
        }
        if (Shapes.Count > 0) J.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
        ApplyMass();
    }

    private static Vector3 GeometricCentre(Engine.Transform t, List<PhysicsCollider> colliders)
    {
        Vector3 sum = Vector3.Zero;
        float weight = 0;
        foreach (var c in colliders)
        {
            if (c is TerrainCollider) continue;
            var e = c.LocalHalfExtents(PhysicsCollider.Abs(c.transform.lossyScale));
            float w = MathF.Max(1e-6f, e.X * e.Y * e.Z);
            sum += c.WorldShapePose().position * w;
            weight += w;
        }
        if (weight == 0) return Vector3.Zero;
        return Vector3.Transform(sum / weight - t.position, Quaternion.Inverse(t.rotation));
    }

    public void Destroy(Dictionary<RigidBodyShape, PhysicsCollider> shapeOwners)
    {
        foreach (var s in Shapes) shapeOwners.Remove(s);
        Shapes.Clear();
        Removed = true;
        _world.Remove(J);
    }
}
