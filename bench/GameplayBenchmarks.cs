using System.Diagnostics;
using System.Runtime;
using Game.core;
using Game.gameplay;
using Platform.Engine;

namespace Bench;

/// <summary>
/// Headless speed of levels played by the automated driver: game seconds per real second from the level's start to
/// its result panel, for every off-road level of the level file (or one built-in level when there is none), a cold
/// pass then a warm one; with --all-modes instead one cold pass over every level of every mode. Each level also says
/// what the JIT compiled meanwhile (all threads, and the part the game's own thread waited for).
/// </summary>
public sealed class AutopilotBenchmark : IBenchmark
{
    public string Name => "autopilot";
    public string Description => "headless speed of autopilot runs of the off-road levels (times real time), a cold pass then a warm one; --all-modes: one cold pass over every level of every mode";

    private const string FallbackLevel = """
        { "mode": "offroad", "levels": [ { "number": 1, "objective": "Bench", "picture": "sawmill", "reward": 100, "loads": 1,
          "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":80,"z":420,"yaw":0},
          "route": [{"x":0,"z":0},{"x":0,"z":120},{"x":60,"z":240},{"x":80,"z":420}] } ] }
        """;

    private static readonly GameMode[] Modes = [GameMode.offroad, GameMode.offroadSnow, GameMode.city, GameMode.farming];

    public void Run(string[] args)
    {
        if (args.Contains("--all-modes"))
        {
            var passes = Modes.Select(m => Pass($"cold {Label(m)}", m, Levels(m), null)).ToList();
            Console.WriteLine(FormattableString.Invariant($"cold process, every level of every mode: {passes.Sum(p => p.game) / passes.Sum(p => p.wall):F0}x real time"));
            return;
        }
        var path = LevelFile.PathOf("offroad");
        var file = File.Exists(path) ? LevelFile.Load(path) : LevelFile.Parse(FallbackLevel);
        var numbers = file.levels.Select(l => l.number).ToList();
        // The first pass pays for compiling the game's code, as a player's first levels of a session do.
        Pass("cold", GameMode.offroad, numbers, file);
        Pass("warm", GameMode.offroad, numbers, file);
    }

    private static string Label(GameMode mode) => mode == GameMode.farming ? "farming" : Game.scenes.GamePlayScene.FileOf(mode);

    private static List<int> Levels(GameMode mode) => Enumerable.Range(1, DevStart.LevelCount(mode)).ToList();

    private static (double game, double wall) Pass(string name, GameMode mode, List<int> numbers, LevelFile? file)
    {
        double gameTotal = 0, wallTotal = 0;
        foreach (int number in numbers)
        {
            var (game, wall, result, jit) = Play(mode, number, file);
            gameTotal += game; wallTotal += wall;
            Console.WriteLine(FormattableString.Invariant($"{name} level {number,2}: {result,-9} {game,6:F1} s of game time in {wall,6:F2} s: {game / wall,6:F0}x real time; {jit}"));
        }
        if (wallTotal > 0) Console.WriteLine(FormattableString.Invariant($"{name} pass, all levels: {gameTotal / wallTotal:F0}x real time"));
        return (gameTotal, wallTotal);
    }

    private static (double game, double wall, string result, string jit) Play(GameMode mode, int number, LevelFile? file) =>
        HeadlessLevel.Run("autopilot", mode, number, (host, launch) =>
        {
            bool farming = mode == GameMode.farming;
            launch.levels = file;
            launch.exitOnResult = true;
            host.Scenes.LoadScene(farming ? Game.scenes.FarmingModeScene.Name : Game.scenes.GamePlayScene.Name);
            host.RunUntil(() => farming ? Game.farming.FarmingGameController.instance?.Player != null : HVN_GameController.instance?.player != null, 10);
            double start = host.Time.timeAsDouble;
            var jit = JitCount.Now();
            var sw = Stopwatch.StartNew();
            host.RunUntil(() => GameManager.Instance.GameStatus != null || launch.exitCode != null, 1200);
            sw.Stop();
            string result = GameManager.Instance.GameStatus ?? launch.exitCode switch { 0 => "Complete", 3 => "Failed", _ => "unfinished" };
            return (host.Time.timeAsDouble - start, sw.Elapsed.TotalSeconds, result, (JitCount.Now() - jit).ToString());
        });

