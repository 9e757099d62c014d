using System.Numerics;
using Platform.Engine;

namespace Platform.Timeline;

/// <summary>One track of a sequence: it is told the playhead's moves and acts on the objects it is bound to.</summary>
public abstract class TrackAsset
{
    /// <summary>The last moment on the track, in seconds.</summary>
    public abstract double end { get; }

    /// <summary>The playhead moved from <paramref name="from"/> (exclusive) to <paramref name="to"/> (inclusive).</summary>
    internal abstract void Advance(PlayableDirector director, double from, double to, bool jumped);

    /// <summary>The sequence stopped: put bound objects back as the track found them where that matters.</summary>
    internal virtual void Stopped(PlayableDirector director) { }
}

/// <summary>An authored sequence: a set of tracks and its length (at least as long as its longest track).</summary>
public sealed class TimelineAsset
{
    public readonly List<TrackAsset> tracks = new();
    /// <summary>Length in seconds; 0 means the end of the longest track.</summary>
    public double fixedDuration;

    public double duration
    {
        get
        {
            if (fixedDuration > 0) return fixedDuration;
            double d = 0;
            foreach (var t in tracks) d = Math.Max(d, t.end);
            return d;
        }
    }

    public T Add<T>(T track) where T : TrackAsset
    {
        tracks.Add(track);
        return track;
    }
}

/// <summary>A pose of a transform at a moment of a <see cref="TransformTrack"/>.</summary>
public readonly record struct TransformKey(double time, Vector3 position, Quaternion rotation);

/// <summary>
/// Moves a transform through keyframed poses, eased in and out between neighbours: in the space of
/// <see cref="space"/> when set (so a sequence can be placed anywhere), else in world space.
/// </summary>
public sealed class TransformTrack : TrackAsset
{
    public Transform? target;
    public Transform? space;
    public readonly List<TransformKey> keys = new();

    public override double end => keys.Count == 0 ? 0 : keys[^1].time;

    public TransformTrack Key(double time, Vector3 position, Quaternion rotation)
    {
        keys.Add(new TransformKey(time, position, rotation));
        return this;
    }

    /// <summary>A key that keeps the rotation of the previous key (or identity).</summary>
    public TransformTrack Key(double time, Vector3 position) => Key(time, position, keys.Count > 0 ? keys[^1].rotation : Quaternion.Identity);

    internal override void Advance(PlayableDirector director, double from, double to, bool jumped)
    {
        if (target == null || keys.Count == 0) return;
        var (p, r) = Sample(to);
        if (space != null) { p = space.TransformPoint(p); r = space.rotation * r; }
        target.SetPositionAndRotation(p, r);
    }

    public (Vector3 position, Quaternion rotation) Sample(double t)
    {
        if (t <= keys[0].time) return (keys[0].position, keys[0].rotation);
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float u = b.time <= a.time ? 1f : (float)((t - a.time) / (b.time - a.time));
            u = u * u * (3 - 2 * u);
            return (Vector3.Lerp(a.position, b.position, u), Quaternion.Slerp(a.rotation, b.rotation, u));
        }
        return (keys[^1].position, keys[^1].rotation);
    }
}

/// <summary>Switches an object on inside its windows and off outside them while the sequence plays.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public GameObject? target;
    public readonly List<(double start, double end)> windows = new();
    /// <summary>Whether the object is switched off again when the sequence stops.</summary>
    public bool deactivateOnStop = true;

    public override double end => windows.Count == 0 ? 0 : windows.Max(w => w.end);

    public ActivationTrack Window(double start, double end)
    {
        windows.Add((start, end));
        return this;
    }

    internal override void Advance(PlayableDirector director, double from, double to, bool jumped)
    {
        if (target == null) return;
        bool on = false;
        foreach (var (s, e) in windows) on |= to >= s && to < e;
        if (target.activeSelf != on) target.SetActive(on);
    }

    internal override void Stopped(PlayableDirector director)
    {
        if (deactivateOnStop && target != null) target.SetActive(false);
    }
}

/// <summary>A marker on a <see cref="MarkerTrack"/>: a notification at a moment.</summary>
public readonly record struct Marker(double time, INotification notification, bool retroactive = false, bool emitOnce = false);

/// <summary>
/// Announces its markers to every <see cref="INotificationReceiver"/> on the bound object as the playhead passes
/// them. A retroactive marker also fires when playback starts past its time; an emit-once marker fires only once per
/// director.
/// </summary>
public sealed class MarkerTrack : TrackAsset
{
    public GameObject? boundObject;
    public readonly List<Marker> markers = new();

    public override double end => markers.Count == 0 ? 0 : markers.Max(m => m.time);

    public MarkerTrack Add(double time, INotification notification, bool retroactive = false, bool emitOnce = false)
    {
        markers.Add(new Marker(time, notification, retroactive, emitOnce));
        return this;
    }

    internal override void Advance(PlayableDirector director, double from, double to, bool jumped)
    {
        if (boundObject == null) return;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            bool passed = m.time > from && m.time <= to;
            if (jumped && !m.retroactive && m.time < to) passed = false;
            if (!passed || (m.emitOnce && !director.FirstEmission(this, i))) continue;
            foreach (var c in boundObject.components.ToArray())
                if (c is INotificationReceiver r && c.isActiveAndEnabled) r.OnNotify(director, m.notification, null);
        }
    }
}

/// <summary>Raises authored actions (signals) at moments of the sequence, each once per pass.</summary>
public sealed class SignalTrack : TrackAsset
{
    public readonly List<(double time, Action action)> signals = new();

    public override double end => signals.Count == 0 ? 0 : signals.Max(s => s.time);

    public SignalTrack Add(double time, Action action)
    {
        signals.Add((time, action));
        return this;
    }

    internal override void Advance(PlayableDirector director, double from, double to, bool jumped)
    {
        foreach (var (time, action) in signals.ToArray())
            if (time > from && time <= to && !jumped) action();
    }
}
