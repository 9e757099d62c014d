using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// Drives a truck or tractor on raycast wheels: engine with a torque curve between its minimum and maximum speed,
/// gearbox (automatic, manual or semi-automatic, reverse and neutral), brakes and handbrake, steering whose lock
/// narrows with speed, and automatic reverse when the brake is held at a standstill. Drivers write
/// <see cref="input"/>, <see cref="keyInput"/> or <see cref="touchInput"/>; the HUD reads <see cref="speed"/>, <see cref="engineRpm"/> and <see cref="gearLabel"/>.
/// </summary>
public sealed class VehicleController : Component
{
    private const float AirDensity = 1.2f;
    private const float ReverseTopSpeedKmh = 12f;
    internal const float BrakeMargin = 1.3f;

    public VehicleData specs = new();
    /// <summary>What a script or the autopilot asks.</summary>
    public VehicleInput input;
    /// <summary>What the keyboard or gamepad asks; merged with the others (the stronger of each wins).</summary>
    public VehicleInput keyInput;
    /// <summary>What the on-screen controls ask; merged with the others.</summary>
    public VehicleInput touchInput;
    /// <summary>The merged input of this step.</summary>
    public VehicleInput appliedInput { get; private set; }
    public readonly List<RaycastWheel> wheels = new();
    /// <summary>The vehicle the player drives (registers as the active player vehicle).</summary>
    public bool isPlayerVehicle = true;
    /// <summary>Keeps the body kinematic (parked, immovable) until the driver first touches the controls.</summary>
    public bool holdUntilInput;
    public int groundMask = LayerMask.DefaultRaycastLayers;
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float dragArea = 5.5f;

    // Settings the game changes at run time; they start from the vehicle's data.
    public float steerAngle;
    public float topSpeed;
    public float minEngineRpm;

    private Rigidbody? _rb;
    private PhysicsWorld? _world;
    private VehicleSettings? _settings;
    private float _steer;
    private bool _parked;
    private bool _muted;
    private readonly Drivetrain _drivetrain = new();

    public Gearbox gearbox { get; private set; } = new([1f], 1f);
    public Rigidbody? body => _rb;
    public bool engineRunning { get; private set; } = true;
    public bool isHeld { get; private set; }
    /// <summary>Signed speed along the vehicle's heading, m/s (negative backwards).</summary>
    public float forwardSpeed { get; private set; }
    public float speedKmh => MathF.Abs(forwardSpeed) * 3.6f;
    /// <summary>Speed in the unit chosen in the settings.</summary>
    public float speed => (_settings ?? VehicleSettings.For(Host)).FromKmh(speedKmh);
    public float engineRpm { get => _drivetrain.engineRpm; private set => _drivetrain.engineRpm = value; }
    /// <summary>Whether the clutch is locked and the engine turns with the wheels.</summary>
    public bool clutchLocked => _drivetrain.clutchLocked;
    public int currentGear => gearbox.Gear;
    public string gearLabel => gearbox.Label;
    /// <summary>"AUTO", "SEMI" or "MANUAL": how the gears change now.</summary>
    public string gearModeLabel => (_settings?.automaticGear ?? gearbox.automatic) ? "AUTO" : gearbox.semiAutomatic ? "SEMI" : "MANUAL";
    public bool isReversing => gearbox.Gear < 0;
    /// <summary>Brake pedal actually applied this step (after automatic reverse swapped the pedals), 0..1.</summary>
    public float appliedBrake { get; private set; }
    public bool handbrakeApplied { get; private set; }
    /// <summary>Whether the wheels stand held at rest this step (parked, or braked at a standstill).</summary>
    public bool holding { get; private set; }
    public float steeringAngle => _steer;
    /// <summary>The steering lock at the current speed, in degrees.</summary>
    public float steeringAngleLimit => Mathf.Lerp(steerAngle, MathF.Min(specs.SteerAtTopSpeedDegrees, steerAngle), speedKmh / MathF.Max(1f, topSpeed));
    public float FinalDrive { get; private set; }
    public bool muted => _muted;
    public event Action<bool>? MutedChanged;

