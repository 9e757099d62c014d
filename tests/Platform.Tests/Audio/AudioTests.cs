/*
 * Tests audio playback on a headless host, first with no output device and then with one that only
 * writes down its calls. Sources keep their own position as the host's time advances, so most
 * tests play a one-second clip, run some time and check the position. Others cover mixer gain,
 * clips rendered in the background, the synthesised sounds and the WAV reader. The listener's
 * pause flag is set on the type, so tests that raise it lower it again.
 */
using Platform.Audio;
using Platform.Tests.Engine;

namespace Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own host.
    /// </summary>
    private readonly EngineFixture _f = new();
    /// <summary>
    /// 1000 samples at 1000 Hz last exactly one second, so a playback position reads directly as a
    /// fraction of the clip.
    /// </summary>
    private static readonly AudioClip Second = new("second", new float[1000], 1000);

    private AudioSource Source(bool loop = false) => _f.Object("speaker").AddComponent<AudioSource>(s => { s.clip = Second; s.loop = loop; });

    [Fact]
    public void A_source_plays_for_the_length_of_its_clip_without_a_device()
    {
        var s = Source();
        s.Play();
        _f.Host.RunFor(0.5);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.45f, 0.55f);
        _f.Host.RunFor(0.6);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_and_pitch_speeds_it_up()
    {
        var s = Source(loop: true);
        s.pitch = 2f;
        s.Play();
        // At pitch 2, 1.75 s plays 3.5 s of clip. Three wraps of the one-second clip leave the
        // position near 0.5.
        _f.Host.RunFor(1.75);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.45f, 0.55f);
    }

    [Fact]
    public void Pause_holds_the_position_and_the_listener_pauses_all_but_those_that_ignore_it()
    {
        var held = Source();
        var free = Source();
        free.ignoreListenerPause = true;
        held.Play(); free.Play();
        _f.Host.RunFor(0.2);
        AudioListener.pause = true;
        _f.Host.RunFor(0.3);
        // The held source stays at the 0.2 s it had before the pause, while the free one has
        // played 0.2 + 0.3 s.
        Assert.InRange(held.time, 0.15f, 0.25f);
        Assert.InRange(free.time, 0.45f, 0.55f);
        AudioListener.pause = false;
        held.Pause();
        Assert.False(held.isPlaying);
        // With the listener running again, only the source's own pause can keep the position at
        // 0.2.
        _f.Host.RunFor(0.3);
        Assert.InRange(held.time, 0.15f, 0.25f);
        held.UnPause();
        Assert.True(held.isPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_and_end_by_themselves()
    {
        var s = Source();
        s.PlayOneShot(ClipSynth.Click());
        s.PlayOneShot(ClipSynth.Click(), 0.5f);
        Assert.Equal(2, s.oneShotCount);
        // One-shots are counted apart from the source's main clip, which was not started, so
        // isPlaying stays false.
        Assert.False(s.isPlaying);
        _f.Host.RunFor(0.1);
        Assert.Equal(0, s.oneShotCount);
    }

    [Fact]
    public void Mixer_parameters_set_group_levels_in_decibels_through_the_tree()
    {
        var listener = AudioListener.Of(_f.Host);
        var mixer = listener.mixer;
        var engine = mixer.AddGroup("Vehicle", mixer.FindGroup("SFX"));
        mixer.ExposeParameter("volume_Vehicle", engine);
        // -6.0206 dB is a gain of 0.5, as 10^(-6.0206/20) shows. It is set on the parent group and
        // must reach the child.
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
        // A level below the floor is accepted but clamped: reading it back gives SilentDb, and the
        // gain is then exactly 0 rather than a tiny number.
        Assert.True(mixer.SetFloat("volume_Vehicle", -200f));
        Assert.True(mixer.GetFloat("volume_Vehicle", out var db));
        Assert.Equal(AudioMixer.SilentDb, db);
        Assert.False(mixer.SetFloat("nothing", 0));
        Assert.Equal(0f, engine.gain);
        mixer.SetFloat("volume_Vehicle", 0);
        // The child's own level is now 0 dB, a gain of 1, so what remains is the parent's 0.5.
        Assert.Equal(0.5f, engine.gain, 3);
        Assert.Equal(-6.02f, AudioMixer.GainToDb(0.5f), 2);
        Assert.Equal(AudioMixer.SilentDb, AudioMixer.GainToDb(0f));

        var s = Source();
        s.outputAudioMixerGroup = engine;
        s.volume = 0.5f;
        listener.masterVolume = 0.5f;
        // Source volume, master volume and group gain multiply: 0.5 * 0.5 * 0.5 = 0.125.
        Assert.Equal(0.125f, s.EffectiveGain(listener), 3);
        s.mute = true;
        Assert.Equal(0f, s.EffectiveGain(listener));
    }

    [Fact]
    public void A_device_follows_the_sources_it_is_given()
    {
        var device = new RecordingDevice();
        _f.Host.AddSystem(new AudioOutputSystem(device));
        var s = Source();
        s.Play();
        _f.Host.RunFrames(1);
        // Only the start calls are compared, because the device also gets updates in the same
        // list.
        Assert.Equal(new[] { "start second" }, device.Calls.Where(c => c.StartsWith("start")));
        AudioListener.pause = true;
        _f.Host.RunFrames(1);
        // A listener pause reaches the device as a flag on the update and not as a stop, so the
        // handle stays in use.
        Assert.Equal("update 0 paused", device.Calls[^1]);
        AudioListener.pause = false;
        s.Stop();
        _f.Host.RunFrames(1);
        Assert.Contains("stop 0", device.Calls);
    }

    [Fact]
    public void A_clip_rendered_in_the_background_is_silent_until_ready_then_starts()
    {
        var device = new RecordingDevice();
        _f.Host.AddSystem(new AudioOutputSystem(device));
        // The render waits on this event, which keeps the clip unready for as long as the test
        // needs.
        using var release = new ManualResetEventSlim();
        var clip = AudioClip.RenderInBackground("slow", 2000, 1000, () => { release.Wait(); return new float[2000]; });
        // The length comes from the declared 2000 samples at 1000 Hz, so it is known before
        // rendering ends.
        Assert.Equal(2f, clip.length);
        var s = _f.Object("speaker").AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; });
        s.Play();
        _f.Host.RunFrames(3);
        Assert.False(clip.isReady);
        Assert.Empty(device.Calls);
        release.Set();
        // Reading the samples waits for the render to finish, so the next frame is sure to find
        // the clip ready.
        Assert.Equal(2000, clip.samples.Length);
        _f.Host.RunFrames(1);
        Assert.Equal(new[] { "start slow" }, device.Calls.Where(c => c.StartsWith("start")));
        // The render returns 5 samples where 10 were declared. The error surfaces when the samples
        // are read, not when the clip is created.
        var wrong = AudioClip.RenderInBackground("wrong", 10, 1000, () => new float[5]);
        Assert.Throws<InvalidOperationException>(() => wrong.samples);
    }

    [Fact]
    public void Synthesised_clips_have_sound_within_range()
    {
        var clips = new[] { ClipSynth.Click(), ClipSynth.Tick(), ClipSynth.Beep(), ClipSynth.Beep(high: true), ClipSynth.Coin(), ClipSynth.EngineLoop(),
            ClipSynth.Horn(), ClipSynth.Success(), ClipSynth.Failure(), ClipSynth.MusicLoop(0), ClipSynth.MusicLoop(1), ClipSynth.MusicLoop(2) };
        Assert.Equal(clips.Length, clips.Select(c => c.name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.True(c.length > 0.03f, c.name);
            Assert.All(c.samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(c.samples.Max(MathF.Abs) > 0.1f, $"{c.name} is silent");
        }
        var engine = ClipSynth.EngineLoop().samples;
        float steepest = 0;
        // The largest step between neighbouring samples sets the limit for the step from the last
        // sample back to the first. A bigger jump there would click on each loop.
        for (int i = 1; i < engine.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(engine[i] - engine[i - 1]));
        Assert.True(MathF.Abs(engine[0] - engine[^1]) <= steepest, "the engine loop jumps at its seam more than within itself");
    }

    [Fact]
    public void A_stereo_pcm_wav_reads_as_a_mono_clip()
    {
        var data = new MemoryStream();
        var w = new BinaryWriter(data);
        // Three left and right pairs. Each is averaged and divided by 32768: (16384 + 0) / 2 gives
        // 0.25, the lowest pair gives -1 and the highest 0.99997.
        short[] frames = { 16384, 0, -32768, -32768, 32767, 32767 };
        w.Write("RIFF".ToCharArray()); w.Write(36 + frames.Length * 2); w.Write("WAVE".ToCharArray());
        // The format chunk in order: 16 bytes long, PCM, 2 channels, 8000 frames a second, 32000
        // bytes a second, 4 bytes a frame, 16 bits a sample.
        w.Write("fmt ".ToCharArray()); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(8000); w.Write(8000 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data".ToCharArray()); w.Write(frames.Length * 2);
        foreach (var f in frames) w.Write(f);
        data.Position = 0;
        var clip = WavFile.Read(data, "beep");
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(new[] { 0.25f, -1f, 0.99997f }, clip.samples.Select(v => MathF.Round(v, 5)));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream("RIFX0000"u8.ToArray()), "bad"));
    }

    /// <summary>
    /// Turns each device call into a line of text, so a test can check order and content. Handles
    /// count up from 0, which is why the first source shows as "update 0" and "stop 0".
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        private int _next;
        public int Start(AudioClip clip, bool loop) { Calls.Add($"start {clip.name}"); return _next++; }
        public void Update(int handle, float gain, float pitch, bool paused) => Calls.Add($"update {handle}{(paused ? " paused" : "")}");
        public void Stop(int handle) => Calls.Add($"stop {handle}");
        public void Dispose() { }
    }
}
