namespace Platform.Vehicles;

/// <summary>
/// Engine, clutch and gearbox between the pedal and the driven wheels. The engine has its own inertia and idles
/// with the clutch open at rest; the clutch slips to launch and locks once the road speed carries the engine past
/// its minimum; a closed throttle with the clutch locked brakes through the engine. Gives the torque at the driven
/// wheels together and the engine's inertia as those wheels feel it through the gears.
/// </summary>
public sealed class Drivetrain
{
    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    private const float Efficiency = 0.9f;

    public float engineRpm { get; set; }
    /// <summary>Whether the clutch is locked (the engine turns with the wheels).</summary>
    public bool clutchLocked { get; private set; }

    /// <summary>
    /// One step. <paramref name="wheelOmega"/> is the driven wheels' mean spin (rad/s), <paramref name="ratio"/> the
    /// whole gearing from engine to wheels (negative in reverse, 0 in neutral or while shifting).
    /// </summary>
    public (float wheelTorque, float inertia) Step(VehicleData specs, float minRpm, float ratio, float throttle, float wheelOmega, bool running, float dt)
    {
        var curve = new TorqueCurve(specs.PeakTorqueNm, minRpm, specs.PeakTorqueRpm, specs.MaxRpm);
        float rpmRate = specs.PeakTorqueNm / specs.EngineInertia * 60f / MathF.Tau * dt;
        if (!running)
        {
            clutchLocked = false;
            engineRpm = MathF.Max(0, engineRpm - rpmRate);
            return (0, 0);
        }
        if (ratio == 0)
        {
            clutchLocked = false;
            engineRpm = Towards(engineRpm, minRpm + throttle * (specs.MaxRpm - minRpm) * 0.85f, rpmRate);
            return (0, 0);
        }

        float coupledRpm = wheelOmega * ratio * 60f / MathF.Tau;
        clutchLocked = coupledRpm >= minRpm * 1.05f;
        if (clutchLocked)
        {
            engineRpm = MathF.Min(coupledRpm, specs.MaxRpm);
            float torque = coupledRpm < specs.MaxRpm ? curve.At(coupledRpm) * throttle - EngineBraking(specs, coupledRpm) * (1f - throttle)
                                                     : -EngineBraking(specs, coupledRpm);
            return (torque * ratio * Efficiency, specs.EngineInertia * ratio * ratio);
        }
        // Launch: the driver holds the engine a little above idle and lets the clutch carry its torque.
        engineRpm = Towards(engineRpm, minRpm + throttle * (specs.PeakTorqueRpm - minRpm) * 0.8f, rpmRate);
        float clutch = throttle > 0.02f ? curve.At(engineRpm) * throttle : 0;
        return (clutch * ratio * Efficiency, 0);
    }

    /// <summary>The drag of a closed-throttle engine, growing with its speed.</summary>
    private static float EngineBraking(VehicleData specs, float rpm) => specs.PeakTorqueNm * 0.12f * (0.4f + 0.6f * rpm / specs.MaxRpm);

    private static float Towards(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
