/*
 * Starts one truck level headless from the two-level list below, so that gameplay tests get a live
 * controller without menus. The constructor fills in save data, mode, level and launch options,
 * then loads the scene and runs the host's clock until the controller has a player. Tests then
 * drive the host and the controller directly, and disposing the fixture disposes the GameFixture
 * beneath it.
 */
using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.UI;

namespace Game.Tests.gameplay;

/// <summary>A truck level on the virtual clock: a small level file, the GamePlay scene on bare ground, no services.</summary>
public sealed class GameplayFixture : IDisposable
{
    /// <summary>
    /// Tests lean on these figures: level 1 pays 300 and asks to "Load up.", level 2 has the
    /// five-minute clock and a semi-finish with load index 2.
    /// </summary>
    public const string Levels = """
        { "mode": "offroad", "levels": [
          { "number": 1, "objective": "Deliver the logs.", "picture": "sawmill", "reward": 300, "loads": 2,
            "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":0,"z":160,"yaw":0},
            "route": [{"x":0,"z":0},{"x":0,"z":80},{"x":0,"z":160}],
            "tasks": [{"kind":"crane","x":0,"z":80,"yaw":0,"objective":"Load up."}] },
          { "number": 2, "objective": "Beat the clock.", "picture": "quarry", "reward": 500, "loads": 1,
            "timeLimit": {"minutes": 5, "seconds": 0},
            "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":0,"z":900,"yaw":0},
            "route": [{"x":0,"z":0},{"x":0,"z":900}],
            "semiFinish": [{"x":0,"z":60,"yaw":0,"loads":2}] }
        ]}
        """;

    public readonly GameFixture Game = new();
    public HeadlessHost Host => Game.Host;
    public HVN_GameController Controller { get; private set; } = null!;

    public GameplayFixture(int level, bool autopilot = false, int offroadCounter = 1, int coins = 0, bool exitOnResult = false)
    {
        // Comes first because the save data and the manager are used straight after it.
        GameManager.InitializeGame();
        SaveData.Instance!.OffroadModeLevels = offroadCounter;
        SaveData.Instance.Coins = coins;
        var gm = GameManager.Instance;
        gm.currentGameMode = GameMode.offroad;
        gm.CurrentLevel = level;
        // The launch options are set before LoadScene so that they are in place when the scene is
        // built.
        var launch = GameplayLaunch.For(Host);
        launch.levels = LevelFile.Parse(Levels);
        launch.autopilot = autopilot;
        launch.exitOnResult = exitOnResult;
        // The level runs on the plain meadow: no environment scene is registered.
        Host.Scenes.Register(scenes.GamePlayScene.Name, scenes.GamePlayScene.Build);
        Host.Scenes.LoadScene(global::Game.scenes.GamePlayScene.Name);
        Host.RunUntil(() => HVN_GameController.instance?.player != null, 5);
        Controller = HVN_GameController.instance!;
    }

    public void Confirm() => Controller.Game_Elements.objScreenOk!.onClick.Invoke();

    public string TimerText => Controller.Game_Elements.Timer_txt!.text;

    public void Dispose() => Game.Dispose();
}
