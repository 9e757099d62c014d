using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>
/// Water round the wheels holds a rig back. Each wheel of the truck and its trailer that stands in water pushes it
/// aside like a paddle: the force grows with the depth the wheel wades and with the square of its speed through the
/// water, so a ford taken at walking pace barely slows the rig and a river hit at speed brakes it hard. Water deeper
/// than a wheel is <see cref="DeepWater"/>'s.
/// </summary>
public sealed class Wading : Component
{
    private const float WaterDensity = 1000f;
    /// <summary>Drag coefficient of a tyre and the axle gear behind it, pushed broadside through water.</summary>
    private const float DragCoefficient = 1.1f;
    /// <summary>Share of a wheel's speed through the water its drag may take away in one step (more would push it back).</summary>
    private const float CancelShare = 0.3f;

    /// <summary>Width (m) of tyre and running gear each wheel pushes through the water.</summary>
    public float wettedWidth = 0.7f;

    /// <summary>The force (N) the water put against the rig in the last step, summed over its wheels.</summary>
    public float drag { get; private set; }

    private VehicleController? _truck;

    protected override void Awake() => _truck = GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        drag = 0;
        if (_truck?.body is not { } body || Host.GetService<IGroundHeight>() is not { } ground) return;
        Hold(body, _truck.wheels, _truck.transform, ground);
        // The one trailer switched on (the others ride along inactive); looked up without a list, every step.
        if (_truck.GetComponentInChildren<TrailerController>() is { isActiveAndEnabled: true, body: { } b } trailer)
            Hold(b, trailer.wheels, trailer.transform, ground);
    }

    private void Hold(Rigidbody body, List<RaycastWheel> wheels, Transform frame, IGroundHeight ground)
    {
        float massShare = body.mass / Math.Max(1, wheels.Count);
        foreach (var w in wheels)
        {
            if (DepthAt(w, frame, ground) is not { } depth) continue;
            var at = Bottom(w, frame);
            var v = body.GetPointVelocity(at);
            v.Y = 0;
            float speed = v.Length();
            if (speed < 0.01f) continue;
            float wetted = wettedWidth * MathF.Min(depth, 2f * w.radius);
            float force = 0.5f * WaterDensity * DragCoefficient * wetted * speed * speed;
            force = MathF.Min(force, massShare * speed * CancelShare / Time.fixedDeltaTime);
            body.AddForceAtPosition(-v / speed * force, at + new Vector3(0, MathF.Min(depth, 2f * w.radius) * 0.5f, 0));
            drag += force;
        }
    }

    /// <summary>How deep (m) the water stands over the bottom of a wheel, or none where the wheel is dry.</summary>
    public static float? DepthAt(RaycastWheel w, Transform frame, IGroundHeight ground)
    {
        var bottom = Bottom(w, frame);
        return ground.WaterSurfaceAt(bottom.X, bottom.Z) is { } level && level > bottom.Y ? level - bottom.Y : null;
    }

    /// <summary>Where the tyre meets the ground, or the bottom of a wheel hanging at full travel.</summary>
    public static Vector3 Bottom(RaycastWheel w, Transform frame) =>
        w.grounded ? w.contactPoint : frame.TransformPoint(w.mount) - frame.up * (w.radius + w.travel);
}
