using System.Text;
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>Preferences and the log on a disk that fills up, through the host's file-system seam.</summary>
public sealed class FileFaultTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, so files left by one test cannot affect another.
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-disk").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The real disk, except that while <see cref="Full"/> is set every write fails as a full disk does.</summary>
    private sealed class FillingDisk : IFileSystem
    {
        /// <summary>
        /// The match is on the exact file name, so a copy renamed aside can still be read.
        /// </summary>
        public byte[] ReadAllBytes(string path) =>
            Unreadable && Path.GetFileName(path) == "prefs.json" ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : DiskFileSystem.Instance.ReadAllBytes(path);
        /// <summary>prefs.json cannot be opened, as when an earlier start with other rights left it owned by them.</summary>
        public bool Unreadable;
        public bool Full;
        /// <summary>
        /// Counts attempts to create a file, which is how a test sees how often saving is retried.
        /// </summary>
        public int Creates;

        public Stream Create(string path, bool exclusive)
        {
            // Creation succeeds even on a full disk and only the later write fails, so a caller is
            // left with an empty file to clean up.
            Creates++;
            return new Gate(this, DiskFileSystem.Instance.Create(path, exclusive));
        }

        public Stream Append(string path) => new Gate(this, DiskFileSystem.Instance.Append(path));
        public void Move(string from, string to, bool overwrite) => DiskFileSystem.Instance.Move(from, to, overwrite);
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
        public void SyncFolder(string folder) => DiskFileSystem.Instance.SyncFolder(folder);

        /// <summary>
        /// Checks the flag on each write and not just on opening, so a stream already open, such as
        /// the log's, starts failing as soon as the disk fills. The other write methods of Stream
        /// fall back on this override by default.
        /// </summary>
        private sealed class Gate(FillingDisk disk, Stream inner) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                // 28 is the Unix error number for no space left, passed as the exception's
                // HResult.
                if (disk.Full) throw new IOException("No space left on device", 28);
                inner.Write(buffer, offset, count);
            }

            public override void Flush() => inner.Flush();
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        }
    }

    [Fact]
    public void AFullDiskIsReportedOnceRetriedSlowlyAndNeverThrows()
    {
        var disk = new FillingDisk();
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, LogToConsole = false, FileSystem = disk });
        host.Prefs.SetInt("Coins", 4321);
        host.Prefs.Save();
        // The last good save, taken before the disk fills, must survive the failed saves byte for
        // byte.
        var good = File.ReadAllBytes(Path.Combine(_dir, "prefs.json"));

        disk.Full = true;
        disk.Creates = 0;
        host.Prefs.SetInt("Coins", 5000);
        for (int i = 0; i < 50; i++) host.Log.Info("a line while the disk is full");
        host.RunFor(120);

        Assert.Equal("the disk is full", host.Prefs.SaveProblem);
        Assert.Equal(1, host.Log.ErrorCount);
        // 120 / 30 allows four retries; with the first attempt and one to spare the limit is 6.
        Assert.InRange(disk.Creates, 1, 1 + 120 / 30 + 1); // a retry every 30 s, not every frame
        Assert.True(host.Log.DroppedLines >= 50);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
        // Failed attempts must not leave their temporary files behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        disk.Full = false;
        // Just over one 30 s retry interval, so the waiting save gets its chance without a call to
        // Save.
        host.RunFor(31);
        Assert.Null(host.Prefs.SaveProblem);
        host.Log.Info("the disk has room again");
        Assert.Contains("\"Coins\": 5000", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        var log = ReadShared(Path.Combine(_dir, "game.log"));
        Assert.Contains("log lines could not be written and were dropped", log);
        Assert.Contains("Preferences are saved again.", log);
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsRenamedAsideWholeBeforeANewOneIsWritten()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        var original = """{"strings": {"Json": "{\"Coins\": 4321}"}}"""u8.ToArray();
        File.WriteAllBytes(prefs, original);
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, LogToConsole = false, FileSystem = new FillingDisk { Unreadable = true } });
        // The host starts with empty preferences, yet saving is not held back, because the old
        // file is already secured under its new name.
        Assert.False(host.Prefs.HasKey("Json"));
        Assert.False(host.Prefs.SavingHeld);
        var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.unreadable-*"));
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains(host.Notices.Current, n => n.Text.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
        host.Prefs.SetInt("QualitySetting", 2);
        host.Prefs.Save();
        // Checked again after a save, to show that the new file did not overwrite the one set
        // aside.
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Equal(1, host.Log.ErrorCount);
    }

    [Fact]
    public void ADamagedFileThatCannotBeKeptIsNeverReplaced()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // 1e400 does not fit a float, which marks the file as damaged, while the Coins entry
        // before it can still be read.
        var damaged = """{"ints": {"Coins": 4321}, "floats": {"x": 1e400}}"""u8.ToArray();
        File.WriteAllBytes(prefs, damaged);
        // The disk is full before the host starts, so the attempt to keep a copy of the damaged
        // file fails during loading.
        var disk = new FillingDisk { Full = true };
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, LogToConsole = false, FileSystem = disk });
        Assert.True(host.Prefs.SavingHeld);
        Assert.Equal(4321, host.Prefs.GetInt("Coins"));
        Assert.Contains(host.Notices.Current, n => n.Text.Contains("nothing is saved", StringComparison.Ordinal));

        disk.Full = false; // even once the disk has room, this run must not replace what it could not keep
        host.Prefs.SetInt("Coins", 0);
        host.Prefs.Save();
        host.RunFor(10);
        Assert.Equal(damaged, File.ReadAllBytes(prefs));
        Assert.Equal(1, host.Log.ErrorCount);
    }

    [Fact]
    public void AStuckFrameEndsTheRunAndAMovingOneNever()
    {
        using var stuck = new ManualResetEventSlim();
        // The frame number stays at 7, so the watchdog must call back after about a second. The 30
        // s wait is only an upper limit for a slow machine.
        using (new FrameWatchdog(() => 7, TimeSpan.FromSeconds(1), stuck.Set))
            Assert.True(stuck.Wait(TimeSpan.FromSeconds(30)));

        int frame = 0;
        using var moving = new ManualResetEventSlim();
        // The number rises each time it is read, so three seconds, three times the limit, must
        // pass without the callback.
        using (new FrameWatchdog(() => Interlocked.Increment(ref frame), TimeSpan.FromSeconds(1), moving.Set))
            Assert.False(moving.Wait(TimeSpan.FromSeconds(3)));
    }

    [Fact]
    public void TheLogIsCappedAndItsPathsNameNoUser()
    {
        var log = new Log(() => 0);
        log.WriteToConsole = false;
        log.MaxFileBytes = 4000;
        log.OpenFile(Path.Combine(_dir, "game.log"));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        log.Info($"kept {Path.Combine(_dir, "prefs.json.damaged-1")} and {Path.Combine(home, "elsewhere", "file")}");
        var first = ReadShared(Path.Combine(_dir, "game.log"));
        Assert.Contains("kept prefs.json.damaged-1 and ", first);
        Assert.DoesNotContain(_dir, first);
        // The second path only begins with the same letters. It is a different folder, so it must
        // stay unshortened.
        log.Info($"folder {_dir}, not {_dir}2");
        Assert.Contains($"folder ., not {_dir}2", ReadShared(Path.Combine(_dir, "game.log")));
        // The home path may be empty or just the root on some systems, and then there is nothing
        // to shorten.
        if (home.Length > 1) Assert.Contains("~" + Path.DirectorySeparatorChar + "elsewhere", first);

        // 200 lines of 100 characters come to over 20000 bytes, several times the cap of 4000, so
        // the file has to roll over.
        for (int i = 0; i < 200; i++) log.Info(new string('x', 100));
        log.Dispose();
        // The cap may be passed by the line that reaches it, hence the 200 bytes of slack. The
        // previous file is rolled only once it holds at least 4000.
        Assert.InRange(new FileInfo(Path.Combine(_dir, "game.log")).Length, 1, 4000 + 200);
        Assert.True(new FileInfo(Path.Combine(_dir, "game.previous.log")).Length >= 4000);
    }

    [Theory]
    [InlineData("""{"ints": {"a": 1, "a": 2}}""", 0)]
    [InlineData("""{"floats": {"f": 3.5e38, "g": 0.5}}""", 1)]
    [InlineData("""{"floats": {"f": 1e400, "g": 0.5}}""", 1)]
    [InlineData("""{"strings": {"s": "\ud800"}, "floats": {"g": 0.5}}""", 1)]
    [InlineData("""{"ints": {"a": 2, "deep": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}, "floats": {"g": 0.5}}""", 1)]
    [InlineData("""{"ints": {"a": 2}, "floats": {"g": 0.5}, "strings": {"t": "to""", 1)]
    public void EachDamagedEntryCostsOnlyItself(string text, int problems)
    {
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        var strings = new Dictionary<string, string>();
        var found = PreferencesReader.Read(Encoding.UTF8.GetBytes(text), ints, floats, strings);
        Assert.Equal(problems, found.Count);
        if (ints.Count > 0) Assert.Equal(2, ints["a"]);
        // The g entry is sound in each row that has it, so it must be read whether the damage
        // comes before or after it.
        if (text.Contains("\"g\"")) Assert.Equal(0.5f, floats["g"]);
    }

    private static string ReadShared(string path)
    {
        // The log may still be open for writing, so the reader has to share write access or
        // opening would fail on Windows.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
