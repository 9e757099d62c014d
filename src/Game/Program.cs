using Game.core;
using Platform.Engine;

namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"HaulHarvest: {error}");
            return 2;
        }
        if (options.Help)
        {
            if (options.HelpTopic == null) Console.WriteLine(GameOptions.Usage);
            Console.WriteLine(GameOptions.ScriptHelp);
            return 0;
        }
        // Every content file is read and checked on a worker; a player's window opens and shows its first frame meanwhile.
        var checking = Task.Run(() => ContentCheck.CheckFolder(ContentFiles.Root));
        if (options.Dev && Checked(checking) is { Count: > 0 } content)
        {
            // A development start is where data is edited: refuse it, naming what to mend.
            foreach (var p in content.Take(10)) Console.Error.WriteLine($"HaulHarvest: content/{p}");
            return 2;
        }
        if (options.Dev && options.Scene == null && LevelRangeProblem(options) is { } range)
        {
            Console.Error.WriteLine($"HaulHarvest: {range}");
            return 2;
        }
        var dataDir = options.DataDir ?? Application.DefaultDataDir();
        using var folder = DataFolder.Claim(dataDir, out var problem);
        if (folder == null)
        {
            Console.Error.WriteLine($"HaulHarvest: the data folder {dataDir} cannot be used: {problem}.");
            // Started twice from the desktop, where nobody reads the terminal: say it in a window too.
            if (problem == DataFolder.InUse && !options.Headless) ShowAlreadyRunning(options, dataDir);
            return 2;
        }
        var hostOptions = new HostOptions { DataDir = dataDir };
        using var stop = new StopSignals();
        return options.Headless ? RunHeadless(options, hostOptions, stop, Checked(checking)) : RunWindow(options, hostOptions, stop, checking);
    }

    /// <summary>The content check's problems, once it is done; the damaged files are read from the shipped copies from then on.</summary>
    private static List<ContentProblem> Checked(Task<List<ContentProblem>> checking)
    {
        var content = checking.Result;
        ContentFiles.UseShippedCopies(content.Select(p => p.File));
        return content;
    }

    private static void ShowAlreadyRunning(GameOptions options, string dataDir)
    {
        Platform.Raylib.WindowHost window;
        try { window = new Platform.Raylib.WindowHost(new HostOptions(), 960, 540, false, options.Quality ?? 1); }
        catch (InvalidOperationException) { return; } // no display: the line above said it
        using var host = window;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folder = home.Length > 1 ? dataDir.Replace(home, "~", StringComparison.Ordinal) : dataDir;
        Game.scenes.StartProblemScene.Open(host, "Haul & Harvest is already running",
            $"Another copy of the game is using its data folder {folder}. Switch to that window, or close it and start again.");
        host.Run(new Platform.Raylib.WindowRun { ExitAfter = options.ExitAfter, ScreenshotPath = options.Screenshot, ScreenshotAfter = options.ScreenshotAfter });
    }

    /// <summary>A run given a time limit ends even when a frame never does; a player's open-ended run is left alone.</summary>
    private static FrameWatchdog? Watch(GameHost host, GameOptions options)
    {
        if (options.ExitAfter == null) return null;
        var time = host.Time;
        return new FrameWatchdog(() => time.frameCount, TimeSpan.FromSeconds(60), () =>
        {
            Console.Error.WriteLine("HaulHarvest: a frame has not finished in 60 s; the run is stopped.");
            Environment.Exit(1);
        });
    }

    /// <summary>Why the development start's level is not one of its mode's levels, or null when it is.</summary>
    private static string? LevelRangeProblem(GameOptions options)
    {
        bool farming = options.DevMode == Game.core.GameMode.farming;
        var mode = farming ? "farming" : Game.scenes.GamePlayScene.FileOf(options.DevMode);
        var path = farming ? Game.farming.FarmingLevelFile.DefaultPath : Game.gameplay.LevelFile.PathOf(mode);
        int count = !File.Exists(path) ? 0 : farming ? Game.farming.FarmingLevelFile.Parse(ContentFiles.ReadAllText(path)).levels.Count
            : Game.gameplay.LevelFile.Parse(ContentFiles.ReadAllText(path)).levels.Count;
        if (options.DevLevel <= count) return null;
        return count == 0 ? $"--level {options.DevLevel}: the {mode} mode has no levels in this build"
            : $"--level {options.DevLevel}: the {mode} mode has levels 1 to {count}";
    }

    /// <summary>Each damaged data file in one log line, and the player told that built-in copies stand in.</summary>
    private static void ReportContent(GameHost host, List<ContentProblem> problems)
    {
        foreach (var p in problems) host.Log.Warning($"content/{p}; the shipped copy of the file is used instead.");
        if (problems.Count > 0)
            host.Notices.Show("content", $"Some game data was damaged ({string.Join(", ", problems.Select(p => p.File).Distinct())}); the game uses its built-in copy.", 12);
    }

    private static int RunHeadless(GameOptions options, HostOptions hostOptions, StopSignals stop, List<ContentProblem> content)
    {
        using var host = new HeadlessHost(hostOptions);
        ReportContent(host, content);
        Game.services.ServiceSdks.Install(host, options.Services with { AutoCloseAfter = 1f });
        if (!Start(host, options)) return 2;
        var script = PlayScript(host, options, takeScreenshot: null);
        double limit = options.ExitAfter ?? double.PositiveInfinity;
        stop.OnStop(host.Application.Quit);
        using var watchdog = Watch(host, options);
        // The limit counts the virtual clock, not game time, so a level paused for good still ends.
        while (!host.Application.isQuitting && host.Time.unscaledTimeAsDouble < limit) host.Step(host.FrameTime);
        host.Log.Info($"Headless run ended after {host.Time.unscaledTimeAsDouble:F1} s.");
        return ExitCode(host, stop, script);
    }

    /// <summary>Registers the scenes and the notices and opens the first scene, or the one named by --scene.</summary>
    internal static bool Start(GameHost host, GameOptions options)
    {
        GameScenes.Register(host);
        Platform.UI.NoticeStrip.Create(host);
        if (options.Quality is { } q)
        {
            // The stored setting is applied when the first scene loads; the command line wins for this run, in the
            // engine and in what the levels read alike.
            void Use()
            {
                host.Quality.SetQualityLevel(q);
                GameManager.Instance.qualitySettingIndex = q;
            }
            Use();
            void Override(Scene s, LoadSceneMode m)
            {
                host.Scenes.sceneLoaded -= Override;
                Use();
            }
            host.Scenes.sceneLoaded += Override;
        }
        var launch = Game.gameplay.GameplayLaunch.For(host);
        launch.autopilot = options.Autopilot;
        launch.exitOnResult = options.ExitOnResult;
        launch.dev = options.Dev;
        launch.sky = options.DevSky;
        if (options.Dev && options.Scene == null)
        {
            Game.gameplay.DevStart.Register(host, options.DevMode, options.DevLevel, options.DevTruck, options.DevTrailer);
            host.Scenes.LoadScene(Game.gameplay.DevStart.SceneName);
        }
        else if (options.Scene == null) GameScenes.Boot(host);
        else if (host.Scenes.IsRegistered(options.Scene)) host.Scenes.LoadScene(options.Scene);
        else
        {
            Console.Error.WriteLine($"HaulHarvest: no scene named '{options.Scene}'");
            return false;
        }
        return true;
    }

    private static Platform.UI.Automation.ScriptPlayer? PlayScript(GameHost host, GameOptions options, Action<string>? takeScreenshot)
    {
        if (options.Script == null) return null;
        var player = Platform.UI.Automation.ScriptPlayer.Install(host, options.Script, takeScreenshot);
        player.stopOnMissingControl = options.ExitOnResult;
        return player;
    }

    /// <summary>
    /// A stop asked by the system is a normal end; a script that could not go on is a bad run (2); then an error
    /// logged wins (1); then the level's result.
    /// </summary>
    private static int ExitCode(GameHost host, StopSignals stop, Platform.UI.Automation.ScriptPlayer? script)
    {
        if (stop.Received) return 0;
        if (script?.failure is { } failure)
        {
            Console.Error.WriteLine($"HaulHarvest: {failure}");
            return 2;
        }
        if (host.Log.ErrorCount != 0) return 1;
        var launch = Game.gameplay.GameplayLaunch.For(host);
        if (launch.exitCode is { } result) return result;
        if (launch.exitOnResult && launch.autopilot)
        {
            // A driven level that ends without a result (the time limit came first) must not pass as finished.
            Console.Error.WriteLine($"HaulHarvest: the level gave no result within {host.Time.unscaledTimeAsDouble:F0} s");
            return 4;
        }
        return 0;
    }

    private static int RunWindow(GameOptions options, HostOptions hostOptions, StopSignals stop, Task<List<ContentProblem>> checking)
    {
        Platform.Raylib.WindowHost opened;
        try { opened = new Platform.Raylib.WindowHost(hostOptions, options.WindowWidth, options.WindowHeight, options.Fullscreen, options.Quality ?? 1); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"HaulHarvest: {e.Message}");
            return 1;
        }
        using var host = opened;
        if (!options.WindowChosen) Game.settings.DesktopShortcuts.ApplyStoredWindow(host);
        ReportContent(host, Checked(checking));
        Game.services.ServiceSdks.Install(host, options.Services);
        if (!Start(host, options)) return 2;
        var script = PlayScript(host, options, host.TakeScreenshot);
        stop.OnStop(host.Application.Quit);
        using var watchdog = Watch(host, options);
        host.Run(new Platform.Raylib.WindowRun
        {
            ExitAfter = options.ExitAfter,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
            BenchFrames = options.BenchFrames,
        });
        return ExitCode(host, stop, script);
    }
}
