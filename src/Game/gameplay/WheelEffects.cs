using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.gameplay;

/// <summary>
/// What the player's wheels throw up and leave behind: dust on dry dirt, mud spray in mud, snow spray on snow, spray
/// off the water's surface (more the deeper a wheel wades) and a splash as a wheel drops in, tyre marks pressed into
/// soft ground that narrow away after a while, and exhaust puffs while the engine pulls. One emitter per kind serves
/// every wheel, the marks are one mesh (a ring of segments the quality level caps), and quality 0 shows none of it.
/// Only the rearmost wheel on each side of the truck and of its trailer marks the ground: the wheels ahead of it run
/// in the same ruts.
/// </summary>
public sealed class WheelEffects : Component
{
    /// <summary>Mark segments kept per quality level (low, medium, high); low keeps none.</summary>
    public static readonly int[] MarkBudget = [0, 600, 1400];
    public const float SegmentLength = 1.2f;
    public const float MarkWidth = 0.5f;
    /// <summary>Share of a mark's life over which it narrows to nothing.</summary>
    private const float FadeShare = 0.25f;
    /// <summary>Seconds a mark segment stays.</summary>
    public float markLifetime = 45f;
    public ParticleSystem? dust, mud, snow, splash, burst, exhaust;

    /// <summary>How one surface answers a rolling wheel: which emitter, how much per metre, and the mark it leaves (alpha 0: none).</summary>
    private readonly record struct Response(Func<WheelEffects, ParticleSystem?> emitter, float perMetre, float minSpeed, Color mark);

    // Made once: every wheel asks for its surface's response twice a frame.
    private static readonly Response WetDirt = new(e => e.mud, 0.4f, 3f, Color.Hex("#6E5434")),
        DryDirt = new(e => e.dust, 0.35f, 3f, Color.Hex("#84673F")),
        Mud = new(e => e.mud, 1.1f, 1.5f, Color.Hex("#45331F")),
        Snow = new(e => e.snow, 0.7f, 2.5f, Color.Hex("#B9C5D3")),
        DeepSnow = new(e => e.snow, 1.6f, 2.5f, Color.Hex("#A3B1C2")),
        Water = new(e => e.splash, 1.4f, 1f, default);

    private static Response? ResponseTo(SurfaceType s, bool wet) => s switch
    {
        // Dirt is dusty only while dry; in the rain it flicks up a little mud instead.
        SurfaceType.Dirt when wet => WetDirt,
        SurfaceType.Dirt => DryDirt,
        SurfaceType.Mud => Mud,
        SurfaceType.Snow => Snow,
        SurfaceType.DeepSnow => DeepSnow,
        SurfaceType.Water => Water,
        _ => null,
    };

    private readonly List<(RaycastWheel wheel, Transform body)> _marking = new();
    private readonly Dictionary<RaycastWheel, (Vector3 point, bool valid)> _last = new();
    /// <summary>Per wheel, the depth of its last splash (-1: dry).</summary>
    private readonly Dictionary<RaycastWheel, float> _splashedAt = new();
    private const float PlungeStep = 0.3f;
    private readonly List<(RaycastWheel wheel, Transform body)> _all = new();
    private readonly Dictionary<ParticleSystem, float> _debt = new();
    private VehicleController? _truck;
    private EnvironmentChanger? _weather;
    private IGroundHeight? _ground;
    private Transform? _stack;
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Vector3[] _centres = [], _sides = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private float[] _bornAt = [];
    private int _next, _live, _oldest;
    private bool _dirty;
    private float _lastFade, _lastUpload = float.NegativeInfinity;
    private const float UploadInterval = 0.25f;

    public int liveSegments => _live;
    public int capacity => _bornAt.Length;
    private bool enabledHere => Host.Quality.level > 0;
    private bool wet => _weather != null && _weather.isRainEnable;

