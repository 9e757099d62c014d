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

    /// <summary>The field's triangles around <paramref name="bodyPosition"/>, two per cell, cell by cell in rows along X.</summary>
    internal TriangleMesh BuildMesh(Vector3 bodyPosition)
    {
        var field = heightField!;
        int stride = field.cellsX + 1;
        var vertices = new JVector[stride * (field.cellsZ + 1)];
        for (int z = 0; z <= field.cellsZ; z++)
            for (int x = 0; x <= field.cellsX; x++)
                vertices[z * stride + x] = (field.GridPoint(x, z) - bodyPosition).J();
        var indices = new int[field.cellsX * field.cellsZ * 6];
        int i = 0;
        for (int z = 0; z < field.cellsZ; z++)
            for (int x = 0; x < field.cellsX; x++)
            {
                int a = z * stride + x, b = a + 1, c = a + stride, d = c + 1;
                // Both halves face up; the diagonal alternates exactly as the mesher's does.
                if (TerrainMesher.SplitsRising(x, z)) { indices[i++] = a; indices[i++] = d; indices[i++] = b; indices[i++] = a; indices[i++] = c; indices[i++] = d; }
                else { indices[i++] = a; indices[i++] = c; indices[i++] = b; indices[i++] = b; indices[i++] = c; indices[i++] = d; }
            }
        // No cell of a height field is degenerate, so triangle 2k and 2k+1 are the halves of cell k.
        return new TriangleMesh(vertices, indices);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) =>
        heightField == null ? Vector3.Zero : new Vector3(heightField.size.X, 1000f, heightField.size.Y) * 0.5f;

    /// <summary>Ground height under a world position.</summary>
    public float SampleHeight(Vector3 worldPosition) => heightField?.SampleHeight(worldPosition.X, worldPosition.Z) ?? transform.position.Y;
}
