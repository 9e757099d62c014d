using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.core;
using Game.gameplay;
using Platform.Engine;

namespace Bench;

/// <summary>
/// Level load the way a player reaches it. Headless: the level selection open for a second and a half (picking a
/// level), then the last click opens the gameplay scene; measured from that click to the first frame of play (the
/// loading screen gone), with the longest single frame on the way. The first load of the process is cold (code
/// compiled on the way); the next ones are warm, as a retry or the next level is. Off-road unless a mode is named
/// (<c>level-load city</c>). With a display, the same in a window: off-road level 1 picked in the level selection
/// (cold), then restarted twice from the pause menu (warm), as the game itself times each load; then a development
/// start of one level of each mode (cold, its first build before any screen of the level could show) restarted
/// once from the pause menu (warm).
/// </summary>
public sealed partial class LevelLoadBenchmark : IBenchmark
{
    public string Name => "level-load";
    public string Description => "level load (off-road, or the mode named after it): last click → first frame of play, worst frame, cold and warm; headless, and in a window when there is a display";
    private static readonly TimeSpan Picking = TimeSpan.FromSeconds(1.5);

    public void Run(string[] args)
    {
        Headless(args);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Console.WriteLine("window: no display, not measured");
        else
        {
            InWindow();
            DevStarts();
        }
    }

    /// <summary>One level of each mode opened by a development start, then restarted from its pause menu (a town level's intro skipped first).</summary>
    private static readonly (string mode, string level)[] DevLevels = [("offroad", "1"), ("city", "2"), ("snow", "8"), ("farming", "3")];

    private static void DevStarts()
    {
        foreach (var (mode, level) in DevLevels)
        {
            var script = Path.GetTempFileName();
            File.WriteAllText(script, (mode == "city" ? "4 press Escape\n" : "") + "6 press Escape\n6 click Restart\n10 quit\n");
            try
            {
                var (lines, exitCode, error) = WindowRun.GameLines(
                    ["--window", "1280x720", "--offline", "--dev", "--mode", mode, "--level", level, "--script", script], line => LoadLine().IsMatch(line));
                if (lines.Count == 0) Console.WriteLine($"window, dev start of {mode} {level}: no load measured (exit code {exitCode}) {error}");
                int n = 0;
                foreach (var m in lines.Select(l => LoadLine().Match(l)))
                {
                    string which = m.Groups[1].Value == DevStart.SceneName ? "start" : n++ == 0 ? "cold" : "warm, restarted";
                    Console.WriteLine(FormattableString.Invariant(
                        $"window, dev start of {mode} {level}, {which} ('{m.Groups[1].Value}'): {Ms(m, 2),7:F0} ms to the first frame of play, {m.Groups[3].Value} frames, worst frame {Ms(m, 4),5:F0} ms{FirstOfPlay(m)}"));
                }
            }
            finally { File.Delete(script); }
        }
    }

    private static void Headless(string[] args)
    {
        var mode = Enum.GetValues<GameMode>().FirstOrDefault(m => args.Contains(m.ToString()), GameMode.offroad);
        var levels = new[] { 1, 7, 12, 1, 7, 12 };
        var warm = new List<double>();
        var worstWarm = new List<double>();
        for (int i = 0; i < levels.Length; i++)
        {
            var (total, worst) = Load(mode, levels[i]);
            Console.WriteLine(FormattableString.Invariant($"{(i == 0 ? "cold" : "warm")} level {levels[i],2}: {total,7:F0} ms to the first gameplay frame, worst frame {worst,6:F0} ms"));
            if (i > 0) { warm.Add(total); worstWarm.Add(worst); }
        }
        warm.Sort(); worstWarm.Sort();
        Console.WriteLine(FormattableString.Invariant($"warm: median {Measure.Percentile([.. warm], 50):F0} ms, worst frame median {Measure.Percentile([.. worstWarm], 50):F0} ms"));
    }

    private static (double total, double worstFrame) Load(GameMode mode, int number) => HeadlessLevel.Run("load", mode, number, (host, _) =>
        {
            host.Scenes.LoadScene(nameof(Scenes.LevelSelection));
            var picking = Stopwatch.StartNew();
            while (picking.Elapsed < Picking) host.RunFrames(1);
            var total = Stopwatch.StartNew();
            var frame = new Stopwatch();
            double worst = 0;
            host.Scenes.LoadScene(Game.scenes.GamePlayScene.Name);
            for (int i = 0; i < 2000 && (HVN_GameController.instance?.player == null || host.Scenes.loadingScreenShown); i++)
            {
                frame.Restart();
                host.RunFrames(1);
                worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            }
            return (total.Elapsed.TotalMilliseconds, worst);
        });

    /// <summary>Level 1 picked with the mouse (a truck and a trailer chosen), then restarted twice from the pause menu; the game logs how long each load took.</summary>
    private const string Script = """
        1 click Level 02
        2 click Level 01
        3 click Play
        5 click Select
        7 click Select
        8 click Start
        10 press Escape
        10 click Restart
        11 click Start
        13 press Escape
        13 click Restart
        14 click Start
        16 quit
        """;

    private static void InWindow()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, Script);
        try
        {
            var (lines, exitCode, error) = WindowRun.GameLines(
                ["--window", "1280x720", "--offline", "--scene", nameof(Scenes.LevelSelection), "--script", script, "--exit-on-result"],
                line => LoadLine().IsMatch(line));
            var loads = lines.Select(l => LoadLine().Match(l)).Where(m => m.Groups[1].Value == Game.scenes.GamePlayScene.Name).ToList();
            if (loads.Count == 0) Console.WriteLine($"window: no level load measured (exit code {exitCode}) {error}");
            for (int i = 0; i < loads.Count; i++)
                Console.WriteLine(FormattableString.Invariant(
                    $"window, {(i == 0 ? "cold, picked in the level selection" : "warm, restarted")}: {Ms(loads[i], 2),7:F0} ms from the click to the first frame of play, {loads[i].Groups[3].Value} frames, worst frame {Ms(loads[i], 4),5:F0} ms{FirstOfPlay(loads[i])}"));
        }
        finally { File.Delete(script); }
    }

    private static string FirstOfPlay(Match m) => m.Groups[5].Success ? $" (the first frame of play {m.Groups[5].Value} ms)" : "";

    private static double Ms(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Load of '([^']+)' took (\d+) ms from its first frame to the first frame of play, (\d+) frames, worst frame (\d+) ms(?:, the first frame of play (\d+) ms)?")]
    private static partial Regex LoadLine();
}
