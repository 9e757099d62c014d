using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// The solver's view of one terrain collider. Only the triangles of the cells under and around the dynamic bodies
/// sit in the broadphase: they join as a body comes near and leave a while after the last one has gone. Ray casts
/// test the height field's own triangles directly, wherever they point. A whole terrain in the broadphase costs a
/// long level load and makes every ray cast walk a deep tree; the window keeps both small, and a body still meets
/// every triangle whose bounds it reaches, because its bounds plus a margin always lie inside the window. The
/// triangles of the ground a body will reach in the next seconds are made ahead of it, one chunk a step at most, so
/// that driving onto new ground never makes a step wait for a whole chunk's triangles; each cell's two solver shapes
/// are made from its chunk the first time the cell joins (most cells of a chunk never do).
/// </summary>
internal sealed class TerrainWindow
{
    // Metres added around a body's bounds, on top of its travel in one step.
    private const float Margin = 2f;
    // Steps a cell stays in the broadphase after no body needs it any more (a body rocking on a cell border).
    private const int KeepSteps = 30;
    // Cells per side of the pieces the triangles are made in, ahead of a body or when it first comes near.
    private const int ChunkCells = 16;
    // Seconds of travel ahead of a body whose ground is made before it arrives.
    private const float AheadSeconds = 2.5f;

    /// <summary>What a dynamic body may reach within a step (margin included), and its velocity.</summary>
    public readonly record struct Reach(Vector3 min, Vector3 max, Vector3 velocity);

    public readonly TerrainCollider Collider;
    public readonly PhysicsBody Body;
    private readonly HeightField _field;
    private readonly Vector3 _meshOrigin;        // where the body stood when the terrain joined (vertices are relative)
    private readonly float _minY, _maxY;         // height range of the vertices, in the body's frame
    private readonly TriangleMesh?[] _chunks;    // per chunk: its triangles and the ring around them, made ahead of a body
    private readonly int _chunksX;
    private readonly TriangleShape?[] _shapes;   // two per cell, made the first time the cell joins
    private readonly int[] _neededAt;            // per cell: the last step a body needed it
    private readonly bool[] _live;
    private readonly List<int> _liveCells = new();
    private readonly Vector2 _fieldMin, _fieldMax;   // the field's extent over the ground, where it was laid out
    private JBoundingBox _worldBox;                  // around every triangle, in world space, for the pose below
    private JVector _boxPosition;
    private JQuaternion _boxOrientation;
    private bool _boxMade;
    private int _boxVersion = -1;

    public TerrainWindow(TerrainCollider collider, HeightField field, PhysicsBody body)
    {
        Collider = collider;
        Body = body;
        _field = field;
        _meshOrigin = body.CenterWorld;
        int cells = field.cellsX * field.cellsZ;
        _shapes = new TriangleShape?[cells * 2];
        _chunksX = (field.cellsX + ChunkCells - 1) / ChunkCells;
        _chunks = new TriangleMesh?[_chunksX * ((field.cellsZ + ChunkCells - 1) / ChunkCells)];
        _neededAt = new int[cells];
        _live = new bool[cells];
        _fieldMin = new Vector2(field.origin.X, field.origin.Z);
        _fieldMax = _fieldMin + field.size;
        _minY = float.MaxValue; _maxY = float.MinValue;
        for (int z = 0; z <= field.cellsZ; z++)
            for (int x = 0; x <= field.cellsX; x++)
            {
                float y = TerrainCollider.Vertex(field, x, z, _meshOrigin).Y;
                _minY = MathF.Min(_minY, y); _maxY = MathF.Max(_maxY, y);
            }
    }

    public int LiveCellCount => _liveCells.Count;
    public int ChunksMade { get; private set; }

