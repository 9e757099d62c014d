/*
 * Plays audio clips through raylib, with TryOpen as the way in, since it opens the output before
 * handing out a device. Start turns a clip into a sound once, keeps it by reference, and gives
 * each voice an alias under a new handle. Nothing sounds until Update is called for that handle,
 * and repeated Updates also keep loops going. Stop frees one voice, and Dispose frees the rest
 * before the clips' sounds and the output.
 */
using Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Plays voices through raylib: one loaded sound per clip, an alias per voice so a clip can overlap itself.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public Sound sound;
        public bool loop;
        public bool paused;
        /// <summary>
        /// Set by the first unpaused Update; it tells a voice not yet played from one that has run
        /// out.
        /// </summary>
        public bool started;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    /// <summary>Opens the default output; null when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!MayHaveOutput()) return null;
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        return null;
    }

    /// <summary>
    /// On Linux, looks for a sound card or a sound server first: probing without either only fills the console
    /// with the sound library's complaints.
    /// </summary>
    private static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Start(AudioClip clip, bool loop)
    {
        // A clip is converted only on its first start; later voices alias the same samples.
        if (!_clips.TryGetValue(clip, out var baseSound)) _clips[clip] = baseSound = Load(clip);
        int handle = _next++;
        _voices[handle] = new Voice { sound = RL.LoadSoundAlias(baseSound), loop = loop };
        return handle;
    }

    public void Update(int handle, float gain, float pitch, bool paused)
    {
        // An unknown or already stopped handle is ignored.
        if (!_voices.TryGetValue(handle, out var v)) return;
        RL.SetSoundVolume(v.sound, gain);
        RL.SetSoundPitch(v.sound, Math.Max(0.05f, pitch));
        // Only a change of state reaches raylib, so a steady pause is not sent again on each call.
        if (paused != v.paused)
        {
            v.paused = paused;
            if (paused) RL.PauseSound(v.sound); else RL.ResumeSound(v.sound);
        }
        if (paused) return;
        // A loop restarts at the first Update that finds it silent; a one-shot stays silent but
        // keeps its entry until Stop.
        if (!v.started) { RL.PlaySound(v.sound); v.started = true; }
        else if (v.loop && !RL.IsSoundPlaying(v.sound)) RL.PlaySound(v.sound);
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        RL.StopSound(v.sound);
        RL.UnloadSoundAlias(v.sound);
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        // Clamping first keeps loud samples from wrapping around: 1.5 becomes 32767, and 0.5
        // becomes 16383.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        // Aliases share the samples of their clip's sound, so voices must go first. The keys are
        // copied because Stop removes entries.
        foreach (var h in _voices.Keys.ToArray()) Stop(h);
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
