/*
 * Builds damaged variants of the shipped JSON and XML files and starts a separate copy of the game
 * on them. Cases makes the variants, using Rewrite for damage to single JSON values, and
 * GameCopyWith lays out a game folder holding one of them. GameProcess then runs that copy, and
 * the tests read its exit code, error output, log and data folder. The shipped files are only
 * read, so the runs can go side by side.
 */
using System.Text.Json.Nodes;
using Game.core;

namespace Game.Tests.core;

/// <summary>
/// Every data file the game ships, damaged in the ways an editor or a disk damages files, in a copy of the game.
/// A development start refuses each with a line naming the file; a normal start uses the built-in copy and plays on.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ContentFuzzTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string _root = Directory.CreateTempSubdirectory("hh-fuzz").FullName;

    /// <summary>
    /// The recursive delete removes symbolic links themselves and does not follow them, so the
    /// built game they point to stays intact.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    public sealed record Case(string File, string Damage, byte[] Bytes)
    {
        /// <summary>
        /// Replaces the record's generated text, which would show the byte array only as a type
        /// name, so a case reads as its file and damage.
        /// </summary>
        public override string ToString() => $"{File} {Damage}";
    }

    /// <summary>Each file under content/ as it is found there, with each damage that changes it.</summary>
    public static IEnumerable<Case> Cases()
    {
        // Sorted because the file system promises no order; the cases then come in the same order
        // from run to run.
        foreach (var path in Directory.EnumerateFiles(ShippedContent, "*", SearchOption.AllDirectories).Order())
        {
            // Forward slashes make the name match the content/ paths that the game prints.
            var file = Path.GetRelativePath(ShippedContent, path).Replace('\\', '/');
            var bytes = File.ReadAllBytes(path);
            if (Path.GetExtension(file) is not (".json" or ".xml")) continue;
            // Keeps the first half of the bytes, rounded down: a file of 101 bytes is cut to 50.
            yield return new Case(file, "truncated", bytes[..(bytes.Length / 2)]);
            yield return new Case(file, "emptied", []);
            // XML files get only the two damages above; the rest work on a parsed JSON tree.
            if (Path.GetExtension(file) != ".json") continue;
            var root = JsonNode.Parse(bytes)!;
            yield return new Case(file, "an array for its object", System.Text.Encoding.UTF8.GetBytes(new JsonArray(root.DeepClone()).ToJsonString()));
            foreach (var (damage, change) in new (string, Func<JsonValue, JsonNode?>)[]
            {
                ("with its types swapped", v => v.GetValueKind() switch
                {
                    System.Text.Json.JsonValueKind.Number => JsonValue.Create(v.ToJsonString()),
                    System.Text.Json.JsonValueKind.String => JsonValue.Create(7),
                    _ => null,
                }),
                ("with numbers beyond the float range", v => v.GetValueKind() == System.Text.Json.JsonValueKind.Number ? JsonNode.Parse("1e39") : null),
                ("with numbers written as NaN", v => v.GetValueKind() == System.Text.Json.JsonValueKind.Number ? JsonValue.Create("NaN") : null),
                ("with nulls for numbers", v => v.GetValueKind() == System.Text.Json.JsonValueKind.Number ? null : v.DeepClone()),
            })
            {
                var damaged = Rewrite(root.DeepClone(), change, out bool changed);
                // A file without a value that the damage alters yields no case, since it would
                // equal the shipped file and be accepted.
                if (changed) yield return new Case(file, damage, System.Text.Encoding.UTF8.GetBytes(damaged.ToJsonString()));
            }
        }
    }

    /// <summary>The tree with every value replaced by <paramref name="change"/>'s answer (null answers leave it).</summary>
    private static JsonNode Rewrite(JsonNode node, Func<JsonValue, JsonNode?> change, out bool changed)
    {
        // A local function cannot capture an out parameter, so the visits set this flag and it is
        // copied to changed at the end.
        bool any = false;
        JsonNode Visit(JsonNode n)
        {
            switch (n)
            {
                case JsonObject o:
                    // The keys are listed first because the loop assigns to the object while
                    // walking it. Children are cloned because a JsonNode may have only one parent,
                    // and a clone has none until it is assigned.
                    foreach (var key in o.Select(p => p.Key).ToList())
                        if (o[key] is { } child) o[key] = Visit(child.DeepClone());
                    return o;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++)
                        if (a[i] is { } child) a[i] = Visit(child.DeepClone());
                    return a;
                case JsonValue v:
                    var replaced = change(v);
                    // The JSON texts are compared, so a replacement that reads the same does not
                    // count as a change.
                    if (replaced == null || replaced.ToJsonString() == v.ToJsonString()) return v;
                    any = true;
                    return replaced;
                default: return n;
            }
        }
        var result = Visit(node);
        changed = any;
        return result;
    }

    /// <summary>
    /// The baseline for the tests below: if the shipped files had problems of their own, a refusal
    /// would prove nothing about the damage.
    /// </summary>
    [Fact]
    public void TheShippedContentPassesItsOwnCheck() =>
        Assert.Empty(ContentCheck.CheckFolder(ShippedContent));

    [Fact]
    public Task ADevelopmentStartRefusesEveryDamagedFileNamingIt() =>
        GameProcess.AllPassAsync(Cases(), async c =>
        {
            var game = GameCopyWith(c);
            var run = await GameProcess.RunCopyAsync(game, Limit, ["--headless", "--offline", "--data-dir", Path.Combine(game, "data"),
                "--dev", "--mode", "offroad", "--level", "1", "--exit-after", "5"]);
            Assert.False(run.TimedOut, "the start did not end");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("content/" + c.File, run.Errors);
            // The data folder lies inside the fresh copy and is not created by the test, so only
            // the game could have made it.
            Assert.False(Directory.Exists(Path.Combine(game, "data")), "a refused start wrote to the data folder");
        }, parallel: 8);

    [Fact]
    public Task ANormalStartUsesTheBuiltInCopyOfADamagedFileAndPlaysOn() =>
        GameProcess.AllPassAsync(Cases().Where(c => c.Damage == "truncated"), async c =>
        {
            var game = GameCopyWith(c);
            var data = Path.Combine(game, "data");
            var run = await GameProcess.RunCopyAsync(game, Limit, ["--headless", "--offline", "--data-dir", data, "--exit-after", "8"]);
            Assert.False(run.TimedOut, "the start did not end");
            // The damage must be reported in the log without turning the run into a failed one.
            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "game.log"));
            Assert.Contains($"content/{c.File}", log);
            Assert.Contains("Scene 'MainMenu' opened", log);
        }, parallel: 6);

    /// <summary>
    /// A copy of the built game whose content/ holds the damaged file: the game's own assembly is copied (the
    /// runtime finds the game's folder from it), everything else is linked.
    /// </summary>
    private string GameCopyWith(Case c)
    {
        // A random folder name keeps parallel cases apart and avoids the slashes in the case's
        // file name.
        var dir = Path.Combine(_root, Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(entry);
            // The content folder is not linked, because writing the damaged file through a link
            // would overwrite the shipped one. It is copied in full below.
            if (name == "content") continue;
            var target = Path.Combine(dir, name);
            if (name.StartsWith("HaulHarvest.", StringComparison.Ordinal) && File.Exists(entry)) File.Copy(entry, target);
            else if (File.Exists(entry)) File.CreateSymbolicLink(target, entry);
            else Directory.CreateSymbolicLink(target, entry);
        }
        CopyFolder(ShippedContent, Path.Combine(dir, "content"));
        File.WriteAllBytes(Path.Combine(dir, "content", c.File), c.Bytes);
        return dir;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
