using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The far things of the sky as points on a unit dome around the eye: low-poly clouds in two layers that turn
/// slowly about the vertical at their own speeds, and a fixed field of stars. Built once from a seed, so every
/// frame and every run shows the same sky; the renderer scales it to just inside the far plane.
/// </summary>
public sealed class SkyDome
{
    /// <summary>One flat-shaded triangle of a cloud, with the face's outward normal.</summary>
    public readonly record struct Face(Vector3 a, Vector3 b, Vector3 c, Vector3 normal);

    /// <summary>A cloud: its faces around the centre direction, in its layer's frame.</summary>
    public sealed record Cloud(int layer, Vector3 centre, float radius, Face[] faces);

    /// <summary>A star: direction, angular size (radians), brightness 0..1 and a twinkle phase.</summary>
    public readonly record struct Star(Vector3 direction, float size, float brightness, float phase);

    /// <summary>Degrees per second each layer turns: the low layer drifts faster than the high one.</summary>
    public static readonly float[] LayerSpeeds = [0.35f, 0.15f];
    public const int MaxClouds = 40, StarCount = 1000;

    public IReadOnlyList<Cloud> clouds { get; }
    public IReadOnlyList<Star> stars { get; }

    public SkyDome(int seed = 7)
    {
        var random = new Random(seed);
        var c = new List<Cloud>(MaxClouds);
        for (int i = 0; i < MaxClouds; i++) c.Add(MakeCloud(random, i % 2));
        clouds = c;
        var s = new Star[StarCount];
        for (int i = 0; i < s.Length; i++)
        {
            // Uniform over the dome above 3 degrees: the sine of the elevation is uniform on a sphere.
            float elevation = MathF.Asin(0.05f + 0.95f * random.NextSingle()), azimuth = MathF.Tau * random.NextSingle();
            float bright = random.NextSingle();
            s[i] = new Star(Direction(elevation, azimuth), (0.14f + 0.22f * bright * bright) * DegToRad, 0.45f + 0.55f * bright, MathF.Tau * random.NextSingle());
        }
        stars = s;
    }

    /// <summary>How many of the clouds a sky with this cover shows (the dome's order is already shuffled).</summary>
    public static int CloudsFor(float cover) => (int)MathF.Round(Math.Clamp(cover, 0f, 1f) * MaxClouds);

    /// <summary>The turn about the vertical of a layer after <paramref name="seconds"/>.</summary>
    public static Matrix4x4 LayerTurn(int layer, float seconds) =>
        Matrix4x4.CreateRotationY(seconds * LayerSpeeds[layer] * DegToRad % MathF.Tau);

    private const float DegToRad = MathF.PI / 180f;

    private static Vector3 Direction(float elevation, float azimuth) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    /// <summary>A flat-bottomed heap of three to six puffs, wider than tall; low clouds are the bigger ones.</summary>
    private static Cloud MakeCloud(Random random, int layer)
    {
        float elevation = (layer == 0 ? 2.5f + 7f * random.NextSingle() : 9f + 14f * random.NextSingle()) * DegToRad;
        var centre = Direction(elevation, MathF.Tau * random.NextSingle());
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, centre));
        var depth = Vector3.Normalize(new Vector3(centre.X, 0, centre.Z));
        float size = (layer == 0 ? 0.11f : 0.075f) * (0.7f + 0.6f * random.NextSingle());
        int puffs = 3 + random.Next(4);
        var faces = new List<Face>(puffs * 21);
        for (int p = 0; p < puffs; p++)
        {
            float along = (p / (puffs - 1f) - 0.5f) * size * 2.2f;
            // The middle puffs are the tallest, so the heap rises to a crown.
            float r = size * (0.45f + 0.35f * (1f - MathF.Abs(along) / (size * 1.2f))) * (0.8f + 0.4f * random.NextSingle());
            var origin = centre + side * along + depth * (random.NextSingle() - 0.5f) * size * 0.6f;
            Puff(faces, random, origin, side, depth, r, r * (0.55f + 0.2f * random.NextSingle()));
        }
        return new Cloud(layer, centre, size * 2.4f, faces.ToArray());
    }

    /// <summary>A lumpy low-poly dome on a flat base: seven sides, a mid ring and a crown.</summary>
    private static void Puff(List<Face> faces, Random random, Vector3 origin, Vector3 side, Vector3 depth, float radius, float height)
    {
        const int sides = 7;
        var baseRing = new Vector3[sides];
        var midRing = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * (i + 0.3f * random.NextSingle()) / sides;
            var around = side * MathF.Cos(a) + depth * MathF.Sin(a);
            baseRing[i] = origin + around * radius * (0.85f + 0.3f * random.NextSingle());
            midRing[i] = origin + around * radius * (0.7f + 0.2f * random.NextSingle()) + Vector3.UnitY * height * (0.55f + 0.15f * random.NextSingle());
        }
        var crown = origin + Vector3.UnitY * height + side * (random.NextSingle() - 0.5f) * radius * 0.3f;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Add(faces, baseRing[i], baseRing[j], midRing[j], origin);
            Add(faces, baseRing[i], midRing[j], midRing[i], origin);
            Add(faces, midRing[i], midRing[j], crown, origin);
        }
        // The flat underside, seen from below as the cloud's shaded base.
        for (int i = 0; i < sides; i++) faces.Add(new Face(origin, baseRing[(i + 1) % sides], baseRing[i], -Vector3.UnitY));
    }

    private static void Add(List<Face> faces, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) n = -n;
        faces.Add(new Face(a, b, c, n));
    }
}
