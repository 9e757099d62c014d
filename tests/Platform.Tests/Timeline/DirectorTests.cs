/*
 * Plays timelines through a PlayableDirector and checks when markers, signals, activation windows
 * and transform keys take effect. Setup pairs a paused director with an empty asset and a listener
 * on a separate object, which a MarkerTrack reaches through boundObject. Tests add their tracks
 * before calling Play and then run the host to move the playhead. Looping, jumps, a stopped clock
 * and reactivation are each covered by comparing what was heard or signalled with the times on the
 * tracks.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tests.Engine;
using Platform.Timeline;

namespace Platform.Tests.Timeline;

public class DirectorTests
{
    private sealed record Note(string id) : INotification;

    /// <summary>
    /// Records each marker's id with the director's time at that moment. The casts require that the
    /// notification is a Note and the origin is the director; anything else throws.
    /// </summary>
    private sealed class Listener : Component, INotificationReceiver
    {
        public readonly List<(string id, double time)> heard = new();
        public void OnNotify(object origin, INotification n, object? context) => heard.Add((n.id, ((PlayableDirector)origin).time));
    }

    /// <summary>
    /// Hands ownership of the fixture to the caller, which must dispose it. playOnAwake is off so
    /// that tracks can be added before time starts to count.
    /// </summary>
    private static (EngineFixture f, PlayableDirector director, Listener listener, TimelineAsset asset) Setup()
    {
        var f = new EngineFixture();
        var bound = f.Object("bound");
        var listener = bound.AddComponent<Listener>();
        var asset = new TimelineAsset();
        var director = f.Object("director").AddComponent<PlayableDirector>(d => { d.playableAsset = asset; d.playOnAwake = false; });
        return (f, director, listener, asset);
    }

    [Fact]
    public void Markers_fire_once_as_the_playhead_passes_them_and_the_sequence_holds_at_its_end()
    {
        var (f, director, listener, asset) = Setup();
        using var _ = f;
        // No fixed duration is set, so the last marker at 2 s also ends the sequence. After 2.5 s
        // of running, the director must rest at exactly that time, paused.
        asset.Add(new MarkerTrack { boundObject = listener.gameObject }).Add(0, new Note("start")).Add(1, new Note("one")).Add(2, new Note("two"));
        bool stopped = false;
        director.stopped += _ => stopped = true;
        director.Play();
        f.Host.RunFor(1.5f);
        Assert.Equal(["start", "one"], listener.heard.Select(h => h.id));
        f.Host.RunFor(1.0f);
        Assert.Equal(["start", "one", "two"], listener.heard.Select(h => h.id));
        Assert.True(stopped);
        Assert.Equal(PlayState.Paused, director.state);
        Assert.Equal(2, director.time, 3);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    public void A_jump_past_a_marker_fires_it_only_when_retroactive(bool retroactive, bool emitOnce, int expected)
    {
        var (f, director, listener, asset) = Setup();
        using var _ = f;
        asset.Add(new MarkerTrack { boundObject = listener.gameObject }).Add(1, new Note("m"), retroactive, emitOnce);
        // Makes the sequence long enough for the jump to 3 s to land inside it, beyond the marker
        // at 1 s.
        asset.fixedDuration = 5;
        director.Play();
        f.Host.RunFrames(1);
        director.SetTime(3);
        // No frame is run after SetTime, so a retroactive marker has to fire during the call
        // itself.
        Assert.Equal(expected, listener.heard.Count);
    }

    [Fact]
    public void An_emit_once_marker_fires_only_the_first_time_round_a_loop()
    {
        var (f, director, listener, asset) = Setup();
        using var _ = f;
        asset.Add(new MarkerTrack { boundObject = listener.gameObject }).Add(0.5, new Note("once"), emitOnce: true).Add(0.6, new Note("each"));
        asset.fixedDuration = 1;
        director.extrapolationMode = DirectorWrapMode.Loop;
        director.Play();
        // In 3.2 s the 1 s loop passes the 0.6 mark at 0.6, 1.6 and 2.6 s, three times. The 0.5
        // mark is passed as often but may fire only on the first round.
        f.Host.RunFor(3.2f);
        Assert.Equal(1, listener.heard.Count(h => h.id == "once"));
        Assert.Equal(3, listener.heard.Count(h => h.id == "each"));
    }

    [Fact]
    public void Activation_windows_transform_keys_and_signals_follow_game_time_and_a_pause_holds_them()
    {
        var (f, director, listener, asset) = Setup();
        using var _ = f;
        var actor = f.Object("actor");
        var prop = f.Object("prop");
        prop.SetActive(false);
        asset.Add(new ActivationTrack { target = prop }).Window(1, 2);
        asset.Add(new TransformTrack { target = actor.transform }).Key(0, Vector3.Zero, Quaternion.Identity).Key(2, new Vector3(10, 0, 0), Quaternion.Identity);
        int signalled = 0;
        asset.Add(new SignalTrack()).Add(2, () => signalled++);
        director.Play();
        f.Host.RunFor(1.05f);
        Assert.True(prop.activeSelf);
        // A straight line from 0 to 10 over 2 s gives about 5.25 at 1.05 s; the range leaves room
        // for frame steps.
        Assert.InRange(actor.transform.position.X, 4.5f, 6f);
        f.Host.Time.timeScale = 0;
        // Running for 5 s would carry the playhead past the signal at 2 s if it ignored the time
        // scale.
        f.Host.RunFor(5f);
        Assert.Equal(0, signalled);
        f.Host.Time.timeScale = 1;
        f.Host.RunFor(1.5f);
        Assert.False(prop.activeSelf);
        Assert.Equal(10, actor.transform.position.X, 3);
        Assert.Equal(1, signalled);
    }

    [Fact]
    public void Switching_the_director_on_plays_from_the_start()
    {
        using var f = new EngineFixture();
        var asset = new TimelineAsset();
        int signalled = 0;
        asset.Add(new SignalTrack()).Add(0.5, () => signalled++);
        var go = f.Object("cut scene");
        go.SetActive(false);
        // Configured while the object is inactive, and Play is not called: activating the object
        // has to start playback.
        go.AddComponent<PlayableDirector>(d => d.playableAsset = asset);
        go.SetActive(true);
        f.Host.RunFor(1f);
        go.SetActive(false);
        // The first run went past the signal at 0.5 s, so a second signal is possible only if
        // switching the object on starts again from zero.
        go.SetActive(true);
        f.Host.RunFor(1f);
        Assert.Equal(2, signalled);
    }
}
