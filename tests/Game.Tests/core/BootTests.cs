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
        var kept = Path.Combine(_dir, System.Text.RegularExpressions.Regex.Match(log, @"kept in (\S+\.json)").Groups[1].Value);
        Assert.Equal("{not json", File.ReadAllText(kept));
        Assert.Contains("Scene 'MainMenu' opened", log);
    }

    [Fact]
    public void AScriptClicksItsWayFromTheMainMenuIntoALevel()
    {
        var script = Path.Combine(_dir, "flow.txt");
        File.WriteAllText(script, """
            # the same clicks a player makes
            6 click Play
            7 click OFFROAD Card
            9.5 click Level
            12 click Play
            15 click Select
            17 click Select
            20 quit
            """);
        Assert.Equal(0, Run("--ads", "fill=0", "--script", script));
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.Contains("Scene 'GamePlay' opened", log);
        Assert.Contains("Script line 8: quit.", log);
    }

    [Theory]
    [InlineData("1 jump", "line 1")]
    [InlineData("# fine\nsoon click Play", "line 2")]
    [InlineData("2 hold NoSuchKey", "not a key name")]
    [InlineData("3 click", "needs the name of a control")]
    public void AScriptThatCannotBeReadIsRefusedWithItsLine(string text, string reason)
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, text.Replace("\\n", "\n"));
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--headless", "--script", script])); }
        finally { Console.SetError(old); }
        Assert.Contains(reason, err.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--window", "12x")]
    public void ABadOptionGetsExitCodeTwo(params string[] args) => Assert.Equal(2, Program.Main(args));
}
