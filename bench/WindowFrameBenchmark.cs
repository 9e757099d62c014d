using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Runs the game in a window of its own process with --bench-frames and reads the frame-time lines it prints; in
/// rounds interleaved with the floor (<see cref="FloorScene"/>), each round's figures as multiples of the floor's.
/// The game is the one built with the benchmark, or the build in the folder named by <c>--game DIR</c>.
/// </summary>
public static class WindowRun
{
    private const int FloorFrames = 1000;
    private static string _game = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");

    /// <summary>The game's assembly that window runs launch: the benchmark's own copy, or the one in --game DIR.</summary>
    public static string Game(string[] args)
    {
        int at = Array.IndexOf(args, "--game");
        if (at >= 0 && at + 1 < args.Length) _game = Path.Combine(Path.GetFullPath(args[at + 1]), "HaulHarvest.dll");
        return _game;
    }

    private static string MeasureFrames(string label, int frames, string[] gameArgs) =>
        FrameLines(label, GameLines(["--window", "1280x720", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), .. gameArgs], IsFrameLine));

    /// <summary>
    /// Runs the game in a window over a fresh data folder with <paramref name="gameArgs"/> and answers the lines of its
    /// output that <paramref name="keep"/> picks, with its exit code and the last line of its errors.
    /// </summary>
    public static (List<string> lines, int exitCode, string? error) GameLines(string[] gameArgs, Func<string, bool> keep)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-window").FullName;
        try { return Lines(_game, ["--data-dir", data, .. gameArgs], keep); }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The qualities a benchmark's --quality argument lists (comma-separated), quality 1 without one.</summary>
    public static string[] Qualities(string[] args) => Listed(args, "--quality", "1");

    /// <summary>The values an argument lists (comma-separated), or <paramref name="otherwise"/> without it.</summary>
    public static string[] Listed(string[] args, string name, string otherwise)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',') : [otherwise];
    }

    /// <summary>The sky a level benchmark pins (--sky NAME, day by default) so that runs compare the same weather.</summary>
    public static string Sky(string[] args)
    {
        int at = Array.IndexOf(args, "--sky");
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : "day";
    }

    /// <summary>The floor's frame-time line over <see cref="FloorFrames"/> frames.</summary>
    public static string MeasureFloor() => FrameLines("floor", Lines(Path.Combine(AppContext.BaseDirectory, "HaulHarvest.Bench.dll"), [FloorScene.Argument, FloorFrames.ToString(CultureInfo.InvariantCulture)], IsFrameLine));

    /// <summary>
    /// <paramref name="rounds"/> rounds of the floor then the game, each printed with its ratios to the floor:
    /// median and 99th percentile of the whole run, of the scene's first seconds and of its steady state.
    /// </summary>
    public static void CompareWithFloor(string label, int rounds, int frames, params string[] gameArgs)
    {
        for (int round = 1; round <= rounds; round++)
        {
            string floorLine = MeasureFloor(), game = MeasureFrames(label, frames, gameArgs);
            Console.WriteLine(floorLine);
            Console.WriteLine(game);
            if (FrameFigures.Read(floorLine) is not { } floor) continue;
            foreach (var line in game.Split(Environment.NewLine))
                if (FrameFigures.Read(line) is { } g)
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {round}, {label}, {Part(line)}: median {g.median / floor.median:F2}x the floor's, 99th percentile {g.p99 / floor.p99:F2}x, worst frame {g.worst:F0} ms"));
        }
    }

    private static string Part(string line) =>
        line.StartsWith("Frame time, first", StringComparison.Ordinal) ? "first seconds"
        : line.StartsWith("Frame time, steady", StringComparison.Ordinal) ? "steady" : "whole run";

    private static bool IsFrameLine(string line) => line.StartsWith("Frame time", StringComparison.Ordinal);

    private static string FrameLines(string label, (List<string> lines, int exitCode, string? error) run) =>
        run.lines.Count > 0 ? string.Join(Environment.NewLine, run.lines) : $"{label}: no measurement (exit code {run.exitCode}) {run.error}";

    private static (List<string> lines, int exitCode, string? error) Lines(string dll, IEnumerable<string> args, Func<string, bool> keep)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var result = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
            if (keep(line)) result.Add(line);
        p.WaitForExit();
        return (result, p.ExitCode, errors.Result.Split('\n').LastOrDefault(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)));
    }
}

/// <summary>Median, 99th percentile and worst frame of a "Frame time" line.</summary>
public readonly partial record struct FrameFigures(double median, double p99, double worst)
{
    public static FrameFigures? Read(string line)
    {
        var m = FiguresRegex().Match(line);
        if (!m.Success) return null;
        double At(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new FrameFigures(At(1), At(2), At(3));
    }

    [GeneratedRegex(@"median ([\d.]+) ms .*99th percentile ([\d.]+) ms, worst ([\d.]+) ms")]
    private static partial Regex FiguresRegex();
}

/// <summary>
/// The window's frame time on the showcase at each quality level. Each level runs in its own game process,
/// because anti-aliasing is fixed when the window opens. Run it under Xvfb on a machine without a display.
/// </summary>
public sealed class WindowFrameBenchmark : IWindowBenchmark
{
    public string Name => "frame";
    public string Description => "window frame time of the showcase at 1280x720, quality 0, 1 and 2, against the floor (needs a display)";

    public void Run(string[] args)
    {
        for (int quality = 0; quality <= 2; quality++)
            WindowRun.CompareWithFloor($"quality {quality}", 1, 400, "--scene", "Showcase", "--quality", quality.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The window's frame time of the main menu and the level selection at quality 1, against the floor (needs a display).</summary>
public sealed class MenuFrameBenchmark : IWindowBenchmark
{
    public string Name => "menu-frame";
    public string Description => "window frame time of the main menu, the level selection and the showroom at 1280x720, quality 1 (or each of --quality 0,1,2), against the floor (needs a display)";

    public void Run(string[] args)
    {
        foreach (var quality in WindowRun.Qualities(args))
            foreach (var scene in new[] { nameof(Game.core.Scenes.MainMenu), nameof(Game.core.Scenes.LevelSelection), nameof(Game.core.Scenes.PlayerSelection) })
                WindowRun.CompareWithFloor($"{scene}, quality {quality}", 2, 600, "--scene", scene, "--quality", quality);
    }
}
