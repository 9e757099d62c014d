using Platform.Engine;

namespace Platform.Audio;

/// <summary>The ears of a host: pause every source at once and set the master volume (0..1).</summary>
public sealed class AudioListener
{
    private float _volume = 1f;

    public bool paused { get; set; }
    public float masterVolume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>The mixer sources are routed through when they name no group of their own.</summary>
    public AudioMixer mixer { get; } = new("Master Mixer");

    public static AudioListener Of(GameHost host)
    {
        var l = host.GetService<AudioListener>();
        if (l == null) host.SetService(l = new AudioListener());
        return l;
    }

    /// <summary>Pauses every source of the current host (game time goes on).</summary>
    public static bool pause { get => Of(GameHost.Current).paused; set => Of(GameHost.Current).paused = value; }

    /// <summary>The master volume of the current host.</summary>
    public static float volume { get => Of(GameHost.Current).masterVolume; set => Of(GameHost.Current).masterVolume = value; }
}
