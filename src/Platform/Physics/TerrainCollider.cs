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

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var field = heightField;
        if (field == null) return;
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
        var mesh = new TriangleMesh(vertices, indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) =>
        heightField == null ? Vector3.Zero : new Vector3(heightField.size.X, 1000f, heightField.size.Y) * 0.5f;

    /// <summary>Ground height under a world position.</summary>
    public float SampleHeight(Vector3 worldPosition) => heightField?.SampleHeight(worldPosition.X, worldPosition.Z) ?? transform.position.Y;
}
