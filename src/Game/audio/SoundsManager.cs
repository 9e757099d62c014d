/*
 * Sound settings and music requests both end in this component, which outlives scene changes.
 * Volumes travel from the stored settings through MixerLevel to named mixer parameters, while
 * music moves by fading each AudioSource's own volume, so a mute and a fade never overwrite each
 * other. Scene loads drive the music: OnSceneLoaded maps the scene name to a track, PlayTrack
 * picks the cross-fade from the track in _playing, and the Play methods record the new one. Awake
 * must have claimed Instance before button clicks and scene loads reach the manager.
 */
using System.Collections;
using Game.core;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.audio;

/// <summary>The music tracks, also the numbers of the interface clips.</summary>
public enum SoundClip
{
    /// <summary>
    /// The numbers are array positions: MusicTracks.For and PlayUISFXAudioClip both index by them,
    /// so reordering or inserting a value means reordering those arrays as well.
    /// </summary>
    mainMenuMusic = 0,
    vehicleSelectionMusic = 1,
    GameplayMusic = 2,
}

/// <summary>
/// The one owner of the music and the mixer levels for the whole run: cross-fades the menu, showroom and driving
/// tracks, plays the interface sounds, and turns the two volume settings (-60 silent .. 0 full) into the levels of
/// the five exposed mixer parameters. The first manager wins; a later one removes its own object.
/// </summary>
public sealed class SoundsManager : Component
{
    public sealed class AudioClipData
    {
        public SoundClip soundClip;
        public AudioClip? audioClip;
    }

    /// <summary>
    /// GameAudio.Mixer exposes the parameters under these same constants, and takes the presence of
    /// this one as the sign that the groups were already added.
    /// </summary>
    public const string MenuMusicParameter = "volume_MenuMusic";
    public const string GameplayMusicParameter = "volume_GameplayMusic";
    public const string UiSfxParameter = "volume_UISFX";
    public const string Sfx3dParameter = "volume_3dSFX";
    public const string VehicleParameter = "volume_Vehicles";
    /// <summary>
    /// Serves as the lowest setting and the lowest level alike, so a setting of -60 gives -60 dB
    /// whatever the group's full scale is.
    /// </summary>
    private const float SilentDb = -60f;

    public static SoundsManager? Instance;

    /// <summary>
    /// Looked up by position and not by the soundClip field, so the entries must stand in the order
    /// of the SoundClip numbers.
    /// </summary>
    public AudioClipData[] audioClipData = [];
    public AudioMixer? MasterMixer;
    /// <summary>
    /// Full-scale levels in dB, one per mixer parameter. At 0 MixerLevel hands the setting through
    /// unchanged; at -20 a setting of -30 becomes -40.
    /// </summary>
    public float maxVolumeUiSfxAudioMixer;
    public float maxVolumeSfx3DAudioMixer;
    public float maxVolumeMenuMusicAudioMixer;
    public float maxVolumeGameplayMusicAudioMixer;
    public float maxVolumeVehicleAudioMixer;
    public AudioSource? uiSfxAudioSource;
    public AudioSource? menuAudioSource, vehicleSelectionAudioSource, gameplayAudioSource;
    public float maxMenuMusicVolume = 0.5f;
    public float menuMusicfadeOutTime = 5, menuMusicfadeInTime = 5;
    public float maxvehicleSelectionMusicVolume = 0.5f;
    public float vehicleSelectionMusicfadeOutTime = 5, vehicleSelectionMusicfadeInTime = 5;
    public float maxGameplayMusicVolume = 0.3f;
    public float gameplayMusicfadeOutTime = 5, gameplayMusicfadeInTime = 5;
    public int PlayFunctionIndex;
    public bool playMusic;
    /// <summary>The click every button and toggle makes, and the jingle of coins paid.</summary>
    public AudioClip? clickClip, coinsClip;

    /// <summary>
    /// Set by the Play methods and cleared by FallSilent. The Stop methods only fade and leave it
    /// set, so PlayTrack still counts that track as playing after them.
    /// </summary>
    private SoundClip? _playing;

    protected override void Awake()
    {
        // A destroyed manager left in Instance does not count, so a new one can take over from it.
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        Button.clickSound = _ => PlayClick();
        Host.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too; without this check it would clear the live
        // manager's Instance and silence the button clicks.
        if (Instance != this) return;
        Instance = null;
        Button.clickSound = null;
        Host.Scenes.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        StartCoroutine(ApplyStoredVolumes());
        string scene = Host.Scenes.GetActiveScene().name;
        // If a scene load has already chosen a track, the first test fails and that track goes on;
        // otherwise the active scene's track starts here.
        if (_playing == null && MusicOf(scene) is { } track) PlayTrack(track);
        else if (PlaysOwnMusic(scene)) FallSilent();
    }

    private IEnumerator ApplyStoredVolumes()
    {
        // Waits in real time, so a time scale of 0 does not hold the volumes back.
        yield return new WaitForSecondsRealtime(0.1f);
        ChangeSFXVolume(StoredSfxVolume);
        ChangeMusicVolume(StoredMusicVolume);
    }