    /// <summary>The world-space boxes the dynamic bodies may reach within a step, margin included.</summary>
    public static void Reaches(List<PhysicsBody> bodies, float dt, List<Reach> into)
    {
        into.Clear();
        foreach (var b in bodies)
        {
            if (b.J.MotionType != MotionType.Dynamic || b.Shapes.Count == 0) continue;
            var box = b.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < b.Shapes.Count; i++) JBoundingBox.CreateMerged(box, b.Shapes[i].WorldBoundingBox, out box);
            var reach = new Vector3(Margin + b.J.Velocity.Length() * dt);
            into.Add(new Reach(box.Min.N() - reach, box.Max.N() + reach, b.J.Velocity.N()));
        }
    }

    /// <summary>Brings the cells within the bodies' reach into the broadphase and drops those long unneeded.</summary>
    public void Update(List<Reach> reaches, int step)
    {
        var offset = _meshOrigin - Body.CenterWorld;   // back to where the field was laid out (terrains only ever translate)
        bool madeAhead = false;
        foreach (var reach in reaches)
        {
            var min = reach.min + offset;
            var max = reach.max + offset;
            if (!madeAhead) madeAhead = MakeChunkAhead(min, max, reach.velocity * AheadSeconds);
            if (max.Y < _minY + _meshOrigin.Y - 1f || min.Y > _maxY + _meshOrigin.Y + 1f || !OverField(min, max)) continue;   // clear of the ground
            int x0 = CellX(min.X), x1 = CellX(max.X), z0 = CellZ(min.Z), z1 = CellZ(max.Z);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _field.cellsX + x;
                    _neededAt[cell] = step;
                    if (!_live[cell]) Add(cell);
                }
        }
        for (int i = _liveCells.Count - 1; i >= 0; i--)
        {
            int cell = _liveCells[i];
            if (step - _neededAt[cell] <= KeepSteps) continue;
            Remove(cell);
            _liveCells[i] = _liveCells[^1];
            _liveCells.RemoveAt(_liveCells.Count - 1);
        }
    }

    private bool OverField(Vector3 min, Vector3 max) =>
        max.X >= _fieldMin.X && min.X <= _fieldMax.X && max.Z >= _fieldMin.Y && min.Z <= _fieldMax.Y;

    /// <summary>
    /// Makes the nearest chunk not made yet under the box swept from [min, max] along <paramref name="travel"/>;
    /// false when all of them are made already.
    /// </summary>
    private bool MakeChunkAhead(Vector3 min, Vector3 max, Vector3 travel)
    {
        var sweptMin = Vector3.Min(min, min + travel);
        var sweptMax = Vector3.Max(max, max + travel);
        if (!OverField(sweptMin, sweptMax)) return false;
        int cx0 = CellX(sweptMin.X) / ChunkCells, cx1 = CellX(sweptMax.X) / ChunkCells;
        int cz0 = CellZ(sweptMin.Z) / ChunkCells, cz1 = CellZ(sweptMax.Z) / ChunkCells;
        var centre = (min + max) * 0.5f;
        int bestX = -1, bestZ = -1;
        float best = float.MaxValue;
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (_chunks[cz * _chunksX + cx] != null) continue;
                var middle = _field.origin + new Vector3((cx + 0.5f) * ChunkCells * _field.cellSize, 0, (cz + 0.5f) * ChunkCells * _field.cellSize);
                float d = Vector2.DistanceSquared(new Vector2(middle.X, middle.Z), new Vector2(centre.X, centre.Z));
                if (d < best) { best = d; bestX = cx; bestZ = cz; }
            }
        if (bestX < 0) return false;
        MakeChunk(bestX, bestZ);
        return true;
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _field.origin.X) / _field.cellSize), 0, _field.cellsX - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _field.origin.Z) / _field.cellSize), 0, _field.cellsZ - 1);

    private void Add(int cell)
    {
        if (_shapes[cell * 2] == null) MakeShapes(cell % _field.cellsX, cell / _field.cellsX);
        _live[cell] = true;
        _liveCells.Add(cell);
        Body.J.AddShape(_shapes[cell * 2]!, MassInertiaUpdateMode.Preserve);
        Body.J.AddShape(_shapes[cell * 2 + 1]!, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The two triangles of cell (x, z), from its chunk's mesh (made now if it was not made ahead).</summary>
    private void MakeShapes(int x, int z)
    {
        int chunkX = x / ChunkCells, chunkZ = z / ChunkCells;
        var mesh = _chunks[chunkZ * _chunksX + chunkX] ?? MakeChunk(chunkX, chunkZ);
        var (mx0, mz0, mx1, _) = MeshCells(chunkX, chunkZ);
        int local = (z - mz0) * (mx1 - mx0 + 1) + x - mx0, cell = z * _field.cellsX + x;
        _shapes[cell * 2] = new TriangleShape(mesh, local * 2);
        _shapes[cell * 2 + 1] = new TriangleShape(mesh, local * 2 + 1);
    }

    /// <summary>
    /// The triangles of one chunk, in a mesh that also holds the ring of cells around it, so that every triangle
    /// knows its neighbours across the chunk's edge (the solver smooths contacts over shared edges).
    /// </summary>
    private TriangleMesh MakeChunk(int chunkX, int chunkZ)
    {
        var (mx0, mz0, mx1, mz1) = MeshCells(chunkX, chunkZ);
        var mesh = Collider.BuildMesh(_meshOrigin, mx0, mz0, mx1, mz1);
        _chunks[chunkZ * _chunksX + chunkX] = mesh;
        ChunksMade++;
        return mesh;
    }

    /// <summary>The cells of a chunk's mesh: the chunk's own and the ring around them, within the field.</summary>
    private (int x0, int z0, int x1, int z1) MeshCells(int chunkX, int chunkZ)
    {
        int x0 = chunkX * ChunkCells, z0 = chunkZ * ChunkCells;
        int x1 = Math.Min(x0 + ChunkCells, _field.cellsX) - 1, z1 = Math.Min(z0 + ChunkCells, _field.cellsZ) - 1;
        return (Math.Max(x0 - 1, 0), Math.Max(z0 - 1, 0), Math.Min(x1 + 1, _field.cellsX - 1), Math.Min(z1 + 1, _field.cellsZ - 1));
    }

    private void Remove(int cell)
    {
        _live[cell] = false;
        for (int t = cell * 2; t < cell * 2 + 2; t++) Body.J.RemoveShape(_shapes[t]!, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// The nearest front-facing terrain triangle along a ray (normalised direction), nearer than
    /// <paramref name="limit"/>; the same test the broadphase's triangles would make.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, float limit, out JVector normal, out float lambda)
    {
        normal = default; lambda = limit;
        var orientation = Body.J.Orientation;
        var o = JVector.ConjugatedTransform(origin - Body.J.Position, orientation);
        var d = JVector.ConjugatedTransform(direction, orientation);
        // Grid coordinates along the ray: g(t) = (o + d t - corner) / cellSize, for t in [t0, t1].
        float cs = _field.cellSize;
        float gx = (o.X + _meshOrigin.X - _field.origin.X) / cs, gz = (o.Z + _meshOrigin.Z - _field.origin.Z) / cs;
        float dx = d.X / cs, dz = d.Z / cs;
        float t0 = 0, t1 = limit;
        if (!Clip(gx, dx, 0, _field.cellsX, ref t0, ref t1) || !Clip(gz, dz, 0, _field.cellsZ, ref t0, ref t1)) return false;
        if (!Clip(o.Y, d.Y, _minY - 0.1f, _maxY + 0.1f, ref t0, ref t1)) return false;

        // Walk the cells the ray crosses. Each visit covers the ray's stretch inside the cell widened by a hair,
        // so that a ray along a cell border (where rounding may pick either side) meets the triangle it runs into.
        int cx = Math.Clamp((int)MathF.Floor(gx + dx * t0), 0, _field.cellsX - 1);
        int cz = Math.Clamp((int)MathF.Floor(gz + dz * t0), 0, _field.cellsZ - 1);
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float nextX = dx != 0 ? ((dx > 0 ? cx + 1 : cx) - gx) / dx : float.PositiveInfinity;
        float nextZ = dz != 0 ? ((dz > 0 ? cz + 1 : cz) - gz) / dz : float.PositiveInfinity;
        float stepX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity, stepZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        bool found = false;
        float tIn = t0;
        while (true)
        {
            float enter = MathF.Min(nextX, nextZ), tOut = MathF.Min(enter, t1);
            float xa = gx + dx * tIn, xb = gx + dx * tOut, za = gz + dz * tIn, zb = gz + dz * tOut;
            float ya = o.Y + d.Y * tIn, yb = o.Y + d.Y * tOut;
            float yLo = MathF.Min(ya, yb) - HeightHair, yHi = MathF.Max(ya, yb) + HeightHair;
            int xLo = Math.Max((int)MathF.Floor(MathF.Min(xa, xb) - BorderHair), 0), xHi = Math.Min((int)MathF.Floor(MathF.Max(xa, xb) + BorderHair), _field.cellsX - 1);
            int zLo = Math.Max((int)MathF.Floor(MathF.Min(za, zb) - BorderHair), 0), zHi = Math.Min((int)MathF.Floor(MathF.Max(za, zb) + BorderHair), _field.cellsZ - 1);
            for (int z = zLo; z <= zHi; z++)
                for (int x = xLo; x <= xHi; x++)
                    found |= TestCell(x, z, o, d, yLo, yHi, ref lambda, ref normal);
            if (enter > t1 || enter > lambda) break;
            tIn = enter;
            if (nextX < nextZ) { cx += sx; nextX += stepX; if (cx < 0 || cx >= _field.cellsX) break; }
            else { cz += sz; nextZ += stepZ; if (cz < 0 || cz >= _field.cellsZ) break; }
        }
        if (found) normal = JVector.Transform(normal, orientation);
        return found;
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> may meet the triangles: false when it
    /// passes clear of the box around them. A level lays many small fields (mud, ice) beside its terrain, and most
    /// rays pass far from most of them. <paramref name="poseVersion"/> changes whenever the terrain may have moved.
    /// </summary>
    public bool MayMeet(in JVector from, in JVector to, int poseVersion)
    {
        if (poseVersion != _boxVersion) { _boxVersion = poseVersion; FitWorldBox(); }
        ref readonly var box = ref _worldBox;
        return MathF.Max(from.X, to.X) >= box.Min.X && MathF.Min(from.X, to.X) <= box.Max.X
            && MathF.Max(from.Y, to.Y) >= box.Min.Y && MathF.Min(from.Y, to.Y) <= box.Max.Y
            && MathF.Max(from.Z, to.Z) >= box.Min.Z && MathF.Min(from.Z, to.Z) <= box.Max.Z;
    }

    /// <summary>Makes the world-space box around the triangles (a little larger) again if the terrain has moved.</summary>
    private void FitWorldBox()
    {
        var position = Body.J.Position;
        var orientation = Body.J.Orientation;
        if (_boxMade && position.Equals(_boxPosition) && orientation.Equals(_boxOrientation)) return;
        (_boxMade, _boxPosition, _boxOrientation) = (true, position, orientation);
        // The corners of the field's box in the body's frame, turned and placed as the body stands.
        var lo = new JVector(_fieldMin.X - _meshOrigin.X - BoxHair, _minY - 0.1f - BoxHair, _fieldMin.Y - _meshOrigin.Z - BoxHair);
        var hi = new JVector(_fieldMax.X - _meshOrigin.X + BoxHair, _maxY + 0.1f + BoxHair, _fieldMax.Y - _meshOrigin.Z + BoxHair);
        _worldBox = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int k = 0; k < 8; k++)
        {
            var corner = new JVector((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            JBoundingBox.AddPointInPlace(ref _worldBox, JVector.Transform(corner, orientation) + position);
        }
    }

    // Metres the box around the triangles is made larger by, so that rounding never keeps out a ray that meets them.
    private const float BoxHair = 0.01f;

    // Cells (a thousandth of one) a ray may stray across a border by rounding, and metres it may stray in height.
    private const float BorderHair = 1e-3f;
    private const float HeightHair = 0.01f;

    /// <summary>Tests the two triangles of a cell, unless the ray passes it wholly above or below ([yLo, yHi]).</summary>
    private bool TestCell(int x, int z, in JVector o, in JVector d, float yLo, float yHi, ref float lambda, ref JVector normal)
    {
        // Heights first (as the vertices have them): most cells a ray walks over it passes wholly above.
        float h0 = _field.HeightAtGrid(x, z) - _meshOrigin.Y, h1 = _field.HeightAtGrid(x + 1, z) - _meshOrigin.Y;
        float h2 = _field.HeightAtGrid(x, z + 1) - _meshOrigin.Y, h3 = _field.HeightAtGrid(x + 1, z + 1) - _meshOrigin.Y;
        float low = MathF.Min(MathF.Min(h0, h1), MathF.Min(h2, h3)), high = MathF.Max(MathF.Max(h0, h1), MathF.Max(h2, h3));
        if (yLo > high || yHi < low) return false;   // over the hills (a sensor ray) or under the ground
        // The corners as TerrainCollider.Vertex makes them, from the heights already read.
        float cs = _field.cellSize;
        float xa = _field.origin.X + x * cs - _meshOrigin.X, xb = _field.origin.X + (x + 1) * cs - _meshOrigin.X;
        float za = _field.origin.Z + z * cs - _meshOrigin.Z, zb = _field.origin.Z + (z + 1) * cs - _meshOrigin.Z;
        Span<JVector> corner = [new(xa, h0, za), new(xb, h1, za), new(xa, h2, zb), new(xb, h3, zb)];
        var order = TerrainCollider.CornersOf(x, z);
        bool hit = false;
        for (int t = 0; t < 6; t += 3)
        {
            var triangle = new JTriangle(corner[order[t]], corner[order[t + 1]], corner[order[t + 2]]);
            if (triangle.RayIntersect(o, d, JTriangle.CullMode.BackFacing, out var n, out float l) && l >= 0 && l < lambda)
            {
                lambda = l; normal = n; hit = true;
            }
        }
        return hit;
    }

    /// <summary>Narrows [t0, t1] to where p + v t lies within [lo, hi]; false when nothing is left.</summary>
    private static bool Clip(float p, float v, float lo, float hi, ref float t0, ref float t1)
    {
        if (v == 0) return p >= lo && p <= hi;
        float a = (lo - p) / v, b = (hi - p) / v;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
