using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Static ground made from a <see cref="HeightField"/> placed at the object's position (rotation and scale are
/// ignored: terrain lies level). Always static, even under a rigid body.
/// </summary>
public sealed class TerrainCollider : PhysicsCollider
{
    public HeightField? heightField;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        if (heightField == null) return;
        var offset = transform.position - bodyPosition;
        var vertices = new JVector[heightField.CountX * heightField.CountZ];
        for (int z = 0; z < heightField.CountZ; z++)
            for (int x = 0; x < heightField.CountX; x++)
                vertices[z * heightField.CountX + x] = (heightField.LocalVertex(x, z) + offset).J();
        var mesh = new TriangleMesh(vertices, heightField.TriangleIndices(), true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) =>
        heightField == null ? Vector3.Zero : new Vector3(heightField.SizeX, 1000f, heightField.SizeZ) * 0.5f;

    /// <summary>Ground height under a world position, or the object's height outside the field.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var p = worldPosition - transform.position;
        return transform.position.Y + (heightField?.SampleHeight(p.X, p.Z) ?? 0f);
    }
}
