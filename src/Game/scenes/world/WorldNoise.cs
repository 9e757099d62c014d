namespace Game.scenes.world;

/// <summary>Smooth value noise in about -1..1, the same everywhere for the same input.</summary>
public static class WorldNoise
{
    public static float Value(float x, float z)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float u = x - xi, v = z - zi;
        u = u * u * (3 - 2 * u); v = v * v * (3 - 2 * v);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Three octaves of <see cref="Value"/>, each half as strong and twice as fine.</summary>
    public static float Fractal(float x, float z) => Value(x, z) * 0.57f + Value(x * 2.03f + 17f, z * 2.03f - 9f) * 0.29f + Value(x * 4.1f - 31f, z * 4.1f + 5f) * 0.14f;

    /// <summary>1 at or inside <paramref name="inner"/>, 0 at or beyond <paramref name="outer"/>, smooth between.</summary>
    public static float Falloff(float d, float inner, float outer)
    {
        float t = Math.Clamp((outer - d) / (outer - inner), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue * 2f - 1f;
    }
}
