/*
 * Calls Program.Main with real command-line arguments and judges each run by its exit code and by
 * the save and analytics files it leaves in a temporary directory. Because the game runs inside
 * the test process, its static state is reset before each run and again on disposal.
 */
using System.Text.Json;
using Game.core;

namespace Game.Tests.farming;

/// <summary>Every farming level worked to the end by the automated driver, from the command line, in this process.</summary>
public sealed class FarmingRunTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so each level starts from an empty
    /// directory without an earlier save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-farm").FullName;

    public void Dispose()
    {
        GameManager.ResetProcessState();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void The_automated_driver_completes_the_level_unlocks_the_next_and_logs_both_events(int level)
    {
        GameManager.ResetProcessState();
        string n = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The exit code is 0 for a completed level and 3 for a failed one, as the last test
        // expects.
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", _dir, "--dev", "--mode", "farming", "--level", n, "--autopilot", "--exit-on-result"]));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        // The save is itself JSON kept as a string inside the preferences file, so it is parsed a
        // second time.
        using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("strings").GetProperty("Json").GetString()!);
        // Level 10 has no successor, so the cleared flag is checked instead of the next number.
        if (level < 10) Assert.Equal(level + 1, save.RootElement.GetProperty("FarmingLevel").GetInt32());
        else Assert.True(save.RootElement.GetProperty("isFarmingLevelsCleared").GetBoolean());
        var events = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains($"\"name\":\"farming_lvl_started_{n}\",\"params\":{{\"farming_lvl_started_{n}\":\"completed\"}}"));
        Assert.Contains(events, e => e.Contains($"\"name\":\"farming_lvl_completed_{n}\",\"params\":{{\"farming_lvl_completed_{n}\":\"completed\"}}"));
        Assert.DoesNotContain(events, e => e.Contains("farming_lvl_failed_"));
    }

    [Fact]
    public void A_level_left_alone_ends_failed_with_the_time_reason()
    {
        GameManager.ResetProcessState();
        // Without the autopilot option nobody drives, so the level ends when its time runs out.
        Assert.Equal(3, Program.Main(["--headless", "--data-dir", _dir, "--dev", "--mode", "farming", "--level", "1", "--exit-on-result"]));
        var events = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("\"name\":\"farming_lvl_failed_1\",\"params\":{\"farming_lvl_failed_1\":\"completed\"}"));
    }
}
