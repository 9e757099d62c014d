using System.Diagnostics;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>What a window run should do besides playing: stop after a time, take a screenshot, measure frames.</summary>
public sealed record WindowRun
{
    /// <summary>Quit after this many seconds of game time.</summary>
    public double? ExitAfter { get; init; }
    /// <summary>Save a PNG of the window here once <see cref="ScreenshotAfter"/> seconds of game time have passed, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; }
    /// <summary>Measure this many frames (after a short warm-up) at an unlimited frame rate, print the result, then quit.</summary>
    public int BenchFrames { get; init; }
}

/// <summary>
/// Runs the game in a resizable native window, one host frame per displayed frame: keeps the screen size current,
/// applies resolution requests and the target frame rate, and installs the window's input, audio and 3D renderer.
/// </summary>
public sealed class WindowHost : GameHost
{
    private const int BenchWarmupFrames = 30;
    private readonly SceneRenderer _renderer;
    private readonly LoadWatch _loads = new();
    private readonly LoadFrameBudget _budget;
    /// <summary>The meshes on the GPU (tests read it).</summary>
    internal GpuMeshCache meshes => _renderer.meshes;
    private readonly IAudioDevice? _audio;
    private readonly List<string> _pendingScreenshots = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _everFocused;
    private bool _firstFrameShown;
    internal bool firstFrameShown => _firstFrameShown;
    // Scenes opened since the last frame was shown, with when they opened, to say when each first appears.
    private readonly List<(string name, long openedAt)> _scenesToShow = new();
    private string? _lastSceneOpened;
    private long _lastSceneOpenedAt;

