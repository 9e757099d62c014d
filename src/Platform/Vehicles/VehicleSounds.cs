using Platform.Audio;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>
/// Engine hum whose pitch follows engine speed, tyre skid whose loudness follows the wheels' sliding, and the horn,
/// all routed to the mixer group "Vehicles" and silenced while the controller is muted.
/// </summary>
public sealed class VehicleSounds : Component
{
    public const string MixerGroupName = "Vehicles";
    private static AudioClip? _engineClip, _hornClip, _skidClip;

    private VehicleController? _vehicle;
    private AudioSource? _engine, _skid, _horn;

    public AudioSource? engineSource => _engine;

    public void Honk() { if (_vehicle is { muted: false }) _horn?.PlayOneShot(_hornClip); }

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>();
        var listener = AudioListener.Of(Host);
        var group = listener.mixer.FindGroup(MixerGroupName) ?? listener.mixer.AddGroup(MixerGroupName, listener.mixer.master);
        _engineClip ??= ClipSynth.EngineLoop();
        _hornClip ??= ClipSynth.Horn();
        _skidClip ??= SkidLoop();
        _engine = Source("Engine Sound", _engineClip, true, group);
        _skid = Source("Skid Sound", _skidClip, true, group);
        _horn = Source("Horn Sound", null, false, group);
    }

    private AudioSource Source(string name, AudioClip? clip, bool loop, AudioMixerGroup group) =>
        new GameObject(name, transform).AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; s.outputAudioMixerGroup = group; s.volume = 0; });

    protected override void Start()
    {
        // Looked up here rather than on waking, so that the keys may be added after the sounds.
        var keys = GetComponent<VehicleKeyboardInput>();
        if (keys != null) keys.HornPressed += Honk;
        _engine?.Play();
        _skid?.Play();
    }

    protected override void Update()
    {
        var v = _vehicle;
        if (v == null || _engine == null || _skid == null || _horn == null) return;
        _engine.mute = _skid.mute = _horn.mute = v.muted;
        float share = Mathf.InverseLerp(0, v.specs.MaxRpm, v.engineRpm);
        _engine.pitch = 0.55f + share * 1.3f;
        _engine.volume = v.engineRunning ? 0.35f + 0.4f * v.appliedInput.throttle : 0f;
        float skid = 0;
        foreach (var w in v.wheels) if (w.grounded) skid = MathF.Max(skid, w.skid);
        _skid.volume = Mathf.MoveTowards(_skid.volume, skid > 0.25f ? skid * 0.6f : 0, 3f * Time.deltaTime);
    }

    /// <summary>Half a second of filtered noise that loops: the hiss of sliding rubber.</summary>
    private static AudioClip SkidLoop()
    {
        const int rate = ClipSynth.Rate;
        var data = new float[rate / 2];
        var random = new Random(11);
        float low = 0;
        for (int i = 0; i < data.Length; i++)
        {
            low += ((float)random.NextDouble() * 2 - 1 - low) * 0.25f;
            data[i] = low * 0.5f;
        }
        return new AudioClip("Skid", data, rate);
    }
}
