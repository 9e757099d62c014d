namespace Platform.Vehicles;

/// <summary>
/// Gears -1 (reverse), 0 (neutral) and 1..N with their ratios. In automatic mode it changes up near the top of the
/// engine's range and down near the bottom; a semi-automatic box is shifted by hand but still changes down by
/// itself before the engine labours. Power is cut for <see cref="shiftTime"/> during a change.
/// </summary>
public sealed class Gearbox
{
    public Gearbox(float[] forwardRatios, float reverseRatio)
    {
        if (forwardRatios.Length == 0) throw new ArgumentException("a gearbox needs at least one forward gear");
        ForwardRatios = forwardRatios;
        ReverseRatio = reverseRatio;
    }

    public float[] ForwardRatios { get; }
    public float ReverseRatio { get; }
    public int TopGear => ForwardRatios.Length;
    public int Gear { get; private set; } = 1;
    public bool automatic = true;
    public bool semiAutomatic;
    public float shiftTime = 0.35f;
    /// <summary>Engine-speed shares (0 = minimum, 1 = maximum) at which the automatic box changes.</summary>
    public float upShare = 0.88f, downShare = 0.33f;
    public float ShiftTimer { get; private set; }
    public bool IsShifting => ShiftTimer > 0;

    public float Ratio => Gear switch { < 0 => -ReverseRatio, 0 => 0f, _ => ForwardRatios[Gear - 1] };

    public string Label => Gear switch { < 0 => "R", 0 => "N", _ => Gear.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>Selects a gear at once (-1 reverse, 0 neutral, 1..top); out-of-range values are clamped.</summary>
    public void SetGear(int gear)
    {
        gear = Math.Clamp(gear, -1, TopGear);
        if (gear == Gear) return;
        Gear = gear;
        ShiftTimer = shiftTime;
    }

    public void ShiftUp() => SetGear(Gear + 1);
    public void ShiftDown() => SetGear(Gear - 1);

    public void Reset(int gear = 1) { Gear = Math.Clamp(gear, -1, TopGear); ShiftTimer = 0; }

    /// <summary>Runs the automatic part for one step given the engine speed as a share of its range.</summary>
    public void Step(float dt, float rpmShare, float throttle)
    {
        if (ShiftTimer > 0) { ShiftTimer = MathF.Max(0, ShiftTimer - dt); return; }
        if (Gear <= 0) return;
        if (automatic)
        {
            if (rpmShare > upShare && Gear < TopGear && throttle > 0.05f) ShiftUp();
            else if (rpmShare < downShare && Gear > 1) ShiftDown();
        }
        else if (semiAutomatic && rpmShare < downShare * 0.5f && Gear > 1) ShiftDown();
    }
}
