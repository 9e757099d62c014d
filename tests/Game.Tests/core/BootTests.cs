using System.Text.Json;
using Game.core;

namespace Game.Tests.core;

/// <summary>The executable from its command line, in this process.</summary>
public sealed class BootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-boot").FullName;

    public void Dispose()
    {
        GameManager.ResetProcessState();
        Directory.Delete(_dir, true);
    }

    private int Run(params string[] extra)
    {
        GameManager.ResetProcessState();
        return Program.Main(["--headless", "--data-dir", _dir, "--offline", .. extra]);
    }

    [Fact]
    public void AHeadlessStartPassesTheSplashAndStoresANewGame()
    {
        Assert.Equal(0, Run("--exit-after", "20"));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        var json = prefs.RootElement.GetProperty("strings").GetProperty("Json").GetString()!;
        using var save = JsonDocument.Parse(json);
        Assert.Equal(1, save.RootElement.GetProperty("OffroadModeLevels").GetInt32());
        Assert.Contains("Scene 'MainMenu' opened", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void AnUnreadableSavedGameSurvivesAStartAndTheGameGoesOn()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"ints": {}, "floats": {}, "strings": {"Json": "{not json"}}""");
        Assert.Equal(1, Run("--exit-after", "20")); // an error was logged: the run says so
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        var kept = System.Text.RegularExpressions.Regex.Match(log, @"kept in (\S+\.json)").Groups[1].Value;
        Assert.Equal("{not json", File.ReadAllText(kept));
        Assert.Contains("Scene 'MainMenu' opened", log);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--window", "12x")]
    public void ABadOptionGetsExitCodeTwo(params string[] args) => Assert.Equal(2, Program.Main(args));
}
