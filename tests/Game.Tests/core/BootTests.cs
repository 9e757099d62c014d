/*
 * Drives Program.Main inside the test process and judges a start by its exit code, its console
 * output, and the prefs.json and game.log it leaves in a temporary data folder. Tests that expect
 * the game to start go through Run, which clears GameManager's process-wide state first; help
 * texts and refused arguments go to Main directly. The exit codes form a contract: 0 for a clean
 * end, 1 when an error was logged, 2 for refused arguments or a failing script, 4 for a level cut
 * off by the time limit. Console.Out and Console.Error belong to the whole process, so tests that
 * redirect them restore them in a finally block.
 */
using System.Text.Json;
using Game.core;

namespace Game.Tests.core;

/// <summary>The executable from its command line, in this process.</summary>
public sealed class BootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-boot").FullName;

    /// <summary>
    /// GameManager's state outlives this object, so it is reset here too: a later test in the same
    /// process may call Program.Main without going through Run.
    /// </summary>
    public void Dispose()
    {
        GameManager.ResetProcessState();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Puts the headless, data folder and offline options before the test's own arguments. The
    /// reset happens before the start and not only in Dispose, because one test may call Run twice.
    /// </summary>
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
        // The saved game is JSON text held as a string inside the preferences JSON, so it takes a
        // second parse to reach its values.
        var json = prefs.RootElement.GetProperty("strings").GetProperty("Json").GetString()!;
        using var save = JsonDocument.Parse(json);
        Assert.Equal(1, save.RootElement.GetProperty("OffroadModeLevels").GetInt32());
        Assert.Contains("Scene 'MainMenu' opened", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void ADrivenLevelCutShortByTheTimeLimitDoesNotPassAsFinished()
    {
        // The limit of 6 strikes before the autopilot has a result. Code 4 keeps that apart from
        // 0, so a caller cannot take the run for a finished level.
        Assert.Equal(4, Run("--dev", "--mode", "offroad", "--level", "1", "--autopilot", "--exit-on-result", "--exit-after", "6"));
    }

    [Fact]
    public void AnUnreadableSavedGameSurvivesAStartAndTheGameGoesOn()
    {
        // The preferences file itself is valid JSON here; only the saved game inside its Json
        // string is broken.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"ints": {}, "floats": {}, "strings": {"Json": "{not json"}}""");
        Assert.Equal(1, Run("--exit-after", "20")); // an error was logged: the run says so
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        // The log gives the copy's name relative to the data folder. The copy holds just the
        // broken Json string, not the whole preferences file.
        var kept = Path.Combine(_dir, System.Text.RegularExpressions.Regex.Match(log, @"kept in (\S+\.json)").Groups[1].Value);
        Assert.Equal("{not json", File.ReadAllText(kept));
        Assert.Contains("Scene 'MainMenu' opened", log);
    }

    [Fact]
    public void AScriptMayNameAButtonByTheLabelItShows()
    {
        var script = Path.Combine(_dir, "label.txt");
        // A control's name runs to the end of its line, so the comma, spaces and apostrophe of the
        // label belong to it.
        File.WriteAllText(script, "1 click Yes, let's go\n3 quit\n");
        Assert.Equal(0, Run("--ads", "fill=0", "--script", script, "--exit-on-result"));
        Assert.DoesNotContain("no control named", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void AScriptClicksItsWayFromTheMainMenuIntoALevelByTheControlsNames()
    {
        var script = Path.Combine(_dir, "flow.txt");
        File.WriteAllText(script, """
            # the same clicks a player makes; a locked mode opens its panel, closed again by name
            6 click Play
            7 click City Card
            8 click Locked Mode Close
            9 click ModeScreen/Offroad Card
            11 click Level 02
            12 click Level 01
            13 click Play
            16 click Select
            18 click Select
            21 quit
            """);
        Assert.Equal(0, Run("--ads", "fill=0", "--script", script, "--exit-on-result"));
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.DoesNotContain("no control named", log);
        Assert.Contains("Scene 'GamePlay' opened", log);
        Assert.Contains("Script line 11: quit.", log);
    }

    [Fact]
    public void AClickWhoseControlNeverAppearsEndsTheRunWithExitCodeTwoUnderExitOnResult()
    {
        var script = Path.Combine(_dir, "missing.txt");
        File.WriteAllText(script, "6 click Play\n7 click Tractor Card\n30 quit\n");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Run("--ads", "fill=0", "--script", script, "--exit-on-result")); }
        finally { Console.SetError(old); }
        Assert.Contains("line 2: no control named 'Tractor Card'", err.ToString());
        // Without the option the click is skipped with a warning and the script goes on.
        Assert.Equal(0, Run("--ads", "fill=0", "--script", script));
        Assert.Contains("Script line 3: quit.", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void TheHelpListsTheScriptVerbsTheKeyNamesAndTheSceneNames()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--help", "scripts"])); }
        finally { Console.SetOut(old); }
        var text = output.ToString();
        foreach (var expected in new[] { "click NAME", "ModeScreen/City Card", "Daily Rewards Close", "LeftShift", "F12", "MainMenu", "ProvingGround", "ProgressionPanels.Settings" })
            Assert.Contains(expected, text);
        Assert.DoesNotContain("--data-dir", text);
    }

    [Fact]
    public void TheHelpNamesEverySceneTheGameRegisters()
    {
        using var f = new GameFixture();
        GameScenes.Register(f.Host);
        // Both lists are sorted first, so order does not matter, but a name missing from either
        // side fails.
        Assert.Equal(f.Host.Scenes.registeredNames.Order(), GameScenes.Names.Order());
    }

    [Theory]
    [InlineData("--level 99", "the offroad mode has levels 1 to 14")]
    [InlineData("--mode snow --level 99", "--level 99: the snow mode has")]
    public void ALevelOutsideTheModeIsRefusedBeforeAnythingIsWritten(string args, string reason)
    {
        // The folder is only named here, not created, so finding it after the run would show that
        // the refusal came too late.
        var data = Path.Combine(_dir, "never-made");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--headless", "--data-dir", data, "--dev", .. args.Split(' ')])); }
        finally { Console.SetError(old); }
        Assert.Contains(reason, Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(Directory.Exists(data));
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

    /// <summary>
    /// The params array gathers the strings of one InlineData into one command line, so
    /// --exit-after and soon arrive as two arguments.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--window", "12x")]
    [InlineData("--sky", "noon")]
    public void ABadOptionGetsExitCodeTwo(params string[] args) => Assert.Equal(2, Program.Main(args));
}
