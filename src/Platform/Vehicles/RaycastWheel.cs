using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// One wheel as a ray from its mount straight down the body's up axis. A bounded spring-damper holds the body up;
/// the wheel integrates its own spin from drive, brake and ground torque, and the tyre's force comes from its slip:
/// the slip ratio along the tread and the slip angle across it, through a saturating curve with the surface's peak
/// and falloff, combined in a friction ellipse. All tuning of a wheel is here; the controller hands it torques.
/// </summary>
public sealed class RaycastWheel
{
    /// <summary>Below this speed (m/s) slips are measured against it, so a slow wheel is not all slip.</summary>
    private const float LowSpeed = 2.5f;
    /// <summary>Curve shapes (how sharply the force rises to its peak) along and across the tread.</summary>
    private const float ShapeLong = 1.6f, ShapeLat = 1.35f;
    /// <summary>Slip angle at the peak, in radians per unit of the surface's peak slip ratio.</summary>
    private const float AngleForSlip = 0.9f;
    /// <summary>Fastest compression (m/s) the damper answers; a harder hit is left to the bump stop.</summary>
    private const float DamperSpeedLimit = 1.5f;
    /// <summary>Fastest extension (m/s) the damper answers: a spring let go after a blow is held back harder than it is pressed.</summary>
    private const float ReboundSpeedLimit = 4f;
    /// <summary>Share of the contact's relative speed the tyre may cancel in one step; more would overshoot.</summary>
    private const float CancelShare = 0.6f;
    /// <summary>Stiffness of an axle's anti-roll bar as a share of its spring rate.</summary>
    private const float AntiRollShare = 1.2f;
    /// <summary>Share of the closing speed the bump stop cancels per step, and its largest force in wheel weights.</summary>
    private const float BumpStopShare = 0.3f, BumpStopLimit = 4f;
    /// <summary>Most load (as a multiple of the wheel's share of the weight) the tyre's grip answers to.</summary>
    private const float MaxLoadFactor = 2.5f;

    /// <summary>Top of the suspension travel, in the vehicle object's local space.</summary>
    public Vector3 mount;
    public float radius = 0.5f;
    public float travel = 0.3f;
    /// <summary>Spring rate (N/m) and damper rate (N·s/m), unladen.</summary>
    public float stiffness = 100_000f, damping = 10_000f;
    /// <summary>
    /// Air suspension: spring and damper rates grow with the load carried (the spring's pressure), so a full truck
    /// rides at the same height and leans no more than an empty one.
    /// </summary>
    public float loadScale = 1f;
    /// <summary>Spin inertia of the wheel and tyre, kg·m².</summary>
    public float inertia = 20f;
    public bool steers, driven, handbraked;
    /// <summary>The wheel's model, a child of the vehicle; the wheel moves, steers and spins it.</summary>
    public Transform? visual;

    public bool grounded { get; private set; }
    /// <summary>Suspension compression in metres, 0 (hanging) .. travel (on the stops).</summary>
    public float compression { get; private set; }
    public float load { get; private set; }
    public Vector3 contactPoint { get; private set; }
    public Vector3 contactNormal { get; private set; }
    public SurfaceType surface { get; private set; }
    public float steerAngle { get; internal set; }
    /// <summary>Spin of the wheel, rad/s (positive rolling forwards).</summary>
    public float angularVelocity { get; private set; }
    /// <summary>Speed of the tread, m/s: the spin times the radius.</summary>
    public float rollingSpeed => angularVelocity * radius;
    /// <summary>Slip ratio along the tread (positive: spinning, -1: locked) and slip angle across it, radians.</summary>
    public float slipRatio { get; private set; }
    public float slipAngle { get; private set; }
    public float spinAngle { get; private set; }
    /// <summary>Sliding beyond the tyre's peak, 0 (gripping) .. 1 (skidding hard): drives the skid sound.</summary>
    public float skid { get; private set; }
    /// <summary>Whether the wheel stands held on its spot (parked or braked at rest).</summary>
    public bool isHolding => _anchored;

    private float _lastCompression;
    private PhysicsCollider? _lastGround;
    private Surface? _lastSurface;
    private bool _anchored;
    private float _massShare = 1000f;
    private Vector3 _anchor;

    public void ResetState()
    {
        _lastCompression = compression = 0;
        angularVelocity = 0;
        skid = slipRatio = slipAngle = 0;
        load = 0;
        _anchored = false;
    }

    /// <summary>Sets the wheel turning as if rolling at <paramref name="speed"/> m/s (a vehicle placed already moving).</summary>
    public void Roll(float speed) => angularVelocity = speed / radius;

