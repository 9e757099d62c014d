using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// Many boxes and upright pillars (capsules) in one collider, placed in its object's space: a whole patch of
/// scenery (the trees, rocks and sheds of one ground cell) becomes one static body instead of hundreds of objects.
/// Add the pieces before the collider is switched on, or call <see cref="PhysicsCollider.Refresh"/> after.
/// </summary>
public sealed class ShapeSetCollider : PhysicsCollider
{
    private readonly record struct Piece(Vector3 centre, Quaternion rotation, Vector3 size, bool pillar);

    private readonly List<Piece> _pieces = new();
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    public int pieceCount => _pieces.Count;

    /// <summary>A box of full extents <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public void AddBox(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        _pieces.Add(new Piece(centre, rotation, Vector3.Max(size, new Vector3(0.01f)), false));
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size * 0.5f;
        Grow(centre, new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z));
    }

    /// <summary>An upright round pillar (a trunk): <paramref name="height"/> is the full height, caps included.</summary>
    public void AddPillar(Vector3 centre, float radius, float height)
    {
        radius = MathF.Max(0.01f, radius);
        height = MathF.Max(2.01f * radius, height);
        _pieces.Add(new Piece(centre, Quaternion.Identity, new Vector3(radius, height, radius), true));
        Grow(centre, new Vector3(radius, height * 0.5f, radius));
    }

    private void Grow(Vector3 centre, Vector3 half)
    {
        _min = Vector3.Min(_min, centre - half);
        _max = Vector3.Max(_max, centre + half);
        center = (_min + _max) * 0.5f;
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var scale = Abs(transform.lossyScale);
        var (origin, rotation) = (transform.position, transform.rotation);
        var inv = Quaternion.Inverse(bodyRotation);
        foreach (var p in _pieces)
        {
            RigidBodyShape shape = p.pillar
                ? new CapsuleShape(p.size.X * MathF.Max(scale.X, scale.Z), MathF.Max(0.001f, p.size.Y * scale.Y - 2 * p.size.X * MathF.Max(scale.X, scale.Z)))
                : new BoxShape(p.size.X * scale.X, p.size.Y * scale.Y, p.size.Z * scale.Z);
            var world = origin + Vector3.Transform(p.centre * scale, rotation);
            var localPos = Vector3.Transform(world - bodyPosition, inv);
            var localRot = Quaternion.Normalize(inv * rotation * p.rotation);
            into.Add(new TransformedShape(shape, localPos.J(), localRot.ToJMatrix()));
        }
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => _pieces.Count == 0 ? Vector3.Zero : (_max - _min) * 0.5f * scale;
}
