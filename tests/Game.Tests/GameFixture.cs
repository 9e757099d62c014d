using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Platform.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>A fresh process for one test: a headless host over its own data folder, and no game state yet.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly string DataDir;
    public HeadlessHost Host { get; private set; }
    public readonly List<LogEntry> Logged = new();
    private readonly bool _ownsDir;

    private readonly IFileSystem? _files;

    public GameFixture(string? dataDir = null, float frameTime = 1f / 60f, IFileSystem? files = null)
    {
        _files = files;
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("hh-game").FullName;
        Host = NewHost(frameTime);
    }

    private HeadlessHost NewHost(float frameTime)
    {
        GameManager.ResetProcessState();
        var host = new HeadlessHost(new HostOptions { DataDir = DataDir, LogToConsole = false, FileSystem = _files, WallClock = new ManualWallClock(new DateTime(2026, 12, 22, 20, 0, 0)) })
        {
            FrameTime = frameTime,
        };
        host.Log.Written += Logged.Add;
        return host;
    }

    /// <summary>Ends this process and starts the next one over the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Logged.Clear();
        Host = NewHost(Host.FrameTime);
    }

    /// <summary>
    /// Opens level <paramref name="level"/> of a truck mode in its shipped world, as a player's start does, and
    /// confirms the objective screen.
    /// </summary>
    public HVN_GameController StartShippedLevel(GameMode mode, int level)
    {
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = mode;
        GameManager.Instance.CurrentLevel = level;
        var (scene, file) = mode switch { GameMode.city => (Worlds.City, "city"), GameMode.offroadSnow => (Worlds.Snow, "snow"), _ => (Worlds.Offroad, "offroad") };
        Host.Scenes.Register(scene, WorldScene.Builder(file));
        Host.Scenes.Register(scenes.GamePlayScene.Name, scenes.GamePlayScene.Build);
        Host.Scenes.LoadScene(scenes.GamePlayScene.Name);
        Assert.True(Host.RunUntil(() => HVN_GameController.instance?.player != null, 10), $"{mode} level {level} did not start");
        var gc = HVN_GameController.instance!;
        gc.Game_Elements.objScreenOk!.onClick.Invoke();
        return gc;
    }

    public string StoredJson => Host.Prefs.GetString(HVN_SaveLoad.SaveKey);

    public void Dispose()
    {
        Host.Dispose();
        GameManager.ResetProcessState();
        if (_ownsDir) Directory.Delete(DataDir, true);
    }
}