    public WindowHost(HostOptions options, int width, int height, bool fullscreen, int quality = 1) : base(options)
    {
        Quality.SetQualityLevel(quality);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: the high quality smooths the 3D view's edges in a pass of its own (see SceneRenderer).
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib crashes rather than reports when it finds no display, so look for one first.
        if (HasDisplay()) RL.InitWindow(width, height, "Haul & Harvest");
        if (!RL.IsWindowReady())
        {
            base.Dispose();
            throw new InvalidOperationException("no window could be opened: there is no display (--headless runs without one)");
        }
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way to kill the window
        if (fullscreen) RL.ToggleBorderlessWindowed();
        Screen.fullScreen = fullscreen;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Painted at once: the audio device and the renderer's shaders are set up behind the first frame.
        ShowFirstFrame();
        Screen.ResolutionRequested += ApplyResolution;
        _budget = LoadFrameBudget.Of(this);
        SetService<IScreenshots>(new WindowScreenshots(this));

        var input = new RaylibInput();
        InputState.Of(this, input).rumble = input;
        _audio = RaylibAudioDevice.TryOpen();
        if (_audio != null) AddSystem(new AudioOutputSystem(_audio));
        else Log.Info("No audio device found; the game runs silently.");

        _renderer = new SceneRenderer();
        AddSystem(_renderer);
        Scenes.AddLoadWork(() => _renderer.meshes.uploadsPending);
        // The UI painter runs in the overlay phase, after the 3D renderer, so the UI draws over the view.
        Ui.UiOverlay.Attach(this);
        Scenes.waitForPreparationsOverFrames = true;
        Scenes.sceneLoaded += (scene, _) =>
        {
            _lastSceneOpened = scene.name;
            _lastSceneOpenedAt = Stopwatch.GetTimestamp();
            _scenesToShow.Add((scene.name, _lastSceneOpenedAt));
        };
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Saves a PNG of the window at the end of the current frame (or the next one, outside a frame); several asked for in one frame are all written.</summary>
    public void TakeScreenshot(string path) => _pendingScreenshots.Add(Path.GetFullPath(path));

    /// <summary>Raised for each screenshot written (or not): its path and whether it was saved.</summary>
    public event Action<string, bool>? ScreenshotSaved;

    // The host's screenshots as a service; a separate object, since the host disposes the services it holds.
    private sealed class WindowScreenshots(WindowHost host) : IScreenshots
    {
        public void TakeScreenshot(string path) => host.TakeScreenshot(path);

        public event Action<string, bool>? ScreenshotSaved
        {
            add => host.ScreenshotSaved += value;
            remove => host.ScreenshotSaved -= value;
        }
    }

    /// <summary>Runs until the window closes, the game quits, or what <paramref name="run"/> asks for is done.</summary>
    public void Run(WindowRun run)
    {
        bool shotTaken = false;
        var bench = run.BenchFrames > 0 ? new FrameTimeReport(run.BenchFrames) : null;
        var meter = new FrameTimeReport.Meter();
        Screen.measuring = bench != null;
        while (!RL.WindowShouldClose() && !Application.isQuitting)
        {
            if (run.ExitAfter is { } limit && Time.unscaledTimeAsDouble >= limit) break;
            if (run.ScreenshotPath != null && !shotTaken && Time.timeAsDouble >= run.ScreenshotAfter)
            {
                TakeScreenshot(run.ScreenshotPath);
                shotTaken = true;
            }
            // A benchmark measures the unlimited frame rate, whatever the game asks for meanwhile.
            if (bench != null) Application.targetFrameRate = -1;
            meter.Start();
            bool opened = Frame();
            var (ms, allocated, collections) = meter.Stop();
            var (load, ended) = _loads.Frame(meter.startedAt, ms, opened || Scenes.loadingScreenShown, Scenes.GetActiveScene().name);
            if (ended != null) Log.Info(ended);
            if (shotTaken && _pendingScreenshots.Count == 0) break;
            if (bench == null) continue;
            if (Time.frameCount <= BenchWarmupFrames) continue;
            var stats = RenderStats.Of(this);
            // The first seconds of a scene count from the end of its load, when play begins.
            long playSince = Math.Max(_lastSceneOpenedAt, _loads.endedAt);
            bench.Add(ms, Stopwatch.GetElapsedTime(playSince).TotalSeconds, allocated, load, collections, stats.triangles, stats.drawCalls, Screen.renderScale);
            if (bench.count >= run.BenchFrames) break;
        }
        if (bench == null) return;
        // The game may end the run first (a driven level stops at its result): say so, as its figures cover less.
        if (bench.count < run.BenchFrames) Console.WriteLine($"Frame time: the game ended the run after {bench.count} of {run.BenchFrames} frames");
        ReportBench(bench);
    }

    /// <summary>
    /// The window's first frame, in the colour of the loading screens, shown as soon as the window is open, so it
    /// never sits unpainted while a start works.
    /// </summary>
    private void ShowFirstFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(14, 22, 32, 255));
        RL.EndDrawing();
        LogFramesShown();
    }

    /// <summary>Draws one frame; true when a scene opened during it.</summary>
    private bool Frame()
    {
        int fps = Application.targetFrameRate <= 0 ? 0 : Application.targetFrameRate;
        if (fps != _appliedFrameRate) { RL.SetTargetFPS(fps); _appliedFrameRate = fps; }
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // A minimised window is the desktop's "app in the background": the game hears it as a pause and a resume.
        Application.SetPaused(RL.IsWindowMinimized());
        // A display without a window manager may never give the focus; only a focus once had can be lost.
        bool focused = RL.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused) Application.SetFocused(focused);
        _budget.BeginFrame();
        RL.BeginDrawing();
        Step(RL.GetFrameTime());
        if (_pendingScreenshots.Count > 0) SavePendingScreenshots();
        RL.EndDrawing();
        bool load = _scenesToShow.Count > 0;
        LogFramesShown();
        return load;
    }

    /// <summary>The start-up and scene-change times a player waits through, in the log (the start benchmark reads them).</summary>
    private void LogFramesShown()
    {
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            Log.Info(FormattableString.Invariant($"First frame shown {SinceLaunch():F0} ms after launch."));
        }
        foreach (var (name, openedAt) in _scenesToShow)
            Log.Info(FormattableString.Invariant($"Scene '{name}' shown {Stopwatch.GetElapsedTime(openedAt).TotalMilliseconds:F0} ms after it opened, {SinceLaunch():F0} ms after launch."));
        _scenesToShow.Clear();
    }

    private static double SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void SavePendingScreenshots()
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched (the UI) must reach the framebuffer first
        var image = RL.LoadImageFromScreen();
        foreach (var path in _pendingScreenshots)
        {
            var dir = Path.GetDirectoryName(path);
            bool saved;
            try
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                saved = RL.ExportImage(image, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { saved = false; }
            if (saved) Log.Info($"Screenshot saved to {path}");
            else Log.Warning($"The screenshot could not be written to {path}");
            ScreenshotSaved?.Invoke(path, saved);
        }
        _pendingScreenshots.Clear();
        RL.UnloadImage(image);
    }

    private void ReportBench(FrameTimeReport report)
    {
        var where = FormattableString.Invariant($"{Screen.width}x{Screen.height} (3D at {Screen.renderScale:P0}), quality {Quality.level}");
        foreach (var line in report.Lines(where, _lastSceneOpened))
        {
            Console.WriteLine(line);
            Log.Info(line);
        }
    }

    private void ApplyResolution(int w, int h, bool full)
    {
        if (full != RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (!full) RL.SetWindowSize(w, h);
    }

    public override void Dispose()
    {
        base.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        RL.CloseWindow();
    }
}
