/*
 * Checks how SoundsManager turns a volume setting into mixer levels, mutes and restores effects,
 * and fades and chooses music. Manager creates it with a different maximum per mixer group, so
 * that a mix-up between groups shows in the numbers, and Level reads a group back from the mixer.
 * Fades and delayed starts advance only as the host runs game time. The last test looks at the
 * samples of the music itself.
 */
using Game.audio;
using Platform.Audio;
using Platform.Engine;

namespace Game.Tests.progression;

public class SoundsManagerTests
{
    /// <summary>
    /// The order matters: the expected values in the volume theory are matched to these two arrays
    /// by index.
    /// </summary>
    private static readonly string[] Music = [SoundsManager.MenuMusicParameter, SoundsManager.GameplayMusicParameter];
    private static readonly string[] Effects = [SoundsManager.UiSfxParameter, SoundsManager.Sfx3dParameter, SoundsManager.VehicleParameter];

    private static SoundsManager Manager(GameFixture f)
    {
        // The maximums are set before the first frame runs, so they are in place when the stored
        // volumes are applied later.
        var m = GameAudio.Create(f.Host);
        m.maxVolumeMenuMusicAudioMixer = -10;
        m.maxVolumeGameplayMusicAudioMixer = -5;
        m.maxVolumeUiSfxAudioMixer = 0;
        m.maxVolumeSfx3DAudioMixer = -3;
        m.maxVolumeVehicleAudioMixer = -2;
        f.Host.RunFrames(1);
        return m;
    }

