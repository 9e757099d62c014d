using System.Numerics;

namespace Platform.Rendering;

/// <summary>The six planes of a view volume, from a view-projection matrix with OpenGL depth.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c4 + c3; _f = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane (a cheap, conservative test).</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane normal.
        float x = p.X >= 0 ? b.max.X : b.min.X, y = p.Y >= 0 ? b.max.Y : b.min.Y, z = p.Z >= 0 ? b.max.Z : b.min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
