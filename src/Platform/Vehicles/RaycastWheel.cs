using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// One wheel as a ray from its mount straight down the body's up axis: a spring-damper holds the body up, and
/// the tyre pushes along and across the ground within the surface's grip (a friction circle). All tuning of a
/// wheel is here; the controller only hands it drive and brake forces.
/// </summary>
public sealed class RaycastWheel
{
    /// <summary>Top of the suspension travel, in the vehicle object's local space.</summary>
    public Vector3 mount;
    public float radius = 0.5f;
    public float travel = 0.3f;
    /// <summary>Spring rate (N/m) and damper rate (N·s/m).</summary>
    public float stiffness = 100_000f, damping = 10_000f;
    public bool steers, driven, handbraked;
    /// <summary>How much of the sideways slip the tyre removes per step (0..1): higher holds the line harder.</summary>
    public float lateralStiffness = 0.5f;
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
    /// <summary>Rolling speed of the tyre's tread along the wheel's heading, m/s.</summary>
    public float rollingSpeed { get; private set; }
    public float spinAngle { get; private set; }
    /// <summary>Sideways and locked-wheel sliding, 0 (gripping) .. 1 (skidding hard): drives the skid sound.</summary>
    public float skid { get; private set; }

    private float _lastCompression;
    private PhysicsCollider? _lastGround;
    private Surface? _lastSurface;

    public void ResetState()
    {
        _lastCompression = compression = 0;
        rollingSpeed = 0;
        skid = 0;
        load = 0;
    }

    /// <summary>
    /// Casts the wheel, applies suspension and tyre forces to <paramref name="rb"/> for one step.
    /// <paramref name="massShare"/> is the part of the body's mass this wheel answers for.
    /// </summary>
    public void Simulate(Rigidbody rb, PhysicsWorld world, int groundMask, float driveForce, float brakeForce, bool handbrake, float massShare, float dt)
    {
        var t = rb.transform;
        var up = t.up;
        var origin = t.TransformPoint(mount);
        float reach = travel + radius;
        if (!world.Raycast(origin, -up, out var hit, reach, groundMask, rb))
        {
            grounded = false;
            compression = 0;
            _lastCompression = 0;
            load = 0;
            skid = 0;
            rollingSpeed = driven ? rollingSpeed + driveForce / MathF.Max(1f, massShare) * dt * 0.2f : rollingSpeed * 0.98f;
            Spin(dt);
            return;
        }

        grounded = true;
        contactPoint = hit.point;
        contactNormal = hit.normal;
        surface = SurfaceOf(hit.collider, hit.point);
        var (grip, rolling) = Surface.Properties(surface);

        compression = MathF.Min(reach - hit.distance, travel + radius * 0.5f);
        float compressionSpeed = (compression - _lastCompression) / dt;
        _lastCompression = compression;
        float spring = stiffness * compression + damping * compressionSpeed;
        if (compression > travel) spring += stiffness * 8f * (compression - travel);   // bump stop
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
        float stopForce = MathF.Abs(vLong) * massShare / dt;   // the force that would stop the wheel's share this step

        float longitudinal;
        float lateralGrip = grip;
        if (handbrake)
        {
            longitudinal = -MathF.Sign(vLong) * MathF.Min(stopForce, grip * load);
            lateralGrip *= 0.35f;
            rollingSpeed = 0;
        }
        else
        {
            float resist = MathF.Min(stopForce, brakeForce + rolling * load);
            longitudinal = driveForce - MathF.Sign(vLong) * resist;
            rollingSpeed = vLong;
        }
        float lateral = -vLat * massShare / dt * lateralStiffness;

        float limit = grip * load;
        float lateralLimit = lateralGrip * load;
        lateral = Math.Clamp(lateral, -lateralLimit, lateralLimit);
        float magnitude = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        float slide = 0;
        if (magnitude > limit && magnitude > 0)
        {
            slide = 1f - limit / magnitude;
            longitudinal *= limit / magnitude;
            lateral *= limit / magnitude;
        }
        skid = Math.Clamp(MathF.Abs(vLat) / 4f + slide + (handbrake && MathF.Abs(vLong) > 1f ? 0.6f : 0f), 0, 1);

        // Pushing at the wheel's centre rather than the contact keeps a tall truck from rolling over its tyres.
        var at = hit.point + hit.normal * radius;
        rb.AddForceAtPosition(forward * longitudinal + side * lateral, at);
        Spin(dt);
    }

    private void Spin(float dt) => spinAngle = (spinAngle + rollingSpeed / radius * dt * Mathf.Rad2Deg) % 360f;

    private SurfaceType SurfaceOf(PhysicsCollider ground, Vector3 point)
    {
        if (ground != _lastGround)
        {
            _lastGround = ground;
            _lastSurface = ground.GetComponent<Surface>() ?? ground.GetComponentInParent<Surface>();
        }
        return _lastSurface?.TypeAt(point) ?? SurfaceType.Asphalt;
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
