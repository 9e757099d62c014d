using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A grid of heights: <see cref="CountX"/> by <see cref="CountZ"/> samples <see cref="CellSize"/> apart, sample (0,0)
/// at the local origin, +X and +Z growing. Shared by the terrain collider and the terrain mesh.
/// </summary>
public sealed class HeightField
{
    public HeightField(int countX, int countZ, float cellSize)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentException("a height field needs at least 2x2 samples");
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Heights = new float[countX * countZ];
    }

    public int CountX { get; }
    public int CountZ { get; }
    public float CellSize { get; }
    public float[] Heights { get; }
    public float SizeX => (CountX - 1) * CellSize;
    public float SizeZ => (CountZ - 1) * CellSize;

    public float this[int x, int z]
    {
        get => Heights[z * CountX + x];
        set => Heights[z * CountX + x] = value;
    }

    /// <summary>Fills every sample from a function of its local (x, z) position.</summary>
    public HeightField Fill(Func<float, float, float> height)
    {
        for (int z = 0; z < CountZ; z++)
            for (int x = 0; x < CountX; x++)
                this[x, z] = height(x * CellSize, z * CellSize);
        return this;
    }

    /// <summary>Height at a local position, interpolated over the same two triangles per cell the collider uses.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellSize, 0, CountX - 1.0001f);
        float fz = Math.Clamp(localZ / CellSize, 0, CountZ - 1.0001f);
        int x = (int)fx, z = (int)fz;
        float u = fx - x, v = fz - z;
        float h00 = this[x, z], h10 = this[x + 1, z], h01 = this[x, z + 1], h11 = this[x + 1, z + 1];
        // Cells are split along the diagonal from (0,0) to (1,1).
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    public Vector3 LocalVertex(int x, int z) => new(x * CellSize, this[x, z], z * CellSize);

    /// <summary>Triangle indices into the sample grid, two per cell, wound so that their faces point up.</summary>
    public int[] TriangleIndices()
    {
        var idx = new int[(CountX - 1) * (CountZ - 1) * 6];
        int i = 0;
        for (int z = 0; z < CountZ - 1; z++)
            for (int x = 0; x < CountX - 1; x++)
            {
                int a = z * CountX + x, b = a + 1, c = a + CountX, d = c + 1;
                idx[i++] = a; idx[i++] = d; idx[i++] = b;
                idx[i++] = a; idx[i++] = c; idx[i++] = d;
            }
        return idx;
    }
}
