using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Game.Tests.world;

namespace Game.Tests.snow;

/// <summary>One headless snow world shared by the drives: building it is the slow part.</summary>
public sealed class SnowWorldFixture : IDisposable
{
    public readonly GameFixture Game = new();
    public readonly IGroundHeight Ground;

    public SnowWorldFixture()
    {
        Game.Host.Scenes.Register(Worlds.Snow, WorldScene.Builder("snow"));
        Game.Host.Scenes.LoadScene(Worlds.Snow);
        Game.Host.RunFrames(2);
        Ground = Game.Host.GetService<IGroundHeight>()!;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A truck with its trailer, driven by the autopilot at its snow speeds, finishes every snow level in time.</summary>
public sealed class SnowDriveTests(SnowWorldFixture world) : IClassFixture<SnowWorldFixture>
{
    private static readonly OffroadLevelFile File = OffroadLevelFile.Load("snow");

    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_autopilot_drives_a_truck_and_trailer_from_start_to_finish(int number)
    {
        var (cruise, corner) = LevelAutopilot.SpeedsFor(GameMode.offroadSnow);
        RigDrive.Run(world.Game.Host, world.Ground, File.levels[number - 1], cruise, corner);
    }
}
