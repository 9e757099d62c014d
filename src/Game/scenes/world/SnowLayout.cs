using System.Numerics;

namespace Game.scenes.world;

/// <summary>
/// The plan of the snow world, a square kilometre of mountains: the ski village and the valley depot on the valley
/// floor, a high plateau to the west with the timber yard, reached by a pass of hairpin bends and a tunnel through
/// its crest; a ridge to the east pierced by a second tunnel; the frozen lake with its ice road, held by the dam
/// above the power station; and a gorge running north to south, crossed by bridges.
/// </summary>
public sealed class SnowLayout
{
    public const float HalfSize = 512f;
    /// <summary>The frozen creek at the bottom of the gorge.</summary>
    public const float CreekLevel = -9f;

    public readonly Yard village = new("Ski Village", new(-200, -390), 46);
    public readonly Yard depot = new("Valley Depot", new(30, -262), 36);
    public readonly Yard timber = new("Timber Yard", new(-330, 330), 42);
    public readonly Yard dam = new("Dam", new(292, 218), 28);
    public readonly Yard station = new("Power Station", new(300, 420), 34);
    public readonly Yard lakeCamp = new("Lake Camp", new(250, -190), 28);

    public readonly Lake lake = new("Frozen Lake", new(262, 40), 105f, 170f, 8f);
    public readonly River gorge = new("Gorge", 10f, new(-60, 530), new(-40, 380), new(0, 250), new(-20, 100), new(-70, -40), new(-90, -160), new(-62, -300), new(-40, -530));

    public readonly Track passRoad, valleyRoad, eastRoad, iceRoad, damRoad, northRoad;
    public readonly List<Track> tracks;
    public readonly List<Bridge> bridges = new();
    /// <summary>Bridges in the gorge's shade, where the deck is iced over.</summary>
    public readonly List<Bridge> icyBridges = new();
    public readonly List<Tunnel> tunnels = new();

    public SnowLayout()
    {
        passRoad = new Track("Pass Road", 8f, 0.10f,
        [
            village.centre, new(-212, -338), new(-232, -300),
            .. Leg(new(-240, -290), new(-372, -290)), .. Hairpin(new(-372, -272), 18f, west: true),
            .. Leg(new(-372, -254), new(-252, -254)), .. Hairpin(new(-252, -236), 18f, west: false),
            .. Leg(new(-252, -218), new(-372, -218)), .. Hairpin(new(-372, -200), 18f, west: true),
            .. Leg(new(-372, -182), new(-262, -182)),
            new(-232, -168), new(-226, -130), new(-246, -70), new(-280, -20), new(-292, 20), new(-298, 60), new(-302, 100),
            new(-318, 180), new(-326, 250), timber.centre,
        ]);
        valleyRoad = new Track("Valley Road", 9f, 0.08f, village.centre, new(-150, -368), new(-100, -340), new(-40, -305), depot.centre);
        eastRoad = new Track("East Road", 8.5f, 0.09f, depot.centre, new(80, -250), new(120, -240), new(160, -228), new(205, -210), lakeCamp.centre);
        iceRoad = new Track("Ice Road", 10f, 0.05f, lakeCamp.centre, new(252, -140), new(256, -60), new(262, 40), new(272, 130), new(284, 180), dam.centre);
        damRoad = new Track("Dam Road", 8f, 0.09f, dam.centre, new(336, 246), new(368, 290), new(376, 345), new(350, 398), station.centre);
        northRoad = new Track("North Road", 8f, 0.09f, timber.centre, new(-260, 350), new(-180, 362), new(-90, 368), new(-30, 370), new(20, 372), new(100, 385), new(180, 410), new(240, 420), station.centre);
        tracks = [passRoad, valleyRoad, eastRoad, iceRoad, damRoad, northRoad];

        tunnels.Add(new Tunnel("Crest Tunnel", passRoad, Along(passRoad, new(-288, 5)), Along(passRoad, new(-300, 85))));
        tunnels.Add(new Tunnel("Ridge Tunnel", eastRoad, Along(eastRoad, new(106, -244)), Along(eastRoad, new(166, -226))));

        foreach (var t in tracks)
            foreach (float along in t.path.Crossings(gorge.path))
            {
                var centre = t.path.PointAt(along);
                var dir = t.path.DirectionAt(along);
                var bridge = new Bridge(t, along, centre, dir, BridgeLength, t.width + 1f, DeckHeight(t, along, centre, dir));
                bridges.Add(bridge);
                // The deep north crossing lies in the gorge's shade all day.
                if (t == northRoad) icyBridges.Add(bridge);
            }
    }

