using Game.core;
using Game.gameplay;
using Platform.Engine;

namespace Bench;

/// <summary>One level of a mode on a headless host over a fresh data folder, the automated driver at the wheel.</summary>
public static class HeadlessLevel
{
    /// <summary>Sets the level up (scenes registered, not yet loaded), runs <paramref name="body"/>, and removes the folder.</summary>
    public static T Run<T>(string name, GameMode mode, int level, Func<HeadlessHost, GameplayLaunch, T> body)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-" + name).FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = data, LogToConsole = false });
            GameScenes.Register(host);
            GameManager.InitializeGame();
            GameManager.Instance.currentGameMode = mode;
            GameManager.Instance.CurrentLevel = level;
            var launch = GameplayLaunch.For(host);
            launch.autopilot = true;
            return body(host, launch);
        }
        finally { Directory.Delete(data, true); }
    }
}
