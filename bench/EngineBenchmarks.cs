/*
 * Three benchmarks of the headless host run one after another, each on its own host and each
 * printing one line. The first steps 10,000 updating components and reports time and allocations
 * per frame, the second runs 200 of them for ten minutes of game time, and the third saves a
 * filled-in SaveData to a temporary folder. Run takes no options from its arguments.
 */
using Game.core;
using Platform.Engine;

namespace Bench;

/// <summary>The headless host's frame with many updating components, and the cost of saving a full game.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame with 10,000 updating components; SaveProgress of a realistic saved game";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.deltaTime * 90f;
    }

    public void Run(string[] args)
    {
        FrameWithComponents();
        HeadlessSpeed();
        SaveProgress();
    }

    private static void FrameWithComponents()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        for (int i = 0; i < 10_000; i++) new GameObject(host, "spinner" + i).AddComponent<Spinner>();
        // These 60 frames run before anything is recorded, so first-frame work and compilation
        // stay out of the times and the byte count.
        host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = Measure.Repeat(600, () => host.Step(1f / 60f));
        // The divisor must match the 600 passed to Measure.Repeat. The difference covers this
        // thread only and includes whatever Measure.Repeat allocates itself.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Console.WriteLine($"frame, 10,000 updating components: {Measure.Summary(times)}; {perFrame} bytes allocated per frame");
    }

    private static void HeadlessSpeed()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        for (int i = 0; i < 200; i++) new GameObject(host, "spinner" + i).AddComponent<Spinner>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.RunFor(600);
        // 600 game seconds are 600,000 ms, so a run of 1,500 ms prints as 400x real time.
        Console.WriteLine($"headless, 200 components: 10 minutes of game time in {sw.Elapsed.TotalMilliseconds:F0} ms ({600_000 / sw.Elapsed.TotalMilliseconds:F0}x real time)");
    }

    private static void SaveProgress()
    {
        var dir = Directory.CreateTempSubdirectory("hh-bench").FullName;
        try
        {
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes the folder it was given.
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false, LogToFile = false });
            SaveData.Instance = RealisticSave();
            var times = Measure.Repeat(200, HVN_SaveLoad.SaveProgress);
            Console.WriteLine($"SaveProgress (6 trucks, 4 trailers, 4 modes, 7 daily cards, {host.Prefs.GetString("Json").Length} chars, flushed to disk): {Measure.Summary(times)}");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static SaveData RealisticSave()
    {
        var d = new SaveData { Coins = 12_345, CityModeLevel = 7, OffroadModeLevels = 14, CityMode = true };
        // Trucks 0 and 1 are unlocked and the other four locked; of the trailers below only the
        // first is unlocked.
        for (int i = 0; i < 6; i++) d.playersTrucks.Add(new PlayerSaveableAttributes { Name = "Truck " + i, Locked = i > 1 });
        for (int i = 0; i < 4; i++) d.trailer.Add(new TrailerSaveableAttributes { Name = "Trailer " + i, Locked = i > 0 });
        d.gameModes = new[] { "offroad", "city", "offroadSnow", "farming" }
            .Select(m => new ModeSelectionSaveableAttributes { modeName = m, isLocked = m != "offroad", rewardedVideosToWatch = 1 }).ToArray();
        d.dailyRewardsData.rewards = Enumerable.Range(1, 7).Select(i => new HVN_DailyRewardSaveableAttributes { name = "Day " + i, isClaimed = i < 3 }).ToArray();
        d.dailyRewardsData.lastRewardClaimTime = DateTime.Now.ToString("o");
        return d;
    }
}