    private const float BridgeLength = 64f;

    /// <summary>
    /// The deck between the heights of the gorge's two rims, but within what the road can reach at its grade from
    /// the land it runs over on both sides: the deck is level, so the road must climb to it and fall from it.
    /// </summary>
    private float DeckHeight(Track t, float along, Vector2 centre, Vector2 dir)
    {
        var (a, b) = (centre - dir * 40f, centre + dir * 40f);
        float rims = (Natural(a.X, a.Y) + Natural(b.X, b.Y)) * 0.5f;
        float g = t.maxGrade * 0.9f, lo = float.MinValue, hi = float.MaxValue;
        for (int i = 0; i < t.path.points.Length; i++)
        {
            float s = t.path.distances[i];
            float gap = s < along ? along - BridgeLength * 0.5f - s : s - along - BridgeLength * 0.5f;
            if (gap < 0) continue;
            float h = Natural(t.path.points[i].X, t.path.points[i].Y);
            lo = MathF.Max(lo, h - g * gap);
            hi = MathF.Min(hi, h + g * gap);
        }
        return Math.Clamp(rims, lo, MathF.Max(lo, hi));
    }

    public IEnumerable<Yard> yards => [village, depot, timber, dam, station, lakeCamp];

    /// <summary>The land before any road or yard is cut: valley floor, the western plateau and its crest, the eastern ridge and hills, the lake basin.</summary>
    public float Natural(float x, float z)
    {
        float h = 6f + 2.5f * WorldNoise.Fractal(x * 0.01f, z * 0.01f) + 0.8f * WorldNoise.Value(x * 0.05f, z * 0.05f);
        float west = Smooth((-x - 80f) / 200f);
        h += 34f * west * Smooth((z + 300f) / 120f);
        h += 30f * west * MathF.Exp(-MathF.Pow((z - 45f) / 38f, 2));
        h += 26f * Smooth((x - 90f) / 25f) * Smooth((175f - x) / 25f) * Smooth((-60f - z) / 40f) * Smooth((z + 420f) / 40f);
        h += 38f * Smooth((x - 390f) / 90f) + 30f * Smooth((z - 440f) / 60f) * Smooth((x + 100f) / 80f);
        // The valley below the dam.
        h -= 10f * Smooth((z - 260f) / 60f) * Smooth((x - 180f) / 40f) * Smooth((440f - x) / 40f) * Smooth((470f - z) / 30f);
        h += 7f * WorldNoise.Fractal(x * 0.006f + 3f, z * 0.006f - 5f) * (0.3f + west);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += MathF.Max(0f, edge - 450f) * 0.6f;
        float inside = lake.Inside(new Vector2(x, z));
        if (inside > -0.25f) h += (lake.iceLevel - h) * Math.Clamp((inside + 0.25f) / 0.25f, 0f, 1f);
        return h;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A straight leg of a switchback, as three points so the curve keeps straight along it.</summary>
    private static Vector2[] Leg(Vector2 a, Vector2 b) => [a, Vector2.Lerp(a, b, 0.5f), b];

    /// <summary>
    /// The inner points of a half-turn of <paramref name="radius"/> about <paramref name="centre"/>, from the south
    /// of the centre round its west (or east) side to its north.
    /// </summary>
    private static Vector2[] Hairpin(Vector2 centre, float radius, bool west)
    {
        var points = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (i + 1) / 6f;
            points[i] = centre + new Vector2((west ? -1f : 1f) * MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        return points;
    }

    private static float Along(Track t, Vector2 p) => t.path.Project(p).along;
}
