namespace Platform.Vehicles;

/// <summary>
/// Engine torque against engine speed, a diesel's shape: 60 % at the minimum speed rising to the peak at
/// <paramref name="peakRpm"/>, held over a plateau a third of the way on to the maximum, then falling to 65 % there.
/// </summary>
public readonly record struct TorqueCurve(float peakTorque, float minRpm, float peakRpm, float maxRpm)
{
    public float At(float rpm)
    {
        if (maxRpm <= minRpm) return peakTorque;
        float peak = Math.Clamp(peakRpm, minRpm + 1f, maxRpm - 1f);
        float plateauEnd = peak + (maxRpm - peak) * 0.35f;
        float shape = rpm <= peak ? 0.6f + 0.4f * Math.Clamp((rpm - minRpm) / (peak - minRpm), 0f, 1f)
                    : rpm <= plateauEnd ? 1f
                    : 1f - 0.35f * Math.Clamp((rpm - plateauEnd) / (maxRpm - plateauEnd), 0f, 1f);
        return peakTorque * shape;
    }
}
