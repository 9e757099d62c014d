using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.gameplay;

/// <summary>
/// Snow thrown up by the player's wheels and the tyre tracks they press into it. One spray emitter serves every
/// wheel; the tracks are one mesh of strips, a ring of segments whose size the quality level caps, each fading
/// from the world after a while. Only the rearmost wheel on each side of the truck and of its trailer leaves a
/// track: the wheels ahead of it run in the same ruts.
/// </summary>
public sealed class SnowWheelEffects : Component
{
    /// <summary>Segments kept per quality level (low, medium, high).</summary>
    public static readonly int[] TrackBudget = [240, 600, 1400];
    public const float SegmentLength = 1.2f;
    public const float TrackWidth = 0.5f;
    /// <summary>Seconds a track segment stays.</summary>
    public float trackLifetime = 45f;
    public ParticleSystem? spray;

    private static readonly Color Rut = Color.Hex("#B9C5D3"), RutDeep = Color.Hex("#A3B1C2");

    private readonly List<(RaycastWheel wheel, Transform body)> _tracked = new();
    private readonly Dictionary<RaycastWheel, (Vector3 point, bool valid)> _last = new();
    private readonly List<RaycastWheel> _all = new();
    private VehicleController? _truck;
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private float[] _bornAt = [];
    private int _next, _live, _oldest;
    private bool _dirty;
    private float _sprayDebt;

    public int liveSegments => _live;
    public int capacity => _bornAt.Length;

    protected override void Start()
    {
        int cap = TrackBudget[Math.Clamp(Host.Quality.level, 0, TrackBudget.Length - 1)];
        _bornAt = new float[cap];
        _vertices = new Vector3[cap * 4];
        _colors = new Color[cap * 4];
        _triangles = new int[cap * 6];
        for (int s = 0; s < cap; s++)
        {
            int v = s * 4, t = s * 6;
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 1; _triangles[t + 4] = v + 2; _triangles[t + 5] = v + 3;
        }
        _mesh = new Mesh("Tyre tracks", _vertices, _colors, _triangles);
        MeshRenderer.Create("Tyre tracks", _mesh, transform);
    }

    protected override void LateUpdate()
    {
        Follow(VehicleSceneManager.For(Host).activePlayerVehicle);
        float now = (float)Time.timeAsDouble;
        foreach (var (wheel, body) in _tracked) Lay(wheel, body, now);
        foreach (var w in _all) Spray(w);
        Expire(now);
        if (_dirty && _mesh != null)
        {
            _mesh.SetData(_vertices, _colors, _triangles);
            _dirty = false;
        }
    }

    private static bool IsSnow(SurfaceType s) => s is SurfaceType.Snow or SurfaceType.DeepSnow;

    /// <summary>Picks up a new truck (a spawn or a swap) and its trailer.</summary>
    private void Follow(VehicleController? truck)
    {
        if (truck == _truck) return;
        _truck = truck;
        _tracked.Clear(); _all.Clear(); _last.Clear();
        if (truck == null) return;
        AddRear(truck.wheels, truck.transform);
        foreach (var trailer in truck.GetComponentsInChildren<TrailerController>())
            if (trailer.isActiveAndEnabled) AddRear(trailer.wheels, trailer.transform);
    }

    private void AddRear(List<RaycastWheel> wheels, Transform body)
    {
        _all.AddRange(wheels);
        if (wheels.Count == 0) return;
        float rear = wheels.Min(w => w.mount.Z);
        foreach (var w in wheels)
            if (MathF.Abs(w.mount.Z - rear) < 0.05f) _tracked.Add((w, body));
    }

    private void Lay(RaycastWheel w, Transform body, float now)
    {
        if (!w.grounded || !IsSnow(w.surface))
        {
            _last[w] = (default, false);
            return;
        }
        var at = w.contactPoint + w.contactNormal * 0.04f;
        if (!_last.TryGetValue(w, out var last) || !last.valid) { _last[w] = (at, true); return; }
        var along = at - last.point;
        if (along.LengthSquared() < SegmentLength * SegmentLength) return;
        var side = Vector3.Cross(w.contactNormal, Vector3.Normalize(along)) * (TrackWidth * 0.5f);
        int v = _next * 4;
        _vertices[v] = last.point - side; _vertices[v + 1] = last.point + side;
        _vertices[v + 2] = at - side; _vertices[v + 3] = at + side;
        var c = w.surface == SurfaceType.DeepSnow ? RutDeep : Rut;
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = c;
        if (_live == _bornAt.Length) _oldest = (_oldest + 1) % _bornAt.Length;
        else _live++;
        _bornAt[_next] = now;
        _next = (_next + 1) % _bornAt.Length;
        _last[w] = (at, true);
        _dirty = true;
    }

    private void Expire(float now)
    {
        while (_live > 0 && now - _bornAt[_oldest] > trackLifetime)
        {
            int v = _oldest * 4;
            _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = _vertices[v];
            _oldest = (_oldest + 1) % _bornAt.Length;
            _live--;
            _dirty = true;
        }
    }

    /// <summary>Sprays from a wheel in proportion to its speed, more in deep snow.</summary>
    private void Spray(RaycastWheel w)
    {
        if (spray == null || !w.grounded || !IsSnow(w.surface)) return;
        float speed = MathF.Abs(w.rollingSpeed) + w.skid * 4f;
        if (speed < 2.5f) return;
        _sprayDebt += speed * (w.surface == SurfaceType.DeepSnow ? 1.6f : 0.7f) * Time.deltaTime;
        int n = (int)_sprayDebt;
        if (n == 0) return;
        _sprayDebt -= n;
        spray.transform.position = w.contactPoint + new Vector3(0, 0.3f, 0);
        spray.Emit(n);
    }

    /// <summary>Adds the effects to a scene: the track mesh and the spray emitter.</summary>
    public static SnowWheelEffects Build()
    {
        var go = new GameObject("Snow Wheel Effects");
        var ps = new GameObject("Snow Spray", go.transform).AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false; p.loop = false; p.maxParticles = 260; p.emissionRate = 0; p.startLifetime = 0.9f;
            p.startSpeed = 3.2f; p.startSize = 0.35f; p.endSizeFactor = 2.4f; p.spread = 0.7f;
            p.direction = new Vector3(0, 1f, 0); p.gravity = new Vector3(0, -5f, 0); p.drag = 1.5f;
            p.startColor = Color.Hex("#F7FAFC").WithAlpha(0.8f); p.endColor = Color.Hex("#F7FAFC").WithAlpha(0f);
            p.shapeSize = new Vector3(0.6f, 0.2f, 0.6f);
        });
        return go.AddComponent<SnowWheelEffects>(e => e.spray = ps);
    }
}
