using Platform.Audio;
using Platform.Engine;

namespace Game.audio;

/// <summary>
/// Builds the sound owner: the mixer groups under the listener's mixer (menu and gameplay music under Music;
/// interface and 3D sounds under SFX, the level's world gate under 3D and the vehicles under that) with their exposed
/// parameters, the three looping music sources and the interface source.
/// </summary>
public static class GameAudio
{
    public const string MenuMusicGroup = "MenuMusic", GameplayMusicGroup = "GameplayMusic", UiSfxGroup = "UISFX",
        Sfx3dGroup = "3dSFX", VehicleGroup = Platform.Vehicles.VehicleSounds.MixerGroupName;

    /// <summary>The listener's mixer with the game's groups added (once per host).</summary>
    public static AudioMixer Mixer(GameHost host)
    {
        var mixer = AudioListener.Of(host).mixer;
        if (mixer.GetFloat(SoundsManager.MenuMusicParameter, out _)) return mixer;
        var music = mixer.FindGroup("Music") ?? mixer.master;
        var sfx = mixer.FindGroup("SFX") ?? mixer.master;
        Expose(mixer, MenuMusicGroup, music, SoundsManager.MenuMusicParameter);
        Expose(mixer, GameplayMusicGroup, music, SoundsManager.GameplayMusicParameter);
        Expose(mixer, UiSfxGroup, sfx, SoundsManager.UiSfxParameter);
        Expose(mixer, Sfx3dGroup, sfx, SoundsManager.Sfx3dParameter);
        // The world's sounds pass the level's own gate below the 3D group, so the slider and StopSfx reach them too.
        Expose(mixer, LevelWorldGroup, mixer.FindGroup(Sfx3dGroup)!, LevelWorldParameter);
        Expose(mixer, VehicleGroup, mixer.FindGroup(LevelWorldGroup)!, SoundsManager.VehicleParameter);
        return mixer;
    }

    /// <summary>The gate a level closes while it is paused or not yet driving ("3DSFX_Group" of the level controller).</summary>
    public const string LevelWorldGroup = "LevelWorld", LevelWorldParameter = "3DSFX_Group";

    /// <summary>Where a level scene's sounds go: its music, its one-shots (results, countdown, turn hints) and its world.</summary>
    public sealed record LevelGroups(AudioMixer mixer, AudioMixerGroup music, AudioMixerGroup effects, AudioMixerGroup world);

    public static LevelGroups Level(GameHost host)
    {
        var mixer = Mixer(host);
        return new LevelGroups(mixer, mixer.FindGroup(GameplayMusicGroup)!, mixer.FindGroup(UiSfxGroup)!, mixer.FindGroup(LevelWorldGroup)!);
    }

    private static void Expose(AudioMixer mixer, string group, AudioMixerGroup parent, string parameter) =>
        mixer.ExposeParameter(parameter, mixer.FindGroup(group) ?? mixer.AddGroup(group, parent));

    /// <summary>Creates the sound owner, or answers the one that exists.</summary>
    public static SoundsManager Create(GameHost host)
    {
        if (SoundsManager.Instance is { IsDestroyed: false } existing) return existing;
        var mixer = Mixer(host);
        var go = new GameObject(host, "SoundsManager");
        AudioSource Source(string name, string group, AudioClip? clip, bool playing)
        {
            var child = new GameObject(name, go.transform);
            return child.AddComponent<AudioSource>(s =>
            {
                s.outputAudioMixerGroup = mixer.FindGroup(group);
                s.clip = clip;
                s.loop = clip != null;
                s.volume = 0;
                s.ignoreListenerPause = true;
                s.playOnAwake = playing;
            });
        }
        var ui = Source("UI SFX", UiSfxGroup, null, false);
        ui.volume = 1;
        var menu = Source("Menu Music", MenuMusicGroup, MusicTracks.For(SoundClip.mainMenuMusic), false);
        // The showroom track is only ever faded, so it plays (silently) from the start.
        var showroom = Source("Vehicle Selection Music", MenuMusicGroup, MusicTracks.For(SoundClip.vehicleSelectionMusic), true);
        var drive = Source("Gameplay Music", GameplayMusicGroup, MusicTracks.For(SoundClip.GameplayMusic), false);
        return go.AddComponent<SoundsManager>(m =>
        {
            m.MasterMixer = mixer;
            m.uiSfxAudioSource = ui;
            m.menuAudioSource = menu;
            m.vehicleSelectionAudioSource = showroom;
            m.gameplayAudioSource = drive;
            m.clickClip = ClipSynth.Click();
            m.coinsClip = ClipSynth.Coin();
            m.audioClipData =
            [
                new SoundsManager.AudioClipData { soundClip = SoundClip.mainMenuMusic, audioClip = ClipSynth.Tick() },
                new SoundsManager.AudioClipData { soundClip = SoundClip.vehicleSelectionMusic, audioClip = ClipSynth.Coin() },
                new SoundsManager.AudioClipData { soundClip = SoundClip.GameplayMusic, audioClip = ClipSynth.Success() },
            ];
        });
    }
}
