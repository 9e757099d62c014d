using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The cells of a square grid on the ground that a caster's shadow can reach: each mesh's box slid down the light
/// onto a ground plane, widened by half a cell's diagonal so that a cell the shadow only grazes still counts. The
/// shadow is laid over these cells alone: a software renderer then fills the shadow's own area, not the whole
/// square around a rig, most of which it would blend with nothing.
/// </summary>
public sealed class ShadowFootprint(int grid)
{
    private readonly bool[] _cells = new bool[grid * grid];
    private readonly Vector2[] _corners = new Vector2[8], _hull = new Vector2[16];
    private Vector2 _origin;
    private float _cell;

    /// <summary>Cells along each side of the square.</summary>
    public int grid { get; } = grid;

    /// <summary>Whether cell <paramref name="i"/> (along x) by <paramref name="j"/> (along z) is in the shadow's reach.</summary>
    public bool this[int i, int j] => _cells[i * grid + j];

    /// <summary>How many cells are in reach.</summary>
    public int count { get; private set; }

    /// <summary>Starts a square of <paramref name="size"/> metres whose lowest x and z corner is <paramref name="origin"/>, with no cell in reach.</summary>
    public void Clear(Vector2 origin, float size)
    {
        Array.Clear(_cells);
        count = 0;
        _origin = origin;
        _cell = size / grid;
    }

    /// <summary>
    /// Puts in reach the cells under the shadow of a mesh box (<paramref name="local"/> under <paramref name="localToWorld"/>)
    /// cast by light travelling along <paramref name="light"/> (downwards) onto the plane at height <paramref name="plane"/>.
    /// </summary>
    public void Add(Bounds local, in Matrix4x4 localToWorld, Vector3 light, float plane)
    {
        if (local.IsEmpty || light.Y >= -1e-4f) return;
        float sx = light.X / light.Y, sz = light.Z / light.Y;
        for (int c = 0; c < 8; c++)
        {
            var p = Vector3.Transform(new Vector3((c & 1) == 0 ? local.min.X : local.max.X, (c & 2) == 0 ? local.min.Y : local.max.Y, (c & 4) == 0 ? local.min.Z : local.max.Z), localToWorld);
            _corners[c] = new Vector2(p.X - sx * (p.Y - plane), p.Z - sz * (p.Y - plane));
        }
        int n = Hull();
        float margin = _cell * 0.7072f;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int k = 0; k < n; k++) { lo = Vector2.Min(lo, _hull[k]); hi = Vector2.Max(hi, _hull[k]); }
        int i0 = Math.Max(0, (int)MathF.Floor((lo.X - margin - _origin.X) / _cell)), i1 = Math.Min(grid - 1, (int)MathF.Floor((hi.X + margin - _origin.X) / _cell));
        int j0 = Math.Max(0, (int)MathF.Floor((lo.Y - margin - _origin.Y) / _cell)), j1 = Math.Min(grid - 1, (int)MathF.Floor((hi.Y + margin - _origin.Y) / _cell));
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
            {
                if (_cells[i * grid + j]) continue;
                var centre = _origin + new Vector2(i + 0.5f, j + 0.5f) * _cell;
                if (!Within(centre, n, margin)) continue;
                _cells[i * grid + j] = true;
                count++;
            }
    }

    /// <summary>Whether <paramref name="p"/> is inside the hull or less than <paramref name="margin"/> outside each of its edges.</summary>
    private bool Within(Vector2 p, int n, float margin)
    {
        if (n < 3) return n > 0 && Vector2.Distance(p, _hull[0]) <= margin + (n == 2 ? Vector2.Distance(_hull[0], _hull[1]) : 0f);
        for (int k = 0; k < n; k++)
        {
            var a = _hull[k];
            var edge = _hull[(k + 1) % n] - a;
            float length = edge.Length();
            if (length < 1e-6f) continue;
            // Counter-clockwise hull: the inside is to the left of every edge.
            if ((edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)) / length < -margin) return false;
        }
        return true;
    }

    /// <summary>The convex hull of the eight corners, counter-clockwise, into the hull buffer (monotone chain); its point count.</summary>
    private int Hull()
    {
        Array.Sort(_corners, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int start = n;
            for (int k = 0; k < 8; k++)
            {
                var p = _corners[pass == 0 ? k : 7 - k];
                while (n >= start + 2 && Cross(_hull[n - 2], _hull[n - 1], p) <= 0) n--;
                _hull[n++] = p;
            }
            n--; // the last point of each chain starts the other
        }
        return Math.Max(n, 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
