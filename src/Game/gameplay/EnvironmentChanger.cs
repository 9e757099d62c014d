using Game.core;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Game.gameplay;

/// <summary>
/// Draws the level's weather once per load (a retry draws again): one of four skies, rain on some off-road and city
/// draws, snow in snow mode under the drawn sky (blown along the ground on levels that ask for it); tunnel points
/// switch the falling particles off and on again.
/// </summary>
public sealed class EnvironmentChanger : Component
{
    public static EnvironmentChanger? Instance;

    public SkyLook normalskybox = SkyLook.Day, cloudyskybox = SkyLook.Cloudy, EveneningSkybox = SkyLook.Evening, NightSkybox = SkyLook.Night;
    public AudioSource? rainSource, snowSfx;
    public ParticleSystem? RainParticles, SnowParticles, BlowingSnowParticles;
    /// <summary>The level's snow is also blown along the ground.</summary>
    public bool blowingSnow;
    /// <summary>Draw of the sky, 0..6: 0 day, 1-2 cloudy, 3-4 evening, 5-6 night, with rain on 2 and 5; the level may pin it (negative: drawn at start).</summary>
    public int randomEnvSelection = -1;
    public bool isRainEnable, isSnowEnable, isRainEffectCalled, isSnowEffectcalled;
    /// <summary>Where the draw comes from; tests fix it.</summary>
    public Func<int>? draw;

    public const string TunnelPointName = "TunelPoint";

    protected override void Start()
    {
        Instance = this;
        if (randomEnvSelection < 0) randomEnvSelection = draw?.Invoke() ?? new System.Random().Next(7);
        ShowSky();
        // The environment scene is added after the level and sets its own look while it builds: the draw wins.
        Host.Scenes.sceneLoaded += OnSceneLoaded;
        var mode = GameManager.Instance.currentGameMode;
        if (mode is GameMode.city or GameMode.offroad && IsRainy(randomEnvSelection))
        {
            Play(RainParticles, rainSource);
            isRainEnable = true;
        }
        else if (mode == GameMode.offroadSnow)
        {
            Play(SnowParticles, snowSfx);
            if (blowingSnow) Play(BlowingSnowParticles, null);
            isSnowEnable = true;
        }
        if (GetComponent<BoxCollider>() is { } box)
            box.enabled = isRainEnable || (isSnowEnable && mode is GameMode.offroad or GameMode.offroadSnow);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Additive) ShowSky();
    }

    private void ShowSky()
    {
        var settings = RenderSettings.Of(Host);
        settings.sky = SkyFor(randomEnvSelection);
        // Rain, and the snow that falls on every snow level, come from a sky full of cloud.
        if (IsRainy(randomEnvSelection) || GameManager.Instance.currentGameMode == GameMode.offroadSnow) settings.skyDetail = settings.skyDetail.Overcast();
    }

    private static bool IsRainy(int selection) => selection is 2 or 5;

    /// <summary>The selection a level's sky names (one of <see cref="SkyNames"/>); anything else is drawn (-1).</summary>
    public static int SelectionOf(string sky) => sky switch
    {
        "day" => 0,
        "cloudy" => 1,
        "rain" => 2,
        "evening" => 3,
        "night-rain" => 5,
        "night" => 6,
        _ => -1,
    };

    public const string SkyNames = "day, cloudy, rain, evening, night, night-rain";

    public SkyLook SkyFor(int selection) => selection switch
    {
        0 => normalskybox,
        1 or 2 => cloudyskybox,
        3 or 4 => EveneningSkybox,
        _ => NightSkybox,
    };

    private static void Play(ParticleSystem? particles, AudioSource? sound)
    {
        if (particles != null) { particles.gameObject.SetActive(true); particles.Play(); }
        if (sound != null) { sound.loop = true; sound.Play(); }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != TunnelPointName) return;
        if (isRainEnable) isRainEffectCalled = Toggle(RainParticles, isRainEffectCalled);
        else if (isSnowEnable)
        {
            if (blowingSnow) Toggle(BlowingSnowParticles, isSnowEffectcalled);
            isSnowEffectcalled = Toggle(SnowParticles, isSnowEffectcalled);
        }
    }

    /// <summary>The first entry stops the particles, the next plays them again; answers the new state.</summary>
    private static bool Toggle(ParticleSystem? particles, bool stopped)
    {
        if (!stopped) particles?.Stop();
        else particles?.Play();
        return !stopped;
    }

    protected override void OnDestroy()
    {
        Host.Scenes.sceneLoaded -= OnSceneLoaded;
        if (Instance == this) Instance = null;
    }
}
