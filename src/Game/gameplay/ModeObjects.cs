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
        v.minEngineRpm = 2000f;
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

    protected override void Awake()
    {
        if (GameManager.Instance.currentGameMode != GameMode.city || pedestriansParent == null || waypointspathParent == null) return;
        pedestrians = pedestriansParent.transform.children.Select(c => c.gameObject).ToArray();
        foreach (var p in pedestrians) p.SetActive(true);
        waypointspath = waypointspathParent.transform.children.Select(c => c.gameObject.GetComponent<WalkingPath>()!).ToArray();
        var random = new System.Random();
        for (int i = 0; i < pedestrians.Length && i < waypointspath.Length; i++)
        {
            var walker = pedestrians[i].GetComponent<PathWalker>() ?? pedestrians[i].AddComponent<PathWalker>();
            walker.path = waypointspath[i];
            walker.startPoint = random.Next(2);
            walker.speed = 1.3f + (float)random.NextDouble() * 0.3f;
        }
    }
}

/// <summary>A walking path: its children are the points, in order.</summary>
public sealed class WalkingPath : Component
{
    public System.Numerics.Vector3 Point(int i) => transform.GetChild(i % transform.childCount).position;
    public int count => transform.childCount;
}

/// <summary>Walks its object along a path, looping.</summary>
public sealed class PathWalker : Component
{
    public WalkingPath? path;
    public int startPoint;
    public float speed = 1.4f;
    private int _next = -1;

    protected override void Update()
    {
        if (path == null || path.count == 0) return;
        if (_next < 0) { transform.position = path.Point(startPoint); _next = startPoint + 1; }
        var target = path.Point(_next);
        var to = target - transform.position;
        float step = speed * Time.deltaTime;
        if (to.Length() <= step) { transform.position = target; _next = (_next + 1) % path.count; return; }
        transform.position += System.Numerics.Vector3.Normalize(to) * step;
        transform.LookAt(target);
    }
}
