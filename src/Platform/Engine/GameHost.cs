namespace Platform.Engine;

/// <summary>A piece of the host's frame that is not a component: physics, tweens, rendering, input, audio.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(GameHost host);
}

/// <summary>Where in the frame a system runs; see <see cref="GameHost.Step"/>.</summary>
public enum FramePhase { Input, FixedStep, AfterUpdate, Late, Render, Overlay }

public sealed record HostOptions
{
    /// <summary>Folder for preferences and the log; null keeps preferences in memory (tests).</summary>
    public string? DataDir { get; init; }
    public bool LogToFile { get; init; } = true;
    public bool LogToConsole { get; init; } = true;
    public IWallClock? WallClock { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Real seconds between automatic preference flushes.</summary>
    public float PrefsAutoFlushSeconds { get; init; } = 2f;
    /// <summary>Real seconds between retries while the preferences cannot be written (a full or read-only disk).</summary>
    public float PrefsRetrySeconds { get; init; } = 30f;
    /// <summary>Where the preferences and the log are written; tests give a full or read-only disk here.</summary>
    public IFileSystem? FileSystem { get; init; }
}

/// <summary>
/// The engine of one running game: objects, time, routines, scenes, preferences, log and the frame loop.
/// One frame, in order: clocks; input systems; scene loads; Start of new components; fixed steps (FixedUpdate,
/// fixed-step systems, routines waiting for a fixed step); Start; Update; delayed calls; routines; after-update systems;
/// LateUpdate; late systems (tweens, cameras); render systems (the 3D view); overlay systems (the UI over it);
/// end-of-frame routines; destructions; preference flush.
/// </summary>
public class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private double _fixedAccumulator;
    private double _lastFlush;
    private readonly float _flushEvery;
    private readonly float _retryEvery;
    private string? _shownSaveProblem;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Time = new Time();
        Log = new Log(() => Time.timeAsDouble) { WriteToConsole = options.LogToConsole };
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "haul-and-harvest-memory");
        Files = options.FileSystem ?? DiskFileSystem.Instance;
        if (options.DataDir != null && options.LogToFile) Log.OpenFile(Path.Combine(dataDir, "game.log"), Files);
        Prefs = new Preferences(options.DataDir == null ? null : Path.Combine(dataDir, "prefs.json"), Log, Files);
        Application = new Application(this, dataDir, options.UrlOpener ?? new SystemUrlOpener());
        Notices = new PlayerNotices(Time);
        if (Prefs.LoadNotice is { } found) Notices.Show("prefs-load", found, Prefs.SavingHeld ? double.PositiveInfinity : 15);
        WallClock = options.WallClock ?? new SystemWallClock();
        _flushEvery = options.PrefsAutoFlushSeconds;
        _retryEvery = options.PrefsRetrySeconds;
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>The host of this thread: the one game code talks to when it has no object at hand.</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("no game host is running on this thread");
    public static bool HasCurrent => _current != null;

    public void MakeCurrent() => _current = this;

    public Time Time { get; }
    public Log Log { get; }
    public Preferences Prefs { get; }
    /// <summary>Messages for the player about the game's own files, shown over every scene.</summary>
    public PlayerNotices Notices { get; }
    /// <summary>Where the player's files are written (the real disk outside tests).</summary>
    public IFileSystem Files { get; }
    public Application Application { get; }
    public Screen Screen { get; } = new();
    public QualitySettings Quality { get; } = new();
    public IWallClock WallClock { get; set; }
    public SceneManager Scenes { get; }
    public Routines Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public Lifecycle Lifecycle { get; }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.TryGetValue(system.Phase, out var list)) _systems[system.Phase] = list = new List<IFrameSystem>();
        list.Add(system);
    }

    /// <summary>Shared per-host services (the physics world, the audio device, the ad network ...), one per type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        RunSystems(FramePhase.Input);
        Scenes.Process();
        Lifecycle.RunStarts();

        _fixedAccumulator += Time.deltaTime;
        int guard = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-9 && guard++ < 20)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            RunSystems(FramePhase.FixedStep);
            Time.InFixedStep = false;
            Routines.RunAfterFixedStep();
        }
        if (guard >= 20) _fixedAccumulator = 0;

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        DelayedCalls.Run();
        Routines.Run(endOfFrame: false);
        RunSystems(FramePhase.AfterUpdate);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.Late);
        RunSystems(FramePhase.Render);
        RunSystems(FramePhase.Overlay);
        Routines.Run(endOfFrame: true);
        Lifecycle.FlushDestroys();

        if (Prefs.IsDirty && Time.unscaledTimeAsDouble - _lastFlush >= (Prefs.SaveProblem == null ? _flushEvery : _retryEvery))
        {
            _lastFlush = Time.unscaledTimeAsDouble;
            Prefs.Save();
        }
        if (!ReferenceEquals(Prefs.SaveProblem, _shownSaveProblem))
        {
            _shownSaveProblem = Prefs.SaveProblem;
            if (_shownSaveProblem == null) Notices.Hide("prefs-save");
            else Notices.Show("prefs-save", $"Progress cannot be saved: {_shownSaveProblem}. The game keeps trying.");
        }
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Error($"Exception in {list[i].GetType().Name}: {e}"); }
        }
    }

    public virtual void Dispose()
    {
        MakeCurrent();
        Scenes.UnloadAll(); // every object hears OnDestroy, so shared instances let go of this host
        if (Prefs.IsDirty) Prefs.Save();
        foreach (var d in _services.Values.OfType<IDisposable>()) d.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A host on a virtual clock: every frame lasts <see cref="FrameTime"/> seconds, run as fast as the CPU allows.</summary>
public sealed class HeadlessHost(HostOptions? options = null) : GameHost(options)
{
    public float FrameTime { get; set; } = 1f / 60f;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (virtual) time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Time.unscaledTimeAsDouble + seconds - 1e-9;
        while (Time.unscaledTimeAsDouble < end) Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Time.unscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTimeAsDouble >= end) return false;
            Step(FrameTime);
        }
        return true;
    }
}
