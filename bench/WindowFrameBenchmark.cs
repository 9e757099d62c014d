using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>Runs the game in a window of its own process with --bench-frames and reads the frame-time lines it prints.</summary>
public static class WindowRun
{
    public static string MeasureFrames(string label, params string[] gameArgs) => MeasureFrames(label, 400, gameArgs);

    public static string MeasureFrames(string label, int frames, params string[] gameArgs)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");
        var data = Directory.CreateTempSubdirectory("hh-bench-window").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--data-dir", data, "--window", "1280x720", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture) }.Concat(gameArgs))
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var result = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("Frame time", StringComparison.Ordinal)) result.Add(line);
            p.WaitForExit();
            return result.Count > 0 ? string.Join(Environment.NewLine, result) : $"{label}: no measurement (exit code {p.ExitCode}) {errors.Result.Split('\n').LastOrDefault(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal))}";
        }
        finally { Directory.Delete(data, true); }
    }
}

/// <summary>
/// The window's frame time on the showcase at each quality level. Each level runs in its own game process,
/// because anti-aliasing is fixed when the window opens. Run it under Xvfb on a machine without a display.
/// </summary>
public sealed class WindowFrameBenchmark : IWindowBenchmark
{
    public string Name => "frame";
    public string Description => "window frame time of the showcase at 1280x720, quality 0, 1 and 2 (needs a display)";

    public void Run(string[] args)
    {
        for (int quality = 0; quality <= 2; quality++)
            Console.WriteLine(WindowRun.MeasureFrames($"quality {quality}", "--scene", "Showcase", "--quality", quality.ToString()));
    }
}
