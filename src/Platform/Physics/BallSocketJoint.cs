using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Joins this object's rigid body to <see cref="connectedBody"/> at <see cref="anchor"/> (local to this object)
/// like a ball and socket, with limits on tilting (pitch and roll together, between the two up axes) and on
/// twisting around the up axis. A trailer's kingpin on a truck's fifth wheel is the typical use.
/// The joint is made from the bodies' poses at the moment it is switched on.
/// </summary>
public sealed class BallSocketJoint : Component
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    /// <summary>Largest angle in degrees between the two bodies' up axes.</summary>
    public float tiltLimit = 30f;
    /// <summary>Largest turn in degrees of one body against the other around the up axis (each way); keep it below about 75°.</summary>
    public float twistLimit = 60f;
    public bool enableCollision;

    internal PhysicsWorld? World;
    internal JointState? State;

    public bool isConnected => State != null;

    /// <summary>Current turn of this body against the connected one around the up axis, in degrees (signed).</summary>
    public float twistAngle
    {
        get
        {
            if (connectedBody == null) return 0;
            var a = connectedBody.transform.forward; var b = transform.forward;
            var up = connectedBody.transform.up;
            a -= up * Vector3.Dot(a, up); b -= up * Vector3.Dot(b, up);
            if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0;
            a = Vector3.Normalize(a); b = Vector3.Normalize(b);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * Mathf.Rad2Deg;
            return Vector3.Dot(Vector3.Cross(a, b), up) >= 0 ? angle : -angle;
        }
    }

    protected override void OnEnable()
    {
        World = PhysicsWorld.For(Host);
        World.AddJoint(this);
    }

    protected override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Rebuilds the joint from the current poses (after moving either body by code).</summary>
    public void Reconnect() { World?.RemoveJoint(this); if (isActiveAndEnabled) World?.AddJoint(this); }
}
