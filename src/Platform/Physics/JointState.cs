using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Platform.Physics;

/// <summary>The Jitter constraints that make one <see cref="BallSocketJoint"/>.</summary>
internal sealed class JointState
{
    private readonly World _world;
    private readonly Constraint[] _parts;
    public readonly RigidBody A, B;

    public JointState(World world, BallSocketJoint joint, RigidBody self, RigidBody other)
    {
        _world = world;
        A = self; B = other;
        var anchorWorld = joint.transform.TransformPoint(joint.anchor).J();
        var up = other.Orientation.N();
        var upAxis = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, up).J();
        var socket = world.CreateConstraint<BallSocket>(other, self);
        socket.Initialize(anchorWorld);
        // A loaded trailer weighs three times its tractor: a soft socket would let the kingpin drift off the fifth wheel.
        socket.Softness = 0f;
        socket.Bias = 0.4f;
        var cone = world.CreateConstraint<ConeLimit>(other, self);
        cone.Initialize(upAxis, AngularLimit.FromDegree(0, Math.Clamp(joint.tiltLimit, 0.5f, 179f)));
        // Stiffer than Jitter's defaults: a loaded trailer leans on its limits hard.
        cone.Softness = 0.0001f;
        cone.Bias = 0.3f;
        var twist = world.CreateConstraint<TwistAngle>(other, self);
        float t = Math.Clamp(joint.twistLimit, 0.5f, 179f);
        twist.Initialize(upAxis, upAxis, AngularLimit.FromDegree(-t, t));
        twist.Softness = 0f;
        twist.Bias = 0.5f;
        _parts = [socket, cone, twist];
    }

    public void Destroy()
    {
        foreach (var c in _parts) if (c.IsValid) _world.Remove(c);
    }
}