    /// <summary>
    /// Casts the wheel, applies suspension and tyre forces to <paramref name="rb"/> for one step. Torques are in N·m:
    /// <paramref name="driveTorque"/> signed, <paramref name="brakeTorque"/> a magnitude (infinity locks the wheel);
    /// <paramref name="drivelineInertia"/> is the engine's share seen at this wheel; <paramref name="hold"/> keeps a
    /// wheel at rest on its spot (parked on a slope). <paramref name="massShare"/> is the mass this wheel answers for.
    /// </summary>
    public void Simulate(Rigidbody rb, PhysicsWorld world, int groundMask, float driveTorque, float brakeTorque, float drivelineInertia,
        bool hold, float massShare, float dt)
    {
        _massShare = massShare;
        var t = rb.transform;
        var up = t.up;
        var origin = t.TransformPoint(mount);
        float reach = travel + radius;
        float spinInertia = inertia + drivelineInertia;
        if (!world.Raycast(origin, -up, out var hit, reach, groundMask, rb))
        {
            grounded = false;
            compression = _lastCompression = 0;
            load = skid = slipRatio = slipAngle = 0;
            _anchored = false;
            Spin(driveTorque, brakeTorque, spinInertia, dt);
            return;
        }

        grounded = true;
        contactPoint = hit.point;
        contactNormal = hit.normal;
        surface = SurfaceOf(hit.collider, hit.point);
        var tyre = TyreSurface.Of(surface);

        // Suspension: a spring and a damper that answers only so fast, then a bump stop that cancels the closing speed
        // instead of springing back, so a hard hit never throws the truck.
        compression = MathF.Min(reach - tyre.sinkage - hit.distance, travel + radius * 0.5f);
        float compressionSpeed = (compression - _lastCompression) / dt;
        _lastCompression = compression;
        float spring = loadScale * (stiffness * MathF.Min(compression, travel) + damping * Math.Clamp(compressionSpeed, -ReboundSpeedLimit, DamperSpeedLimit));
        var pointVelocity = rb.GetPointVelocity(origin);
        float closing = -Vector3.Dot(pointVelocity, hit.normal);
        // Several wheels stop the same body, and each answers for less than its share when the body turns: cancel
        // only part of the closing speed per step, and never more than a few times the wheel's weight.
        if (compression > travel && closing > 0) spring += MathF.Min(closing * massShare / dt * BumpStopShare, massShare * 9.81f * BumpStopLimit);
        load = MathF.Max(0, spring);
        // The ground pushes along its normal; pushing along a pitched body's up axis would drive the truck by itself.
        rb.AddForceAtPosition(hit.normal * load, origin);

        // Tyre frame on the ground plane.
        var heading = Vector3.Transform(Vector3.UnitZ, t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad));
        var forward = heading - hit.normal * Vector3.Dot(heading, hit.normal);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(hit.normal, forward));
        var v = rb.GetPointVelocity(hit.point);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, side);

        if (hold && MathF.Abs(vLong) + MathF.Abs(vLat) < 0.5f && HoldInPlace(rb, hit.point, forward, side, vLong, vLat, tyre.peakGrip, massShare))
        {
            angularVelocity = 0;
            slipRatio = slipAngle = skid = 0;
            return;
        }
        _anchored = false;

        var (longitudinal, lateral) = TyreForce(tyre, vLong, vLat);
        // Never more than would cancel the contact's sliding within a step (the wheel's spin counts as lighter mass).
        float slipSpeed = rollingSpeed - vLong;
        float effectiveMass = 1f / (1f / massShare + radius * radius / spinInertia);
        longitudinal = ClampMagnitude(longitudinal, MathF.Abs(slipSpeed) * effectiveMass / dt * CancelShare);
        lateral = ClampMagnitude(lateral, MathF.Abs(vLat) * massShare / dt * CancelShare);
        // Rolling resistance, and the drag of mud, snow and water that grows with speed, hold the truck back at the contact.
        float drag = -(tyre.rollingResistance * MathF.Sign(vLong) * MathF.Min(1f, MathF.Abs(vLong) * 2f) + tyre.dragPerSpeed * vLong) * load;
        drag = ClampMagnitude(drag, MathF.Abs(vLong) * massShare / dt * CancelShare);

        // Drive and brake reach the body through the axle, at the wheel's centre; the sideways force acts at the
        // contact patch, so a truck leans in a bend and a high load tips it.
        rb.AddForceAtPosition(forward * (longitudinal + drag), hit.point + hit.normal * radius);
        rb.AddForceAtPosition(side * lateral, hit.point);
        Spin(driveTorque - longitudinal * radius, brakeTorque, spinInertia, dt);
    }

    /// <summary>Tyre force along and across the tread from the current slip: one curve over the combined slip.</summary>
    private (float longitudinal, float lateral) TyreForce(TyreSurface tyre, float vLong, float vLat)
    {
        float reference = MathF.Max(MathF.Abs(vLong), LowSpeed);
        slipRatio = (rollingSpeed - vLong) / reference;
        slipAngle = MathF.Atan2(-vLat, reference);
        float sx = slipRatio / tyre.peakSlip;
        float sy = slipAngle / (tyre.peakSlip * AngleForSlip);
        float s = MathF.Sqrt(sx * sx + sy * sy);
        skid = Math.Clamp((s - 1f) * 0.6f, 0, 1) * Math.Clamp(MathF.Abs(slipRatio * reference) + MathF.Abs(vLat), 0, 1);
        if (s < 1e-5f) return (0, 0);
        // The bump stop's blow is not grip: a tyre bites with at most a few times its share of the weight.
        float peak = tyre.peakGrip * MathF.Min(load, _massShare * 9.81f * MaxLoadFactor);
        float fx = peak * Curve(s, ShapeLong, tyre.slidingShare) * sx / s;
        float fy = peak * Curve(s, ShapeLat, tyre.slidingShare) * sy / s;
        return (fx, fy);
    }

    /// <summary>
    /// A saturating curve of the normalised slip <paramref name="s"/> (1 at the peak): rises, peaks at 1 and falls
    /// towards <paramref name="slidingShare"/>. The shape factor sets how steep the rise is.
    /// </summary>
    internal static float Curve(float s, float shape, float slidingShare)
    {
        float rise = MathF.Sin(shape * MathF.Atan(MathF.Tan(MathF.PI / (2f * shape)) * MathF.Min(s, 1f)));
        if (s <= 1f) return rise;
        // Past the peak the force eases down to the sliding share.
        float over = s - 1f;
        return slidingShare + (1f - slidingShare) / (1f + over * over * 2f);
    }

    /// <summary>
    /// Holds the contact on the spot where it came to rest with a stiff spring, within the tyre's grip: no creep on a
    /// slope and no jitter at rest. False once the grip has let it slide off the spot (it then slides on the slip model).
    /// </summary>
    private bool HoldInPlace(Rigidbody rb, Vector3 point, Vector3 forward, Vector3 side, float vLong, float vLat, float grip, float massShare)
    {
        if (!_anchored) { _anchored = true; _anchor = point; }
        var offset = point - _anchor;
        float eLong = Vector3.Dot(offset, forward), eLat = Vector3.Dot(offset, side);
        // Sized by what the wheel carries now, so a lightly loaded wheel is not asked to hold more than it can.
        float carried = MathF.Min(massShare, load / 9.81f);
        float omega = MathF.Tau * 2.5f;
        float k = carried * omega * omega, c = 2f * carried * omega;
        float fLong = -k * eLong - c * vLong, fLat = -k * eLat - c * vLat;
        float limit = grip * load;
        float magnitude = MathF.Sqrt(fLong * fLong + fLat * fLat);
        // Dragged well off its spot, the tyre has slid: it is held again where it now stands.
        if (offset.LengthSquared() > 0.25f) { _anchored = false; return false; }
        if (magnitude > limit) { fLong *= limit / magnitude; fLat *= limit / magnitude; }
        rb.AddForceAtPosition(forward * fLong + side * fLat, point);
        return true;
    }

    /// <summary>Integrates the spin: the net torque turns it, the brake (and rolling resistance) slows it to a stop but never reverses it.</summary>
    private void Spin(float torque, float brakeTorque, float spinInertia, float dt)
    {
        float free = angularVelocity + torque / spinInertia * dt;
        float brakeStep = float.IsPositiveInfinity(brakeTorque) ? float.PositiveInfinity : brakeTorque / spinInertia * dt;
        angularVelocity = MathF.Abs(free) <= brakeStep ? 0 : free - MathF.Sign(free) * brakeStep;
        spinAngle = (spinAngle + angularVelocity * dt * Mathf.Rad2Deg) % 360f;
    }

    private static float ClampMagnitude(float value, float limit) => Math.Clamp(value, -limit, limit);

    private SurfaceType SurfaceOf(PhysicsCollider ground, Vector3 point)
    {
        if (ground != _lastGround)
        {
            _lastGround = ground;
            _lastSurface = ground.GetComponent<Surface>() ?? ground.GetComponentInParent<Surface>();
        }
        return _lastSurface?.TypeAt(point) ?? SurfaceType.Asphalt;
    }

    /// <summary>
    /// Anti-roll bars: each axle's pair of wheels (left, right, in list order) moves load from the less to the more
    /// compressed side, so the body leans less in a bend; it can take no more than the lighter wheel carries, so a
    /// bar never holds up a truck whose inner wheels have lifted.
    /// </summary>
    public static void ApplyAntiRoll(Rigidbody rb, List<RaycastWheel> wheels)
    {
        var t = rb.transform;
        for (int i = 0; i + 1 < wheels.Count; i += 2)
        {
            var l = wheels[i]; var r = wheels[i + 1];
            if (!l.grounded || !r.grounded) continue;
            float force = Math.Clamp((l.compression - r.compression) * l.stiffness * l.loadScale * AntiRollShare, -l.load, r.load);
            l.load += force;
            r.load -= force;
            rb.AddForceAtPosition(l.contactNormal * force, t.TransformPoint(l.mount));
            rb.AddForceAtPosition(-r.contactNormal * force, t.TransformPoint(r.mount));
        }
    }

    /// <summary>Places the wheel's model: down its travel, turned by the steering, rolled by its spin.</summary>
    public void UpdateVisual()
    {
        if (visual == null) return;
        float drop = travel - MathF.Min(compression, travel);
        visual.localPosition = mount - new Vector3(0, drop, 0);
        visual.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad)
                             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * Mathf.Deg2Rad);
    }
}
