/*
 * Starts the game as a separate process on a data folder prepared with a fault, then inspects the
 * exit code, error output and files left behind. The faults are damaged or unreadable preferences,
 * folders that refuse writes, small full disks, a second copy on the same folder, and stop or kill
 * signals. GoodFile supplies known progress, which AssertKept or a direct look at the stored save
 * searches for afterwards. Folder gives a run its own directory under one temporary root, and
 * Dispose undoes the mounts and permissions before deleting that root. Faults that need root or a
 * mount are skipped where they cannot be made.
 */
using System.Diagnostics;
using System.Text;

namespace Game.Tests.core;

/// <summary>
/// The game as a process against damaged files and failing disks. Every run must end by itself within its limit,
/// never crash, and leave the player's coins and levels either still in the preferences or in a copy kept byte for
/// byte beside them.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FaultInjectionTests : IDisposable
{
    private const int Coins = 4321, Level = 5;
    /// <summary>
    /// With three dollar signs only triple braces interpolate, and the backslashes stay in the
    /// text. Save is therefore already escaped and can be placed between the quotes of a JSON
    /// string, as GoodFile does.
    /// </summary>
    private static readonly string Save = $$$"""{\"Coins\": {{{Coins}}}, \"OffroadModeLevels\": {{{Level}}}}""";
    private static readonly string GoodFile = $$$"""{"ints": {"QualitySetting": 2}, "floats": {"sfxVolume": 0.5}, "strings": {"Json": "{{{Save}}}"}}""";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("hh-faults").FullName;

    /// <summary>
    /// Folders with a small disk mounted on them, which Dispose must unmount.
    /// </summary>
    private readonly List<string> _mounts = new();
    /// <summary>
    /// Folders whose write permission was taken away, which Dispose must give back.
    /// </summary>
    private readonly List<string> _locked = new();

    public void Dispose()
    {
        // The order matters: a mounted or write-protected folder would make the recursive delete
        // fail, so both are undone first.
        foreach (var mount in _mounts) Tmpfs.Unmount(mount);
        foreach (var dir in _locked) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// What must survive a damaged file: the progress in the new preferences, a byte-for-byte copy
    /// of the old file, or both when combined.
    /// </summary>
    [Flags]
    public enum Keeps { Values = 1, Copy = 2 }

    public sealed record Damage(string Name, byte[] File, Keeps Expect)
    {
        public Damage(string name, string text, Keeps expect) : this(name, Encoding.UTF8.GetBytes(text), expect) { }
        /// <summary>
        /// The name alone identifies a case; the generated record text would add the bytes and the
        /// expectation.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Balanced empty arrays: a depth of 2 gives [[]]. A depth of 100 passes the default limit of
    /// 64 in System.Text.Json.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Values is expected where the save can still be recovered, Copy where something in the file
    /// cannot be read. For repeated keys the last one counts: "{}" followed by the real save must
    /// give the real save. 3.5e38 just exceeds the float maximum of about 3.4e38, while 1e400
    /// exceeds even a double. Names must stay distinct, since they also name the folders of runs
    /// that go in parallel.
    /// </summary>
    public static IEnumerable<Damage> Damages() =>
    [
        new("a float above the float range", $$$"""{"floats": {"sfxVolume": 3.5e38}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values | Keeps.Copy),
        new("huge floats under an unknown key", $$$"""{"floats": {"someday": 1e300, "other": -1e300}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values | Keeps.Copy),
        new("a float beyond any number", $$$"""{"floats": {"x": 1e400}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values | Keeps.Copy),
        new("a repeated int key", $$$"""{"ints": {"QualitySetting": 1, "QualitySetting": 2}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values),
        new("a repeated string key", $$$"""{"strings": {"Json": "{}", "Json": "{{{Save}}}"}}""", Keeps.Values),
        new("a repeated section", $$$"""{"strings": {"UserType": "Organic"}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values),
        new("a lone surrogate", $$$"""{"strings": {"UserType": "\ud800", "Json": "{{{Save}}}"}}""", Keeps.Values | Keeps.Copy),
        new("nesting deeper than 64", $$$"""{"ints": {"deep": {{{Nested(100)}}}}, "strings": {"Json": "{{{Save}}}"}}""", Keeps.Values | Keeps.Copy),
        new("strings that are not an object", """{"ints": {"QualitySetting": 2}, "strings": "x"}""", Keeps.Copy),
        new("a save that is a number", """{"strings": {"Json": 5}}""", Keeps.Copy),
        new("a save written as an object", "{\"strings\": {\"Json\": {\"Coins\": " + Coins + ", \"OffroadModeLevels\": " + Level + "}}}", Keeps.Values),
        new("a byte-order mark before the file", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(GoodFile)], Keeps.Values),
        new("a byte-order mark before the save", $$$"""{"strings": {"Json": "\ufeff{{{Save}}}"}}""", Keeps.Values),
        new("a torn file", GoodFile[..(GoodFile.Length * 2 / 3)], Keeps.Copy),
        new("no JSON at all", "prefs\0\0\0", Keeps.Copy),
        new("an empty file", "", Keeps.Copy),
    ];

    [Fact]
    public Task EveryDamagedPreferenceFileKeepsTheProgressAndTheGameStarts() =>
        GameProcess.AllPassAsync(Damages(), async damage =>
        {
            var dir = Folder(damage.Name);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), damage.File);
            var run = await GameProcess.RunAsync(Limit, "--headless", "--offline", "--data-dir", dir, "--exit-after", "8");
            AssertEndedWithoutCrash(run);
            AssertKept(dir, damage.File, damage.Expect);
        }, parallel: 6);

    [Fact]
    public async Task AnUnreadablePreferenceFileIsSetAsideWhole()
    {
        if (Environment.IsPrivilegedProcess) return; // root reads any file: the permission cannot be taken away
        var dir = Folder("unreadable");
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, GoodFile);
        // Takes reading away even from the owner. The file can still be renamed, since that
        // depends on the folder's permissions.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        var run = await GameProcess.RunAsync(Limit, "--headless", "--offline", "--data-dir", dir, "--exit-after", "8");
        AssertEndedWithoutCrash(run);
        var kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        // The kept file may still carry the mode that forbids reading, so the test restores access
        // before comparing.
        File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(GoodFile, File.ReadAllText(kept));
    }

    [Fact]
    public async Task AFolderThatTakesNoWritesIsRefusedBeforeAnythingStarts()
    {
        // The bytes before the run are stored with each folder to show that a refused start
        // changed nothing. The last two cases join only where such a folder can be made.
        var cases = new List<(string name, string dir, byte[] before)>();
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "not a folder");
        cases.Add(("a file", file, File.ReadAllBytes(file)));
        if (ReadOnlyFolder() is { } ro) cases.Add(("a read-only folder", ro, File.ReadAllBytes(Path.Combine(ro, "prefs.json"))));
        if (FullFolder(freeBytes: 0) is { } full) cases.Add(("a full disk", full, File.ReadAllBytes(Path.Combine(full, "prefs.json"))));
        await GameProcess.AllPassAsync(cases, async c =>
        {
            var run = await GameProcess.RunAsync(Limit, "--headless", "--offline", "--data-dir", c.dir, "--exit-after", "8");
            Assert.False(run.TimedOut);
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(c.dir, line);
            var before = c.before;
            // In the first case the data path is itself a file, so no prefs.json can exist under
            // it and the file's own bytes are compared.
            var after = File.Exists(Path.Combine(c.dir, "prefs.json")) ? File.ReadAllBytes(Path.Combine(c.dir, "prefs.json")) : File.ReadAllBytes(c.dir);
            Assert.Equal(before, after);
        });
    }

    [Fact]
    public async Task ADiskThatFillsUpWhilePlayingCostsNoProgressAndNoCrash()
    {
        var dir = FullFolder(freeBytes: 8 * 1024);
        if (dir == null) return; // no small disk can be mounted here; the file-system seam covers this in-process
        var run = await GameProcess.RunAsync(Limit, "--headless", "--offline", "--data-dir", dir, "--dev", "--mode", "offroad", "--level", "1",
            "--autopilot", "--exit-on-result", "--exit-after", "200");
        AssertEndedWithoutCrash(run);
        var save = GameProcess.StoredSave(dir);
        Assert.NotNull(save);
        // At least, not exactly: the level played may add coins before the disk fills.
        Assert.True(save.Value.GetProperty("Coins").GetInt32() >= Coins);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameFolderSaysSoAndTheFirstKeepsItsProgress()
    {
        var dir = Folder("two");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
        // The very high limit keeps the first copy running until the signal below ends it.
        using var first = GameProcess.Start("--headless", "--offline", "--data-dir", dir, "--exit-after", "100000");
        // Wait for the menu so that the first copy already holds the folder when the second
        // starts; otherwise either could win.
        Assert.True(await GameProcess.LogShowsAsync(dir, "Scene 'MainMenu' opened", Limit));
        var second = await GameProcess.RunAsync(Limit, "--headless", "--offline", "--data-dir", dir, "--exit-after", "8");
        Assert.Equal(2, second.ExitCode);
        Assert.Contains("in use", Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        first.Signal(GameProcess.SIGTERM);
        var run = await first.WaitAsync(Limit);
        Assert.False(run.TimedOut);
        Assert.Equal(0, run.ExitCode);
        // Only Values is asked for, so the original bytes are not looked at and may be empty.
        AssertKept(dir, [], Keeps.Values);
    }

    [Theory]
    [InlineData(GameProcess.SIGTERM)]
    [InlineData(GameProcess.SIGINT)]
    public async Task AStopSignalDuringALevelRunsTheNormalShutdown(int signal)
    {
        var dir = Folder("signal" + signal);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
        using var game = GameProcess.Start("--headless", "--offline", "--data-dir", dir, "--dev", "--mode", "offroad", "--level", "2", "--exit-after", "100000");
        // The signal must fall inside the level, not during the start, so wait for its scene
        // first.
        Assert.True(await GameProcess.LogShowsAsync(dir, "Scene 'offroadEnvironment' opened", Limit));
        game.Signal(signal);
        var run = await game.WaitAsync(Limit);
        Assert.False(run.TimedOut);
        Assert.Equal(0, run.ExitCode);
        // The process has already ended, so its last log line needs only a short wait.
        Assert.True(await GameProcess.LogShowsAsync(dir, "Headless run ended", TimeSpan.Zero + TimeSpan.FromSeconds(1)));
        AssertKept(dir, [], Keeps.Values);
    }

    [Fact]
    public async Task AKillAtAnyInstantOfALevelLeavesAWholeSavedGame()
    {
        // The fixed seed gives the same 16 delays in each run, from 200 to 2599 ms after the
        // process starts. Early ones may land before the level is open.
        var random = new Random(1234);
        var instants = Enumerable.Range(0, 16).Select(i => TimeSpan.FromMilliseconds(200 + random.Next(2400))).ToArray();
        await GameProcess.AllPassAsync(instants.Select((t, i) => (i, t)), async c =>
        {
            var dir = Folder("kill" + c.i);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
            using var game = GameProcess.Start("--headless", "--offline", "--data-dir", dir, "--dev", "--mode", "offroad", "--level", "1",
                "--autopilot", "--exit-on-result", "--exit-after", "600");
            await Task.Delay(c.t);
            // SIGKILL cannot be caught, so no shutdown code runs and the save on disk must be
            // whole at that moment. No exit code is checked for the same reason.
            game.Signal(GameProcess.SIGKILL);
            await game.WaitAsync(Limit);
            var save = GameProcess.StoredSave(dir) ?? throw new Xunit.Sdk.XunitException($"no saved game after a kill at {c.t.TotalMilliseconds} ms");
            Assert.True(save.GetProperty("Coins").GetInt32() >= Coins, $"coins lost after a kill at {c.t.TotalMilliseconds} ms");
            Assert.True(save.GetProperty("OffroadModeLevels").GetInt32() >= Level);
        }, parallel: 6);
    }

    /// <summary>
    /// Drops the spaces from the name, so "a torn file" becomes atornfile. Two equal names would
    /// share one folder.
    /// </summary>
    private string Folder(string name)
    {
        var dir = Path.Combine(_root, string.Concat(name.Split(' ')));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void AssertEndedWithoutCrash(GameProcess.Result run)
    {
        Assert.False(run.TimedOut, "the run did not end within its limit");
        // Code 1 is allowed because a run that logs an error about its damaged file ends with it;
        // other codes mean a refusal, an unfinished level or a crash.
        Assert.True(run.ExitCode is 0 or 1, $"exit code {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    /// <summary>The progress is in the new preferences, in a copy equal to the damaged file, or both, as expected.</summary>
    private static void AssertKept(string dir, byte[] original, Keeps expect)
    {
        // The flags are minimum demands: with Values alone, an additional copy beside the
        // preferences does not fail the test.
        if (expect.HasFlag(Keeps.Values))
        {
            var save = GameProcess.StoredSave(dir) ?? throw new Xunit.Sdk.XunitException("no saved game in the preferences");
            Assert.Equal(Coins, save.GetProperty("Coins").GetInt32());
            Assert.Equal(Level, save.GetProperty("OffroadModeLevels").GetInt32());
        }
        if (expect.HasFlag(Keeps.Copy))
        {
            var kept = Directory.GetFiles(dir, "prefs.json.damaged-*");
            // One matching copy is enough; comparing whole byte sequences also catches a copy that
            // was re-encoded or cut short.
            Assert.Contains(kept, k => File.ReadAllBytes(k).SequenceEqual(original));
        }
    }

    /// <summary>A folder holding good preferences that the game cannot write to, or null when none can be made here.</summary>
    private string? ReadOnlyFolder()
    {
        var dir = Folder("read-only");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
        if (!Environment.IsPrivilegedProcess)
        {
            // The preferences are written before this, since afterwards the folder takes no new
            // files.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _locked.Add(dir);
            return dir;
        }
        // Root writes through any permission; only a read-only mount stops it.
        if (!Tmpfs.Mount(dir, 256 * 1024)) return null;
        // Recorded before the remount, so Dispose unmounts the disk even if making it read-only
        // fails.
        _mounts.Add(dir);
        // The mount hides the file written above, so the preferences are written again onto the
        // new disk.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
        return Tmpfs.RemountReadOnly(dir) ? dir : null;
    }

    /// <summary>A small disk holding good preferences with about <paramref name="freeBytes"/> left, or null.</summary>
    private string? FullFolder(int freeBytes)
    {
        var dir = Folder("full" + freeBytes);
        if (!Tmpfs.Mount(dir, 128 * 1024)) return null;
        _mounts.Add(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), GoodFile);
        using (var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create))
        {
            // Fills the disk until a write fails. Flushing to the disk after each block brings the
            // error out here instead of at a later close.
            try { while (true) { filler.Write(new byte[4096]); filler.Flush(true); } }
            catch (IOException) { }
        }
        // Shortening the filler hands back the wanted space: 8192 bytes undoes two of the
        // 4096-byte writes. With zero the disk stays full.
        if (freeBytes > 0) using (var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Open)) filler.SetLength(Math.Max(0, filler.Length - freeBytes));
        return dir;
    }

    private static class Tmpfs
    {
        public static bool Mount(string dir, int bytes) => Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir);
        public static bool RemountReadOnly(string dir) => Run("mount", "-o", "remount,ro", dir);
        public static void Unmount(string dir) => Run("umount", "-l", dir);

        private static bool Run(string tool, params string[] args)
        {
            // Mounting needs root on Linux. Returning false lets the callers give null, and the
            // tests then leave that case out.
            if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
            try
            {
                var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }
}
