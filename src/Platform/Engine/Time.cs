namespace Platform.Engine;

/// <summary>
/// The host's clocks. Game time is scaled by <see cref="timeScale"/> and stands still at 0; real time always runs.
/// Both advance only when the host steps a frame, so tests control them completely.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public double timeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    /// <summary>Real seconds since the host started.</summary>
    public double unscaledTimeAsDouble { get; private set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>A frame longer than this (a hitch, a breakpoint) is clipped so physics does not spiral.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public double fixedTimeAsDouble { get; private set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    internal bool InFixedStep { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = MathF.Min(realDelta, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTimeAsDouble += realDelta;
        deltaTime = realDelta * _timeScale;
        timeAsDouble += deltaTime;
    }

    internal void AdvanceFixed() => fixedTimeAsDouble += fixedDeltaTime;
}
