using Game.core;
using Game.menus;
using Game.scenes.panels;
using Platform.Engine;

namespace Game.Tests.progression;

/// <summary>A game process with a saved game, on a wall clock that starts at 20:00 and moves only when told.</summary>
public sealed class ProgressionFixture : IDisposable
{
    public readonly GameFixture Game = new();

    public ProgressionFixture() => Begin();

    public HeadlessHost Host => Game.Host;
    public ManualWallClock Clock => (ManualWallClock)Host.WallClock;
    public SaveData Save => SaveData.Instance!;

    private void Begin()
    {
        GameManager.InitializeGame();
        // The wall clock of every process of a test continues where the last one stopped.
        if (_clockAt is { } at) Clock.Now = at;
    }

    private DateTime? _clockAt;

    /// <summary>Ends the process and starts the next one over the same data, the wall clock going on.</summary>
    public void Restart()
    {
        _clockAt = Clock.Now;
        Game.Restart();
        Begin();
    }

    /// <summary>Moves the wall clock on, then lets <paramref name="seconds"/> of game time pass.</summary>
    public void Pass(TimeSpan wall, double seconds = 1.1)
    {
        Clock.Advance(wall);
        Host.RunFor(seconds);
    }

    public static AchievementGoals Goals(params AchievementGoal[] goals) => new() { goals = goals.ToList() };

    public Achievements Achievements(AchievementGoals goals)
    {
        var a = AchievementsPanel.Build(goals);
        Host.RunFrames(2);
        return a;
    }

    public void Dispose() => Game.Dispose();
}
