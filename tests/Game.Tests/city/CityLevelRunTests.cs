using System.Diagnostics;
using System.Text.RegularExpressions;
using Game.core;

namespace Game.Tests.city;

/// <summary>
/// Every city level played by the automated driver through the shipped game, one after the other in one data
/// folder the way a player works through them: each run exits with success, logs its start and completion, raises
/// the city counter, and the truck never touches a pedestrian or a car and never passes a red signal.
/// </summary>
public sealed class CityLevelRunTests
{
    [Fact]
    public void The_automated_driver_finishes_every_city_level_in_order()
    {
        var data = Directory.CreateTempSubdirectory("hh-city-run").FullName;
        try
        {
            for (int n = 1; n <= 12; n++)
            {
                var (code, output) = Run(data, n);
                Assert.True(code == 0, $"city level {n} exited {code}:\n{Tail(output)}");
                Assert.Contains("City run: pedestrian contacts 0, cars hit 0, red signals passed 0", output);
                var events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
                Assert.Contains("\"name\":\"city_level_started_ " + n + "\"", events);
                Assert.Contains("\"name\":\"city_level_complete_" + n + "\"", events);
                using var f = new GameFixture(data);
                var json = f.StoredJson;
                Assert.Equal(Math.Min(n + 1, 12), int.Parse(Regex.Match(json, "\"CityModeLevel\":\\s*(\\d+)").Groups[1].Value));
                Assert.Equal(n == 12, Regex.IsMatch(json, "\"isCityLevelsCleared\":\\s*true"));
            }
        }
        finally { Directory.Delete(data, true); }
    }

    private static (int code, string output) Run(string data, int level)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--data-dir", data, "--dev", "--mode", "city", "--level", level.ToString(), "--autopilot", "--exit-on-result" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); return (-1, stdout.Result + stderr.Result); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
