using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A polyline through world points drawn as a flat ribbon of <see cref="width"/> lying on the ground
/// (navigation lines, tyre tracks). The ribbon mesh is rebuilt only when the points or looks change.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> _points = new();
    private Mesh? _ribbon;
    private bool _dirty = true;
    private float _width = 1f;
    private Color _color = Color.white;
    private float _lift = 0.06f;

    protected override void OnEnable() => RenderWorld.Of(Host).lines.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Host).lines, this);

    public float width { get => _width; set { _width = value; _dirty = true; } }
    public Color color { get => _color; set { _color = value; _dirty = true; } }
    /// <summary>Height above the points, so the ribbon does not fight with the ground.</summary>
    public float lift { get => _lift; set { _lift = value; _dirty = true; } }
    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 p) { _points[index] = p; _dirty = true; }

    public void SetPositions(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
        _dirty = true;
    }

    /// <summary>The ribbon: two vertices per point, facing up; null with fewer than two points.</summary>
    public Mesh? ribbon
    {
        get
        {
            if (!_dirty) return _ribbon;
            _dirty = false;
            if (_points.Count < 2) return _ribbon = null;
            var (v, c, t) = BuildRibbon();
            if (_ribbon == null) _ribbon = new Mesh("Line", v, c, t);
            else _ribbon.SetData(v, c, t);
            return _ribbon;
        }
    }

    private (Vector3[], Color[], int[]) BuildRibbon()
    {
        int n = _points.Count;
        var v = new Vector3[n * 2];
        var c = new Color[n * 2];
        var t = new int[(n - 1) * 6];
        var up = new Vector3(0, _lift, 0);
        for (int i = 0; i < n; i++)
        {
            var along = Flat(_points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)]);
            // Widen at bends so the ribbon keeps its width across a turn (capped for hairpins).
            float miter = 1f;
            if (i > 0 && i < n - 1)
            {
                var a = Flat(_points[i] - _points[i - 1]);
                float cos = Math.Clamp(Vector3.Dot(a, along), 0.5f, 1f);
                miter = 1f / cos;
            }
            var side = new Vector3(along.Z, 0, -along.X) * (_width * 0.5f * miter);
            v[i * 2] = _points[i] - side + up;
            v[i * 2 + 1] = _points[i] + side + up;
            c[i * 2] = c[i * 2 + 1] = _color;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3, k = i * 6;
            t[k] = l0; t[k + 1] = l1; t[k + 2] = r1;
            t[k + 3] = l0; t[k + 4] = r1; t[k + 5] = r0;
        }
        return (v, c, t);
    }

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
