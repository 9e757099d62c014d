using Game.core;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>How this run plays truck levels: the automated driver, and whether the process ends with the result.</summary>
public sealed class GameplayLaunch
{
    public bool autopilot;
    public bool exitOnResult;
    public bool dev;
    /// <summary>Sky every truck level draws instead of its own (null: the level's).</summary>
    public string? sky;
    /// <summary>Levels to play instead of the mode's level file (tests).</summary>
    public LevelFile? levels;
    /// <summary>Farming levels to play instead of content/levels/farming.json (tests).</summary>
    public farming.FarmingLevelFile? farmingLevels;
    /// <summary>Process exit code chosen by the level's result (0 complete, 3 failed); null while none.</summary>
    public int? exitCode;

    public static GameplayLaunch For(GameHost host)
    {
        var l = host.GetService<GameplayLaunch>();
        if (l == null) host.SetService(l = new GameplayLaunch());
        return l;
    }

    /// <summary>
    /// With exit-on-result: keeps the result for the exit code and ends the run once it could be read, or at once
    /// when a benchmark measures the frames (the result panel is not driving).
    /// </summary>
    public static System.Collections.IEnumerator EndRun(GameHost host, bool complete)
    {
        For(host).exitCode = complete ? 0 : 3;
        // Long enough for a person watching to read the result panel.
        if (!host.Screen.measuring) yield return new WaitForSecondsRealtime(2.5f);
        host.Application.Quit();
    }
}

/// <summary>
/// The automated driver of a truck level: confirms the objective, task and information panels like a player would,
/// and drives each spawned truck along the rest of the level's route with ordinary pedal and steering inputs.
/// With exit-on-result it ends the run once the result panel is up.
/// </summary>
public sealed class LevelAutopilot : Component
{
    public HVN_GameController? controller;
    public bool drive = true;
    /// <summary>Confirms the panels without driving: a level started and then left alone.</summary>
    public bool confirmOnly;
    public bool exitOnResult;
    private float _panelWait;

    protected override void Start()
    {
        if (controller == null) return;
        controller.PlayerSpawned += OnSpawned;
        controller.ResultShown += OnResult;
    }

    private void OnSpawned(VehicleController truck)
    {
        if (!drive || controller?.CurrentLevelData is not { } level) return;
        var pilot = truck.gameObject.GetComponent<VehicleAutopilot>() ?? truck.gameObject.AddComponent<VehicleAutopilot>();
        pilot.route.Clear();
        pilot.reverseRoute.Clear();
        foreach (var p in RouteNavigation.RemainingRoute(level.route, truck.transform.position)) pilot.route.Add(p);
        if (level.FinishPoint?.GetComponent<LoadingBayFinish>() is { } bay && truck.GetComponentInChildren<TrailerController>() is { } trailer && pilot.route.Count > 1)
        {
            // Past the bay, then back the trailer in: the route's last point is the bay's open end.
            pilot.route.RemoveAt(pilot.route.Count - 1);
            var (forward, back) = BayManoeuvre.Plan(bay.mouth, bay.inward, bay.parkDepth, pilot.route[^1], RigGeometry.AxleBehind(truck, trailer));
            pilot.route.AddRange(forward);
            pilot.reverseRoute.AddRange(back);
        }
        // Drive through the finish gate rather than stopping short of it.
        else if (level.FinishPoint != null) pilot.route.Add(level.FinishPoint.transform.position + level.FinishPoint.transform.forward * 12f);
        (pilot.cruiseSpeedKmh, pilot.cornerSpeedKmh) = SpeedsFor(GameManager.Instance.currentGameMode);
        pilot.Restart();
    }

    /// <summary>Cruising and cornering speeds in km/h: on snow the driver keeps it slower.</summary>
    public static (float cruise, float corner) SpeedsFor(GameMode mode) => mode == GameMode.offroadSnow ? (34f, 10f) : (52f, 15f);

    private void OnResult(bool complete)
    {
        if (exitOnResult) StartCoroutine(GameplayLaunch.EndRun(Host, complete));
    }

    protected override void FixedUpdate()
    {
        if (!drive || controller?.playerVehicleController is not { } truck) return;
        // A player waits while a task panel, a cut scene or the truck swap is on.
        var e = controller.Game_Elements;
        bool waiting = e.inBetweenTaskPanel is { activeSelf: true } || controller.currentTimeLineObj is { activeSelf: true }
                       || controller.genrelInfoPanel is { activeSelf: true };
        if (truck.GetComponent<VehicleAutopilot>() is { } pilot && pilot.enabled == waiting)
        {
            pilot.enabled = !waiting;
            if (waiting) truck.input = VehicleInput.None;
        }
        ShiftLikeADriver(truck);
    }

    /// <summary>With manual gears the driver shifts by the engine speed, as a player does.</summary>
    public static void ShiftLikeADriver(VehicleController v)
    {
        var box = v.gearbox;
        if (box.automatic || box.IsShifting || box.Gear <= 0) return;
        float share = (v.engineRpm - v.minEngineRpm) / MathF.Max(1f, v.specs.MaxRpm - v.minEngineRpm);
        if (share > 0.9f && box.Gear < box.TopGear && v.input.throttle > 0.5f) v.ShiftUp();
        else if (share < 0.25f && box.Gear > 1) v.ShiftDown();
    }

    protected override void Update()
    {
        // Nothing is confirmed through a loading screen.
        if (!(drive || confirmOnly) || controller == null || Host.Scenes.loadingScreenShown) { _panelWait = 0; return; }
        var e = controller.Game_Elements;
        // A player takes a moment to read a panel before confirming it.
        _panelWait = Click(e.startObjectiveScreen, e.objScreenOk) || Click(e.inBetweenTaskPanel, e.buttonOnPanel) || InfoPanelUp() ? _panelWait + Time.unscaledDeltaTime : 0;
        if (_panelWait < 1f) return;
        _panelWait = 0;
        if (e.startObjectiveScreen is { activeSelf: true }) e.objScreenOk?.onClick.Invoke();
        else if (e.inBetweenTaskPanel is { activeSelf: true }) e.buttonOnPanel?.onClick.Invoke();
        else if (InfoPanelUp()) controller.onInfoPanelOkClick();
    }

    private bool InfoPanelUp() => controller?.genrelInfoPanel is { activeSelf: true } && controller.player != null && controller.playerVehicleController is { isActiveAndEnabled: true };

    private static bool Click(GameObject? panel, Platform.UI.Button? button) => panel is { activeSelf: true } && button != null && GameManager.Instance.GameStatus == null;
}
