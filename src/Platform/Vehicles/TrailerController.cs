using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// A trailer's own wheels (braked with the towing vehicle's pedal, parked when it stands alone) and its hitch.
/// The trailer's front rests on the <see cref="BallSocketJoint"/> of its object, so its wheels carry only part of it.
/// </summary>
public sealed class TrailerController : Component
{
    public TrailerSpec specs = new();
    public readonly List<RaycastWheel> wheels = new();
    public int groundMask = LayerMask.DefaultRaycastLayers;

    private Rigidbody? _rb;
    private BallSocketJoint? _hitch;
    private PhysicsWorld? _world;

    public BallSocketJoint? hitch => _hitch;
    public Rigidbody? body => _rb;
    /// <summary>The vehicle pulling this trailer, or none when unhitched.</summary>
    public VehicleController? towedBy => _hitch is { isActiveAndEnabled: true } ? _hitch.connectedBody?.GetComponent<VehicleController>() : null;
    /// <summary>Turn of the trailer against its tractor in degrees (positive: trailer swung to the right).</summary>
    public float hitchAngle => _hitch?.twistAngle ?? 0f;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _hitch = GetComponent<BallSocketJoint>();
    }

    protected override void OnEnable() => _world = PhysicsWorld.For(Host);

    protected override void FixedUpdate()
    {
        if (_rb == null || _world == null || _rb.isKinematic) return;
        var truck = towedBy;
        float brake = truck?.appliedBrake ?? 1f;
        bool handbrake = truck == null || truck.isHeld;
        float dt = Time.fixedDeltaTime;
        // The hitch carries about a third of the trailer.
        float massShare = _rb.mass / (wheels.Count + wheels.Count * 0.5f);
        float brakePerWheel = brake * specs.BrakeDeceleration * _rb.mass / System.Math.Max(1, wheels.Count);
        foreach (var w in wheels) w.Simulate(_rb, _world, groundMask, 0, brakePerWheel, handbrake, massShare, dt);
    }

    protected override void LateUpdate()
    {
        foreach (var w in wheels) w.UpdateVisual();
    }
}
