using Game.core;
using Game.farming;
using Game.gameplay;
using Platform.Engine;

namespace Bench;

/// <summary>
/// The farming level's step, headless: the farming scene with a field of 1,000 patches, the grinder hitched and the
/// automated driver working the rows, so the machine's trigger volume sweeps the patches every step.
/// </summary>
public sealed class FarmFieldBenchmark : IBenchmark
{
    public string Name => "farm-field";
    public string Description => "fixed step of a farming level working a field of 1,000 patches";

    private const string Levels = """
        { "levels": [ { "number": 1, "type": "GrindTheSurface", "instruction": "Work the field.", "completionAt": 100, "minutes": 30, "reward": 100,
          "start": {"x": 180, "z": -198.75, "yaw": 90}, "path": [ {"task": "GrindMachine", "x": 190, "z": -198.75, "yaw": 90, "fade": 0.1} ],
          "finish": {"x": 202, "z": -198.75, "yaw": 90},
          "field": {"x": 206, "z": -200, "columns": 40, "rows": 25, "patch": 2.5} } ] }
        """;

    public void Run(string[] args) => HeadlessLevel.Run("farm", GameMode.farming, 1, (host, launch) =>
        {
            launch.farmingLevels = FarmingLevelFile.Parse(Levels);
            host.Scenes.LoadScene(Game.scenes.FarmingModeScene.Name);
            host.RunUntil(() => FarmingGameController.instance?.isFieldWork == true, 60);
            var gc = FarmingGameController.instance!;
            Console.WriteLine($"patches: {gc.totalPatehCount}, working: {gc.isFieldWork}, tractor at {gc.Player!.transform.position}, target {gc.CurrentTarget?.name}");
            host.RunFor(5);
            var times = Measure.Repeat(1800, () => host.Step(1f / 60f));
            Console.WriteLine($"step (60 Hz, everything the frame runs headless): {Measure.Summary(times)}");
            Console.WriteLine($"field done meanwhile: {gc.currnetPersentage}% ({gc.currentProgress} patches)");
            return 0;
        });
}

/// <summary>The window's frame time of a farming level at quality 1 while the harvester works its field, particles on.</summary>
public sealed class FarmingFrameBenchmark : IWindowBenchmark
{
    public string Name => "farming-frame";
    public string Description => "window frame time of a farming level at work at 1280x720, quality 1, against the floor (needs a display)";

    public void Run(string[] args)
    {
        foreach (int level in new[] { 6, 3 })
            WindowRun.CompareWithFloor($"farming level {level}", 1, 1200, "--scene", Game.scenes.FarmWorkScene.Prefix + level, "--quality", "1", "--ads", "fill=0");
    }
}
