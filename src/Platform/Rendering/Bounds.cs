using System.Numerics;

namespace Platform.Rendering;

/// <summary>An axis-aligned box, used for culling and for placing shadows.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;
    public bool IsEmpty => min.X > max.X;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>The box around this box after <paramref name="m"/> (centre moved, extents through the absolute matrix).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        if (IsEmpty) return this;
        var c = Vector3.Transform(center, m);
        var e = extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        var w = x + y + z;
        return new(c - w, c + w);
    }
}
