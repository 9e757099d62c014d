using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, per-vertex colours and indices (three per triangle, wound so that
/// (b - a) x (c - a) points out of the surface). Normals are derived from the faces on request. A renderer uploads
/// a mesh once and again only when <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>What one uploaded piece may hold: the GPU index format is 16 bits.</summary>
    public const int MaxVerticesPerPiece = 65535;

    private Vector3[]? _normals;

    public Mesh(string name, Vector3[] vertices, Color[] colors, int[] triangles)
    {
        if (colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex is needed", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(triangles));
        this.name = name;
        this.vertices = vertices;
        this.colors = colors;
        this.triangles = triangles;
        RecalculateBounds();
    }

    public string name { get; }
    public Vector3[] vertices { get; private set; }
    public Color[] colors { get; private set; }
    public int[] triangles { get; private set; }
    public Bounds bounds { get; private set; }
    public int version { get; private set; }
    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    /// <summary>Area-weighted vertex normals, computed once per version.</summary>
    public Vector3[] normals => _normals ??= ComputeNormals();

    /// <summary>Replaces the geometry (dynamic meshes such as ribbons); renderers re-upload it.</summary>
    public void SetData(Vector3[] newVertices, Color[] newColors, int[] newTriangles)
    {
        if (newColors.Length != newVertices.Length || newTriangles.Length % 3 != 0) throw new ArgumentException("inconsistent mesh data");
        vertices = newVertices; colors = newColors; triangles = newTriangles;
        _normals = null;
        RecalculateBounds();
        version++;
    }

    public Vector3 FaceNormal(int triangle)
    {
        var a = vertices[triangles[triangle * 3]];
        var n = Vector3.Cross(vertices[triangles[triangle * 3 + 1]] - a, vertices[triangles[triangle * 3 + 2]] - a);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in vertices) b = b.Encapsulate(v);
        bounds = b;
    }

    private Vector3[] ComputeNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
