namespace Platform.Audio;

/// <summary>A level in a mixer; a source routed here is scaled by this group's level and every parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>Level in decibels: 0 is unchanged, -80 and below is silence.</summary>
    public float volumeDb { get; internal set; }

    /// <summary>The linear gain of this group including its parents.</summary>
    public float gain => AudioMixer.DbToGain(volumeDb) * (parent?.gain ?? 1f);
}

/// <summary>
/// Groups in a tree under Master (by default Master, Music and SFX), and named parameters exposed to game code
/// that set a group's level in decibels.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = AddGroup("Master", null);
        var music = AddGroup("Music", master);
        var sfx = AddGroup("SFX", master);
        ExposeParameter("MasterVolume", master);
        ExposeParameter("MusicVolume", music);
        ExposeParameter("SFXVolume", sfx);
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IEnumerable<AudioMixerGroup> groups => _groups.Values;

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent)
    {
        if (_groups.ContainsKey(groupName)) throw new ArgumentException($"the mixer already has a group '{groupName}'", nameof(groupName));
        var g = new AudioMixerGroup(groupName, parent ?? (_groups.Count == 0 ? null : master));
        _groups[groupName] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.GetValueOrDefault(groupName);

    public void ExposeParameter(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g) || float.IsNaN(db)) return false;
        g.volumeDb = Math.Clamp(db, SilentDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0;
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        db = g.volumeDb;
        return true;
    }

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 0.0001f ? SilentDb : 20f * MathF.Log10(gain);
}
