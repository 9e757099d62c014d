using System.Collections;
using Game.core;
using Game.services;
using Platform.Engine;

namespace Game.gameplay;

/// <summary>
/// The development start: sets the chosen mode, level, truck and trailer, creates the run's service objects,
/// waits for analytics to be ready (so the level's events are kept) and opens "GamePlay", or "FarmingMode" for farming.
/// </summary>
public sealed class DevStart : Component
{
    public const string SceneName = "DevStart";
    public GameMode mode = GameMode.offroad;
    public int level = 1, truck, trailer;

    public static void Register(GameHost host, GameMode mode, int level, int truck, int trailer) =>
        host.Scenes.Register(SceneName, _ => new GameObject("DevStart").AddComponent<DevStart>(d =>
        {
            d.mode = mode; d.level = level; d.truck = truck; d.trailer = trailer;
        }));

    protected override void Start() => StartCoroutine(Boot());

    private IEnumerator Boot()
    {
        // Each step in a frame of its own, so none holds up the first frames of the start. The level's loading screen
        // first: the level then opens behind the same picture, its fonts ready.
        yield return null;
        scenes.gameplay.GameplayScreens.ShowLoading();
        yield return null;
        int count;
        if (Host.Scenes.waitForPreparationsOverFrames)
        {
            // Reading the level file is the first use of its parser: on a worker, so the loading screen keeps moving.
            var counting = System.Threading.Tasks.Task.Run(() => LevelCount(mode));
            while (!counting.IsCompleted) yield return null;
            // A file the worker could not read is read again here, where its warning reaches the log.
            count = counting.IsCompletedSuccessfully ? counting.Result : LevelCount(mode);
        }
        // The headless host reads it in the frame: its frames follow a virtual clock that a worker would race.
        else count = LevelCount(mode);
        if (level > count)
        {
            Debug.LogError($"There is no {mode} level {level}: the mode has {count} levels.");
            Host.Application.Quit();
            yield break;
        }
        yield return null;
        var gm = GameManager.Instance;
        if (!gm.Initialized) GameManager.InitializeGame();
        yield return null;
        gm.currentGameMode = mode;
        gm.CurrentLevel = level;
        // Starting a farming level directly opens it, as reaching it would: finishing it then opens the next.
        if (mode == GameMode.farming && SaveData.Instance is { } save && save.FarmingLevel < level) save.FarmingLevel = level;
        gm.CurrentPlayer = truck;
        gm.CurrentTrailer = trailer;
        if (DataSetter.Instance == null) new GameObject("DataSetter").AddComponent<DataSetter>();
        if (FirebaseAnalytics.Instance == null) ServiceObjects.Create(Host);
        yield return null;
        var ds = DataSetter.Instance!;
        ds.Mode = scenes.GamePlayScene.LabelOf(mode);
        ds.Level = level;
        float waited = 0;
        while (!FirebaseAnalytics.isReady && !FirebaseAnalytics.resolutionFailed && waited < 5f)
        {
            waited += Time.unscaledDeltaTime;
            yield return new WaitForSecondsRealtime(0.02f);
            // The dependency check answers on a worker thread: give it real time, not only frames.
            if (waited > 0.5f) System.Threading.Thread.Sleep(1);
        }
        Host.Scenes.LoadScene(mode == GameMode.farming ? scenes.FarmingModeScene.Name : scenes.GamePlayScene.Name);
    }

    /// <summary>The number of levels the mode's level file holds.</summary>
    public static int LevelCount(GameMode mode) => mode == GameMode.farming
        ? farming.FarmingLevelFile.Load(farming.FarmingLevelFile.DefaultPath).levels.Count
        : LevelFile.Load(LevelFile.PathOf(scenes.GamePlayScene.FileOf(mode))).levels.Count;
}
