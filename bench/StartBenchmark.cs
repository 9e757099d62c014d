using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.services;
using Platform.Engine;

namespace Bench;

/// <summary>
/// Launch of the game's window process, as a returning player starts it (consent given): launch → first frame,
/// → main menu shown. Each round also launches the floor (<see cref="FloorScene"/>: a plain raylib program whose
/// first frame is a level's worth of lit, fogged triangles), so the figures read against what such a start costs on
/// this machine. Needs a display (run it under Xvfb).
/// </summary>
public sealed partial class StartBenchmark : IWindowBenchmark
{
    private const int Rounds = 5;

    public string Name => "start";
    public string Description => "window start: launch → first frame, → main menu shown, against the floor (needs a display)";

    public void Run(string[] args)
    {
        string game = WindowRun.Game(args);
        Console.WriteLine($"game: {game}");
        var data = Directory.CreateTempSubdirectory("hh-bench-start").FullName;
        try
        {
            GiveConsent(data);
            var floor = new List<double>();
            var first = new List<double>();
            var menu = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                var f = Launch(FloorCommand(), FirstFrame, null);
                var g = Launch(GameCommand(game, data), FirstFrame, MenuShown);
                Console.WriteLine(FormattableString.Invariant(
                    $"round {round + 1}: floor first frame {f.first,5:F0} ms; game first frame {g.first,5:F0} ms, main menu shown {g.second,5:F0} ms"));
                floor.Add(f.first); first.Add(g.first); menu.Add(g.second);
            }
            double Median(List<double> v) => Measure.Percentile([.. v.Order()], 50);
            Console.WriteLine(FormattableString.Invariant(
                $"median: floor {Median(floor):F0} ms, game first frame {Median(first):F0} ms ({Median(first) / Median(floor):F2}x the floor), main menu shown {Median(menu):F0} ms (of which the splash screen waits {Game.core.HVN_SplashScreen.DefaultWaitTime * 1000:F0} ms)"));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>A returning player's data folder: consent already given, so the start goes straight to the splash screen.</summary>
    private static void GiveConsent(string data)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = data, LogToConsole = false });
        host.Prefs.SetInt(ConsentKeys.IsFirsttime, 1);
        host.Prefs.Save();
    }

    private static ProcessStartInfo GameCommand(string game, string data) => Command(game, "--data-dir", data, "--window", "1280x720");

    private static ProcessStartInfo FloorCommand() => Command(Path.Combine(AppContext.BaseDirectory, "HaulHarvest.Bench.dll"), FloorScene.Argument, "start");

    private static ProcessStartInfo Command(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs a process until its output has answered both patterns (the second may be absent), then stops it.</summary>
    private static (double first, double second) Launch(ProcessStartInfo psi, Regex first, Regex? second)
    {
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        double a = double.NaN, b = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (first.Match(line) is { Success: true } m1) a = Ms(m1);
            if (second?.Match(line) is { Success: true } m2) b = Ms(m2);
            if (!double.IsNaN(a) && (second == null || !double.IsNaN(b))) break;
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (a, b);
    }

    private static double Ms(Match m) => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"First frame shown (\d+) ms after launch")]
    private static partial Regex FirstFrameRegex();
    [GeneratedRegex(@"Scene 'MainMenu' shown \d+ ms after it opened, (\d+) ms after launch")]
    private static partial Regex MenuShownRegex();
    private static readonly Regex FirstFrame = FirstFrameRegex(), MenuShown = MenuShownRegex();
}