    private static float Level(SoundsManager m, string parameter)
    {
        Assert.True(m.MasterMixer!.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The setting runs from -60 to 0 and is stretched to each group's maximum: level = -60 +
    /// (setting + 60) / 60 * (maximum + 60). For -30 and a maximum of -10 that is -60 + 0.5 * 50 =
    /// -35.
    /// </summary>
    [Theory]
    [InlineData(-60f, new[] { -60f, -60f }, new[] { -60f, -60f, -60f })]
    [InlineData(0f, new[] { -10f, -5f }, new[] { 0f, -3f, -2f })]
    [InlineData(-30f, new[] { -35f, -32.5f }, new[] { -30f, -31.5f, -31f })]
    public void A_volume_setting_maps_linearly_onto_each_group_up_to_its_full_scale(float volume, float[] music, float[] effects)
    {
        using var f = new GameFixture();
        var m = Manager(f);
        m.ChangeMusicVolume(volume);
        m.ChangeSFXVolume(volume);
        for (int i = 0; i < Music.Length; i++) Assert.Equal(music[i], Level(m, Music[i]), 3);
        for (int i = 0; i < Effects.Length; i++) Assert.Equal(effects[i], Level(m, Effects[i]), 3);
    }

    [Fact]
    public void The_stored_volumes_apply_a_tenth_of_a_second_after_start()
    {
        using var f = new GameFixture();
        f.Host.Prefs.SetFloat("MUSIC_VOLUME", -60);
        f.Host.Prefs.SetFloat("sfxVolume", -30);
        var m = Manager(f);
        // Just one frame has run, so the mixer still stands at 0 although -60 is stored.
        Assert.Equal(0, Level(m, SoundsManager.MenuMusicParameter));
        f.Host.RunFor(0.15);
        Assert.Equal(-60, Level(m, SoundsManager.MenuMusicParameter), 3);
        Assert.Equal(-30, Level(m, SoundsManager.UiSfxParameter), 3);
    }

    [Fact]
    public void Muting_the_vehicle_sounds_and_restoring_them_restores_every_effects_group()
    {
        using var f = new GameFixture();
        f.Host.Prefs.SetFloat("sfxVolume", -30);
        var m = Manager(f);
        // This level is not stored, so restoring must return to the stored -30 and not to the last
        // level set. With the maximums above, that gives -30, -31.5 and -31.
        m.ChangeSFXVolume(-60);
        m.DisableVehicleSounds(true);
        Assert.Equal(-60, Level(m, SoundsManager.VehicleParameter), 3);
        m.DisableVehicleSounds(false);
        Assert.Equal([-30f, -31.5f, -31f], Effects.Select(p => MathF.Round(Level(m, p), 2)));
        m.StopSfx(true);
        Assert.Equal(-60, Level(m, SoundsManager.Sfx3dParameter), 3);
        m.StopSfx(false);
        Assert.Equal(-31.5f, Level(m, SoundsManager.Sfx3dParameter), 3);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_fades_across_scene_loads()
    {
        using var f = new GameFixture();
        // The scene's builder adds a second manager, the case a scene with its own sound owner
        // brings about.
        f.Host.Scenes.Register("Next", _ => new GameObject("Second Sound Owner").AddComponent<SoundsManager>());
        var first = Manager(f);
        first.PlayMainMenuMusic();
        f.Host.RunFor(1);
        float midFade = first.menuAudioSource!.volume;
        // One second into the fade the volume is about 0.1, a fifth of the final 0.5.
        Assert.InRange(midFade, 0.05f, 0.15f);
        f.Host.Scenes.LoadScene("Next");
        f.Host.RunFrames(3);
        Assert.Same(first, SoundsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(Component.FindObjectsOfType<SoundsManager>());
        // Enough time for the rest of the fade. Had the scene load cut it off, the volume would
        // have stayed near 0.1.
        f.Host.RunFor(5);
        Assert.Equal(0.5f, first.menuAudioSource.volume, 3);
        Assert.True(first.menuAudioSource.isPlaying);
    }

    [Fact]
    public void Gameplay_music_from_the_menu_silences_the_menu_at_once_and_fades_in()
    {
        using var f = new GameFixture();
        var m = Manager(f);
        m.PlayMainMenuMusic();
        f.Host.RunFor(6);
        m.PlayGameplayMusicFromMenu();
        // No frame has run since the call, so the menu music must have stopped within it, not by a
        // fade.
        Assert.False(m.menuAudioSource!.isPlaying);
        Assert.True(m.gameplayAudioSource!.isPlaying);
        f.Host.RunFor(5.1);
        Assert.Equal(0.3f, m.gameplayAudioSource.volume, 3);
        Assert.True(m.vehicleSelectionAudioSource!.isPlaying);
    }

    [Theory]
    [InlineData("MainMenu", SoundClip.mainMenuMusic)]
    [InlineData("PlayerSelection", SoundClip.vehicleSelectionMusic)]
    [InlineData("GamePlay", null)]
    [InlineData("FarmingMode", null)]
    public void Each_scene_plays_its_track_and_the_levels_play_their_own(string scene, SoundClip? track)
    {
        using var f = new GameFixture();
        // The builder is empty, so the track can follow only from the scene's name. In the two
        // level scenes the manager is expected to hold no track.
        f.Host.Scenes.Register(scene, _ => { });
        var m = Manager(f);
        f.Host.Scenes.LoadScene(scene);
        f.Host.RunFrames(2);
        Assert.Equal(track, m.playingTrack);
    }

    [Fact]
    public void The_music_is_composed_loops_of_some_length_not_a_test_tone()
    {
        foreach (var track in Enum.GetValues<SoundClip>())
        {
            var clip = MusicTracks.For(track);
            Assert.InRange(clip.length, 20f, 60f);
            float peak = clip.samples.Max(MathF.Abs);
            // The upper bound keeps samples within full scale, the lower one rejects a nearly
            // silent clip.
            Assert.InRange(peak, 0.5f, 1f);
            // Not one repeating tone: the first and second halves differ (the lead enters).
            int half = clip.samples.Length / 2;
            double diff = 0;
            // Comparing each 97th sample with its partner half a clip later is enough to tell the
            // halves apart without reading the whole clip.
            for (int i = 0; i < half; i += 97) diff += Math.Abs(clip.samples[i] - clip.samples[i + half]);
            Assert.True(diff > 10);
        }
    }
}
