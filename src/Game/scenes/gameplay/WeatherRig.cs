using System.Numerics;
using Game.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.gameplay;

/// <summary>
/// The level's weather: the <see cref="EnvironmentChanger"/> on a small trigger box that rides with the player's
/// truck (so it meets the tunnel points the truck drives through), rain and snow that fall only in a box around
/// the camera, drifting snow low over the ground, and the rain and wind sounds under the world's mixer group.
/// </summary>
public static class WeatherRig
{
    public static EnvironmentChanger Build(AudioMixerGroup? worldGroup, Action<EnvironmentChanger> configure, VehicleCamera? chase = null)
    {
        var root = new GameObject("Weather");
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        root.AddComponent<BoxCollider>(b => { b.size = new Vector3(3f, 3f, 3f); b.center = new Vector3(0, 1.5f, 0); b.isTrigger = true; b.enabled = false; });
        root.AddComponent<FollowPlayerVehicle>();
        root.AddComponent<TunnelCamera>(t => t.chase = chase);

        var rain = Falling("RainParticles", p => ParticlePresets.Rain(p), new Vector3(0, 12f, 10f));
        var snow = Falling("SnowParticles", p => ParticlePresets.Snow(p), new Vector3(0, 12f, 10f));
        var drift = Falling("BlowingSnowParticles", p => ParticlePresets.BlowingSnow(p), new Vector3(0, 1.5f, 12f));
        var rainSound = Sound(root, "Rain Sound", ClipSynth.Rain(), 0.35f, worldGroup);
        var wind = Sound(root, "Snow Sound", ClipSynth.Wind(), 0.45f, worldGroup);

        return root.AddComponent<EnvironmentChanger>(e =>
        {
            e.RainParticles = rain;
            e.SnowParticles = snow;
            e.BlowingSnowParticles = drift;
            e.rainSource = rainSound;
            e.snowSfx = wind;
            configure(e);
        });
    }

    private static ParticleSystem Falling(string name, Action<ParticleSystem> preset, Vector3 offset)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>(p => { preset(p); p.playOnAwake = false; });
        ps.gameObject.AddComponent<FollowCamera>(f => f.offset = offset);
        ps.gameObject.SetActive(false);
        return ps;
    }

    private static AudioSource Sound(GameObject parent, string name, AudioClip clip, float volume, AudioMixerGroup? group) =>
        new GameObject(name, parent.transform).AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; a.volume = volume; a.outputAudioMixerGroup = group; });
}

/// <summary>Keeps its object in front of and above the rendering camera: weather falls where it is seen, nowhere else.</summary>
public sealed class FollowCamera : Component
{
    /// <summary>Metres above the camera (Y) and ahead of it along its level heading (Z).</summary>
    public Vector3 offset = new(0, 12f, 10f);

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var ahead = cam.transform.forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        transform.position = cam.transform.position + new Vector3(0, offset.Y, 0) + ahead * offset.Z;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
    }
}

/// <summary>
/// Brings the chase camera down under a tunnel's roof between a tunnel's two points, and back up outside, so that
/// the camera never ends up inside the rock over the truck. It meets the points on the weather's own trigger box.
/// </summary>
public sealed class TunnelCamera : Component
{
    public VehicleCamera? chase;
    public float tunnelHeight = 3.8f, tunnelDistance = 13f;
    private float _height, _distance;
    private bool _inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (chase == null || other.gameObject.name != EnvironmentChanger.TunnelPointName) return;
        _inside = !_inside;
        if (_inside)
        {
            (_height, _distance) = (chase.height, chase.distance);
            (chase.height, chase.distance) = (tunnelHeight, tunnelDistance);
        }
        else (chase.height, chase.distance) = (_height, _distance);
    }
}

/// <summary>Moves its object with the player's vehicle every physics step.</summary>
public sealed class FollowPlayerVehicle : Component
{
    protected override void FixedUpdate()
    {
        var v = VehicleSceneManager.For(Host).activePlayerVehicle;
        if (v != null && v.isActiveAndEnabled) transform.position = v.transform.position;
    }
}
