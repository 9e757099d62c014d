using System.Text.Json;
using Game.core;

namespace Game.Tests.snow;

/// <summary>
/// The twelve snow levels played one after another over one data folder, each by the executable's own command line
/// (a development start with the automated driver): each finishes, logs its start and completion, and raises the
/// snow counter until the last one clears the mode.
/// </summary>
public sealed class SnowLevelRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-snow").FullName;

    public void Dispose()
    {
        GameManager.ResetProcessState();
        Directory.Delete(_dir, true);
    }

    private JsonElement Save()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        return JsonDocument.Parse(prefs.RootElement.GetProperty("strings").GetProperty("Json").GetString()!).RootElement;
    }

    [Fact]
    public void Every_snow_level_finishes_under_the_automated_driver_and_unlocks_the_next()
    {
        for (int n = 1; n <= 12; n++)
        {
            GameManager.ResetProcessState();
            int code = Program.Main(["--headless", "--data-dir", _dir, "--offline", "--dev", "--mode", "snow", "--level", n.ToString(), "--autopilot", "--exit-on-result", "--exit-after", "1200"]);
            var events = File.ReadAllText(Path.Combine(_dir, "analytics.jsonl"));
            // A stuck level would run to the time cap and still exit 0: the completion event tells them apart.
            Assert.True(code == 0, $"snow level {n} ended with exit code {code}");
            Assert.Contains($"\"snow_level_started_{n}\"", events);
            Assert.Contains($"\"snow_level_complete_{n}\"", events);
            var save = Save();
            Assert.Equal(Math.Min(n + 1, 12), save.GetProperty("OffroadSnowModeLevels").GetInt32());
            Assert.Equal(n == 12, save.GetProperty("isOffroadSnowLevelsCleared").GetBoolean());
        }
    }
}
