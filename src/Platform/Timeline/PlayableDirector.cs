using Platform.Engine;

namespace Platform.Timeline;

public enum PlayState { Paused, Playing }

public enum DirectorWrapMode { Hold, None, Loop }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on game time (a time scale of 0 holds it). Plays on enable when
/// <see cref="playOnAwake"/> is set; switching the object off stops it. Resolves exposed names for markers through
/// <see cref="SetReferenceValue"/>.
/// </summary>
public sealed class PlayableDirector : Component, IExposedPropertyTable
{
    public TimelineAsset? playableAsset;
    public bool playOnAwake = true;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;

    private readonly Dictionary<string, object> _references = new();
    private readonly HashSet<(TrackAsset, int)> _emitted = new();
    private double _time = -1e-9;
    private bool _starting;

    public double time => Math.Max(0, _time);
    public double duration => playableAsset?.duration ?? 0;
    public PlayState state { get; private set; } = PlayState.Paused;

    /// <summary>Raised when playback reaches the end (and holds or stops) or is stopped.</summary>
    public event Action<PlayableDirector>? stopped;

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        if (state == PlayState.Playing) Stop();
    }

    public void Play()
    {
        if (playableAsset == null) return;
        state = PlayState.Playing;
        _time = -1e-9;
        _starting = true;
    }

    public void Pause() => state = PlayState.Paused;
    public void Resume() { if (playableAsset != null) state = PlayState.Playing; }

    public void Stop()
    {
        state = PlayState.Paused;
        if (playableAsset != null) foreach (var t in playableAsset.tracks) t.Stopped(this);
        stopped?.Invoke(this);
    }

    /// <summary>Moves the playhead to <paramref name="seconds"/>; markers in between do not fire unless retroactive.</summary>
    public void SetTime(double seconds)
    {
        if (playableAsset == null) return;
        double from = _time;
        _time = seconds;
        foreach (var t in playableAsset.tracks) t.Advance(this, from, _time, jumped: true);
    }

    protected override void Update()
    {
        if (state != PlayState.Playing || playableAsset == null) return;
        double from = _time;
        if (_starting) { _starting = false; foreach (var t in playableAsset.tracks) t.Advance(this, -1, 0, false); from = 0; _time = 0; }
        _time += Time.deltaTime;
        double end = playableAsset.duration;
        if (_time >= end)
        {
            foreach (var t in playableAsset.tracks) t.Advance(this, from, end, false);
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop: _time = 0; return;
                case DirectorWrapMode.Hold: _time = end; state = PlayState.Paused; stopped?.Invoke(this); return;
                default: _time = end; Stop(); return;
            }
        }
        foreach (var t in playableAsset.tracks) t.Advance(this, from, _time, false);
    }

    public void SetReferenceValue(string name, object value) => _references[name] = value;

    public object? GetReferenceValue(string name) => _references.GetValueOrDefault(name);

    internal bool FirstEmission(TrackAsset track, int index) => _emitted.Add((track, index));
}
