using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// Puts the object under the physics world's control. The colliders of the object and of its children (up to the
/// next rigid body) make its shape. The body simulates in world space wherever it sits in the hierarchy; moving
/// the transform from code teleports it. A kinematic body moves only by its velocity or by code.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag, _angularDrag = 0.05f;
    private Vector3? _centerOfMass;
    private Vector3 _velocity, _angularVelocity;
    private float _friction = 0.6f;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal int Depth;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(0.001f, value); Body?.ApplyMass(); }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Body?.ApplyMotionType(); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; Body?.ApplySettings(); }
    }

    /// <summary>Linear drag per second: the share of velocity lost each second (0 none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); Body?.ApplySettings(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); Body?.ApplySettings(); }
    }

    /// <summary>Friction of the body's surfaces against others (0 ice .. 1 rubber).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); Body?.ApplySettings(); }
    }

    /// <summary>Centre of mass in the object's local space; unset means the centre of its colliders.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass ?? Body?.LocalCenterOfMass ?? Vector3.Zero;
        set { _centerOfMass = value; World?.MarkShapesDirty(this); }
    }

    public void ResetCenterOfMass() { _centerOfMass = null; World?.MarkShapesDirty(this); }
    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>Continuous collision detection for fast, small bodies.</summary>
    public bool continuousCollision;

    public Vector3 velocity
    {
        get => Body?.Velocity ?? _velocity;
        set { _velocity = value; if (Body != null) Body.Velocity = value; }
    }

    /// <summary>Angular velocity in radians per second around the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set { _angularVelocity = value; if (Body != null) Body.AngularVelocity = value; }
    }

    /// <summary>World position of the body (its transform's position).</summary>
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;
    public Vector3 worldCenterOfMass => Body?.CenterWorld ?? transform.position;

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(force); break;
            case ForceMode.Acceleration: Body.AddForce(force * _mass); break;
            case ForceMode.Impulse: Body.Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Body.Velocity += force; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        if (mode == ForceMode.Impulse || mode == ForceMode.VelocityChange)
            Body.ApplyImpulse(mode == ForceMode.Impulse ? force : force * _mass, worldPoint);
        else Body.AddForce(mode == ForceMode.Force ? force : force * _mass, worldPoint);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        if (mode == ForceMode.Force) Body.AddTorque(torque);
        else Body.AngularVelocity += mode == ForceMode.VelocityChange ? torque : Body.WorldInverseInertia(torque);
    }

    public bool IsSleeping() => Body is { IsActive: false };
    public void Sleep() => Body?.SetActive(false);
    public void WakeUp() => Body?.SetActive(true);

    /// <summary>Moves the body to a pose (a teleport for dynamic bodies, a placement for kinematic ones).</summary>
    public void MovePosition(Vector3 worldPosition) => transform.position = worldPosition;
    public void MoveRotation(Quaternion worldRotation) => transform.rotation = worldRotation;

    protected override void OnEnable()
    {
        World = PhysicsWorld.For(Host);
        World.Add(this);
    }

    protected override void OnDisable()
    {
        if (Body != null) { _velocity = Body.Velocity; _angularVelocity = Body.AngularVelocity; }
        World?.Remove(this);
    }
}