    /// <summary>What the JIT has compiled so far: on every thread, and on the game's own thread (which waits for it).</summary>
    private readonly record struct JitCount(long methods, TimeSpan time, long ownMethods, TimeSpan ownTime)
    {
        public static JitCount Now() => new(JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime(),
            JitInfo.GetCompiledMethodCount(currentThread: true), JitInfo.GetCompilationTime(currentThread: true));

        public static JitCount operator -(JitCount a, JitCount b) =>
            new(a.methods - b.methods, a.time - b.time, a.ownMethods - b.ownMethods, a.ownTime - b.ownTime);

        public override string ToString() => FormattableString.Invariant(
            $"jit {methods,5} methods {time.TotalMilliseconds,5:F0} ms, on the game's thread {ownMethods,4} in {ownTime.TotalMilliseconds,4:F0} ms");
    }
}

/// <summary>
/// The window's frame time of the gameplay scene while the automated driver drives level 1, long enough to report
/// the level's first seconds and its steady driving apart, up to the level's result at most: the result panel and
/// what follows it are not driving (needs a display). No full-screen advert is filled, so none covers the drive.
/// </summary>
public sealed class GameplayFrameBenchmark : IWindowBenchmark
{
    private const int Frames = 3000;

    public string Name => "gameplay-frame";
    public string Description => "window frame time of off-road level 1 (or each of --level 1,7,12) at 1280x720, quality 1 (or each of --quality 0,1,2), day sky (or --sky NAME), autopilot driving up to the level's result, no full-screen adverts: first seconds and steady state, against the floor (needs a display)";

    public void Run(string[] args)
    {
        var qualities = WindowRun.Qualities(args);
        var levels = WindowRun.Listed(args, "--level", "1");
        foreach (var level in levels)
            foreach (var quality in qualities)
            {
                if (qualities.Length > 1 || levels.Length > 1) Console.WriteLine($"level {level}, quality {quality}:");
                WindowRun.CompareWithFloor("gameplay", 2, Frames, "--dev", "--mode", "offroad", "--level", level, "--autopilot", "--exit-on-result", "--quality", quality, "--sky", WindowRun.Sky(args), "--ads", "fill=0");
            }
    }
}

/// <summary>The window's frame time while the automated driver drives city level 2 with all traffic and pedestrians out (needs a display).</summary>
public sealed class CityFrameBenchmark : IWindowBenchmark
{
    public string Name => "city-frame";
    public string Description => "window frame time of city level 2 (or --level N) at 1280x720, quality 1, day sky (or --sky NAME), traffic and pedestrians on, autopilot driving, against the floor (needs a display)";

    public void Run(string[] args)
    {
        // The intro is skipped at once (Escape) so the frames measured are the town being driven through.
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "1 press Escape\n");
        try
        {
            string level = WindowRun.Listed(args, "--level", "2")[0];
            WindowRun.CompareWithFloor("city", 2, 1800, "--dev", "--mode", "city", "--level", level, "--autopilot", "--quality", "1", "--sky", WindowRun.Sky(args), "--script", script);
        }
        finally { File.Delete(script); }
    }
}

/// <summary>
/// Headless cost of one frame of a city level while the automated driver drives it with all 44 cars and 24 people
/// out: the whole step (traffic, people, truck, physics, game logic), which bounds the physics step.
/// </summary>
public sealed class CityStepBenchmark : IBenchmark
{
    public string Name => "city-step";
    public string Description => "headless frame of city level 2 with traffic and pedestrians, autopilot driving (whole step bounds physics)";

    public void Run(string[] args) => HeadlessLevel.Run("city", GameMode.city, 2, (host, _) =>
        {
            host.Scenes.LoadScene(Game.scenes.GamePlayScene.Name);
            // Past the intro and the objective screen: the truck is driving.
            host.RunUntil(() => HVN_GameController.instance?.player != null, 30);
            host.RunFor(3);
            var frames = Measure.Repeat(3000, () => host.Step(1f / 60f));
            Console.WriteLine($"city frame (traffic, people, truck, physics, game): {Measure.Summary(frames)}; truck at {HVN_GameController.instance?.player?.transform.position}");
            return 0;
        });
}

/// <summary>The window's frame time while the automated driver climbs the snow pass of level 8 in falling and blowing snow (needs a display).</summary>
public sealed class SnowFrameBenchmark : IWindowBenchmark
{
    public string Name => "snow-frame";
    public string Description => "window frame time of snow level 8 at 1280x720, quality 1, snowfall and drifting snow, autopilot driving, no full-screen adverts, against the floor (needs a display)";

    // No full-screen advert is filled: an idle drive would otherwise spend a good share of its frames under one.
    public void Run(string[] args) =>
        WindowRun.CompareWithFloor("snow", 2, 1800, "--dev", "--mode", "snow", "--level", "8", "--autopilot", "--quality", "1", "--ads", "fill=0");
}
