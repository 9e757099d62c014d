using System.Numerics;
using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;

namespace Game.farming;

/// <summary>
/// The automated driver of a farming level: confirms the objective like a player, drives to each checkpoint and
/// task point in turn, waits while a task runs, then works the field in rows (every other row first, so each turn
/// is wide enough for the tractor) until the level completes, going over the field again between the rows if need be.
/// With exit-on-result it ends the run once the result panel is up.
/// </summary>
public sealed class FarmingAutopilot : Component
{
    public FarmingGameController? controller;
    public Button? startButton;
    public bool drive = true;
    /// <summary>Confirms the objective without driving: a level started and then left alone.</summary>
    public bool confirmOnly;
    public bool exitOnResult;
    public float roadSpeedKmh = 16f, fieldSpeedKmh = 8f, rowSpacing = 5f, headland = 6f;

    private float _panelWait;
    private GameObject? _target;
    private int _round = -1;

    protected override void Start()
    {
        if (controller != null) controller.ResultShown += complete => { if (exitOnResult) StartCoroutine(GameplayLaunch.EndRun(Host, complete)); };
    }

    protected override void Update()
    {
        if (!(drive || confirmOnly) || controller?.objectivePanel is not { activeSelf: true } || Host.Scenes.loadingScreenShown
            || GameManager.Instance.GameStatus != null) { _panelWait = 0; return; }
        // A player takes a moment to read the objective before starting.
        _panelWait += Time.unscaledDeltaTime;
        if (_panelWait < 1f) return;
        _panelWait = 0;
        startButton?.onClick.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (!drive || controller?.playerVehicleController is not { } tractor) return;
        var pilot = tractor.GetComponent<VehicleAutopilot>() ?? tractor.gameObject.AddComponent<VehicleAutopilot>();
        bool waiting = controller.PlayerRb is { isKinematic: true } || controller.Hud is not { activeSelf: true } || GameManager.Instance.GameStatus != null;
        if (waiting)
        {
            pilot.enabled = false;
            tractor.input = VehicleInput.None;
            return;
        }
        pilot.enabled = true;
        if (controller.isFieldWork)
        {
            if (_round < 0 || pilot.isFinished) WorkField(pilot, tractor, ++_round);
        }
        else if (controller.CurrentTarget != _target && controller.CurrentTarget is { } target)
        {
            _target = target;
            var from = tractor.transform.position;
            var to = target.transform.position;
            var towards = Vector3.Normalize(new Vector3(to.X - from.X, 0, to.Z - from.Z));
            pilot.route.Clear();
            pilot.route.Add(from);
            pilot.route.Add(to);
            // Drive through the trigger rather than stopping short of it.
            pilot.route.Add(to + towards * 8f);
            pilot.cruiseSpeedKmh = roadSpeedKmh;
            pilot.cornerSpeedKmh = 7f;
            pilot.Restart();
        }
        LevelAutopilot.ShiftLikeADriver(tractor);
    }

    /// <summary>Rows across the level's field, from the side the tractor stands on; odd rounds run between the earlier rows.</summary>
    private void WorkField(VehicleAutopilot pilot, VehicleController tractor, int round)
    {
        if (controller?.CurrentLevelInfo?.levelPatchParent is not { } patches) return;
        var rows = FieldRows(patches.transform, tractor.transform.position, rowSpacing, headland, round % 2 == 1 ? rowSpacing / 2 : 0f);
        pilot.route.Clear();
        pilot.route.Add(tractor.transform.position);
        pilot.route.AddRange(rows);
        pilot.cruiseSpeedKmh = fieldSpeedKmh;
        pilot.cornerSpeedKmh = 5f;
        pilot.Restart();
    }

    /// <summary>
    /// The passes over a field along its long side: every other row first, then those between, each running the other
    /// way, reaching <paramref name="headland"/> metres past the field's ends so the turns happen off the rows.
    /// </summary>
    public static List<Vector3> FieldRows(Transform patches, Vector3 from, float spacing, float headland, float offset)
    {
        var route = new List<Vector3>();
        if (patches.childCount == 0) return route;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var c in patches.children)
        {
            var p = c.position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float near = MathF.Abs(from.X - minX) < MathF.Abs(from.X - maxX) ? minX - headland : maxX + headland;
        float far = near < minX ? maxX + headland : minX - headland;
        var lanes = new List<float>();
        for (float z = minZ + offset; z <= maxZ + 0.01f; z += spacing) lanes.Add(z);
        var order = lanes.Where((_, i) => i % 2 == 0).Concat(lanes.Where((_, i) => i % 2 == 1)).ToList();
        bool outward = true;
        foreach (float z in order)
        {
            route.Add(new Vector3(outward ? near : far, 0, z));
            route.Add(new Vector3(outward ? far : near, 0, z));
            outward = !outward;
        }
        return route;
    }
}
