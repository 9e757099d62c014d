using Platform.Engine;

namespace Game.core;

/// <summary>What the shared game state needs of the running truck level's controller.</summary>
public interface ILevelController
{
    bool TimerPaused { get; set; }
    void OnLevelCheck();
}

/// <summary>The unsaved game state shared by all scenes for the life of the process.</summary>
public sealed class GameManager
{
    private static GameManager? _instance;
    public static GameManager Instance => _instance ??= new GameManager();

    public static int totalCityLevelsCount = 12;
    public static int totalOffroadLevelsCount = 14;
    public static int totalOffroadSnowLevelsCount = 12;
    public static int totalFarmingLevelsCount = 10;
    public static bool isGameplay;
    public static bool IsPlayWithAd;

    public bool Initialized;
    public GameMode currentGameMode = GameMode.offroad;
    public int CurrentLevel;
    public int CurrentPlayer;
    public int CurrentTrailer;
    public string? GameStatus;
    public bool SessionAd;
    public bool isModeScreen = true;
    public bool isFirstTime = true;
    public bool isAnimationEnd;
    public bool isFinsihPointReached;
    public int qualitySettingIndex;

    public const string Complete = "Complete";
    public const string Loose = "Loose";

    /// <summary>0 before the first level has loaded, 1 after it, 2 once a level above 2 has been completed.</summary>
    public int FirstSessionUser
    {
        get => PlayerPrefs.GetInt("FirstSessionUser", 0);
        set => PlayerPrefs.SetInt("FirstSessionUser", value);
    }

    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == Loose)
        {
            Debug.LogWarning("Game loose being called multiple times !");
            return;
        }
        GameStatus = Loose;
        LevelController()?.OnLevelCheck();
    }

    public void PauseTimer() { if (LevelController() is { } c) c.TimerPaused = true; }
    public void ResumeTimer() { if (LevelController() is { } c) c.TimerPaused = false; }
    public void TaskComplete() => Debug.Log("game manager Task Complete called");
    public void UpdateInventory() { }

    private static ILevelController? LevelController() =>
        GameObject.FindWithTag("GameController")?.GetComponent<ILevelController>();

    /// <summary>Forgets the process state: a fresh process, for tests that run many games in one.</summary>
    internal static void ResetProcessState()
    {
        _instance = null;
        SaveData.Instance = null;
        totalCityLevelsCount = 12;
        totalOffroadLevelsCount = 14;
        totalOffroadSnowLevelsCount = 12;
        totalFarmingLevelsCount = 10;
        isGameplay = false;
        IsPlayWithAd = false;
    }

    /// <summary>Creates a fresh saved game, loads the stored one into it, and marks the process initialised.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        HVN_SaveLoad.LoadProgress();
        Instance.Initialized = true;
    }
}

/// <summary>Lets scene content reach the shared game state's operations.</summary>
public sealed class HVNDemo : Component
{
    public void TaskComplete() => GameManager.Instance.TaskComplete();
    public void GameLoose(int index) => GameManager.Instance.GameLoose(index);
    public void PauseTimer() => GameManager.Instance.PauseTimer();
    public void ResumeTimer() => GameManager.Instance.ResumeTimer();
}
