using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A walkable area as a grid of cells over the ground plane (roads in a city, drivable ground off-road), and the
/// path query over it: A* across cells, then the corners of the shortest line that stays on walkable cells.
/// </summary>
public sealed class NavigationGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _g;
    private readonly int[] _from;
    private readonly int[] _stamp;
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    public NavigationGrid(int cellsX, int cellsZ, float cellSize, Vector2 origin)
    {
        if (cellsX < 1 || cellsZ < 1 || cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellsX));
        this.cellsX = cellsX; this.cellsZ = cellsZ; this.cellSize = cellSize; this.origin = origin;
        int n = cellsX * cellsZ;
        _walkable = new bool[n]; _g = new float[n]; _from = new int[n]; _stamp = new int[n];
    }

    public int cellsX { get; }
    public int cellsZ { get; }
    public float cellSize { get; }
    /// <summary>World X and Z of the corner of cell (0, 0).</summary>
    public Vector2 origin { get; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < cellsX && z < cellsZ && _walkable[z * cellsX + x];
    public void SetWalkable(int x, int z, bool walkable) { if (x >= 0 && z >= 0 && x < cellsX && z < cellsZ) _walkable[z * cellsX + x] = walkable; }

    /// <summary>Marks every cell whose centre satisfies <paramref name="walkable"/> (world X, Z).</summary>
    public NavigationGrid Fill(Func<float, float, bool> walkable)
    {
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
                _walkable[z * cellsX + x] = walkable(origin.X + (x + 0.5f) * cellSize, origin.Y + (z + 0.5f) * cellSize);
        return this;
    }

    public (int x, int z) CellOf(Vector3 world) =>
        ((int)MathF.Floor((world.X - origin.X) / cellSize), (int)MathF.Floor((world.Z - origin.Y) / cellSize));

    private Vector3 Centre(int cell) => new(origin.X + (cell % cellsX + 0.5f) * cellSize, 0, origin.Y + (cell / cellsX + 0.5f) * cellSize);

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points of a path from <paramref name="from"/> to
    /// <paramref name="to"/> (both included, heights 0) and answers whether one exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var (sx, sz) = CellOf(from); var (tx, tz) = CellOf(to);
        if (!IsWalkable(sx, sz) || !IsWalkable(tx, tz)) return false;
        int start = sz * cellsX + sx, goal = tz * cellsX + tx;
        _search++;
        _open.Clear();
        Visit(start, 0, -1);
        _open.Enqueue(start, Heuristic(start, goal));
        bool found = false;
        while (_open.TryDequeue(out int cell, out _))
        {
            if (cell == goal) { found = true; break; }
            int cx = cell % cellsX, cz = cell / cellsX;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;   // no corner cutting
                    int n = nz * cellsX + nx;
                    float g = _g[cell] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                    if (_stamp[n] == _search && _g[n] <= g) continue;
                    Visit(n, g, cell);
                    _open.Enqueue(n, g + Heuristic(n, goal));
                }
        }
        if (!found) return false;

        var cells = _cells;
        cells.Clear();
        for (int c = goal; c != -1; c = _from[c]) cells.Add(c);
        cells.Reverse();
        var flat = new Vector3(from.X, 0, from.Z);
        corners.Add(flat);
        var anchor = flat;
        for (int i = 1; i < cells.Count; i++)
        {
            var next = i == cells.Count - 1 ? new Vector3(to.X, 0, to.Z) : Centre(cells[i]);
            if (!LineWalkable(anchor, next))
            {
                anchor = Centre(cells[i - 1]);
                corners.Add(anchor);
            }
        }
        corners.Add(new Vector3(to.X, 0, to.Z));
        return true;
    }

    private void Visit(int cell, float g, int from) { _stamp[cell] = _search; _g[cell] = g; _from[cell] = from; }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % cellsX - b % cellsX), dz = Math.Abs(a / cellsX - b / cellsX);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    /// <summary>Whether the straight line between two points crosses only walkable cells (sampled at quarter cells).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int steps = Math.Max(1, (int)(length / (cellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, (float)i / steps);
            var (x, z) = CellOf(p);
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