    /// <summary>
    /// The handler's value wins while there is one, else the saved preference. It is read afresh on
    /// each use, so lifting a mute picks up the current setting.
    /// </summary>
    private static float StoredSfxVolume => PlayerPrefHandler.Instance?.sfxVolume ?? PlayerPrefs.GetFloat("sfxVolume", 1);
    private static float StoredMusicVolume => PlayerPrefHandler.Instance?.musicVolume ?? PlayerPrefs.GetFloat("MUSIC_VOLUME", 1);

    // Volumes -------------------------------------------------------------------------------------

    public static float NormilizeValues(float _value, float _minValue, float _maxValue) => (_value - _minValue) / (_maxValue - _minValue);
    /// <summary>
    /// Nothing is clamped. For example 0.5 between -60 and -20 gives 40 * 0.5 - 60 = -40.
    /// </summary>
    public static float UnNormilizeValues(float _value, float _minValue, float _maxValue) => (_maxValue - _minValue) * _value + _minValue;

    /// <summary>The level of a group whose full scale is <paramref name="fullScaleDb"/> for a volume setting.</summary>
    public static float MixerLevel(float volume, float fullScaleDb) => UnNormilizeValues(NormilizeValues(volume, SilentDb, 0), SilentDb, fullScaleDb);

    public void ChangeMusicVolume(float volume)
    {
        Set(MenuMusicParameter, MixerLevel(volume, maxVolumeMenuMusicAudioMixer));
        Set(GameplayMusicParameter, MixerLevel(volume, maxVolumeGameplayMusicAudioMixer));
    }

    /// <summary>
    /// Writes all three effects levels, so calling it also lifts a mute set by StopSfx or
    /// DisableVehicleSounds.
    /// </summary>
    public void ChangeSFXVolume(float volume)
    {
        Set(UiSfxParameter, MixerLevel(volume, maxVolumeUiSfxAudioMixer));
        Set(Sfx3dParameter, MixerLevel(volume, maxVolumeSfx3DAudioMixer));
        Set(VehicleParameter, MixerLevel(volume, maxVolumeVehicleAudioMixer));
    }

    public void changeOnlySfxvolume(float volume) => Set(Sfx3dParameter, MixerLevel(volume, maxVolumeSfx3DAudioMixer));

    /// <summary>
    /// Switching the sounds back on goes through ChangeSFXVolume, which restores the interface and
    /// 3D levels along with the vehicles.
    /// </summary>
    public void DisableVehicleSounds(bool status)
    {
        if (status) Set(VehicleParameter, SilentDb);
        else ChangeSFXVolume(StoredSfxVolume);
    }

    /// <summary>
    /// GameAudio hangs the level's world and the vehicles below the 3D group, so this silences them
    /// too, while interface sounds stay audible.
    /// </summary>
    public void StopSfx(bool status)
    {
        if (status) Set(Sfx3dParameter, SilentDb);
        else changeOnlySfxvolume(StoredSfxVolume);
    }

    private void Set(string parameter, float db) => MasterMixer?.SetFloat(parameter, db);

    // Interface sounds ----------------------------------------------------------------------------

    public void PlayUISFXAudioClip(SoundClip _soundClip) => uiSfxAudioSource?.PlayOneShot(audioClipData[(int)_soundClip].audioClip);

    public void PlayClick() => uiSfxAudioSource?.PlayOneShot(clickClip);

    public void PlayCoins() => uiSfxAudioSource?.PlayOneShot(coinsClip);

    // Music ---------------------------------------------------------------------------------------

    public void FadeInMusic(AudioSource? _audioSource, float maxVolume, float fadeInTime) => Fade(_audioSource, maxVolume, fadeInTime);
    /// <summary>
    /// The source is not stopped: it runs on at volume 0.
    /// </summary>
    public void FadeOutMusic(AudioSource? _audioSource, float fadeOutTime) => Fade(_audioSource, 0, fadeOutTime);

    private void Fade(AudioSource? source, float to, float seconds)
    {
        if (source == null) return;
        var tweens = Tweens.For(Host);
        // An older fade on this source must go first, or two tweens would write its volume at
        // once. SetTarget below is what lets Kill find it. The new fade starts from the current
        // volume: a 5 s fade-out from 0.5, cut off after 2 s, leaves 0.3 to rise from.
        tweens.Kill(source);
        // Real time, so a paused game (time scale 0) still finishes its fades.
        tweens.To(() => source.volume, v => source.volume = v, to, seconds).SetEase(Ease.Linear).SetUpdate(true).SetTarget(source);
    }

    /// <summary>
    /// Leaves the other sources alone; the From methods fade out the previous track before calling
    /// it.
    /// </summary>
    public void PlayMainMenuMusic()
    {
        FadeInMusic(menuAudioSource, maxMenuMusicVolume, menuMusicfadeInTime);
        menuAudioSource?.Play();
        _playing = SoundClip.mainMenuMusic;
    }

    public void StopMainMenuMusic() => FadeOutMusic(menuAudioSource, menuMusicfadeOutTime);

