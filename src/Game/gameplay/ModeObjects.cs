using System.Numerics;
using Game.core;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>Per-mode tuning of a spawned truck: every mode but off-road turns sharper, runs slower and idles higher.</summary>
public sealed class SpeedHandlerForModes : Component
{
    protected override void Start()
    {
        if (GameManager.Instance.currentGameMode == GameMode.offroad || GetComponent<VehicleController>() is not { } v) return;
        v.steerAngle = 60f;
        v.topSpeed = 90f;
        // A 2000 rpm idle suits a fast-revving engine. On a diesel that tops out at 2500 the automatic gearbox would
        // then hunt between first and second for ever (after a change up the engine falls below its change-down
        // point), so the idle rises only as far as the gearbox allows: about a third of the top engine speed.
        v.minEngineRpm = MathF.Max(v.specs.MinRpm, MathF.Min(2000f, 0.35f * v.specs.MaxRpm));
    }
}

/// <summary>Shows the snow or the off-road decoration of an object shared by both worlds.</summary>
public sealed class ModeBaseObjEnable : Component
{
    public GameObject? offroadObj, SnowObj;

    protected override void OnEnable()
    {
        if (GameManager.Instance.currentGameMode == GameMode.offroadSnow) SnowObj?.SetActive(true);
        else offroadObj?.SetActive(true);
    }
}

/// <summary>Sets the city pedestrians walking their paths, each from point 0 or 1 at its own pace.</summary>
public sealed class PedestrianManager : Component
{
    public GameObject? pedestriansParent, waypointspathParent;
    public GameObject[] pedestrians = [];
    public WalkingPath[] waypointspath = [];
    /// <summary>Where the draws come from; tests fix it.</summary>
    public System.Random random = new();

    protected override void Awake()
    {
        if (GameManager.Instance.currentGameMode != GameMode.city || pedestriansParent == null || waypointspathParent == null) return;
        pedestrians = pedestriansParent.transform.children.Select(c => c.gameObject).ToArray();
        foreach (var p in pedestrians) p.SetActive(true);
        waypointspath = waypointspathParent.transform.children.Select(c => c.gameObject.GetComponent<WalkingPath>()!).ToArray();
        for (int i = 0; i < pedestrians.Length && i < waypointspath.Length; i++)
        {
            var walker = pedestrians[i].GetComponent<PathWalker>() ?? pedestrians[i].AddComponent<PathWalker>();
            walker.path = waypointspath[i];
            walker.startPoint = random.Next(2);
            walker.speed = 1.3f + (float)random.NextDouble() * 0.3f;
        }
    }
}

/// <summary>A walking path: its children are the points, in order; a point named <see cref="KerbName"/> starts a walk across a road.</summary>
public sealed class WalkingPath : Component
{
    public const string KerbName = "Kerb";

    public Vector3 Point(int i) => transform.GetChild(i % transform.childCount).position;
    public bool CrossesRoadAfter(int i) => transform.GetChild(i % transform.childCount).name == KerbName;
    public int count => transform.childCount;
}

/// <summary>
/// What a person on the pavement watches for: vehicles coming up to a crossing, and a truck close enough to step
/// back from. The town registers it; without one, people walk on regardless.
/// </summary>
public interface IStreetWatch
{
    /// <summary>A vehicle near the crossing from <paramref name="from"/> to <paramref name="to"/>, or coming up to it.</summary>
    bool VehicleComing(Vector3 from, Vector3 to);
    /// <summary>The nearest point of the player's truck within <paramref name="radius"/> metres of <paramref name="p"/>.</summary>
    Vector3? TruckNear(Vector3 p, float radius);
}

/// <summary>
/// Walks its object along a path, looping, with legs and arms swinging in step. It waits at a kerb while a vehicle
/// comes, and steps back out of the way of a truck that comes close.
/// </summary>
public sealed class PathWalker : Component
{
    public WalkingPath? path;
    public int startPoint;
    public float speed = 1.4f;
    public Transform? leftLeg, rightLeg, leftArm, rightArm;
    /// <summary>Metres from a truck at which a person steps back.</summary>
    public float keepAway = 5f;

    private int _next = -1;
    private float _phase;
    private bool _crossing;

    public int nextPoint => _next;
    public bool isWaiting { get; private set; }
    public bool isSteppingBack { get; private set; }

    protected override void Update()
    {
        if (path == null || path.count == 0) return;
        if (_next < 0)
        {
            transform.position = path.Point(startPoint);
            _next = (startPoint + 1) % path.count;
        }
        float dt = Time.deltaTime;
        var watch = Host.GetService<IStreetWatch>();
        isSteppingBack = false;
        isWaiting = false;
        var here = transform.position;
        if (watch?.TruckNear(here, keepAway) is { } truck)
        {
            // Away from the truck, on the flat.
            var away = here - truck; away.Y = 0;
            if (away.LengthSquared() < 1e-4f) away = -transform.forward;
            transform.position = here + Vector3.Normalize(away) * (speed * dt);
            isSteppingBack = true;
            Swing(dt, 1f);
            return;
        }
        int from = (_next - 1 + path.count) % path.count;
        var target = path.Point(_next);
        if (!_crossing && path.CrossesRoadAfter(from) && Vector3.Distance(here, path.Point(from)) < 1.5f)
        {
            if (watch != null && watch.VehicleComing(path.Point(from), target)) { isWaiting = true; Swing(dt, 0f); return; }
            _crossing = true;
        }
        var to = target - here;
        to.Y = 0;
        float step = speed * dt;
        if (to.Length() <= step)
        {
            transform.position = new Vector3(target.X, here.Y, target.Z);
            _next = (_next + 1) % path.count;
            _crossing = false;
        }
        else
        {
            transform.position = here + Vector3.Normalize(to) * step;
            transform.rotation = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        Swing(dt, 1f);
    }

    /// <summary>Legs and arms swing opposite each other, about two steps a second at walking pace.</summary>
    private void Swing(float dt, float amount)
    {
        _phase += dt * speed * 4.2f * amount;
        float a = 28f * MathF.Sin(_phase) * amount;
        if (leftLeg != null) leftLeg.localRotation = Transform.Euler(a, 0, 0);
        if (rightLeg != null) rightLeg.localRotation = Transform.Euler(-a, 0, 0);
        if (leftArm != null) leftArm.localRotation = Transform.Euler(-a * 0.8f, 0, 0);
        if (rightArm != null) rightArm.localRotation = Transform.Euler(a * 0.8f, 0, 0);
    }
}
