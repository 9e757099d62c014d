/*
 * Feeds the driving screen from the running game. HudView copies speed, gear and engine speed from
 * the active player vehicle into its labels and arc, while MiniMapView and CityMapLayer place
 * small images around the followed object. The two map components must agree on centre and scale,
 * so the layer takes the target and metresAcross from the map. They work in LateUpdate and return
 * early while the vehicle, target or street data is null. PanelIntro stands apart: it animates the
 * panel it is attached to.
 */
using System.Globalization;
using System.Numerics;
using Game.gameplay;
using Game.scenes.world;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>Fades and scales a panel in whenever it is switched on (real time, so it works while paused).</summary>
public sealed class PanelIntro : Component
{
    public float duration = 0.25f;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        transform.localScale = new Vector3(0.92f);
        // Tweens of an earlier showing may still run when a panel is switched off and on quickly.
        // They are stopped first, or two tweens would write the same alpha and scale.
        Tweens.For(Host).Kill(group);
        Tweens.For(Host).Kill(transform);
        group.FadeTo(1f, duration).SetEase(Ease.OutQuad).SetUpdate(true);
        transform.ScaleTo(1f, duration).SetEase(Ease.OutBack).SetUpdate(true);
    }
}

/// <summary>The speed, gear, gear mode and engine-speed arc of the driving screen, and the timer's last-seconds colour.</summary>
public sealed class HudView : Component
{
    public Text? speedText, unitText, gearText, gearModeText, timerText;
    public Image? rpmArc;
    private int _shownSpeed = -1;
    private string _shownGear = "";
    /// <summary>
    /// Made once, so a changing speed allocates no string. The 400 entries also set the range:
    /// LateUpdate clamps to 0..399, which keeps the index valid.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly Color RedLine = Color.Hex("#E5484D"), Revs = Color.Hex("#F2A007");

    protected override void LateUpdate()
    {
        var v = VehicleSceneManager.For(Host).activePlayerVehicle;
        if (v == null) return;
        int speed = Math.Clamp((int)MathF.Round(v.speed), 0, Numbers.Length - 1);
        if (speed != _shownSpeed && speedText != null) { speedText.text = Numbers[speed]; _shownSpeed = speed; }
        var unit = VehicleSettings.For(Host).SpeedUnitLabel;
        if (unitText != null && !ReferenceEquals(unitText.text, unit)) unitText.text = unit;
        if (gearText != null && v.gearLabel != _shownGear) { _shownGear = v.gearLabel; gearText.text = _shownGear; }
        if (gearModeText != null && !ReferenceEquals(gearModeText.text, v.gearModeLabel)) gearModeText.text = v.gearModeLabel;
        if (rpmArc != null)
        {
            float share = Math.Clamp(v.engineRpm / MathF.Max(1, v.specs.MaxRpm), 0, 1);
            // The arc covers three quarters of a ring, like the track behind it: at 1500 of 2000
            // rpm the share is 0.75 and the fill 0.5625. Above a share of 0.88 it turns red.
            rpmArc.fillAmount = share * 0.75f;
            rpmArc.color = share > 0.88f ? RedLine : Revs;
        }
    }
}

/// <summary>
/// The minimap: the route ahead as dots around the followed object, north up, the finish as a flag and the
/// truck as an arrow-tipped dot in the middle. Reuses its dots every frame.
/// </summary>
public sealed class MiniMapView : Component, IFollowTarget
{
    public Transform? target { get; set; }
    public RectTransform? area;
    public Image? finishMarker, headingMarker;
    public HVN_GameController? controller;
    public float metresAcross = 360f;
    private readonly List<Image> _dots = new();
    private Vector3[] _samples = [];
    private Level_Data? _sampledFor;

    public void AddDot(Image dot) => _dots.Add(dot);