    protected override void Start()
    {
        _weather = FindObjectOfType<EnvironmentChanger>();
        _ground = Host.GetService<IGroundHeight>();
        int cap = MarkBudget[Math.Clamp(Host.Quality.level, 0, MarkBudget.Length - 1)];
        _bornAt = new float[cap];
        _vertices = new Vector3[cap * 4];
        _centres = new Vector3[cap * 2];
        _sides = new Vector3[cap * 2];
        _colors = new Color[cap * 4];
        _triangles = new int[cap * 6];
        for (int s = 0; s < cap; s++)
        {
            int v = s * 4, t = s * 6;
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 1; _triangles[t + 4] = v + 2; _triangles[t + 5] = v + 3;
        }
        if (cap == 0) return;
        _mesh = new Mesh("Tyre marks", _vertices, _colors, _triangles);
        MeshRenderer.Create("Tyre marks", _mesh, transform);
    }

    protected override void LateUpdate()
    {
        if (!enabledHere) return;
        Follow(VehicleSceneManager.For(Host).activePlayerVehicle);
        float now = (float)Time.timeAsDouble;
        foreach (var (wheel, _) in _marking) Lay(wheel, now);
        foreach (var (wheel, body) in _all) Throw(wheel, body);
        Puff();
        Expire(now);
        // A change re-sends the whole mesh to the GPU: a few times a second is enough for marks left behind the wheels.
        if (_dirty && _mesh != null && now - _lastUpload >= UploadInterval)
        {
            _mesh.SetData(_vertices, _colors, _triangles);
            _dirty = false;
            _lastUpload = now;
        }
    }

    /// <summary>Picks up a new truck (a spawn or a swap) and its trailer.</summary>
    private void Follow(VehicleController? truck)
    {
        if (truck == _truck) return;
        _truck = truck;
        _marking.Clear(); _all.Clear(); _last.Clear(); _splashedAt.Clear();
        _stack = null;
        if (truck == null) return;
        AddRear(truck.wheels, truck.transform);
        foreach (var trailer in truck.GetComponentsInChildren<TrailerController>())
            if (trailer.isActiveAndEnabled) AddRear(trailer.wheels, trailer.transform);
        _stack = truck.transform.Find("Model")?.Find("Exhaust");
    }

    private void AddRear(List<RaycastWheel> wheels, Transform body)
    {
        foreach (var w in wheels) _all.Add((w, body));
        if (wheels.Count == 0) return;
        float rear = wheels.Min(w => w.mount.Z);
        foreach (var w in wheels)
            if (MathF.Abs(w.mount.Z - rear) < 0.05f) _marking.Add((w, body));
    }

    private void Lay(RaycastWheel w, float now)
    {
        var response = w.grounded ? ResponseTo(w.surface, wet) : null;
        if (capacity == 0 || response is not { } r || r.mark.a <= 0f)
        {
            _last[w] = (default, false);
            return;
        }
        var at = w.contactPoint + w.contactNormal * 0.04f;
        if (!_last.TryGetValue(w, out var last) || !last.valid) { _last[w] = (at, true); return; }
        var along = at - last.point;
        if (along.LengthSquared() < SegmentLength * SegmentLength) return;
        var side = Vector3.Cross(w.contactNormal, Vector3.Normalize(along)) * (MarkWidth * 0.5f);
        int s = _next;
        _centres[s * 2] = last.point; _centres[s * 2 + 1] = at;
        _sides[s * 2] = _sides[s * 2 + 1] = side;
        Shape(s, 1f);
        _colors[s * 4] = _colors[s * 4 + 1] = _colors[s * 4 + 2] = _colors[s * 4 + 3] = r.mark;
        if (_live == _bornAt.Length) _oldest = (_oldest + 1) % _bornAt.Length;
        else _live++;
        _bornAt[s] = now;
        _next = (_next + 1) % _bornAt.Length;
        _last[w] = (at, true);
        _dirty = true;
    }

    /// <summary>Sets segment <paramref name="s"/>'s corners at <paramref name="width"/> of its full width.</summary>
    private void Shape(int s, float width)
    {
        int v = s * 4;
        var a = _centres[s * 2]; var b = _centres[s * 2 + 1]; var side = _sides[s * 2] * width;
        _vertices[v] = a - side; _vertices[v + 1] = a + side;
        _vertices[v + 2] = b - side; _vertices[v + 3] = b + side;
    }

