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
    /// <summary>The sun or moon disc, clouds and stars of the look.</summary>
    public SkyDetail skyDetail;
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
            skyDetail = SkyDetail.For(value);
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
        SkyLook.Evening => new(Color.Hex("#3B4C8C"), Color.Hex("#F4A261"), Color.Hex("#E9B08A"), Color.Hex("#FFC08A"), Color.Hex("#8E93C4"), 0.4f, 9f, -60f),
        SkyLook.Night => new(Color.Hex("#0B1533"), Color.Hex("#27355E"), Color.Hex("#1C2647"), Color.Hex("#4A5A8A"), Color.Hex("#3A4A78"), 0.4f, 24f, 30f),
        SkyLook.Snow => new(Color.Hex("#A9B8C6"), Color.Hex("#E8EEF3"), Color.Hex("#DDE5EC"), Color.Hex("#F4F4F0"), Color.Hex("#BFCBD8"), 0.45f, 45f, -45f),
        _ => new(Color.Hex("#5FA8E8"), Color.Hex("#CFE8F7"), Color.Hex("#CFE1EC"), Color.Hex("#FFF1D6"), Color.Hex("#A9C4E4"), 0.35f, 50f, -45f),
    };
}

/// <summary>
/// What hangs in each sky look: the sun's (or the moon's) disc with its angular radius in degrees and the strength
/// of its glow, the share of the dome's clouds shown with their sunlit and shaded colours, and how bright the stars are.
/// </summary>
public readonly record struct SkyDetail(Color disc, float discSize, float glow, float cloudCover, Color cloudLit, Color cloudShade, float stars)
{
    public static SkyDetail For(SkyLook look) => look switch
    {
        SkyLook.Cloudy => new(Color.Hex("#F2F2EE"), 2.6f, 0.12f, 1f, Color.Hex("#D5DADF"), Color.Hex("#87929D"), 0f),
        SkyLook.Evening => new(Color.Hex("#FFD98A"), 2.9f, 0.95f, 0.5f, Color.Hex("#FFC7A1"), Color.Hex("#6F6493"), 0f),
        SkyLook.Night => new(Color.Hex("#E9EEF7"), 2.2f, 0.5f, 0.3f, Color.Hex("#46557F"), Color.Hex("#1D2749"), 1f),
        SkyLook.Snow => new(Color.Hex("#FFFFFF"), 2.6f, 0.2f, 0.8f, Color.Hex("#F3F6F8"), Color.Hex("#AEBBC8"), 0f),
        _ => new(Color.Hex("#FFF4D6"), 2.6f, 0.55f, 0.6f, Color.Hex("#FFFFFF"), Color.Hex("#C3D2E0"), 0f),
    };

    /// <summary>The same sky under rain: every cloud out and darker, no stars, the sun or moon only a pale glow.</summary>
    public SkyDetail Overcast() => this with { cloudCover = 1f, stars = 0f, glow = glow * 0.25f, cloudLit = Color.Lerp(cloudLit, cloudShade, 0.45f) };
}

/// <summary>
/// What each quality level may spend; <see cref="lodScale"/> scales the distance where detailed meshes give way.
/// <see cref="smoothStillEdges"/>: the edge pass over views that hold still (a kept backdrop: the menus, the level
/// selection, the showroom), where the eye rests on edges and the pass is cheap beside the rest of the frame; while
/// driving it would cost a software renderer a seventh of the frame.
/// </summary>
public readonly record struct QualityProfile(bool smoothStillEdges, float drawDistance, float particleDensity, float lodScale)
{
    public static QualityProfile For(int level) => level switch
    {
        <= 0 => new(false, 180f, 0.35f, 0.6f),
        1 => new(false, 320f, 0.7f, 1f),
        _ => new(true, 420f, 1f, 1.6f),
    };
}
