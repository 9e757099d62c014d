using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// The running tweens of one host, advanced in the late phase of each frame (after LateUpdate) on game or real time.
/// A tween made during Update already advances by that frame's time; one made in the late phase starts on the next.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    private readonly List<Tween> _running = new();

    private Tweens() { }

    public static Tweens For(GameHost host)
    {
        var t = host.GetService<Tweens>();
        if (t != null) return t;
        t = new Tweens();
        host.SetService(t);
        host.AddSystem(t);
        return t;
    }

    /// <summary>The tweens of the host running on this thread.</summary>
    public static Tweens Current => For(GameHost.Current);

    public FramePhase Phase => FramePhase.Late;

    public int runningCount => _running.Count;

    public void Run(GameHost host)
    {
        float game = host.Time.deltaTime, real = host.Time.unscaledDeltaTime;
        int count = _running.Count;
        for (int i = 0; i < count; i++) _running[i].Step(game, real);
        _running.RemoveAll(t => !t.isActive);
    }

    private Tween Add(Tween t)
    {
        _running.Add(t);
        return t;
    }

    /// <summary>Animates a float from its value when the tween starts to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        float from = 0;
        return Add(new Tween(e => setter(from + (to - from) * e), duration, () => { from = getter(); return true; }));
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Add(new Tween(e => setter(from + (to - from) * e), duration, () => { from = getter(); return true; }));
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Add(new Tween(e => setter(from + (to - from) * e), duration, () => { from = getter(); return true; }));
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var from = Color.white;
        return Add(new Tween(e => setter(new Color(from.r + (to.r - from.r) * e, from.g + (to.g - from.g) * e,
            from.b + (to.b - from.b) * e, from.a + (to.a - from.a) * e)), duration, () => { from = getter(); return true; }));
    }

    /// <summary>Calls <paramref name="onUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new Tween(e => onUpdate(from + (to - from) * e), duration, null));

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds (game time unless set otherwise).</summary>
    public Tween DelayedCall(float delay, Action action) =>
        Add(new Tween(_ => { }, 0f, null).SetDelay(delay).OnComplete(action));

    /// <summary>Stops the tweens of a target; answers how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(t => Equals(t.target, target), complete);

    public int KillById(object id, bool complete = false) => KillWhere(t => Equals(t.id, id), complete);

    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    public bool IsTweening(object target)
    {
        foreach (var t in _running) if (t.isActive && Equals(t.target, target)) return true;
        return false;
    }

    private int KillWhere(Predicate<Tween> match, bool complete)
    {
        int n = 0;
        foreach (var t in _running.ToArray())
        {
            if (!t.isActive || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
