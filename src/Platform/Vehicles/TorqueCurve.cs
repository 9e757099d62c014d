namespace Platform.Vehicles;

/// <summary>
/// Engine torque against engine speed: a diesel-like plateau that rises from 55 % at the minimum speed to the
/// peak at a third of the range, holds to two thirds, and falls to 70 % at the maximum speed.
/// </summary>
public readonly record struct TorqueCurve(float peakTorque, float minRpm, float maxRpm)
{
    public float At(float rpm)
    {
        if (maxRpm <= minRpm) return peakTorque;
        float t = Math.Clamp((rpm - minRpm) / (maxRpm - minRpm), 0f, 1f);
        float shape = t < 0.33f ? 0.55f + 0.45f * (t / 0.33f)
                    : t < 0.67f ? 1f
                    : 1f - 0.3f * ((t - 0.67f) / 0.33f);
        return peakTorque * shape;
    }
}
