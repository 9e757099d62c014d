using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

public enum SkyLook { Day, Cloudy, Evening, Night, Snow }

/// <summary>Light, fog and sky of one host's world. Switching <see cref="sky"/> sets the colours and light of that look.</summary>
public sealed class RenderSettings
{
    private SkyLook _sky;

    public RenderSettings() => sky = SkyLook.Day;

    public static RenderSettings Of(GameHost host)
    {
        var s = host.GetService<RenderSettings>();
        if (s == null) host.SetService(s = new RenderSettings());
        return s;
    }

    /// <summary>The settings of the current host.</summary>
    public static RenderSettings current => Of(GameHost.Current);

    public bool fog = true;
    public Color fogColor;
    /// <summary>Linear fog: clear up to the start distance, fully fog at the end distance (metres from the camera).</summary>
    public float fogStartDistance = 60f;
    public float fogEndDistance = 260f;
    public Color skyTopColor;
    public Color skyHorizonColor;
    /// <summary>Direction the sunlight travels (from the sun into the world).</summary>
    public Vector3 sunDirection;
    public Color sunColor;
    public Color ambientColor;
    /// <summary>Ambient light relative to the sun.</summary>
    public float ambientIntensity = 0.35f;
    /// <summary>Ground height below a point, for blob shadows; null puts shadows at the bottom of the object.</summary>
    public Func<float, float, float>? groundHeight;

    public SkyLook sky
    {
        get => _sky;
        set
        {
            _sky = value;
            var look = SkyPalette.For(value);
            skyTopColor = look.top; skyHorizonColor = look.horizon; fogColor = look.fog;
            sunColor = look.sun; ambientColor = look.ambient; ambientIntensity = look.ambientIntensity;
            sunDirection = SunDirection(look.sunElevation, look.sunAzimuth);
        }
    }

    /// <summary>
    /// The travel direction of light from a sun <paramref name="elevation"/> degrees above the horizon, at
    /// <paramref name="azimuth"/> degrees clockwise from -Z seen from above (0 = in front of a camera looking along +Z, -45 = front left).
    /// </summary>
    public static Vector3 SunDirection(float elevation, float azimuth)
    {
        float e = elevation * Mathf.Deg2Rad, a = azimuth * Mathf.Deg2Rad;
        var toSun = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), -MathF.Cos(e) * MathF.Cos(a));
        return -Vector3.Normalize(toSun);
    }
}

/// <summary>The colours and light of each sky look.</summary>
public readonly record struct SkyPalette(Color top, Color horizon, Color fog, Color sun, Color ambient, float ambientIntensity, float sunElevation, float sunAzimuth)
{
    public static SkyPalette For(SkyLook look) => look switch
    {
        SkyLook.Cloudy => new(Color.Hex("#8C9BA8"), Color.Hex("#C9D0D6"), Color.Hex("#B9C2C9"), Color.Hex("#B4B8BC"), Color.Hex("#AEB8C4"), 0.55f, 60f, -40f),
        SkyLook.Evening => new(Color.Hex("#3B4C8C"), Color.Hex("#F4A261"), Color.Hex("#E9B08A"), Color.Hex("#FFC08A"), Color.Hex("#8E93C4"), 0.4f, 18f, -60f),
        SkyLook.Night => new(Color.Hex("#0B1533"), Color.Hex("#27355E"), Color.Hex("#1C2647"), Color.Hex("#4A5A8A"), Color.Hex("#3A4A78"), 0.4f, 40f, 30f),
        SkyLook.Snow => new(Color.Hex("#A9B8C6"), Color.Hex("#E8EEF3"), Color.Hex("#DDE5EC"), Color.Hex("#F4F4F0"), Color.Hex("#BFCBD8"), 0.45f, 45f, -45f),
        _ => new(Color.Hex("#5FA8E8"), Color.Hex("#CFE8F7"), Color.Hex("#CFE1EC"), Color.Hex("#FFF1D6"), Color.Hex("#A9C4E4"), 0.35f, 50f, -45f),
    };
}

/// <summary>What each quality level may spend; <see cref="lodScale"/> scales the distance where detailed meshes give way.</summary>
public readonly record struct QualityProfile(bool msaa, float drawDistance, float particleDensity, float lodScale)
{
    public static QualityProfile For(int level) => level switch
    {
        <= 0 => new(false, 180f, 0.35f, 0.6f),
        1 => new(false, 320f, 0.7f, 1f),
        _ => new(true, 700f, 1f, 1.6f),
    };
}
