using Platform.Engine;

namespace Platform.Animation;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running animation of a value: from where it is when it starts (after its delay) to a target, over a time, with
/// an easing. Configure it with the Set... calls right after creating it. It runs on game time unless told to use real
/// time, and ends by itself when its target object is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private float _elapsed;
    private float _delayLeft;
    private int _loopsDone;
    private bool _started;

    internal Tween(Action<float> apply, float duration, Func<bool>? begin)
    {
        _apply = apply;
        this.duration = MathF.Max(0f, duration);
        onBegin = begin;
    }

    /// <summary>Captures the start value; answers false when the animated thing is gone.</summary>
    private readonly Func<bool>? onBegin;

    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool realTime { get; private set; }
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    public object? target { get; private set; }
    public object? id { get; private set; }
    public bool isActive { get; internal set; } = true;
    public bool isComplete { get; private set; }
    internal Action? onComplete;
    internal Action? onKill;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); _delayLeft = delay; return this; }
    /// <summary>Runs on real time, so it keeps going while the game is paused (time scale 0).</summary>
    public Tween SetUpdate(bool useRealTime) { realTime = useRealTime; return this; }
    /// <summary>Repeats <paramref name="count"/> times in all (-1 for ever), restarting or going back and forth.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }
    public Tween SetId(object? value) { id = value; return this; }
    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    /// <summary>Called once when the tween ends for any reason.</summary>
    public Tween OnKill(Action action) { onKill += action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            if (!_started) Begin();
            Finish();
            return;
        }
        isActive = false;
        onKill?.Invoke();
    }

    private bool Begin()
    {
        _started = true;
        return onBegin?.Invoke() ?? true;
    }

    private bool TargetGone => target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Transform tr => tr.gameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances by one frame; run by <see cref="Tweens"/>.</summary>
    internal void Step(float gameDelta, float realDelta)
    {
        if (!isActive) return;
        if (TargetGone) { Kill(); return; }
        float dt = realTime ? realDelta : gameDelta;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started && !Begin()) { Kill(); return; }
        _elapsed += dt;
        if (duration <= 0f) { Finish(); return; }
        while (_elapsed >= duration)
        {
            _loopsDone++;
            if (loops >= 0 && _loopsDone >= loops) { Finish(); return; }
            _elapsed -= duration;
        }
        ApplyAt(_elapsed / duration);
    }

    private void ApplyAt(float progress)
    {
        bool backwards = loopType == LoopType.Yoyo && (_loopsDone & 1) == 1;
        float t = backwards ? 1f - progress : progress;
        _apply(Easing.Evaluate(ease, t));
    }

    private void Finish()
    {
        bool backwards = loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        _apply(Easing.Evaluate(ease, backwards ? 0f : 1f));
        isComplete = true;
        isActive = false;
        onComplete?.Invoke();
        onKill?.Invoke();
    }
}
