using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// One window at a time: raylib holds a single window and GL context per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Window.Tests;

/// <summary>A test that opens a window: skipped, not failed, where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Screenshots.HasDisplay) Skip = "needs a display (the CI runs these under xvfb-run)";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Screenshots.HasDisplay) Skip = "needs a display (the CI runs these under xvfb-run)";
    }
}

/// <summary>Renders a scene in a real window for a moment and reads back the saved screenshot.</summary>
public static class Screenshots
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string Folder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// Builds the world with <paramref name="setup"/>, runs it for <paramref name="seconds"/>, saves <paramref name="name"/>.png
    /// and lets <paramref name="check"/> look at the world before the window closes.
    /// </summary>
    public static Shot Take(string name, Action<WindowHost> setup, int width = 1280, int height = 720, int quality = 1, double seconds = 0.5,
        Action<WindowHost>? check = null, HostOptions? options = null)
    {
        var path = Path.Combine(Folder, name + ".png");
        File.Delete(path);
        var logged = new List<LogEntry>();
        using (var host = new WindowHost(options ?? new HostOptions { LogToConsole = false }, width, height, false, quality))
        {
            host.Log.Written += logged.Add;
            setup(host);
            host.Run(new WindowRun { ScreenshotPath = path, ScreenshotAfter = seconds, ExitAfter = seconds + 5 });
            check?.Invoke(host);
        }
        Assert.True(File.Exists(path), "no screenshot was saved");
        return new Shot(path, logged);
    }
}

/// <summary>A truck level opened the way a player's start opens it, driven by the automated driver.</summary>
public static class DrivenLevel
{
    /// <summary>Opens level <paramref name="level"/> of <paramref name="mode"/>; <paramref name="inLevel"/> runs once its gameplay scene is open.</summary>
    public static void Open(GameHost host, GameMode mode, int level, Action? inLevel = null)
    {
        GameManager.ResetProcessState();
        GameScenes.Register(host);
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = mode;
        GameManager.Instance.CurrentLevel = level;
        GameplayLaunch.For(host).autopilot = true;
        // A test window may lose the focus to the display; the level must not pause for it here.
        host.Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name != global::Game.scenes.GamePlayScene.Name) return;
            foreach (var p in host.Scenes.FindObjectsOfType<global::Game.scenes.EscapePause>(true)) Component.Destroy(p);
            inLevel?.Invoke();
        };
        host.Scenes.LoadScene(global::Game.scenes.GamePlayScene.Name);
    }
}

/// <summary>A saved screenshot and what the run logged.</summary>
public sealed class Shot(string path, List<LogEntry> logged) : IDisposable
{
    private readonly Image _image = RL.LoadImage(path);

    public List<LogEntry> Logged { get; } = logged;
    public int Width => _image.Width;
    public int Height => _image.Height;

    public Raylib_cs.Color Pixel(int x, int y) => RL.GetImageColor(_image, x, y);

    public void Dispose() => RL.UnloadImage(_image);
}

/// <summary>Does each step once its condition holds, one step a frame, so the painter draws between any two.</summary>
public sealed class Timeline : Component
{
    private readonly List<(Func<bool> ready, Action act)> _steps = new();

    /// <summary>A step once the real clock has passed <paramref name="seconds"/>.</summary>
    public Timeline At(double seconds, Action act) => When(() => Time.unscaledTimeAsDouble >= seconds, act);

    /// <summary>A step in the first frame (after the step before) in which <paramref name="ready"/> holds.</summary>
    public Timeline When(Func<bool> ready, Action act)
    {
        _steps.Add((ready, act));
        return this;
    }

    /// <summary>A step in the frame after the step before.</summary>
    public Timeline Next(Action act) => When(() => true, act);

    protected override void Update()
    {
        if (_steps.Count == 0 || !_steps[0].ready()) return;
        var step = _steps[0];
        _steps.RemoveAt(0);
        step.act();
    }
}
