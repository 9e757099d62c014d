using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;
using Platform.Vehicles.Models;
using Color = Platform.Engine.Color;

namespace Game.gameplay;

/// <summary>The truck's two headlight beams: on under the night and evening skies, off by day.</summary>
public sealed class Headlights : Component
{
    public Light[] beams = [];
    /// <summary>The player's choice from the lights key or button; until one is made the sky decides.</summary>
    public bool? switchedOn;
    public bool isOn => beams.Length > 0 && beams[0].enabled;

    public static Headlights Fit(VehicleController truck)
    {
        var beams = new List<Light>();
        float front = truck.specs.Length * 0.5f;
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            var beam = new GameObject("Headlight", truck.transform).AddComponent<Light>(l =>
            {
                l.type = LightType.Spot; l.color = Color.Hex("#FFF1C9"); l.intensity = 1.8f; l.range = 40f; l.spotAngle = 55f; l.enabled = false;
            });
            beam.transform.localPosition = new Vector3(x, 1.3f, front);
            beam.transform.localRotation = Transform.Euler(8f, 0, 0);
            beams.Add(beam);
        }
        return truck.gameObject.AddComponent<Headlights>(h => h.beams = beams.ToArray());
    }

    protected override void LateUpdate()
    {
        bool on = switchedOn ?? RenderSettings.Of(Host).sky is SkyLook.Night or SkyLook.Evening;
        foreach (var b in beams)
            if (b.enabled != on) b.enabled = on;
        // The lamps on the body glow with the beams.
        if (GetComponent<VehicleLamps>() is { } lamps) lamps.headlamps = on;
    }
}
