using Platform.Engine;
using Platform.Rendering;

namespace Platform.Vehicles.Models;

public enum LampKind { Head, Tail, Reverse }

/// <summary>
/// The lamps on a truck's body and its trailers': brake lamps glow when the brakes are on, reversing lamps in
/// reverse, headlamps (and the tail lamps, dimmer) while <see cref="headlamps"/> is on. Lamps that are off keep
/// their glass colour, darker, so a lit one stands out even in daylight.
/// </summary>
public sealed class VehicleLamps : Component
{
    /// <summary>Brake pedal share above which the brake lamps light.</summary>
    public const float BrakeThreshold = 0.05f;
    private const float OffShade = 0.5f, TailAtNight = 0.6f;

    public bool headlamps;
    private readonly List<MeshRenderer> _head = new(), _tail = new(), _reverse = new();
    private VehicleController? _vehicle;

    public bool braking { get; private set; }
    public bool reversing { get; private set; }

    public void Add(LampKind kind, MeshRenderer r)
    {
        (kind switch { LampKind.Head => _head, LampKind.Tail => _tail, _ => _reverse }).Add(r);
        ShowOff(kind, r);
    }

    /// <summary>How a lamp looks switched off (also the look of lamps nobody switches, as in the showroom).</summary>
    public static void ShowOff(LampKind kind, MeshRenderer r)
    {
        r.emissive = false;
        r.tint = Color.white.Scaled(kind == LampKind.Head ? 0.8f : OffShade);
    }

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        if (_vehicle == null) return;
        // A parked truck holds itself on the brakes with no foot on the pedal: that shows no brake lamps.
        braking = _vehicle.appliedBrake > BrakeThreshold && !(_vehicle.holding && _vehicle.appliedInput.IsIdle);
        reversing = _vehicle.isReversing;
        Set(_head, headlamps ? 1f : 0f, LampKind.Head);
        Set(_tail, braking ? 1f : headlamps ? TailAtNight : 0f, LampKind.Tail);
        Set(_reverse, reversing ? 1f : 0f, LampKind.Reverse);
    }

    private static void Set(List<MeshRenderer> lamps, float glow, LampKind kind)
    {
        for (int i = 0; i < lamps.Count; i++)
        {
            var r = lamps[i];
            if (glow <= 0f) ShowOff(kind, r);
            else { r.emissive = true; r.tint = Color.white.Scaled(glow); }
        }
    }
}