    /// <summary>Drops marks past their life and narrows the old ones, a few times a second.</summary>
    private void Expire(float now)
    {
        while (_live > 0 && now - _bornAt[_oldest] > markLifetime)
        {
            Shape(_oldest, 0f);
            _oldest = (_oldest + 1) % _bornAt.Length;
            _live--;
            _dirty = true;
        }
        if (now - _lastFade < 0.25f) return;
        _lastFade = now;
        float fadeFrom = markLifetime * (1f - FadeShare);
        for (int i = 0, s = _oldest; i < _live; i++, s = (s + 1) % _bornAt.Length)
        {
            float age = now - _bornAt[s];
            if (age < fadeFrom) break;
            Shape(s, Math.Clamp((markLifetime - age) / (markLifetime * FadeShare), 0f, 1f));
            _dirty = true;
        }
    }

    /// <summary>
    /// Throws the surface's particles from a wheel in proportion to the ground it covers. In water they leave the
    /// surface, not the river bed, and grow with the depth waded; a wheel dropping into water throws a splash at
    /// once, and another for every further <see cref="PlungeStep"/> it sinks (a nose off a bank into a river).
    /// </summary>
    private void Throw(RaycastWheel w, Transform body)
    {
        float speed = MathF.Abs(w.rollingSpeed) + w.skid * 4f;
        float? depth = _ground != null ? Wading.DepthAt(w, body, _ground) : null;
        bool known = _splashedAt.TryGetValue(w, out float splashed);
        var at = w.contactPoint + new Vector3(0, 0.25f, 0);
        float amount = 1f;
        if (depth is { } d)
        {
            at = Wading.Bottom(w, body) + new Vector3(0, d + 0.05f, 0);
            amount = 0.5f + MathF.Min(d / w.radius, 2f);
            bool dropsIn = known && (splashed < 0f || d > splashed + PlungeStep);
            if (dropsIn && speed > 1f && burst != null) Emit(burst, at, 10f + 3f * speed);
            if (dropsIn || !known) splashed = d;
        }
        else splashed = -1f;
        _splashedAt[w] = splashed;
        if (!w.grounded || ResponseTo(w.surface, wet) is not { } r || r.emitter(this) is not { } ps || speed < r.minSpeed) return;
        _debt.TryGetValue(ps, out float debt);
        debt += speed * r.perMetre * amount * Time.deltaTime;
        int n = (int)debt;
        _debt[ps] = debt - n;
        if (n > 0) Emit(ps, at, n);
    }

    private static void Emit(ParticleSystem ps, Vector3 at, float count)
    {
        ps.transform.position = at;
        ps.Emit((int)count);
    }

    /// <summary>Dark puffs from the stack while the engine pulls hard, a thin wisp at idle.</summary>
    private void Puff()
    {
        if (exhaust == null || _stack == null || _truck == null || !_truck.engineRunning) return;
        float pull = _truck.appliedInput.throttle;
        _debt.TryGetValue(exhaust, out float debt);
        debt += (1.5f + pull * pull * 10f) * Time.deltaTime;
        int n = (int)debt;
        _debt[exhaust] = debt - n;
        if (n == 0) return;
        exhaust.transform.position = _stack.position;
        // Thin enough that a long pull leaves wisps, not a dark column beside the trailer.
        exhaust.startColor = Color.Lerp(Color.Hex("#9A9AA0"), Color.Hex("#56565C"), pull).WithAlpha(0.3f + 0.15f * pull);
        exhaust.Emit(n);
    }