    protected override void LateUpdate()
    {
        if (target == null || area == null || controller?.CurrentLevelData is not { } level) return;
        // The route is resampled when the level changes, not every frame. With 360 metres across,
        // the spacing is 9 metres, which is 8 units on a 320-unit map.
        if (_sampledFor != level) { _samples = Resample(level.route, metresAcross / 40f); _sampledFor = level; }
        var centre = target.position;
        float size = area.sizeDelta.X;
        float scale = size / metresAcross;
        int used = 0;
        for (int i = 0; i < _samples.Length && used < _dots.Count; i++)
        {
            var p = (_samples[i] - centre) * scale;
            var local = new Vector2(p.X, p.Z);
            if (MathF.Abs(local.X) > size * 0.46f || MathF.Abs(local.Y) > size * 0.46f) continue;
            var dot = _dots[used++];
            dot.enabled = true;
            dot.rectTransform.anchoredPosition = local;
        }
        for (int i = used; i < _dots.Count; i++) _dots[i].enabled = false;
        if (finishMarker != null && level.FinishPoint != null)
        {
            var f = (level.FinishPoint.transform.position - centre) * scale;
            // Clamped on each axis, so a distant finish stays visible at the map's edge. On a
            // 320-unit map the limit is 140.8 units, about 158 metres.
            var half = size * 0.44f;
            finishMarker.rectTransform.anchoredPosition = new Vector2(Math.Clamp(f.X, -half, half), Math.Clamp(f.Z, -half, half));
        }
        if (headingMarker != null)
        {
            var fwd = target.forward;
            var dir = new Vector2(fwd.X, fwd.Z);
            if (dir.LengthSquared() > 1e-4f) headingMarker.rectTransform.anchoredPosition = Vector2.Normalize(dir) * 22f;
        }
    }

    private static Vector3[] Resample(Vector3[] route, float step)
    {
        var list = new List<Vector3>();
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            // Each segment gets whole steps, at least one: 50 metres at a step of 9 gives 5 points
            // 10 metres apart. The segment's end is left to the next one, which starts there, so
            // corners are not doubled; the route's last point is added after the loop.
            int n = Math.Max(1, (int)(len / step));
            for (int k = 0; k < n; k++) list.Add(Vector3.Lerp(route[i], route[i + 1], k / (float)n));
        }
        if (route.Length > 0) list.Add(route[^1]);
        return list.ToArray();
    }
}

/// <summary>
/// The town's streets on the minimap, under the route dots: one grey strip per street piece and a square per
/// junction, clipped to the map and moved with the truck each frame.
/// </summary>
public sealed class CityMapLayer : Component
{
    public MiniMapView? map;
    public RectTransform? area;
    private readonly List<(Image image, Vector2 centre, Vector2 size, bool ring)> _pieces = new();
    private CityStreets? _builtFor;

    protected override void LateUpdate()
    {
        if (map?.target == null || area == null || Host.GetService<CityStreets>() is not { } streets) return;
        if (_builtFor != streets) Build(streets);
        var centre = map.target.position;
        float size = area.sizeDelta.X, scale = size / map.metresAcross, half = size * 0.46f;
        foreach (var (image, c, s, ring) in _pieces)
        {
            var p = (c - new Vector2(centre.X, centre.Z)) * scale;
            // A piece is drawn at least 5 units wide, so narrow streets stay visible, and is then
            // cut to the map. With half at 147.2, a strip from 100 to 200 is drawn from 100 to
            // 147.2, centred at 123.6.
            var extent = Vector2.Max(s * scale, new Vector2(5f)) * 0.5f;
            var lo = Vector2.Max(p - extent, new Vector2(-half)); var hi = Vector2.Min(p + extent, new Vector2(half));
            // A ring cannot be cut by resizing, which would squash it, so it shows only when it
            // lies wholly inside the map.
            bool shown = hi.X > lo.X && hi.Y > lo.Y && (!ring || (lo == p - extent && hi == p + extent));
            image.enabled = shown;
            if (!shown) continue;
            image.rectTransform.anchoredPosition = (lo + hi) * 0.5f;
            image.rectTransform.sizeDelta = hi - lo;
        }
    }

    private void Build(CityStreets streets)
    {
        _builtFor = streets;
        var road = Color.Hex("#C9CDD2");
        foreach (var e in streets.edges)
        {
            var a = e.a.position; var b = e.b.position;
            // An axis-aligned box, widened by halfWidth on each side: a street from (0,0) to
            // (100,0) with halfWidth 5 becomes 110 by 10 around (50,0).
            var min = Vector2.Min(a, b) - new Vector2(e.halfWidth); var max = Vector2.Max(a, b) + new Vector2(e.halfWidth);
            Add(Sprite.Rect, road, (min + max) * 0.5f, max - min, false);
        }
        foreach (var n in streets.nodes)
            if (n.kind == CityStreets.NodeKind.Roundabout) Add(Sprite.Ring, road, n.position, new Vector2((n.ringRadius + 4f) * 2f), true);
    }

    private void Add(Sprite sprite, Color color, Vector2 centre, Vector2 size, bool ring)
    {
        // Children of the layer, which sits under the route dots.
        var img = UiFactory.Image(transform, "Street", sprite, color, size);
        img.raycastTarget = false;
        img.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        _pieces.Add((img, centre, size, ring));
    }
}
