using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// Static ground made from the same <see cref="HeightField"/> (world-space, with the same triangles) as the terrain
/// mesh, so wheels roll on what the player sees. Always static, even under a rigid body.
/// </summary>
public sealed class TerrainCollider : PhysicsCollider
{
    public HeightField? heightField;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    // The triangles reach the solver through the world's terrain window, a few cells at a time.
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation) { }

    /// <summary>
    /// The triangles of the cells [x0, x1] x [z0, z1], placed around <paramref name="bodyPosition"/>: two per cell,
    /// cell by cell in rows along X (cell k of the rectangle owns triangles 2k and 2k + 1).
    /// </summary>
    internal TriangleMesh BuildMesh(Vector3 bodyPosition, int x0, int z0, int x1, int z1)
    {
        var field = heightField!;
        int stride = x1 - x0 + 2;
        var vertices = new JVector[stride * (z1 - z0 + 2)];
        for (int z = z0; z <= z1 + 1; z++)
            for (int x = x0; x <= x1 + 1; x++)
                vertices[(z - z0) * stride + x - x0] = Vertex(field, x, z, bodyPosition);
        var indices = new int[(x1 - x0 + 1) * (z1 - z0 + 1) * 6];
        int i = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int t = 0; t < 2; t++)
                    for (int k = 0; k < 3; k++)
                    {
                        var (cx, cz) = Corner(x, z, t, k);
                        indices[i++] = (cz - z0) * stride + cx - x0;
                    }
        // No cell of a height field is degenerate, so none is dropped and the numbering holds.
        return new TriangleMesh(vertices, indices);
    }

    internal static JVector Vertex(HeightField field, int x, int z, Vector3 bodyPosition) => (field.GridPoint(x, z) - bodyPosition).J();

    /// <summary>Grid point <paramref name="k"/> of triangle <paramref name="t"/> (0 or 1) of cell (x, z).</summary>
    internal static (int x, int z) Corner(int x, int z, int t, int k)
    {
        int corner = CornersOf(x, z)[t * 3 + k];
        return (x + (corner & 1), z + (corner >> 1));
    }

    /// <summary>
    /// The corners of the two triangles of cell (x, z), numbered 0 (x, z), 1 (x + 1, z), 2 (x, z + 1), 3 (x + 1, z + 1).
    /// Both halves face up; the diagonal alternates exactly as the mesher's does.
    /// </summary>
    internal static ReadOnlySpan<int> CornersOf(int x, int z) => TerrainMesher.SplitsRising(x, z) ? [0, 3, 1, 0, 2, 3] : [0, 2, 1, 1, 2, 3];

    internal override Vector3 LocalHalfExtents(Vector3 scale) =>
        heightField == null ? Vector3.Zero : new Vector3(heightField.size.X, 1000f, heightField.size.Y) * 0.5f;

    /// <summary>Ground height under a world position.</summary>
    public float SampleHeight(Vector3 worldPosition) => heightField?.SampleHeight(worldPosition.X, worldPosition.Z) ?? transform.position.Y;
}
