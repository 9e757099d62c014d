using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Animation;

/// <summary>A value at a time of a clip.</summary>
public readonly record struct Keyframe<T>(float time, T value);

/// <summary>
/// A named animation: keyframed local position, rotation (Euler degrees), scale and colour, and calls at set times.
/// Values between keys are interpolated linearly. On a UI object the position keys move its anchored position and the
/// colour keys tint its graphic.
/// </summary>
public sealed class AnimationClip(string name)
{
    private readonly List<Keyframe<Vector3>> _position = new(), _rotation = new(), _scale = new();
    private readonly List<Keyframe<Color>> _color = new();
    private readonly List<Keyframe<Action>> _events = new();
    private float _length = -1;

    public string name { get; } = name;
    public bool loop { get; set; }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float length
    {
        get
        {
            if (_length >= 0) return _length;
            float last = 0;
            foreach (var k in _position) last = MathF.Max(last, k.time);
            foreach (var k in _rotation) last = MathF.Max(last, k.time);
            foreach (var k in _scale) last = MathF.Max(last, k.time);
            foreach (var k in _color) last = MathF.Max(last, k.time);
            foreach (var k in _events) last = MathF.Max(last, k.time);
            return last;
        }
        set => _length = MathF.Max(0, value);
    }

    public AnimationClip Position(float time, Vector3 value) => Insert(_position, new(time, value));
    public AnimationClip Rotation(float time, Vector3 euler) => Insert(_rotation, new(time, euler));
    public AnimationClip Scale(float time, Vector3 value) => Insert(_scale, new(time, value));
    public AnimationClip Scale(float time, float uniform) => Scale(time, new Vector3(uniform));
    public AnimationClip Color(float time, Color value) => Insert(_color, new(time, value));
    public AnimationClip Event(float time, Action action) => Insert(_events, new(time, action));

    private AnimationClip Insert<T>(List<Keyframe<T>> list, Keyframe<T> key)
    {
        int i = list.FindIndex(k => k.time > key.time);
        if (i < 0) list.Add(key); else list.Insert(i, key);
        return this;
    }

    /// <summary>Poses the object at <paramref name="time"/> seconds into the clip.</summary>
    internal void Sample(Transform target, RectTransform? rect, Graphic? graphic, float time)
    {
        if (_position.Count > 0)
        {
            var p = Sample(_position, time, Vector3.Lerp);
            if (rect != null) rect.anchoredPosition = new Vector2(p.X, p.Y); else target.localPosition = p;
        }
        if (_rotation.Count > 0) target.localEulerAngles = Sample(_rotation, time, Vector3.Lerp);
        if (_scale.Count > 0) target.localScale = Sample(_scale, time, Vector3.Lerp);
        if (_color.Count > 0 && graphic != null) graphic.color = Sample(_color, time, Engine.Color.Lerp);
    }

    private static T Sample<T>(List<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            return lerp(a.value, b.value, span <= 0 ? 1f : (time - a.time) / span);
        }
        return keys[^1].value;
    }

    /// <summary>Runs the calls whose time lies in (from, to].</summary>
    internal void FireEvents(float from, float to)
    {
        foreach (var e in _events)
            if (e.time > from && e.time <= to) e.value();
    }

    /// <summary>Runs the calls at time 0 when a clip starts.</summary>
    internal void FireStartEvents()
    {
        foreach (var e in _events)
            if (e.time <= 0f) e.value();
    }
}

/// <summary>
/// Plays named states (clips) on its object, one at a time: <see cref="Play"/> starts a state from its beginning, a
/// clip that does not loop holds its last pose. <see cref="speed"/> scales playback; real time can be used so that a
/// paused game still animates its menus.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new();
    private AnimationClip? _current;
    private float _time;
    private RectTransform? _rect;
    private Graphic? _graphic;

    public float speed = 1f;
    public bool useRealTime;
    /// <summary>The state played when the animator starts, if any.</summary>
    public string? defaultState;

    public AnimationClip AddState(AnimationClip clip)
    {
        _states[clip.name] = clip;
        return clip;
    }

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    public string? currentStateName => _current?.name;
    public bool IsInState(string stateName) => _current?.name == stateName;
    public float normalizedTime => _current == null || _current.length <= 0 ? 1f : _time / _current.length;
    /// <summary>True while the current state has not reached its end (always for a looping state).</summary>
    public bool isPlaying => _current != null && (_current.loop || _time < _current.length);

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _graphic = GetComponent<Graphic>();
    }

    protected override void Start()
    {
        if (_current == null && defaultState != null) Play(defaultState);
    }

    /// <summary>Starts a state from the beginning (or from a fraction of it); an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            Host.Log.Warning($"Animator on '{name}' has no state '{stateName}'.");
            return;
        }
        _current = clip;
        _time = Mathf.Clamp01(normalizedStart) * clip.length;
        if (_time <= 0f) clip.FireStartEvents();
        clip.Sample(transform, _rect, _graphic, _time);
    }

    protected override void Update()
    {
        if (_current == null) return;
        float dt = (useRealTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0f) return;
        var clip = _current;
        float length = clip.length;
        float before = _time;
        if (!clip.loop && before >= length) return;
        _time += dt;
        if (length <= 0f) _time = 0f;
        else if (clip.loop)
        {
            while (_time > length)
            {
                clip.FireEvents(before, length);
                _time -= length;
                before = 0f;
                clip.FireStartEvents();
            }
        }
        else _time = MathF.Min(_time, length);
        if (_time > before) clip.FireEvents(before, _time);
        if (_current == clip) clip.Sample(transform, _rect, _graphic, _time);
    }
}