    /// <summary>Builds the gearbox and settings from <see cref="specs"/>; call again after changing them.</summary>
    public void ApplyData()
    {
        gearbox = new Gearbox(specs.GearRatios, specs.ReverseRatio) { automatic = _settings?.automaticGear ?? true };
        steerAngle = specs.MaxSteerDegrees;
        topSpeed = specs.TopSpeedKmh;
        minEngineRpm = specs.MinRpm;
        // The top gear reaches the top speed a little below the engine's maximum speed.
        float wheelRadius = wheels.Count > 0 ? wheels[0].radius : specs.WheelRadius;
        float maxOmega = specs.MaxRpm * MathF.Tau / 60f;
        FinalDrive = maxOmega * wheelRadius / (specs.TopSpeedKmh / 3.6f * 1.08f * specs.GearRatios[^1]);
        engineRpm = minEngineRpm;
    }

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _settings = VehicleSettings.For(Host);
        ApplyData();
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.For(Host);
        VehicleSceneManager.For(Host).Register(this);
    }

    protected override void OnDisable() => VehicleSceneManager.For(Host).Unregister(this);

    protected override void Start()
    {
        if (holdUntilInput && _rb != null) { _rb.isKinematic = true; isHeld = true; }
    }

    // Operations ----------------------------------------------------------------------------------

    public void StartEngine() { engineRunning = true; if (engineRpm < minEngineRpm) engineRpm = minEngineRpm; }
    public void StopEngine() { engineRunning = false; }

    /// <summary>Stops the vehicle dead and keeps it parked until the driver accelerates again.</summary>
    public void StopImmediately()
    {
        SetSpeedZero();
        _parked = true;
    }

    /// <summary>Kills all motion of the body this instant.</summary>
    public void SetSpeedZero()
    {
        if (_rb == null) return;
        _rb.velocity = Vector3.Zero;
        _rb.angularVelocity = Vector3.Zero;
        foreach (var w in wheels) w.ResetState();
        forwardSpeed = 0;
    }

    /// <summary>A fresh vehicle at the current pose: still, engine running, first gear, controls centred.</summary>
    public void Restart()
    {
        SetSpeedZero();
        input = keyInput = touchInput = VehicleInput.None;
        _steer = 0;
        _parked = false;
        gearbox.Reset(1);
        engineRunning = true;
        engineRpm = minEngineRpm;
    }

    /// <summary>
    /// Where a reset puts the vehicle, given where it is: a ground point and a heading in degrees. Unset, it is set
    /// upright where it stands; a game hands in the nearest drivable point of the route behind.
    /// </summary>
    public Func<Vector3, (Vector3 ground, float yaw)>? resetPoint;

    /// <summary>Sets the vehicle upright and at rest on its reset point, its trailer lined up behind it and at rest too.</summary>
    public void ResetUpright()
    {
        var (ground, yaw) = resetPoint?.Invoke(transform.position) ?? (GroundUnder(transform.position), transform.eulerAngles.Y);
        transform.SetPositionAndRotation(ground + new Vector3(0, VehicleBuilder.RideHeight(specs.WheelRadius, specs.SuspensionTravel) + 0.1f, 0), Transform.Euler(0, yaw, 0));
        Restart();
        foreach (var trailer in GetComponentsInChildren<TrailerController>())
            if (trailer.gameObject.activeInHierarchy) trailer.LineUpBehind(this);
    }

    private Vector3 GroundUnder(Vector3 p) =>
        _world != null && _world.Raycast(p + new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit, 30f, groundMask, _rb) ? hit.point : p;

    /// <summary>Levels the driven axles' springs for <paramref name="kg"/> resting on the fifth wheel, as air suspension does.</summary>
    public void CarryOnHitch(float kg)
    {
        int driven = 0;
        foreach (var w in wheels) if (w.driven) driven++;
        if (driven == 0 || _rb == null) return;
        float share = _rb.mass / wheels.Count;
        foreach (var w in wheels) w.loadScale = w.driven ? 1f + kg / driven / share : 1f;
    }

    public void MuteSounds() => SetMuted(true);
    public void UnmuteSounds() => SetMuted(false);

    private void SetMuted(bool value)
    {
        if (_muted == value) return;
        _muted = value;
        MutedChanged?.Invoke(value);
    }

    public void ShiftUp() => gearbox.ShiftUp();
    public void ShiftDown() => gearbox.ShiftDown();
    /// <summary>Changes to gear <paramref name="gear"/>: -1 reverse, 0 neutral, 1..top.</summary>
    public void ChangeGear(int gear) => gearbox.SetGear(gear);

    // Simulation ----------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (_rb == null || _world == null) return;
        float dt = Time.fixedDeltaTime;
        var cmd = VehicleInput.Merge(VehicleInput.Merge(input, keyInput), touchInput).Clamped();
        appliedInput = cmd;
        var fwd = transform.forward;
        forwardSpeed = Vector3.Dot(_rb.velocity, fwd);

        if (isHeld)
        {
            if (cmd.IsIdle) { _drivetrain.Step(specs, minEngineRpm, 0, 0, 0, engineRunning, dt); return; }
            isHeld = false;
            _rb.isKinematic = false;
        }

        var settings = _settings!;
        gearbox.automatic = settings.automaticGear;
        bool still = MathF.Abs(forwardSpeed) < 0.6f;

        if (settings.automaticReverse)
        {
            if (gearbox.Gear >= 0 && still && cmd.brake > 0.1f && cmd.throttle < 0.05f) gearbox.Reset(-1);
            else if (gearbox.Gear < 0 && still && cmd.throttle > 0.1f) gearbox.Reset(1);
        }
        // With automatic reverse the brake pedal drives backwards in reverse, and the accelerator brakes.
        bool swap = settings.automaticReverse && gearbox.Gear < 0;
        float drive = swap ? cmd.brake : cmd.throttle;
        float brake = swap ? cmd.throttle : cmd.brake;
        if (_parked)
        {
            if (drive > 0.05f) _parked = false;
            else brake = 1f;
        }
        if (!engineRunning) drive = 0;
        appliedBrake = brake;
        handbrakeApplied = cmd.handbrake;

        // Engine, clutch and gearbox; shift decisions follow the road speed, not the needle or a spinning wheel.
        float wheelOmega = DrivenWheelOmega();
        float range = MathF.Max(1f, specs.MaxRpm - minEngineRpm);
        float roadRpm = MathF.Abs(forwardSpeed / specs.WheelRadius * gearbox.Ratio * FinalDrive) * 60f / MathF.Tau;
        float share = Math.Clamp((roadRpm - minEngineRpm) / range, 0, 1);
        float ratio = gearbox.IsShifting || isHeld ? 0 : gearbox.Ratio * FinalDrive;
        float limit = gearbox.Gear < 0 ? MathF.Min(ReverseTopSpeedKmh, topSpeed) : topSpeed;
        float governed = drive * Math.Clamp((limit - speedKmh) / MathF.Max(1f, limit * 0.03f), 0, 1);
        var (wheelTorque, drivelineInertia) = _drivetrain.Step(specs, minEngineRpm, ratio, governed, wheelOmega, engineRunning, dt);
        gearbox.Step(dt, share, drive);

        // Steering: full lock when slow, narrowing towards the top-speed lock.
        _steer = Mathf.MoveTowards(_steer, cmd.steer * steeringAngleLimit, 70f * dt);

        int drivenCount = 0;
        foreach (var w in wheels) if (w.driven) drivenCount++;
        float massShare = _rb.mass / MathF.Max(1, wheels.Count);
        // Rated as a deceleration; a little more torque covers the wheels' own spin and the slip the tyres need.
        float brakeTorque = brake * specs.BrakeDeceleration * BrakeMargin * _rb.mass / MathF.Max(1, wheels.Count);
        bool hold = holding = _parked || (still && drive < 0.05f && (brake > 0 || cmd.handbrake));
        foreach (var w in wheels)
        {
            w.steerAngle = w.steers ? _steer : 0;
            bool driven = w.driven && drivenCount > 0;
            float wheelBrake = cmd.handbrake && w.handbraked ? float.PositiveInfinity : brakeTorque * w.radius;
            w.Simulate(_rb, _world, groundMask, driven ? wheelTorque / drivenCount : 0, wheelBrake, driven ? drivelineInertia / drivenCount : 0,
                hold, massShare, dt);
        }
        RaycastWheel.ApplyAntiRoll(_rb, wheels);

        var v = _rb.velocity;
        _rb.AddForce(-v * v.Length() * 0.5f * AirDensity * dragArea);
    }

    /// <summary>Mean spin of the driven wheels, rad/s (signed).</summary>
    private float DrivenWheelOmega()
    {
        float sum = 0; int n = 0;
        foreach (var w in wheels)
            if (w.driven) { sum += w.angularVelocity; n++; }
        return n == 0 ? forwardSpeed / specs.WheelRadius : sum / n;
    }

    protected override void LateUpdate()
    {
        foreach (var w in wheels) w.UpdateVisual();
    }
}
