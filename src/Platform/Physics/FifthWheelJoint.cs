using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Joins this object's rigid body to <see cref="connectedBody"/> at <see cref="anchor"/> (local to this object) the
/// way a trailer's kingpin sits in a truck's fifth wheel: the kingpin turns freely about its own (the trailer's) up
/// axis up to a hard stop each way, the plate pitches about the truck's cross axis within limits, and roll is
/// coupled within a few degrees, so a trailer that rolls over takes the truck with it.
/// The joint is made from the bodies' poses at the moment it is switched on.
/// </summary>
public sealed class FifthWheelJoint : Component
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    /// <summary>Largest pitch in degrees of this body's nose down against the connected body (a dip in the road).</summary>
    public float pitchDownLimit = 15f;
    /// <summary>Largest pitch in degrees of this body's nose up against the connected body (over a crest).</summary>
    public float pitchUpLimit = 15f;
    /// <summary>Play in degrees of roll against the connected body.</summary>
    public float rollLimit = 3f;
    /// <summary>The hard stop: largest turn in degrees around the up axis (each way); keep it below about 75°.</summary>
    public float yawLimit = 60f;
    public bool enableCollision;

    internal PhysicsWorld? World;
    internal JointState? State;

    public bool isConnected => State != null;

    /// <summary>Current turn of this body against the connected one around the up axis, in degrees (positive: swung to the right).</summary>
    public float yawAngle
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

    /// <summary>Current roll of this body against the connected one, in degrees: how far its up axis leans towards the other's cross axis.</summary>
    public float rollAngle => connectedBody == null ? 0 : MathF.Asin(Math.Clamp(Vector3.Dot(transform.up, connectedBody.transform.right), -1, 1)) * Mathf.Rad2Deg;

    protected override void OnEnable()
    {
        World = PhysicsWorld.For(Host);
        World.AddJoint(this);
    }

    protected override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Rebuilds the joint from the current poses (after moving either body by code).</summary>
    public void Reconnect() { World?.RemoveJoint(this); if (isActiveAndEnabled) World?.AddJoint(this); }
}
