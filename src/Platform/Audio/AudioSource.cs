using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// Plays a clip, looping or once, plus any number of one-shot clips over it. The play position advances in real
/// time whether or not a sound device exists, so a playing source reports playing and ends when its clip would.
/// Paused by <see cref="AudioListener.paused"/> unless <see cref="ignoreListenerPause"/>.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One sounding clip; a device plays it under <see cref="handle"/>.</summary>
    internal sealed class Voice(AudioClip clip, bool loop, float scale)
    {
        public readonly AudioClip clip = clip;
        public readonly bool loop = loop;
        public readonly float scale = scale;
        public float position;
        public int handle = -1;
    }

    private Voice? _main;
    private readonly List<Voice> _oneShots = new();
    private bool _paused;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool playOnAwake;
    public bool ignoreListenerPause;
    /// <summary>The mixer group that scales this source; null routes it to the listener mixer's master.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    public bool isPlaying => _main != null && !_paused;
    /// <summary>Seconds into the clip.</summary>
    public float time => _main?.position ?? 0f;
    public int oneShotCount => _oneShots.Count;

    internal Voice? mainVoice => _main;
    internal List<Voice> oneShots => _oneShots;
    internal bool paused => _paused;

    protected override void OnEnable()
    {
        AudioSources.Of(Host).Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var v in _oneShots) Release(v);
        _oneShots.Clear();
        AudioSources.Of(Host).Remove(this);
    }

    public void Play()
    {
        if (_main != null) Release(_main);
        _main = clip == null ? null : new Voice(clip, loop, 1f);
        _paused = false;
    }

    public void Stop()
    {
        if (_main != null) Release(_main);
        _main = null;
        _paused = false;
    }

    public void Pause() { if (_main != null) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else sounds, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        _oneShots.Add(new Voice(oneShot, false, volumeScale));
    }

    /// <summary>The gain the device should apply now: volume, mute, mixer group and listener volume.</summary>
    public float EffectiveGain(AudioListener listener)
    {
        if (mute) return 0f;
        float group = outputAudioMixerGroup?.gain ?? listener.mixer.master.gain;
        return Math.Clamp(volume, 0f, 1f) * group * listener.masterVolume;
    }

    protected override void Update()
    {
        var listener = AudioListener.Of(Host);
        if (listener.paused && !ignoreListenerPause) return;
        float dt = Time.unscaledDeltaTime * MathF.Max(0f, pitch);
        if (_main != null && !_paused && !Advance(_main, dt))
        {
            Release(_main);
            _main = null;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!Advance(_oneShots[i], dt))
            {
                Release(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
    }

    /// <summary>Moves a voice on; false when a clip that does not loop has ended.</summary>
    private static bool Advance(Voice v, float dt)
    {
        v.position += dt;
        float length = v.clip.length;
        if (v.position < length) return true;
        if (!v.loop || length <= 0) return false;
        v.position %= length;
        return true;
    }

    private void Release(Voice v)
    {
        if (v.handle >= 0) AudioSources.Of(Host).releasedHandles.Add(v.handle);
        v.handle = -1;
    }
}

/// <summary>The enabled sources of a host, for the device backend to follow.</summary>
public sealed class AudioSources
{
    private readonly List<AudioSource> _sources = new();

    public IReadOnlyList<AudioSource> all => _sources;
    /// <summary>Device voices whose sound ended or was stopped, for the backend to stop.</summary>
    internal readonly List<int> releasedHandles = new();

    public static AudioSources Of(GameHost host)
    {
        var s = host.GetService<AudioSources>();
        if (s == null) host.SetService(s = new AudioSources());
        return s;
    }

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
}
