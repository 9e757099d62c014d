using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Builds low-poly meshes: primitives placed by a matrix, each face with its own slight colour variation so that
/// large areas are not flat paint. Unit primitives are centred on the origin with size 1 (cones and cylinders
/// stand along +Y). Triangles are wound so that (b - a) x (c - a) points outwards.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Random _random;

    public MeshBuilder(int seed = 1, float variation = 0.04f)
    {
        _random = new Random(seed);
        this.variation = variation;
    }

    /// <summary>How much each face's brightness may differ from its colour (0.04 = plus or minus 4 %).</summary>
    public float variation { get; set; }
    public int vertexCount => _vertices.Count;

    public Mesh ToMesh(string name) => new(name, _vertices.ToArray(), _colors.ToArray(), _indices.ToArray());

    /// <summary>A colour varied by this builder's variation, deterministic for its seed.</summary>
    public Color Vary(Color c) => variation <= 0 ? c : c.Scaled(1f + ((float)_random.NextDouble() * 2f - 1f) * variation);

    public int AddVertex(Vector3 position, Color color)
    {
        _vertices.Add(position);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void AddTriangleIndices(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var col = Vary(color);
        int i = AddVertex(a, col);
        AddVertex(b, col); AddVertex(c, col);
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat face a, b, c, d in order around its outside.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var col = Vary(color);
        int i = AddVertex(a, col);
        AddVertex(b, col); AddVertex(c, col); AddVertex(d, col);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>Appends another mesh through a matrix, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        int start = _vertices.Count;
        var v = mesh.vertices; var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            _vertices.Add(Vector3.Transform(v[i], transform));
            _colors.Add(new Color(c[i].r * tint.r, c[i].g * tint.g, c[i].b * tint.b, c[i].a * tint.a));
        }
        bool flip = transform.GetDeterminant() < 0;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            _indices.Add(start + t[i]);
            _indices.Add(start + (flip ? t[i + 2] : t[i + 1]));
            _indices.Add(start + (flip ? t[i + 1] : t[i + 2]));
        }
    }

    // Primitives --------------------------------------------------------------------------------

    public void AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    public void AddBox(in Matrix4x4 m, Color color) => AddWedge(m, color, 1f);

    /// <summary>
    /// A box whose top slopes: full height at +Z, <paramref name="lowEnd"/> of it at -Z (0 makes a ramp, 1 a box).
    /// </summary>
    public void AddWedge(in Matrix4x4 m, Color color, float lowEnd = 0f)
    {
        float h = -0.5f + lowEnd;
        var mm = m;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), mm);
        var b0 = P(-0.5f, -0.5f, -0.5f); var b1 = P(0.5f, -0.5f, -0.5f); var b2 = P(0.5f, -0.5f, 0.5f); var b3 = P(-0.5f, -0.5f, 0.5f);
        var t0 = P(-0.5f, h, -0.5f); var t1 = P(0.5f, h, -0.5f); var t2 = P(0.5f, 0.5f, 0.5f); var t3 = P(-0.5f, 0.5f, 0.5f);
        bool flip = m.GetDeterminant() < 0;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { if (flip) AddQuad(d, c, b, a, color); else AddQuad(a, b, c, d, color); }
        Face(b0, b1, b2, b3);                 // bottom (-Y)
        Face(t0, t3, t2, t1);                 // top (+Y), sloped for a wedge
        Face(b3, b2, t2, t3);                 // +Z
        Face(b2, b1, t1, t2);                 // +X
        Face(b0, b3, t3, t0);                 // -X
        if (lowEnd > 0.001f) Face(b1, b0, t0, t1); // -Z (none for a ramp)
    }

    public void AddCylinder(in Matrix4x4 m, Color color, int segments = 10, bool caps = true) => AddFrustum(m, color, 0.5f, 0.5f, segments, caps);

    public void AddCone(in Matrix4x4 m, Color color, int segments = 8) => AddFrustum(m, color, 0.5f, 0f, segments, true);

    /// <summary>A ring-sided solid from y = -0.5 (radius <paramref name="bottom"/>) to y = 0.5 (radius <paramref name="top"/>).</summary>
    public void AddFrustum(in Matrix4x4 m, Color color, float bottom, float top, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        bool flip = m.GetDeterminant() < 0;
        var mm = m;
        Vector3 P(float angle, float r, float y) => Vector3.Transform(new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r), mm);
        var topCenter = Vector3.Transform(new Vector3(0, 0.5f, 0), m);
        var bottomCenter = Vector3.Transform(new Vector3(0, -0.5f, 0), m);
        for (int s = 0; s < segments; s++)
        {
            // The last segment closes on angle 0 exactly, so its corners coincide with the first one's.
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * ((s + 1) % segments) / segments;
            var lb0 = P(a0, bottom, -0.5f); var lb1 = P(a1, bottom, -0.5f);
            var lt0 = P(a0, top, 0.5f); var lt1 = P(a1, top, 0.5f);
            // Angles grow from +X towards +Z, so the outside of a side face runs b1, b0, t0, t1.
            if (top > 0) Tri4(lb1, lb0, lt0, lt1, flip, color);
            else Tri(lb1, lb0, lt0, flip, color);
            if (!caps) continue;
            if (top > 0) Tri(topCenter, lt1, lt0, flip, color);
            if (bottom > 0) Tri(bottomCenter, lb0, lb1, flip, color);
        }
    }

    /// <summary>A low-poly sphere of diameter 1 with <paramref name="rings"/> bands of latitude.</summary>
    public void AddSphere(in Matrix4x4 m, Color color, int segments = 10, int rings = 6)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        bool flip = m.GetDeterminant() < 0;
        var mm = m;
        Vector3 P(int ring, int seg)
        {
            float lat = MathF.PI * ring / rings - MathF.PI / 2f, lon = MathF.Tau * (seg % segments) / segments;
            return Vector3.Transform(new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * 0.5f, mm);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s + 1); var b = P(r, s); var c = P(r + 1, s); var d = P(r + 1, s + 1);
                if (r == 0) Tri(a, c, d, flip, color);
                else if (r == rings - 1) Tri(a, b, c, flip, color);
                else Tri4(a, b, c, d, flip, color);
            }
    }

    /// <summary>A flat square of side 1 in the XZ plane facing +Y, split into <paramref name="cells"/> squared.</summary>
    public void AddPlane(in Matrix4x4 m, Color color, int cells = 1)
    {
        cells = Math.Max(1, cells);
        bool flip = m.GetDeterminant() < 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = (float)x / cells - 0.5f, x1 = (float)(x + 1) / cells - 0.5f;
                float z0 = (float)z / cells - 0.5f, z1 = (float)(z + 1) / cells - 0.5f;
                Tri4(Vector3.Transform(new Vector3(x0, 0, z0), m), Vector3.Transform(new Vector3(x0, 0, z1), m),
                     Vector3.Transform(new Vector3(x1, 0, z1), m), Vector3.Transform(new Vector3(x1, 0, z0), m), flip, color);
            }
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, bool flip, Color color)
    {
        if (flip) AddTriangle(c, b, a, color); else AddTriangle(a, b, c, color);
    }

    private void Tri4(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool flip, Color color)
    {
        if (flip) AddQuad(d, c, b, a, color); else AddQuad(a, b, c, d, color);
    }
}

/// <summary>Ready-made unit primitives.</summary>
public static class Primitives
{
    public static Mesh Box(Color color, int seed = 1) => Build("Box", seed, b => b.AddBox(Matrix4x4.Identity, color));
    public static Mesh Cylinder(Color color, int segments = 10, int seed = 1) => Build("Cylinder", seed, b => b.AddCylinder(Matrix4x4.Identity, color, segments));
    public static Mesh Cone(Color color, int segments = 8, int seed = 1) => Build("Cone", seed, b => b.AddCone(Matrix4x4.Identity, color, segments));
    public static Mesh Sphere(Color color, int segments = 10, int rings = 6, int seed = 1) => Build("Sphere", seed, b => b.AddSphere(Matrix4x4.Identity, color, segments, rings));
    public static Mesh Plane(Color color, int cells = 1, int seed = 1) => Build("Plane", seed, b => b.AddPlane(Matrix4x4.Identity, color, cells));
    public static Mesh Ramp(Color color, int seed = 1) => Build("Ramp", seed, b => b.AddWedge(Matrix4x4.Identity, color));

    private static Mesh Build(string name, int seed, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder(seed);
        add(b);
        return b.ToMesh(name);
    }
}
