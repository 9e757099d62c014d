namespace Platform.Vehicles;

/// <summary>
/// What a driver asks of a vehicle in one moment: pedals 0..1, steering -1 (left) .. 1 (right), handbrake.
/// Keyboard, gamepad, on-screen controls and the autopilot all write this; the controller reads it each step.
/// </summary>
public record struct VehicleInput(float throttle, float brake, float steer, bool handbrake)
{
    public static readonly VehicleInput None = default;

    public readonly bool IsIdle => throttle < 0.02f && brake < 0.02f && MathF.Abs(steer) < 0.02f && !handbrake;

    /// <summary>Two drivers at once (keys and on-screen controls): the harder pedal and the larger steer win.</summary>
    public static VehicleInput Merge(VehicleInput a, VehicleInput b) => new(
        MathF.Max(a.throttle, b.throttle), MathF.Max(a.brake, b.brake),
        MathF.Abs(a.steer) >= MathF.Abs(b.steer) ? a.steer : b.steer, a.handbrake || b.handbrake);

    public readonly VehicleInput Clamped() => new(Math.Clamp(throttle, 0, 1), Math.Clamp(brake, 0, 1), Math.Clamp(steer, -1, 1), handbrake);
}
