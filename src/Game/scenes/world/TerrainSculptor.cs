using System.Numerics;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Shapes a square grid of ground heights step by step: natural hills, then valleys along rivers, flat yards, tracks
/// graded to a smooth profile within their grade limit, river beds carved below the water. It keeps, per grid point,
/// how far the nearest track and river edges are, which the painter and the ground map read.
/// </summary>
public sealed class TerrainSculptor
{
    private readonly float[] _h;
    private readonly float[] _fieldDistance, _fieldAlong;
    private readonly List<int> _touched = new();

    public TerrainSculptor(int cells, float cellSize, Vector2 origin, Func<float, float, float> natural)
    {
        this.cells = cells; this.cellSize = cellSize; this.origin = origin;
        int n = (cells + 1) * (cells + 1);
        _h = new float[n];
        trackEdge = new float[n]; waterEdge = new float[n]; yardEdge = new float[n];
        trackOf = new int[n]; yardOf = new int[n]; waterSurface = new float[n];
        _fieldDistance = new float[n]; _fieldAlong = new float[n];
        Array.Fill(trackEdge, float.MaxValue); Array.Fill(waterEdge, float.MaxValue);
        Array.Fill(trackOf, -1); Array.Fill(yardOf, -1); Array.Fill(yardEdge, float.MaxValue);
        Array.Fill(_fieldDistance, float.MaxValue);
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                _h[z * (cells + 1) + x] = natural(origin.X + x * cellSize, origin.Y + z * cellSize);
    }

    public int cells { get; }
    public float cellSize { get; }
    public Vector2 origin { get; }
    /// <summary>Metres outside the nearest track's driven width (negative on the track).</summary>
    public readonly float[] trackEdge;
    /// <summary>Metres outside the nearest river's or lake's water (negative over it).</summary>
    public readonly float[] waterEdge;
    /// <summary>Height of the water surface of the nearest river or lake.</summary>
    public readonly float[] waterSurface;
    /// <summary>Metres outside the nearest area or junction (negative inside).</summary>
    public readonly float[] yardEdge;
    /// <summary>Which track (its graded order) and which area lie nearest, -1 where none is near.</summary>
    public readonly int[] trackOf, yardOf;

