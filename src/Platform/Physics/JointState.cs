using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>The Jitter constraints that make one <see cref="FifthWheelJoint"/>: a socket, a tilt cone and a twist stop.</summary>
internal sealed class JointState
{
    private readonly World _world;
    private readonly Constraint[] _parts;
    public readonly RigidBody A, B;

    public JointState(World world, FifthWheelJoint joint, RigidBody self, RigidBody other)
    {
        _world = world;
        A = self; B = other;
        var anchorWorld = joint.transform.TransformPoint(joint.anchor).J();
        var pose = System.Numerics.Quaternion.Normalize(other.Orientation.N());
        JVector Axis(System.Numerics.Vector3 local) => System.Numerics.Vector3.Transform(local, pose).J();
        JVector up = Axis(System.Numerics.Vector3.UnitY), right = Axis(System.Numerics.Vector3.UnitX), forward = Axis(System.Numerics.Vector3.UnitZ);
        var socket = world.CreateConstraint<BallSocket>(other, self);
        socket.Initialize(anchorWorld);
        // A loaded trailer weighs three times its tractor: a soft socket would let the kingpin drift off the fifth wheel.
        socket.Softness = 0f;
        socket.Bias = 0.4f;
        // The plate pitches about the truck's cross axis and the kingpin turns about the trailer's up axis, so the
        // trailer's up axis may lean along the truck's length (within the pitch stops) but across it only by the roll
        // play: an elliptical cone on the truck, its middle leaned to sit halfway between the two pitch stops.
        float middle = (joint.pitchUpLimit - joint.pitchDownLimit) * 0.5f * MathF.PI / 180f;
        var coneAxis = JVector.Normalize(up * MathF.Cos(middle) - forward * MathF.Sin(middle));
        var tilt = world.CreateConstraint<EllipticalConeLimit>(other, self);
        tilt.Initialize(coneAxis, up, forward, AngularLimit.FromDegree(0, Math.Max(0.5f, (joint.pitchUpLimit + joint.pitchDownLimit) * 0.5f)),
            AngularLimit.FromDegree(0, Math.Max(0.5f, joint.rollLimit)));
        // Jitter's softness is a compliance next to the bodies' inverse inertia, which for a loaded trailer is tiny:
        // any softness at all lets it roll through the stop.
        tilt.Softness = 0f;
        tilt.Bias = 0.3f;
        var yaw = world.CreateConstraint<TwistAngle>(other, self);
        float t = Math.Clamp(joint.yawLimit, 0.5f, 179f);
        yaw.Initialize(up, up, AngularLimit.FromDegree(-t, t));
        yaw.Softness = 0f;
        yaw.Bias = 0.5f;
        _parts = [socket, tilt, yaw];
    }

    public void Destroy()
    {
        foreach (var c in _parts) if (c.IsValid) _world.Remove(c);
    }
}
