using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>A grid of heights over the XZ plane: cell (0,0) starts at <see cref="origin"/>, <see cref="cellSize"/> apart.</summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int cellsX, int cellsZ, float cellSize, Vector3 origin, Func<float, float, float> heightAt)
    {
        if (cellsX < 1 || cellsZ < 1 || cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellsX), "a height field needs cells");
        this.cellsX = cellsX; this.cellsZ = cellsZ; this.cellSize = cellSize; this.origin = origin;
        _heights = new float[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                _heights[z * (cellsX + 1) + x] = heightAt(origin.X + x * cellSize, origin.Z + z * cellSize);
    }

    public int cellsX { get; }
    public int cellsZ { get; }
    public float cellSize { get; }
    public Vector3 origin { get; }
    public Vector2 size => new(cellsX * cellSize, cellsZ * cellSize);

    public float HeightAtGrid(int x, int z) => origin.Y + _heights[Math.Clamp(z, 0, cellsZ) * (cellsX + 1) + Math.Clamp(x, 0, cellsX)];

    public Vector3 GridPoint(int x, int z) => new(origin.X + x * cellSize, HeightAtGrid(x, z), origin.Z + z * cellSize);

    /// <summary>The surface height at a world position, following the triangles the mesh is made of.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - origin.X) / cellSize, 0, cellsX), fz = Math.Clamp((worldZ - origin.Z) / cellSize, 0, cellsZ);
        int x = Math.Min((int)fx, cellsX - 1), z = Math.Min((int)fz, cellsZ - 1);
        float u = fx - x, v = fz - z;
        float h00 = HeightAtGrid(x, z), h10 = HeightAtGrid(x + 1, z), h01 = HeightAtGrid(x, z + 1), h11 = HeightAtGrid(x + 1, z + 1);
        if (TerrainMesher.SplitsRising(x, z))
            return u >= v ? h00 + (h11 - h10) * v + (h10 - h00) * u : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return u + v <= 1 ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
    }

    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float d = cellSize * 0.5f;
        float hx = SampleHeight(worldX + d, worldZ) - SampleHeight(worldX - d, worldZ);
        float hz = SampleHeight(worldX, worldZ + d) - SampleHeight(worldX, worldZ - d);
        return Vector3.Normalize(new Vector3(-hx, 2 * d, -hz));
    }
}

/// <summary>
/// Cuts a height field into square indexed chunks so that a renderer can skip the ones out of view. A coarse copy
/// for the distance takes every <c>step</c>-th grid point and hangs a skirt down its border, hiding the cracks
/// where it meets a finer neighbour.
/// </summary>
public static class TerrainMesher
{
    /// <summary>Colour of the ground at a point with its surface normal.</summary>
    public delegate Color Paint(Vector3 position, Vector3 normal);

    /// <summary>Cells alternate their diagonal so that slopes do not show a grain.</summary>
    internal static bool SplitsRising(int x, int z) => ((x + z) & 1) == 0;

    public static List<Mesh> BuildChunks(HeightField field, int chunkCells, Paint paint, int seed = 7, float variation = 0.05f, int step = 1, float skirt = 0f)
    {
        if (chunkCells < 1 || (chunkCells + 1) * (chunkCells + 1) > Mesh.MaxVerticesPerPiece) throw new ArgumentOutOfRangeException(nameof(chunkCells));
        if (step < 1) throw new ArgumentOutOfRangeException(nameof(step));
        var chunks = new List<Mesh>();
        var random = new Random(seed);
        for (int cz = 0; cz < field.cellsZ; cz += chunkCells)
            for (int cx = 0; cx < field.cellsX; cx += chunkCells)
            {
                var xs = Samples(Math.Min(chunkCells, field.cellsX - cx), step);
                var zs = Samples(Math.Min(chunkCells, field.cellsZ - cz), step);
                int w = xs.Length;
                var vertices = new List<Vector3>(w * zs.Length);
                var colors = new List<Color>(vertices.Capacity);
                foreach (int z in zs)
                    foreach (int x in xs)
                    {
                        var p = field.GridPoint(cx + x, cz + z);
                        vertices.Add(p);
                        float jitter = 1f + ((float)random.NextDouble() * 2f - 1f) * variation;
                        colors.Add(paint(p, field.SampleNormal(p.X, p.Z)).Scaled(jitter));
                    }
                var indices = new List<int>((w - 1) * (zs.Length - 1) * 6);
                for (int z = 0; z < zs.Length - 1; z++)
                    for (int x = 0; x < w - 1; x++)
                    {
                        int i00 = z * w + x, i10 = i00 + 1, i01 = i00 + w, i11 = i01 + 1;
                        if (SplitsRising(cx / step + x, cz / step + z)) indices.AddRange([i00, i11, i10, i00, i01, i11]);
                        else indices.AddRange([i00, i01, i10, i10, i01, i11]);
                    }
                if (skirt > 0) AddSkirt(vertices, colors, indices, w, zs.Length, skirt);
                chunks.Add(new Mesh($"Terrain {cx / chunkCells},{cz / chunkCells}", vertices.ToArray(), colors.ToArray(), indices.ToArray()));
            }
        return chunks;
    }

    /// <summary>Grid offsets 0, step, 2 step ... that always end on the chunk's far edge.</summary>
    private static int[] Samples(int cells, int step)
    {
        var list = new List<int>();
        for (int i = 0; i < cells; i += step) list.Add(i);
        list.Add(cells);
        return list.ToArray();
    }

    /// <summary>Walls <paramref name="depth"/> deep under the four borders, facing out of the chunk.</summary>
    private static void AddSkirt(List<Vector3> v, List<Color> c, List<int> t, int w, int h, float depth)
    {
        void Wall(int from, int stride, int count)
        {
            for (int i = 0; i < count - 1; i++)
            {
                int a = from + i * stride, b = a + stride;
                int a2 = v.Count, b2 = a2 + 1;
                v.Add(v[a] - new Vector3(0, depth, 0)); c.Add(c[a]);
                v.Add(v[b] - new Vector3(0, depth, 0)); c.Add(c[b]);
                t.AddRange([a, b, b2, a, b2, a2]);
            }
        }
        // Walked so that (b - a) x (down) points outwards: south and east forwards, north and west backwards.
        Wall(0, 1, w);
        Wall(w - 1, w, h);
        Wall(h * w - 1, -1, w);
        Wall((h - 1) * w, -w, h);
    }
}
