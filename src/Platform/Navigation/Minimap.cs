using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Platform.Navigation;

/// <summary>
/// A round top-down map that follows <see cref="target"/>, turned so that the target's heading points up, with the
/// route as a trail of dots and the target as an arrow. <see cref="Build"/> makes one in a corner of a canvas.
/// </summary>
public sealed class Minimap : Component
{
    private const int MaxDots = 96;

    public Transform? target;
    /// <summary>Metres from the centre to the rim.</summary>
    public float worldRadius = 120f;
    public bool rotateWithTarget = true;
    public readonly List<Vector3> route = new();
    /// <summary>Metres between route dots.</summary>
    public float dotSpacing = 8f;

    private RectTransform? _face;
    private readonly List<Image> _dots = new();
    private float _radiusUnits;

    /// <summary>Where a world point falls on the map, in map radii (length 1 at the rim); +Y is ahead.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        if (target == null) return Vector2.Zero;
        var d = world - target.position;
        var p = new Vector2(d.X, d.Z) / MathF.Max(1f, worldRadius);
        if (!rotateWithTarget) return p;
        float yaw = target.eulerAngles.Y * Mathf.Deg2Rad;
        // Turn the world by minus the heading: the target's forward becomes map up.
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    public static Minimap Build(Transform canvas, Transform? target, float sizeUnits = 300f)
    {
        var face = UiFactory.Image(canvas, "Minimap", Sprite.Circle, new Color(0.12f, 0.16f, 0.22f, 0.85f), new Vector2(sizeUnits, sizeUnits));
        face.rectTransform.Place(new Vector2(1, 1), new Vector2(-48, -48), new Vector2(sizeUnits, sizeUnits), new Vector2(1, 1));
        UiFactory.Image(face.transform, "Rim", Sprite.Ring, new Color(1, 1, 1, 0.5f), new Vector2(sizeUnits, sizeUnits));
        var map = face.gameObject.AddComponent<Minimap>(m => { m.target = target; m._face = face.rectTransform; m._radiusUnits = sizeUnits * 0.5f - 10; });
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = UiFactory.Image(face.transform, "Route Dot", Sprite.Circle, Color.Hex("#F2C230"), new Vector2(10, 10));
            dot.gameObject.SetActive(false);
            map._dots.Add(dot);
        }
        UiFactory.Image(face.transform, "Player", Sprite.ArrowUp, Color.white, new Vector2(36, 36));
        return map;
    }

    protected override void LateUpdate()
    {
        if (_face == null || target == null) return;
        int used = 0;
        float carry = 0;
        for (int i = 0; i + 1 < route.Count && used < _dots.Count; i++)
        {
            var a = route[i]; var b = route[i + 1];
            float len = Vector3.Distance(a, b);
            for (float t = carry; t < len && used < _dots.Count; t += dotSpacing)
            {
                var m = ToMap(Vector3.Lerp(a, b, t / MathF.Max(len, 1e-4f)));
                if (m.LengthSquared() > 0.92f) continue;
                var dot = _dots[used++];
                dot.gameObject.SetActive(true);
                dot.rectTransform.anchoredPosition = m * _radiusUnits;
            }
            // Where the next dot falls on the following segment.
            carry = carry >= len ? carry - len : carry + MathF.Ceiling((len - carry) / dotSpacing) * dotSpacing - len;
        }
        for (int i = used; i < _dots.Count; i++) if (_dots[i].gameObject.activeSelf) _dots[i].gameObject.SetActive(false);
    }
}
