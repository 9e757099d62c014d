using System.Diagnostics;
using Game.core;
using Game.gameplay;
using Platform.Engine;

namespace Bench;

/// <summary>
/// Headless level load the way a player reaches it: the level selection open for a moment and a second and a half
/// (picking a level), then the last click opens the gameplay scene; measured from that click to the first frame with
/// the truck in place, with the longest single frame on the way. The first load of the process is cold (code
/// compiled on the way); the next ones are warm, as a retry or the next level is. Off-road unless a mode is named
/// (<c>level-load city</c>).
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    public string Name => "level-load";
    public string Description => "headless level load (off-road, or the mode named after it): last click → first gameplay frame, worst frame, cold and warm";
    private static readonly TimeSpan Picking = TimeSpan.FromSeconds(1.5);

    public void Run(string[] args)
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
            for (int i = 0; i < 2000 && HVN_GameController.instance?.player == null; i++)
            {
                frame.Restart();
                host.RunFrames(1);
                worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            }
            return (total.Elapsed.TotalMilliseconds, worst);
        });
}
