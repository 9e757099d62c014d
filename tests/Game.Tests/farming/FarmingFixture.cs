/*
 * Brings up a game host, fills in the save and the chosen mode and level, then loads the farming
 * scene and waits for its controller. Tests then act through Controller, Level and Host, and the
 * level's clock moves only when they run the host. The constructor stops at the objective screen,
 * so a test that needs the level under way calls Start first.
 */
using Game.core;
using Game.farming;
using Game.gameplay;
using Platform.Engine;

namespace Game.Tests.farming;

/// <summary>A farming level of the shipped "FarmingMode" scene on the virtual clock, started as the level selection starts it.</summary>
public sealed class FarmingFixture : IDisposable
{
    public readonly GameFixture Game = new();
    public HeadlessHost Host => Game.Host;
    public FarmingGameController Controller { get; private set; } = null!;

    public FarmingFixture(int level, bool autopilot = false, int unlocked = 1, int coins = 0, string? levels = null, bool dev = false)
    {
        // Comes first because the next line already needs SaveData.Instance.
        GameManager.InitializeGame();
        SaveData.Instance!.FarmingLevel = unlocked;
        SaveData.Instance.Coins = coins;
        var gm = GameManager.Instance;
        gm.currentGameMode = GameMode.farming;
        gm.CurrentLevel = level;
        // The launch options are set before the scene loads, so the level finds them when it
        // starts. Null levels keep the shipped ones.
        var launch = GameplayLaunch.For(Host);
        launch.autopilot = autopilot;
        launch.dev = dev;
        if (levels != null) launch.farmingLevels = FarmingLevelFile.Parse(levels);
        Host.Scenes.Register(scenes.FarmingModeScene.Name, scenes.FarmingModeScene.Build);
        Host.Scenes.LoadScene(scenes.FarmingModeScene.Name);
        Host.RunUntil(() => FarmingGameController.instance != null, 5);
        Controller = FarmingGameController.instance!;
    }

    public LevelInfo Level => Controller.CurrentLevelInfo!;

    /// <summary>Presses START on the objective screen.</summary>
    public void Start() => Controller.objectivePanel!.GetComponentsInChildren<Platform.UI.Button>(true).First(b => b.name == "Start").onClick.Invoke();

    public void Dispose() => Game.Dispose();
}
