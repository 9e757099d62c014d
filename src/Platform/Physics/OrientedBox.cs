using System.Numerics;

namespace Platform.Physics;

/// <summary>A box collider where it stands in the world: centre, its three axes and half its size along each.</summary>
public readonly record struct OrientedBox(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
{
    public static OrientedBox Of(BoxCollider box)
    {
        var t = box.transform;
        var rotation = t.rotation;
        var half = box.size * Vector3.Abs(t.lossyScale) * 0.5f;
        return new OrientedBox(t.TransformPoint(box.center), Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation), half);
    }

    /// <summary>Radius of a sphere round the centre that holds the whole box.</summary>
    public float reach => half.Length();

    /// <summary>
    /// Whether the two boxes meet: no axis separates them by more than <paramref name="tolerance"/> metres (the
    /// separating axis test over both boxes' faces and their edges' crossings).
    /// </summary>
    public bool Touches(in OrientedBox other, float tolerance = 0.02f)
    {
        var d = other.centre - centre;
        if (d.Length() > reach + other.reach + tolerance) return false;
        Span<Vector3> mine = [axisX, axisY, axisZ];
        Span<Vector3> theirs = [other.axisX, other.axisY, other.axisZ];
        foreach (var a in mine) if (Separated(a, d, other, tolerance)) return false;
        foreach (var b in theirs) if (Separated(b, d, other, tolerance)) return false;
        foreach (var a in mine)
            foreach (var b in theirs)
            {
                var axis = Vector3.Cross(a, b);
                // Parallel edges make no new axis; the face axes already cover them.
                if (axis.LengthSquared() < 1e-6f) continue;
                if (Separated(Vector3.Normalize(axis), d, other, tolerance)) return false;
            }
        return true;
    }

    private bool Separated(Vector3 axis, Vector3 between, in OrientedBox other, float tolerance) =>
        MathF.Abs(Vector3.Dot(between, axis)) > Extent(axis) + other.Extent(axis) + tolerance;

    /// <summary>Half the box's length along a unit axis.</summary>
    public float Extent(Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(axisX, axis)) + half.Y * MathF.Abs(Vector3.Dot(axisY, axis)) + half.Z * MathF.Abs(Vector3.Dot(axisZ, axis));
}
