using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// A trailer's own wheels (braked with the towing vehicle's pedal, parked when it stands alone) and its hitch.
/// The trailer's front rests on the <see cref="FifthWheelJoint"/> of its object, so its wheels carry only part of it.
/// </summary>
public sealed class TrailerController : Component
{

    public TrailerData specs = new();
    public readonly List<RaycastWheel> wheels = new();
    public int groundMask = LayerMask.DefaultRaycastLayers;

    private Rigidbody? _rb;
    private FifthWheelJoint? _hitch;
    private PhysicsWorld? _world;

    private readonly List<GameObject> _loads = new();
    private int _loadsOn = -1;
    private Vector3 _emptyCentreOfMass;

    public FifthWheelJoint? hitch => _hitch;
    /// <summary>Weight of the cargo on board now: the trailer's full cargo shared out over its loads that are switched on.</summary>
    public float cargoKg { get; private set; }
    public Rigidbody? body => _rb;
    /// <summary>The vehicle pulling this trailer, or none when unhitched.</summary>
    public VehicleController? towedBy => _hitch is { isActiveAndEnabled: true } ? _hitch.connectedBody?.GetComponent<VehicleController>() : null;
    /// <summary>Turn of the trailer against its tractor in degrees (positive: trailer swung to the right).</summary>
    public float hitchAngle => _hitch?.yawAngle ?? 0f;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _hitch = GetComponent<FifthWheelJoint>();
        _emptyCentreOfMass = _rb?.centerOfMass ?? Vector3.Zero;
        foreach (var child in transform.children)
            if (child.name.StartsWith("Load", StringComparison.Ordinal)) _loads.Add(child.gameObject);
    }

    /// <summary>A full trailer weighs what it carries, and carries it high on the deck.</summary>
    private void WeighLoads()
    {
        if (_rb == null || _loads.Count == 0) return;
        int on = 0;
        foreach (var l in _loads) if (l.activeSelf) on++;
        if (on == _loadsOn) return;
        _loadsOn = on;
        cargoKg = specs.CargoKg * on / _loads.Count;
        _rb.mass = specs.MassKg + cargoKg;
        foreach (var w in wheels) w.loadScale = _rb.mass / specs.MassKg;
        var cargoCentre = _emptyCentreOfMass + new Vector3(0, specs.CargoHeight, 0);
        _rb.centerOfMass = (_emptyCentreOfMass * specs.MassKg + cargoCentre * cargoKg) / _rb.mass;
        towedBy?.CarryOnHitch(_rb.mass * HitchShare);
    }

    /// <summary>Share of the trailer's weight its kingpin puts on the fifth wheel.</summary>
    private const float HitchShare = 0.3f;

    protected override void OnEnable() { _world = PhysicsWorld.For(Host); _loadsOn = -1; }

    protected override void OnDisable() => towedBy?.CarryOnHitch(0);

    protected override void FixedUpdate()
    {
        if (_rb == null || _world == null || _rb.isKinematic) return;
        WeighLoads();
        var truck = towedBy;
        float brake = truck?.appliedBrake ?? 1f;
        bool parked = truck == null || truck.isHeld;
        float dt = Time.fixedDeltaTime;
        float massShare = _rb.mass * (1f - HitchShare) / wheels.Count;
        float brakeTorque = parked ? float.PositiveInfinity : brake * specs.BrakeDeceleration * VehicleController.BrakeMargin * _rb.mass / System.Math.Max(1, wheels.Count);
        bool hold = parked || truck!.holding;
        foreach (var w in wheels) w.Simulate(_rb, _world, groundMask, 0, brakeTorque * w.radius, 0, hold, massShare, dt);
        RaycastWheel.ApplyAntiRoll(_rb, wheels);
    }

    /// <summary>Puts the trailer straight behind <paramref name="truck"/> as it was built, at rest, and hitches it again.</summary>
    public void LineUpBehind(VehicleController truck)
    {
        if (_hitch == null) return;
        var hitchOnTruck = truck.transform.TransformPoint(VehicleBuilder.HitchPoint(truck.specs));
        transform.rotation = truck.transform.rotation;
        transform.position += hitchOnTruck - transform.TransformPoint(_hitch.anchor);
        if (_rb != null) { _rb.velocity = Vector3.Zero; _rb.angularVelocity = Vector3.Zero; }
        foreach (var w in wheels) w.ResetState();
        _hitch.Reconnect();
    }

    protected override void LateUpdate()
    {
        foreach (var w in wheels) w.UpdateVisual();
    }
}