    public int Index(float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - origin.X) / cellSize), 0, cells), iz = Math.Clamp((int)MathF.Round((z - origin.Y) / cellSize), 0, cells);
        return iz * (cells + 1) + ix;
    }

    /// <summary>Bilinear height between grid points.</summary>
    public float Sample(float x, float z) => SampleOf(_h, x, z);

    /// <summary>Bilinear value of a per-grid-point field (heights, edge distances) between grid points.</summary>
    public float SampleOf(float[] values, float x, float z)
    {
        float fx = Math.Clamp((x - origin.X) / cellSize, 0, cells - 0.001f), fz = Math.Clamp((z - origin.Y) / cellSize, 0, cells - 0.001f);
        int ix = (int)fx, iz = (int)fz;
        float u = fx - ix, v = fz - iz;
        int i = iz * (cells + 1) + ix;
        return (values[i] * (1 - u) + values[i + 1] * u) * (1 - v) + (values[i + cells + 1] * (1 - u) + values[i + cells + 2] * u) * v;
    }

    /// <summary>Lowers the land near a river to a gentle valley floor <paramref name="floor"/> metres high.</summary>
    public void Valley(River river, float floor, float width)
    {
        Measure(river.path, width);
        foreach (int i in _touched)
        {
            float d = _fieldDistance[i];
            waterEdge[i] = MathF.Min(waterEdge[i], d - river.width * 0.5f);
            var (x, z) = Position(i);
            float bottom = floor + 0.6f * WorldNoise.Value(x * 0.05f, z * 0.05f);
            float w = WorldNoise.Falloff(d, river.width * 0.5f + 6f, width);
            _h[i] = _h[i] + (MathF.Min(bottom, _h[i]) - _h[i]) * w;
        }
    }

    /// <summary>Levels a yard at the height of its centre, easing back into the land over <paramref name="blend"/> metres.</summary>
    public float Level(Vector2 centre, float radius, int index, float blend = 24f)
    {
        float height = Sample(centre.X, centre.Y);
        Each(centre, radius + blend, (i, d) =>
        {
            if (d - radius < yardEdge[i]) { yardEdge[i] = d - radius; yardOf[i] = index; }
            _h[i] += (height - _h[i]) * WorldNoise.Falloff(d, radius, radius + blend);
        });
        return height;
    }

    /// <summary>Sinks a stepped pit (a quarry) of <paramref name="steps"/> terraces below the land around it.</summary>
    public void Pit(Vector2 centre, float radius, float depth, int steps)
    {
        float top = Sample(centre.X, centre.Y);
        Each(centre, radius, (i, d) =>
        {
            float t = 1f - d / radius;
            float stepped = MathF.Floor(t * steps + 0.35f) / steps;
            _h[i] = MathF.Min(_h[i], top - depth * Math.Clamp(stepped, 0, 1));
        });
    }

    /// <summary>
    /// Fixes the track's height profile from the land under it (smoothed, pinned at <paramref name="pins"/>, limited
    /// to its grade) and grades the ground to it: flat across the track, easing into the land on the shoulders.
    /// </summary>
    public void Grade(Track track, int index, IReadOnlyList<(float along, float height, float halfLength)> pins, float shoulder = 12f)
    {
        var path = track.path;
        int n = path.points.Length;
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = Sample(path.points[i].X, path.points[i].Y);
        var profile = new float[n];
        const int window = 10;
        for (int i = 0; i < n; i++)
        {
            float sum = 0; int count = 0;
            for (int k = Math.Max(0, i - window); k <= Math.Min(n - 1, i + window); k++) { sum += raw[k]; count++; }
            profile[i] = i == 0 || i == n - 1 ? raw[i] : sum / count;
        }
        // A pin (a bridge deck) holds its height: the grade limit ramps the approaches to it rather than lifting the
        // ground over the deck's ends, and the ramps are rounded so a truck at speed is not thrown off their crests.
        var pinned = new bool[n];
        var nearPin = new bool[n];
        foreach (var (along, height, halfLength) in pins)
            for (int i = 0; i < n; i++)
            {
                float d = MathF.Abs(path.distances[i] - along);
                profile[i] += (height - profile[i]) * WorldNoise.Falloff(d, halfLength, halfLength + 40f);
                if (d <= halfLength) { profile[i] = height; pinned[i] = true; }
                nearPin[i] |= d <= halfLength + 60f;
            }
        float step = n > 1 ? path.distances[1] - path.distances[0] : 1f;
        HoldGrade(profile, pinned, track.maxGrade * step);
        Round(profile, pinned, nearPin, (int)MathF.Ceiling(RampRounding / step));
        HoldGrade(profile, pinned, track.maxGrade * step);
        track.profile = profile;

        float flat = track.halfWidth + 2.5f;
        Measure(path, flat + shoulder);
        foreach (int i in _touched)
        {
            float d = _fieldDistance[i];
            if (d - track.halfWidth < trackEdge[i]) { trackEdge[i] = d - track.halfWidth; trackOf[i] = index; }
            float target = ProfileAt(track, _fieldAlong[i]);
            _h[i] += (target - _h[i]) * WorldNoise.Falloff(d, flat, flat + shoulder);
        }
    }

    /// <summary>Metres over which a ramp's change of grade is spread at each end.</summary>
    private const float RampRounding = 8f;

    /// <summary>Keeps each step of a profile within <paramref name="rise"/> of its neighbours, pinned points fixed.</summary>
    private static void HoldGrade(float[] profile, bool[] pinned, float rise)
    {
        int n = profile.Length;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < n; i++) if (!pinned[i]) profile[i] = Math.Clamp(profile[i], profile[i - 1] - rise, profile[i - 1] + rise);
            for (int i = n - 2; i >= 0; i--) if (!pinned[i]) profile[i] = Math.Clamp(profile[i], profile[i + 1] - rise, profile[i + 1] + rise);
        }
    }

    /// <summary>A moving average over ±<paramref name="half"/> points where <paramref name="where"/> holds, pinned points fixed: corners become curves.</summary>
    private static void Round(float[] profile, bool[] pinned, bool[] where, int half)
    {
        var source = (float[])profile.Clone();
        for (int i = 0; i < profile.Length; i++)
        {
            if (pinned[i] || !where[i]) continue;
            float sum = 0; int count = 0;
            for (int k = Math.Max(0, i - half); k <= Math.Min(profile.Length - 1, i + half); k++) { sum += source[k]; count++; }
            profile[i] = sum / count;
        }
    }

    /// <summary>Carves the river bed: <paramref name="depth"/> below the water in the middle, banks rising at a steady slope.</summary>
    public void Carve(River river, float waterLevel)
    {
        Measure(river.path, river.width * 0.5f + 40f);
        foreach (int i in _touched) Bank(i, _fieldDistance[i], river.width * 0.5f, waterLevel, river.depth, river.bankSlope);
    }

    /// <summary>Sinks a round bowl <see cref="Lake.depth"/> below the lake's surface, banks rising at its slope.</summary>
    public void Carve(Lake lake)
    {
        Each(lake.centre, lake.radius + 40f, (i, d) => Bank(i, d, lake.radius, lake.level, lake.depth, lake.bankSlope));
    }

    private void Bank(int i, float d, float halfWidth, float level, float depth, float bankSlope)
    {
        if (d - halfWidth <= waterEdge[i]) waterSurface[i] = level;
        waterEdge[i] = MathF.Min(waterEdge[i], d - halfWidth);
        float bank = level - depth + MathF.Max(0, d - (halfWidth - 3f)) * bankSlope;
        _h[i] = MathF.Min(_h[i], bank);
    }

    /// <summary>Presses mud patches a little into the ground so they read as wet hollows.</summary>
    public void Hollow(SurfaceZone mud, float depth = 0.18f)
    {
        float r = MathF.Max(mud.radiusAlong, mud.radiusAcross);
        Each(mud.centre, r + 2f, (i, _) =>
        {
            var (x, z) = Position(i);
            var (a, c) = mud.Local(new Vector2(x, z));
            float e = MathF.Sqrt(a * a / (mud.radiusAlong * mud.radiusAlong) + c * c / (mud.radiusAcross * mud.radiusAcross));
            _h[i] -= depth * WorldNoise.Falloff(e, 0.6f, 1.1f);
        });
    }

    private static float ProfileAt(Track track, float along)
    {
        var d = track.path.distances;
        int i = Array.BinarySearch(d, along);
        if (i >= 0) return track.profile[i];
        i = Math.Clamp(~i - 1, 0, d.Length - 2);
        float t = Math.Clamp((along - d[i]) / (d[i + 1] - d[i]), 0, 1);
        return track.profile[i] + (track.profile[i + 1] - track.profile[i]) * t;
    }

    public HeightField Build()
    {
        return new HeightField(cells, cells, cellSize, new Vector3(origin.X, 0, origin.Y), (x, z) => _h[Index(x, z)]);
    }

    // Grid walks ---------------------------------------------------------------------------------

    private (float x, float z) Position(int i) => (origin.X + i % (cells + 1) * cellSize, origin.Y + i / (cells + 1) * cellSize);

    private void Each(Vector2 centre, float radius, Action<int, float> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((centre.X - radius - origin.X) / cellSize)), x1 = Math.Min(cells, (int)MathF.Ceiling((centre.X + radius - origin.X) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((centre.Y - radius - origin.Y) / cellSize)), z1 = Math.Min(cells, (int)MathF.Ceiling((centre.Y + radius - origin.Y) / cellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(centre, new Vector2(origin.X + x * cellSize, origin.Y + z * cellSize));
                if (d <= radius) visit(z * (cells + 1) + x, d);
            }
    }

    /// <summary>Distance to the path and the distance along it of the nearest point, for the grid points within <paramref name="radius"/>.</summary>
    private void Measure(WorldPath path, float radius)
    {
        foreach (int i in _touched) _fieldDistance[i] = float.MaxValue;
        _touched.Clear();
        var pts = path.points;
        for (int s = 0; s < pts.Length - 1; s++)
        {
            var a = pts[s]; var b = pts[s + 1]; var ab = b - a;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            int x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, b.X) - radius - origin.X) / cellSize)), x1 = Math.Min(cells, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + radius - origin.X) / cellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Y, b.Y) - radius - origin.Y) / cellSize)), z1 = Math.Min(cells, (int)MathF.Ceiling((MathF.Max(a.Y, b.Y) + radius - origin.Y) / cellSize));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(origin.X + x * cellSize, origin.Y + z * cellSize);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                    float d = Vector2.Distance(p, a + ab * t);
                    if (d > radius) continue;
                    int i = z * (cells + 1) + x;
                    if (_fieldDistance[i] == float.MaxValue) _touched.Add(i);
                    if (d < _fieldDistance[i])
                    {
                        _fieldDistance[i] = d;
                        _fieldAlong[i] = path.distances[s] + (path.distances[s + 1] - path.distances[s]) * t;
                    }
                }
        }
    }
}
