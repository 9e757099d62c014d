using System.Collections;
using Game.core;
using Game.farming;
using Game.gameplay;
using Platform.Engine;

namespace Game.scenes;

/// <summary>
/// Development scenes "FarmWork1" to "FarmWork10": the farming scene with that level's machine hitched and the
/// tractor at the field's gate, the automated driver working the rows. For looking at each machine at work and for
/// the farming frame benchmark, without driving the way there first.
/// </summary>
public static class FarmWorkScene
{
    public const string Prefix = "FarmWork";

    public static IEnumerable<(string name, Action<Scene> build)> Scenes =>
        Enumerable.Range(1, 10).Select(n => (Prefix + n, (Action<Scene>)(scene => Build(scene, n))));

    private static void Build(Scene scene, int level)
    {
        var gm = GameManager.Instance;
        if (!gm.Initialized) GameManager.InitializeGame();
        gm.currentGameMode = GameMode.farming;
        gm.CurrentLevel = level;
        GameplayLaunch.For(GameHost.Current).autopilot = true;
        FarmingModeScene.Build(scene);
        new GameObject("Field Work Start").AddComponent<FieldWorkStart>();
    }
}

/// <summary>Starts the level, hitches its machines, skips the way to the field and puts the tractor at the finish point.</summary>
public sealed class FieldWorkStart : Component
{
    protected override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        // In a window the farm is built over a few frames.
        do yield return null;
        while (FarmingGameController.instance == null);
        if (FarmingGameController.instance is not { CurrentLevelInfo: { } level } gc) yield break;
        gc.ObjectiveOkClick();
        foreach (var point in level.CheckPointData)
        {
            if (point.checkPointObj?.GetComponent<EnableDisableTasksHandler>() is { } task && !task.CurrentTask.ToString().StartsWith("Fill", StringComparison.Ordinal))
            {
                foreach (var o in task.disableAfterWork) o.SetActive(false);
                gc.OnTaskCheck(task.CurrentTask, 0.1f, null);
            }
            point.checkPointObj?.SetActive(false);
        }
        gc.currentCheckPoint = level.CheckPointData.Length;
        gc.onCheckPointReached(false);
        if (level.FinishPoint is { } finish && gc.playerVehicleController is { } tractor)
        {
            gc.SetPlayerPos(finish.transform);
            var at = finish.transform.position - finish.transform.forward * 6f;
            at.Y = LevelGround.HeightAt(Host, at.X, at.Z) + Platform.Vehicles.VehicleBuilder.RideHeight(tractor.specs.WheelRadius, tractor.specs.SuspensionTravel);
            tractor.transform.position = at;
        }
    }
}
