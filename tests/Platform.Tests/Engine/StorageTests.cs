/*
 * Checks what the engine stores and converts: preferences on disk, JSON records, rotations and
 * world poses, and which addresses are handed to the browser. The preference tests share one
 * pattern: they prepare prefs.json in a temporary directory, open a fixture on it, and read back
 * through the host or straight from the file. Opening a second fixture on the same directory
 * stands for restarting the game, so the first has to be disposed before that. The remaining tests
 * need no files of their own.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own directory.
    /// Fixtures are disposed when the test method returns, before Dispose deletes the directory
    /// under them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hh-prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void PreferencesRoundTripTypedKeysThroughTheFile()
    {
        using (var f = new EngineFixture(_dir))
        {
            var p = f.Host.Prefs;
            p.SetInt("a", 7); p.SetFloat("b", 0.25f); p.SetString("c", "text \"quoted\"");
            // A key holds one type at a time: storing a string under "retyped" drops the integer
            // 1, so the later GetInt returns its default of 0.
            p.SetInt("retyped", 1); p.SetString("retyped", "now a string");
            p.Save();
        }
        using var g = new EngineFixture(_dir);
        var q = g.Host.Prefs;
        Assert.Equal(7, q.GetInt("a"));
        Assert.Equal(0.25f, q.GetFloat("b"));
        Assert.Equal("text \"quoted\"", q.GetString("c"));
        Assert.Equal(0, q.GetInt("retyped", 0));
        Assert.Equal("now a string", q.GetString("retyped"));
        Assert.Equal(5, q.GetInt("missing", 5));
        Assert.False(q.HasKey("missing"));
        var text = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        Assert.Contains("\"ints\"", text);
        Assert.Contains("\"floats\"", text);
        Assert.Contains("\"strings\"", text);
    }

    [Fact]
    public void AKilledWriteLeavesTheLastGoodFile()
    {
        using (var f = new EngineFixture(_dir)) { f.Host.Prefs.SetInt("coins", 10); f.Host.Prefs.Save(); }
        // A crash mid-write leaves only a torn temporary file beside the real one.
        File.WriteAllText(Path.Combine(_dir, "prefs.json.tmp"), "{\"ints\": {\"coi");
        // Loading reads prefs.json and ignores the torn temporary file, so coins is still 10. The
        // next Save must get past the leftover and leave no temporary file behind.
        using var g = new EngineFixture(_dir);
        Assert.Equal(10, g.Host.Prefs.GetInt("coins"));
        g.Host.Prefs.SetInt("coins", 11);
        g.Host.Prefs.Save();
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
    }

    [Fact]
    public void ACorruptFileIsKeptAsideAndTheGameStartsFresh()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "not json at all");
        using var f = new EngineFixture(_dir);
        Assert.False(f.Host.Prefs.HasKey("anything"));
        Assert.Equal(1, f.Host.Log.ErrorCount);
        // Sharing for both read and write lets the log be opened while the running host may still
        // hold it for writing.
        using (var log = new FileStream(Path.Combine(_dir, "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            Assert.Contains("prefs.json.damaged-", new StreamReader(log).ReadToEnd());
        var kept = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        Assert.Single(kept);
        Assert.Equal("not json at all", File.ReadAllText(kept[0]));
    }

    [Fact]
    public void AValueOfTheWrongTypeCostsOnlyItself()
    {
        // The string under "ints" is dropped alone. Its neighbour "good" in the same section and
        // the whole "strings" section still load.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"ints": {"good": 3, "bad": "x"}, "strings": {"s": "ok"}}""");
        using var f = new EngineFixture(_dir);
        Assert.Equal(3, f.Host.Prefs.GetInt("good"));
        Assert.False(f.Host.Prefs.HasKey("bad"));
        Assert.Equal("ok", f.Host.Prefs.GetString("s"));
    }

    private sealed class Inner { public string label = ""; public bool flag; }
    private struct Pair { public string name; public int count; }
    /// <summary>
    /// Holds one field of each shape the serializer has to handle: text, numbers, a list of
    /// classes, an array of structs, a plain array, a nested object and a null string. The
    /// declaration order is what the written order is compared with.
    /// </summary>
    private sealed class Record
    {
        public string title = "default";
        public int number = 1;
        public float ratio = 0.5f;
        public List<Inner> items = new();
        public Pair[] pairs = Array.Empty<Pair>();
        public float[] times = new float[2];
        public Inner nested = new();
        public string? missing = null;
    }

    [Fact]
    public void RecordsWriteFieldsInOrderAndReadOnlyWhatTheTextNames()
    {
        var r = new Record { number = 5, items = { new Inner { label = "x", flag = true } }, pairs = new[] { new Pair { name = "p", count = 2 } } };
        var json = JsonRecords.ToJson(r);
        // IndexOf gives -1 for a name that is absent. Since the positions must be ascending and
        // the first must be at least 0, this one check proves that the names are all present and
        // in order.
        var order = new[] { "title", "number", "ratio", "items", "pairs", "times", "nested", "missing" }.Select(n => json.IndexOf($"\"{n}\"", StringComparison.Ordinal)).ToArray();
        Assert.True(order.SequenceEqual(order.OrderBy(x => x)) && order[0] >= 0);
        Assert.Contains("\"missing\": \"\"", json);
        Assert.Contains("true", json);

        var back = new Record { title = "kept" };
        // The overwrite changes named fields and leaves others, so title stays "kept". The
        // two-element times array is replaced by one of three, and flag is set inside nested.
        JsonRecords.FromJsonOverwrite("""{"number": 9, "times": [1, 2, 3], "pairs": [{"name": "q", "count": 4}], "nested": {"flag": true}}""", back);
        Assert.Equal("kept", back.title);
        Assert.Equal(9, back.number);
        Assert.Equal(new[] { 1f, 2f, 3f }, back.times);
        Assert.Equal("q", back.pairs[0].name);
        Assert.True(back.nested.flag);

        var skipped = new List<string>();
        // A value that does not fit its field is passed by name to the callback and the field
        // keeps its old value, here 9, while the rest of the text is still applied. Text whose
        // root is not an object throws instead.
        JsonRecords.FromJsonOverwrite("""{"number": "nine", "ratio": 2}""", back, skipped.Add);
        Assert.Equal(9, back.number);
        Assert.Equal(2f, back.ratio);
        Assert.Equal(new[] { "number" }, skipped);
        Assert.Throws<System.Text.Json.JsonException>(() => JsonRecords.FromJsonOverwrite("[1,2]", back));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = Transform.ToEuler(Transform.Euler(x, y, z));
        var again = Transform.Euler(back);
        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near -1 passes. The rotations are compared, not the angles, because different angle
        // triples can give the same rotation.
        Assert.True(Quaternion.Dot(again, Transform.Euler(x, y, z)) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void WorldPoseFollowsTheParentChain()
    {
        using var f = new EngineFixture();
        var parent = f.Object("p");
        parent.transform.position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns local +Z into world +X, so the child's offset (0, 0, 2)
        // becomes (2, 0, 0) and its world position is 10 + 2 = 12 on X. Detaching it must rewrite
        // the local pose so that the world position stays at 12.
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 2);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.transform.forward) < 1e-4f);
        child.transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.transform.position) < 1e-4f);
    }

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebAddressesReachTheBrowser(string url, bool opened)
    {
        var opener = new RecordingOpener();
        // The opener is handed in through the options so that no real browser starts. Both the
        // return value and the recorded count are checked, so an address that is refused yet still
        // passed on would fail.
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, UrlOpener = opener });
        Assert.Equal(opened, host.Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }
}
