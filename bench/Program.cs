/*
 * Runs benchmarks by name from one executable, which also serves as the floor program when the
 * first argument asks for FloorScene. Main finds the IBenchmark classes by reflection, picks from
 * them by the arguments, lets WindowRun note the game's path and then calls Run on each chosen one
 * in turn. Measure is shared arithmetic: Repeat returns its times sorted, which Percentile and
 * Summary rely on.
 */
using System.Diagnostics;
using System.Reflection;

namespace Bench;

/// <summary>A measurement the benchmark command can run by name; each prints its own lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmarks start this same assembly as a child process with this argument, so
        // it is tested before names are looked up.
        if (args.Length > 0 && args[0] == FloorScene.Argument) return FloorScene.Run(args);
        // A new benchmark needs no registration, just a concrete class with a public parameterless
        // constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0 && args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("Usage: dotnet run --project bench -c Release [-- NAME... [--game DIR]]\n(--game DIR: the window benchmarks launch the game built in DIR)\nBenchmarks:");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }
        var chosen = args.Length == 0 ? all.Where(b => b is not IWindowBenchmark).ToList() : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)} (see --help)");
            return 2;
        }
        WindowRun.Game(args);
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(args);
        }
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return 0;
    }
}

/// <summary>A benchmark that needs a window (run it under Xvfb); not part of the default run.</summary>
public interface IWindowBenchmark : IBenchmark { }

/// <summary>Timing helpers: medians and percentiles of repeated runs.</summary>
public static class Measure
{
    public static double[] Repeat(int count, Action body)
    {
        var times = new double[count];
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            body();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Nearest rank on ascending values: with 5 runs, p 50 gives ceil(2.5) - 1 = index 2 and p 99
    /// gives ceil(4.95) - 1 = index 4, the slowest. An empty array makes Clamp throw, as its upper
    /// bound is then -1.
    /// </summary>
    public static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static string Summary(double[] sorted) =>
        $"median {Percentile(sorted, 50):F3} ms, p99 {Percentile(sorted, 99):F3} ms over {sorted.Length} runs";
}