    /// <summary>Adds the effects to a scene: the mark mesh and one emitter per kind.</summary>
    public static WheelEffects Build()
    {
        var go = new GameObject("Wheel Effects");
        ParticleSystem Emitter(string name, Action<ParticleSystem> setup) => new GameObject(name, go.transform).AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false; p.loop = false; p.emissionRate = 0;
            setup(p);
        });
        var dust = Emitter("Dust", p =>
        {
            p.maxParticles = 160; p.startLifetime = 1.8f; p.startSpeed = 1.3f; p.startSize = 0.7f; p.endSizeFactor = 3f; p.spread = 0.8f;
            p.direction = Vector3.UnitY; p.gravity = new Vector3(0, -0.2f, 0); p.drag = 1.4f; p.shapeSize = new Vector3(0.6f, 0.2f, 0.6f);
            p.startColor = Color.Hex("#B89B74").WithAlpha(0.22f); p.endColor = Color.Hex("#C9B38F").WithAlpha(0f);
        });
        var mud = Emitter("Mud Spray", p =>
        {
            p.maxParticles = 220; p.startLifetime = 0.8f; p.startSpeed = 4.2f; p.startSize = 0.22f; p.endSizeFactor = 1.4f; p.spread = 0.6f;
            p.direction = Vector3.UnitY; p.gravity = new Vector3(0, -12f, 0); p.drag = 0.4f; p.shapeSize = new Vector3(0.5f, 0.2f, 0.5f);
            p.startColor = Color.Hex("#4A3624"); p.endColor = Color.Hex("#5E4630").WithAlpha(0.6f);
        });
        var snow = Emitter("Snow Spray", p =>
        {
            p.maxParticles = 260; p.startLifetime = 0.9f; p.startSpeed = 3.2f; p.startSize = 0.35f; p.endSizeFactor = 2.4f; p.spread = 0.7f;
            p.direction = Vector3.UnitY; p.gravity = new Vector3(0, -5f, 0); p.drag = 1.5f; p.shapeSize = new Vector3(0.6f, 0.2f, 0.6f);
            p.startColor = Color.Hex("#F7FAFC").WithAlpha(0.8f); p.endColor = Color.Hex("#F7FAFC").WithAlpha(0f);
        });
        var splash = Emitter("Splash", p =>
        {
            p.maxParticles = 240; p.startLifetime = 0.7f; p.startSpeed = 5f; p.startSize = 0.28f; p.endSizeFactor = 2f; p.spread = 0.5f;
            p.direction = Vector3.UnitY; p.gravity = new Vector3(0, -11f, 0); p.drag = 0.6f; p.shapeSize = new Vector3(0.7f, 0.1f, 0.7f);
            p.startColor = Color.Hex("#E4F1FA").WithAlpha(0.85f); p.endColor = Color.Hex("#9CC7E4").WithAlpha(0f);
        });
        // A wheel dropping into water: a crown of drops thrown wide and high.
        var burst = Emitter("Splash Burst", p =>
        {
            p.maxParticles = 160; p.startLifetime = 1.1f; p.startSpeed = 6.5f; p.startSize = 0.4f; p.endSizeFactor = 2.2f; p.spread = 0.9f;
            p.direction = Vector3.UnitY; p.gravity = new Vector3(0, -11f, 0); p.drag = 0.5f; p.shapeSize = new Vector3(1.1f, 0.1f, 1.1f);
            p.startColor = Color.Hex("#F2F8FC").WithAlpha(0.9f); p.endColor = Color.Hex("#A8D0EA").WithAlpha(0f);
        });
        var exhaust = Emitter("Exhaust", p =>
        {
            p.maxParticles = 60; p.startLifetime = 1.4f; p.startSpeed = 1.8f; p.startSize = 0.22f; p.endSizeFactor = 4f; p.spread = 0.2f;
            p.direction = Vector3.UnitY; p.drag = 0.9f; p.gravity = new Vector3(0, 0.4f, 0);
            p.startColor = Color.Hex("#505055").WithAlpha(0.5f); p.endColor = Color.Hex("#9A9AA0").WithAlpha(0f);
        });
        return go.AddComponent<WheelEffects>(e => (e.dust, e.mud, e.snow, e.splash, e.burst, e.exhaust) = (dust, mud, snow, splash, burst, exhaust));
    }
}