    public void PlayManuMusicFromGameplay()
    {
        FadeOutMusic(gameplayAudioSource, gameplayMusicfadeOutTime);
        PlayMainMenuMusic();
    }

    public void PlayManuMusicFromVehicleSelection()
    {
        FadeOutMusic(vehicleSelectionAudioSource, vehicleSelectionMusicfadeOutTime);
        PlayMainMenuMusic();
    }

    /// <summary>
    /// There is no Play call because GameAudio starts this source silently on awake, so raising its
    /// volume is enough. Stopping the source anywhere would leave the showroom without music.
    /// </summary>
    public void PlayVehicleSelectionMusic()
    {
        FadeInMusic(vehicleSelectionAudioSource, maxvehicleSelectionMusicVolume, vehicleSelectionMusicfadeInTime);
        _playing = SoundClip.vehicleSelectionMusic;
    }

    public void StopVehicleSelectionMusic() => FadeOutMusic(vehicleSelectionAudioSource, vehicleSelectionMusicfadeOutTime);

    public void PlayVehicleSelectionMusicFromMenu()
    {
        FadeOutMusic(menuAudioSource, menuMusicfadeOutTime);
        PlayVehicleSelectionMusic();
    }

    public void PlayVehicleSelectionMusicFromGameplay()
    {
        FadeOutMusic(gameplayAudioSource, gameplayMusicfadeOutTime);
        PlayVehicleSelectionMusic();
    }

    public void PlayGameplayMusic()
    {
        FadeInMusic(gameplayAudioSource, maxGameplayMusicVolume, gameplayMusicfadeInTime);
        // The menu source is stopped outright whichever track came before; fading the showroom
        // track is left to the caller.
        menuAudioSource?.Stop();
        gameplayAudioSource?.Play();
        _playing = SoundClip.GameplayMusic;
    }

    public void StopGameplayMusic() => FadeOutMusic(gameplayAudioSource, gameplayMusicfadeOutTime);

    public void PlayGameplayMusicFromVehicleSelection()
    {
        FadeOutMusic(vehicleSelectionAudioSource, vehicleSelectionMusicfadeOutTime);
        PlayGameplayMusic();
    }

    public void PlayGameplayMusicFromMenu()
    {
        FadeOutMusic(menuAudioSource, menuMusicfadeOutTime);
        PlayGameplayMusic();
    }

    /// <summary>The track a scene plays; null leaves the music as it is.</summary>
    public static SoundClip? MusicOf(string sceneName) => sceneName switch
    {
        nameof(Scenes.MainMenu) or nameof(Scenes.LevelSelection) => SoundClip.mainMenuMusic,
        nameof(Scenes.PlayerSelection) => SoundClip.vehicleSelectionMusic,
        _ => null,
    };

    /// <summary>The level scenes play their own music (the level controller's radio), so the owner falls silent there.</summary>
    public static bool PlaysOwnMusic(string sceneName) => sceneName is nameof(Scenes.GamePlay) or nameof(Scenes.FarmingMode);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Scenes added on top of the current one do not change the music. A scene that neither
        // method below knows keeps the current track.
        if (mode != LoadSceneMode.Single) return;
        if (MusicOf(scene.name) is { } track) PlayTrack(track);
        else if (PlaysOwnMusic(scene.name)) FallSilent();
    }

    /// <summary>Fades every track out; the next scene with a track starts it afresh.</summary>
    public void FallSilent()
    {
        // Uses a fixed half second instead of the configured fade-out times.
        FadeOutMusic(menuAudioSource, 0.5f);
        FadeOutMusic(vehicleSelectionAudioSource, 0.5f);
        FadeOutMusic(gameplayAudioSource, 0.5f);
        _playing = null;
    }

    /// <summary>Cross-fades from the track playing now to <paramref name="track"/>; the same track goes on.</summary>
    public void PlayTrack(SoundClip track)
    {
        // Going from MainMenu to LevelSelection ends here, so the menu music is not restarted.
        if (_playing == track) return;
        // The pair is (wanted, playing now), and the exact pairs must stand before the catch-all
        // arms. After FallSilent the second part is null: the menu track then simply starts, while
        // the other two take their from-menu route.
        switch (track, _playing)
        {
            case (SoundClip.mainMenuMusic, SoundClip.GameplayMusic): PlayManuMusicFromGameplay(); break;
            case (SoundClip.mainMenuMusic, SoundClip.vehicleSelectionMusic): PlayManuMusicFromVehicleSelection(); break;
            case (SoundClip.mainMenuMusic, _): PlayMainMenuMusic(); break;
            case (SoundClip.vehicleSelectionMusic, SoundClip.GameplayMusic): PlayVehicleSelectionMusicFromGameplay(); break;
            case (SoundClip.vehicleSelectionMusic, _): PlayVehicleSelectionMusicFromMenu(); break;
            case (SoundClip.GameplayMusic, SoundClip.vehicleSelectionMusic): PlayGameplayMusicFromVehicleSelection(); break;
            case (SoundClip.GameplayMusic, _): PlayGameplayMusicFromMenu(); break;
        }
    }

    public SoundClip? playingTrack => _playing;
}
