using Platform.Engine;

namespace Platform.Audio;

/// <summary>A sound output that plays voices; backends implement it, and without one the game is simply silent.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts a clip; answers a handle for the calls below.</summary>
    int Start(AudioClip clip, bool loop);
    void Update(int handle, float gain, float pitch, bool paused);
    void Stop(int handle);
}

/// <summary>Makes a device follow the sources: starts voices that have none, sets their levels, stops the ones that ended.</summary>
public sealed class AudioOutputSystem(IAudioDevice device) : IFrameSystem
{
    public FramePhase Phase => FramePhase.Late;
    public IAudioDevice device { get; } = device;

    public void Run(GameHost host)
    {
        var listener = AudioListener.Of(host);
        var registry = AudioSources.Of(host);
        foreach (int h in registry.releasedHandles) device.Stop(h);
        registry.releasedHandles.Clear();
        var sources = registry.all;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            float gain = s.EffectiveGain(listener);
            bool held = listener.paused && !s.ignoreListenerPause;
            if (s.mainVoice is { } main) Sync(main, gain, s.pitch, held || s.paused);
            foreach (var v in s.oneShots) Sync(v, gain * v.scale, s.pitch, held);
        }
    }

    private void Sync(AudioSource.Voice v, float gain, float pitch, bool paused)
    {
        if (v.handle < 0)
        {
            // A clip still being rendered stays silent; it starts on the first frame after it is ready.
            if (!v.clip.isReady) return;
            v.handle = device.Start(v.clip, v.loop);
        }
        device.Update(v.handle, gain, pitch, paused);
    }
}
