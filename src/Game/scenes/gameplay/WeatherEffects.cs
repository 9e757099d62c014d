using System.Numerics;
using Game.core;
using Game.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.gameplay;

/// <summary>
/// The weather of a level scene, for every mode: the <see cref="EnvironmentChanger"/> with its skies, the rain (one
/// cheap particle box riding with the camera, and its hiss under the world's sound group) and the snow.
/// </summary>
public static class WeatherEffects
{
    /// <param name="pinnedSky">The level's sky ("day", "cloudy", "rain", "evening", "night"), or "" to draw one per load.</param>
    /// <param name="snow">The snow particles of the mode's world, or null for the standard flakes.</param>
    public static EnvironmentChanger Build(Transform parent, string pinnedSky, AudioMixerGroup? worldSounds, ParticleSystem? snow = null)
    {
        var root = new GameObject("Weather", parent);
        var rain = Particles(root.transform, "RainParticles", ParticlePresets.Rain);
        snow ??= Particles(root.transform, "SnowParticles", ParticlePresets.Snow);
        var hiss = root.AddComponent<AudioSource>(a => { a.clip = ClipSynth.RainLoop(); a.loop = true; a.volume = 0.5f; a.outputAudioMixerGroup = worldSounds; });
        return root.AddComponent<EnvironmentChanger>(e =>
        {
            e.randomEnvSelection = EnvironmentChanger.SelectionOf(pinnedSky);
            // Snow country's clear sky is the bright overcast of snow.
            if (GameManager.Instance.currentGameMode == GameMode.offroadSnow) e.normalskybox = SkyLook.Snow;
            e.RainParticles = rain;
            e.rainSource = hiss;
            e.SnowParticles = snow;
        });
    }

    private static ParticleSystem Particles(Transform parent, string name, Action<ParticleSystem, float> preset)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>(p => { preset(p, 60f); p.playOnAwake = false; });
        ps.gameObject.AddComponent<FollowCamera>();
        ps.gameObject.SetActive(false);
        return ps;
    }
}

/// <summary>Keeps a weather emitter a few metres above and ahead of the rendering camera.</summary>
public sealed class FollowCamera : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.position = cam.transform.position + new Vector3(0, 12f, 0) + cam.transform.forward * 10f;
    }
}
