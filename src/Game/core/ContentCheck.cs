/*
 * Collects the faults in a folder of data files and returns them as ContentProblem values.
 * CheckFolder counts the trucks first, passes each file's bytes to CheckFile, and last looks for
 * world files that are absent. CheckFile parses the JSON, sends the whole tree through Walk, and
 * goes on to the check belonging to that path only when Walk found nothing. The checks share no
 * mutable state: they report through an add callback, which CheckFile binds to the file's path. A
 * new record file gets its own rules through a case in CheckFile's switch.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using Game.gameplay;
using Game.menus;
using Game.services;
using Platform.Engine;

namespace Game.core;

/// <summary>One thing wrong in a data file: the file (relative to content/), the entry and the problem.</summary>
public sealed record ContentProblem(string File, string Entry, string Problem)
{
    /// <summary>
    /// A fault of the whole file has an empty entry, which is left out so that no double colon
    /// appears.
    /// </summary>
    public override string ToString() => Entry.Length == 0 ? $"{File}: {Problem}" : $"{File}: {Entry}: {Problem}";
}

/// <summary>
/// Checks every data file under content/ before the game uses it. Every JSON file must parse, hold only finite
/// numbers within the range of the game's numbers, colours written as "#RRGGBB", and, in level and world files,
/// coordinates (any object with "x" or "z") that are numbers inside the world. The files a loader reads as records
/// are also checked against those records, with their ranges and their references to other files (a truck index
/// must name a truck of the vehicle list). A file no rule knows still gets the general checks, so new data is
/// covered the day it lands.
/// </summary>
public static class ContentCheck
{
    /// <summary>Half the width of a world whose size this check does not know; ample for any world of this game.</summary>
    public const float DefaultWorldHalfSize = 4096f;

    /// <summary>
    /// The depth limit also bounds the recursion of Walk: a file nested deeper than 256 fails to
    /// parse and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
    /// <summary>
    /// Names under levels/ that are parsed by CheckTruckLevels; farming levels have another shape
    /// and their own check.
    /// </summary>
    private static readonly string[] TruckLevelFiles = ["offroad", "city", "snow"];

    /// <summary>Every problem in every file under <paramref name="root"/>, in file order.</summary>
    public static List<ContentProblem> CheckFolder(string root)
    {
        var problems = new List<ContentProblem>();
        if (!Directory.Exists(root)) return [new ContentProblem("content", "", "the folder is missing")];
        // The ordinal sort gives the same report order on every machine, whatever order the file
        // system lists the files in.
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        // Counted before the loop because files that refer to trucks, such as achievements.json,
        // sort ahead of vehicles.json.
        int trucks = TruckCount(Path.Combine(root, "vehicles.json"));
        foreach (var file in files)
        {
            // CheckFile compares paths written with forward slashes, so without this a Windows
            // path would miss its "levels/" and "worlds/" rules.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            byte[] bytes;
            // A file that cannot be read becomes a problem of its own, and the remaining files are
            // still checked.
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentProblem(relative, "", $"cannot be read ({e.Message})"));
                continue;
            }
            problems.AddRange(CheckFile(relative, bytes, trucks));
        }
        // The loop above sees only files that exist, so a listed world without a file can only be
        // noticed here.
        foreach (var (_, world) in scenes.world.Worlds.All)
            if (!File.Exists(Path.Combine(root, "worlds", world + ".json"))) problems.Add(new ContentProblem($"worlds/{world}.json", "", "the file is missing"));
        return problems;
    }

    /// <summary>The problems of one file given as its path under content/ and its bytes.</summary>
    public static List<ContentProblem> CheckFile(string relative, byte[] bytes, int trucks)
    {
        var problems = new List<ContentProblem>();
        void Add(string entry, string what) => problems.Add(new ContentProblem(relative, entry, what));
        var extension = Path.GetExtension(relative).ToLowerInvariant();
        if (extension == ".xml") { CheckXml(bytes, Add); return problems; }
        if (extension != ".json") return problems;
        if (bytes.Length == 0) { Add("", "the file is empty"); return problems; }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, JsonOptions); }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, so one is added to match what an editor shows.
            Add("", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
            return problems;
        }
        // The elements read from the document are valid only until it is disposed, so Walk and
        // CheckRemoteDefaults must run inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Add("", "the file must hold a JSON object"); return problems; }
            bool world = relative.StartsWith("worlds/", StringComparison.Ordinal);
            // A level file is bounded by the world of the same name: levels/city.json uses the
            // world "city". World files get 64 more, so the default of 4096 becomes 4160. For
            // other paths the bound is null and coordinates are not checked.
            float? half = relative.StartsWith("levels/", StringComparison.Ordinal) ? WorldHalfSize(Path.GetFileNameWithoutExtension(relative))
                : world ? WorldHalfSize(Path.GetFileNameWithoutExtension(relative)) + WorldLineOverrun : null;
            Walk(doc.RootElement, "", half, Add);
            // The record checks below run only on files that passed the general ones. Distinct
            // relies on records comparing by value: an "x" holding the text "NaN" is reported by
            // both Walk and CheckCoordinates with the same entry and words, and is kept once.
            if (problems.Count > 0) return problems.Distinct().ToList(); // a value breaking two rules is one fault
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            switch (relative)
            {
                case "vehicles.json": CheckVehicles(text, Add); break;
                case "modes.json": CheckModes(text, Add); break;
                case "services.json": CheckRecord<ServicesContent>(text, Add); break;
                case "dailyrewards.json": CheckDailyRewards(text, trucks, Add); break;
                case "achievements.json": CheckAchievements(text, trucks, Add); break;
                case "remote-config.json": CheckRemoteDefaults(doc.RootElement, Add); break;
                default:
                    if (TruckLevelFiles.Any(m => relative == $"levels/{m}.json")) CheckTruckLevels(text, trucks, Add);
                    if (relative == "levels/farming.json") CheckFarmingLevels(text, Add);
                    if (world) CheckWorld(text, Path.GetFileName(relative), Add);
                    break;
            }
        }
        return problems;
    }

    /// <summary>Metres a world file's lines (a river) may run on past the edge of the map.</summary>
    private const float WorldLineOverrun = 64f;

    /// <summary>Half the width of the shipped world of that name; an ample bound for a world not shipped (or not readable).</summary>
    private static float WorldHalfSize(string name)
    {
        // The world is looked up where WorldPlan.PathOf points, not under the root given to
        // CheckFolder.
        if (!File.Exists(scenes.world.WorldPlan.PathOf(name))) return DefaultWorldHalfSize;
        try { return scenes.world.WorldPlan.Load(name).halfSize; }
        catch (scenes.world.WorldFileException) { return DefaultWorldHalfSize; }
    }

    /// <summary>A world file as its builders read it: fields of the right kinds, and everything the plan needs (names it refers to, shapes, kinds).</summary>
    private static void CheckWorld(string text, string file, Action<string, string> add)
    {
        if (CheckRecord<scenes.world.WorldRecord>(text, add) is not { } record) return;
        // Building the plan is the check itself, and the result is thrown away. The first
        // WorldFileException ends it, so a world with several such faults shows them one run at a
        // time.
        try { _ = new scenes.world.WorldPlan(record, file); }
        catch (scenes.world.WorldFileException e) { add("", e.Message); }
    }

    /// <summary>
    /// Visits every value depth first and builds its path on the way down, such as
    /// "levels[2].route[0].x", so that a problem names the exact spot. A null worldHalf switches
    /// off the coordinate rule only.
    /// </summary>
    private static void Walk(JsonElement e, string path, float? worldHalf, Action<string, string> add)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    var at = path.Length == 0 ? p.Name : $"{path}.{p.Name}";
                    // Only text is tested as a colour here; a colour key holding another kind of
                    // value is passed on to Walk like any other.
                    if (IsColourKey(p.Name) && p.Value.ValueKind == JsonValueKind.String && !IsColour(p.Value.GetString()!))
                        add(at, $"\"{p.Value.GetString()}\" is not a colour such as \"#3A7D44\"");
                    Walk(p.Value, at, worldHalf, add);
                }
                if (worldHalf is { } half) CheckCoordinates(e, path, half, add);
                break;
            case JsonValueKind.Array:
                int i = 0;
                // Array items have no key of their own, so the array's path decides: strings
                // directly inside "bodyColors" are tested as colours, those of an array nested in
                // it are not.
                bool colours = path.EndsWith("colors", StringComparison.OrdinalIgnoreCase);
                foreach (var item in e.EnumerateArray())
                {
                    if (colours && item.ValueKind == JsonValueKind.String && !IsColour(item.GetString()!))
                        add($"{path}[{i}]", $"\"{item.GetString()}\" is not a colour such as \"#3A7D44\"");
                    // The index moves on inside this call, so the colour test must stay above it
                    // to name the same item.
                    Walk(item, $"{path}[{i++}]", worldHalf, add);
                }
                break;
            case JsonValueKind.Number:
                // The game's numbers are floats, so being a finite double is not enough: 1e39 fits
                // a double but lies above float.MaxValue (about 3.4e38) and is reported.
                if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                    add(path, $"{e.GetRawText()} is not a finite number in range");
                break;
            case JsonValueKind.String:
                var s = e.GetString();
                // JSON has no literal for these values, so they can only be written as text. The
                // rule covers every string, whatever its key.
                if (s is "NaN" or "Infinity" or "-Infinity" or "+Infinity") add(path, $"\"{s}\" is not a number");
                break;
        }
    }

    /// <summary>An object with "x" or "z" is a place on the ground: both are numbers inside the world.</summary>
    private static void CheckCoordinates(JsonElement o, string path, float half, Action<string, string> add)
    {
        bool hasX = o.TryGetProperty("x", out var x), hasZ = o.TryGetProperty("z", out var z);
        if (!hasX && !hasZ) return;
        // An absent property leaves a default JsonElement, whose GetRawText would throw, so the
        // present test has to come before any use of the value.
        foreach (var (name, value, present) in new[] { ("x", x, hasX), ("z", z, hasZ) })
        {
            var at = path.Length == 0 ? name : $"{path}.{name}";
            if (!present) { add(path, $"has no {name}"); continue; }
            if (value.ValueKind != JsonValueKind.Number) { add(at, $"{value.GetRawText()} is not a number"); continue; }
            // Values beyond float range are skipped because Walk has already reported them. The
            // edge itself is allowed: with a half of 4096, 4096 passes and 4097 does not.
            if (value.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue && Math.Abs(d) > half)
                add(at, $"{d.ToString(CultureInfo.InvariantCulture)} lies outside the world (-{half} to {half})");
        }
    }

    /// <summary>
    /// The two endings match in any case, so "bodyColor" counts, while "accent" must match exactly.
    /// </summary>
    private static bool IsColourKey(string name) =>
        name.EndsWith("color", StringComparison.OrdinalIgnoreCase) || name.EndsWith("colour", StringComparison.OrdinalIgnoreCase) || name == "accent";

    /// <summary>
    /// Takes six or eight hex digits after the '#': "#3A7D44" passes, the short "#3A7" does not.
    /// </summary>
    private static bool IsColour(string s) =>
        s.Length is 7 or 9 && s[0] == '#' && s.Skip(1).All(char.IsAsciiHexDigit);

    /// <summary>
    /// Fields of the wrong type, as the record loader would skip them; the record when there were none, for the
    /// checks of its values (which would only repeat the fault in other words otherwise).
    /// </summary>
    private static T? CheckRecord<T>(string text, Action<string, string> add) where T : class, new()
    {
        var record = new T();
        bool clean = true;
        // The callback runs for each faulty field, reporting it and clearing the flag, so one pass
        // lists them all. Callers take the null result as the signal to stop.
        JsonRecords.FromJsonOverwrite(text, record, field => { clean = false; add(field, "has a value of the wrong type"); });
        return clean ? record : null;
    }

    /// <summary>
    /// Gives the upper bound for truck references in other files. An unreadable or empty list
    /// yields int.MaxValue, which no real index reaches, so those upper bounds stop reporting.
    /// </summary>
    private static int TruckCount(string vehiclesPath)
    {
        try
        {
            var catalog = new VehicleCatalog();
            // No fault callback is passed, as CheckVehicles reports wrong types when the loop in
            // CheckFolder reaches this file.
            JsonRecords.FromJsonOverwrite(File.ReadAllText(vehiclesPath), catalog);
            if (catalog.trucks.Count > 0) return catalog.trucks.Count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return int.MaxValue; // the vehicle list reports its own problems; references to it are not checked against a broken one
    }

    private static void CheckVehicles(string text, Action<string, string> add)
    {
        if (CheckRecord<VehicleCatalog>(text, add) is not { } c) return;
        if (c.trucks.Count == 0) add("trucks", "the list is empty");
        if (c.trailers.Count == 0) add("trailers", "the list is empty");
        for (int i = 0; i < c.trucks.Count; i++)
        {
            var t = c.trucks[i];
            var m = t.model;
            Positive($"trucks[{i}].model", add, ("length", m.length), ("width", m.width), ("cabHeight", m.cabHeight), ("wheelBase", m.wheelBase), ("wheelRadius", m.wheelRadius));
            if (m.rearAxles is < 1 or > 4) add($"trucks[{i}].model.rearAxles", $"{m.rearAxles} is not 1 to 4");
            // Zero is an accepted price; only a value below it is reported.
            if (t.cashPrice < 0) add($"trucks[{i}].cashPrice", "is negative");
            CheckDriving($"trucks[{i}].specs", t.specs, add);
        }
        for (int i = 0; i < c.trailers.Count; i++)
        {
            var m = c.trailers[i].model;
            Positive($"trailers[{i}].model", add, ("length", m.length), ("width", m.width));
            if (m.axles is < 1 or > 4) add($"trailers[{i}].model.axles", $"{m.axles} is not 1 to 4");
            if (c.trailers[i].cashPrice < 0) add($"trailers[{i}].cashPrice", "is negative");
            var f = c.trailers[i].specs;
            Positive($"trailers[{i}].specs", add, ("MassKg", f.MassKg), ("Length", f.Length), ("Width", f.Width), ("DeckHeight", f.DeckHeight),
                ("WheelRadius", f.WheelRadius), ("TrackWidth", f.TrackWidth), ("KingpinForward", f.KingpinForward), ("SuspensionTravel", f.SuspensionTravel),
                ("BrakeDeceleration", f.BrakeDeceleration));
            if (f.CargoKg < 0) add($"trailers[{i}].specs.CargoKg", "is negative");
            if (f.Axles is < 1 or > 4) add($"trailers[{i}].specs.Axles", $"{f.Axles} is not 1 to 4");
        }
        CheckDriving("tractor", c.tractor, add);
    }

    /// <summary>The figures a truck or tractor drives by: sizes and rates above zero, an engine band holding its torque peak, gears that get taller.</summary>
    private static void CheckDriving(string at, Platform.Vehicles.VehicleData d, Action<string, string> add)
    {
        // MaxRpm and PeakTorqueRpm are not in this list because the order test below, together
        // with a positive MinRpm, already forces them above zero.
        Positive(at, add, ("MassKg", d.MassKg), ("PeakTorqueNm", d.PeakTorqueNm), ("MinRpm", d.MinRpm), ("EngineInertia", d.EngineInertia),
            ("TopSpeedKmh", d.TopSpeedKmh), ("ReverseRatio", d.ReverseRatio), ("MaxSteerDegrees", d.MaxSteerDegrees), ("BrakeDeceleration", d.BrakeDeceleration),
            ("Length", d.Length), ("Width", d.Width), ("CabHeight", d.CabHeight), ("WheelBase", d.WheelBase), ("WheelRadius", d.WheelRadius),
            ("TrackWidth", d.TrackWidth), ("SuspensionTravel", d.SuspensionTravel), ("SpringHz", d.SpringHz), ("DampingRatio", d.DampingRatio));
        // Both comparisons are strict: 600, 1200, 2200 passes, but a peak equal to either end is
        // reported.
        if (!(d.MinRpm < d.PeakTorqueRpm && d.PeakTorqueRpm < d.MaxRpm)) add($"{at}.PeakTorqueRpm", "is not between MinRpm and MaxRpm");
        if (d.GearRatios.Length == 0) add($"{at}.GearRatios", "the list is empty");
        // Each ratio is compared only with the one before it, so 10, 7, 7.5, 5 reports index 2
        // alone. The first gear just has to be positive.
        for (int g = 0; g < d.GearRatios.Length; g++)
            if (!(d.GearRatios[g] > 0) || (g > 0 && !(d.GearRatios[g] < d.GearRatios[g - 1])))
                add($"{at}.GearRatios[{g}]", "is not a positive ratio below the gear before it");
        if (d.RearAxles is < 1 or > 4) add($"{at}.RearAxles", $"{d.RearAxles} is not 1 to 4");
    }

    private static void Positive(string at, Action<string, string> add, params (string name, float value)[] values)
    {
        // Written as a negated comparison so that NaN fails along with zero and negatives.
        foreach (var (name, value) in values)
            if (!(value > 0)) add($"{at}.{name}", $"{value.ToString(CultureInfo.InvariantCulture)} is not above zero");
    }

    private static void CheckModes(string text, Action<string, string> add)
    {
        if (CheckRecord<MenusContent>(text, add) is not { } m) return;
        for (int i = 0; i < m.modesToUnlock.Count; i++)
        {
            var r = m.modesToUnlock[i];
            // The names are matched with their exact case, as Enum.TryParse does by default.
            if (!Enum.TryParse<GameMode>(r.currentMode, out _)) add($"modesToUnlock[{i}].currentMode", $"\"{r.currentMode}\" is not a mode");
            if (!Enum.TryParse<GameMode>(r.unlockingmode, out _)) add($"modesToUnlock[{i}].unlockingmode", $"\"{r.unlockingmode}\" is not a mode");
            if (r.levelOfUnlockMode < 1) add($"modesToUnlock[{i}].levelOfUnlockMode", $"{r.levelOfUnlockMode} is not a level number");
        }
    }

    private static void CheckDailyRewards(string text, int trucks, Action<string, string> add)
    {
        if (CheckRecord<DailyRewardCards>(text, add) is not { } d) return;
        for (int i = 0; i < d.cards.Count; i++)
        {
            var c = d.cards[i];
            // The truck is looked at only for a PLAYER card whose kind parsed. It is an index from
            // zero: with 5 trucks, 0 to 4 pass.
            if (!Enum.TryParse<RewardType>(c.kind, out var kind)) add($"cards[{i}].kind", $"\"{c.kind}\" is not COINS or PLAYER");
            else if (kind == RewardType.PLAYER && (c.truck < 0 || c.truck >= trucks)) add($"cards[{i}].truck", $"{c.truck} names no truck of the vehicle list (0 to {trucks - 1})");
            if (c.amount < 0) add($"cards[{i}].amount", "is negative");
        }
    }

    private static void CheckAchievements(string text, int trucks, Action<string, string> add)
    {
        if (CheckRecord<AchievementGoals>(text, add) is not { } a) return;
        for (int i = 0; i < a.goals.Count; i++)
        {
            var g = a.goals[i];
            if (!Enum.TryParse<AchievementType>(g.kind, out var kind)) add($"goals[{i}].kind", $"\"{g.kind}\" is not a goal kind");
            else if (kind == AchievementType.UnlockPlayer && (g.truck < 1 || g.truck > trucks)) add($"goals[{i}].truck", $"{g.truck} names no truck of the vehicle list (1 to {trucks})");
            // The mode must be valid on every goal, whatever its kind.
            if (!Enum.TryParse<GameMode>(g.mode, out _)) add($"goals[{i}].mode", $"\"{g.mode}\" is not a mode");
            if (g.target < 1) add($"goals[{i}].target", $"{g.target} is not a positive target");
        }
    }

    /// <summary>Each placeholder's default has the type its readers take; a key of no placeholder is a typing slip.</summary>
    private static void CheckRemoteDefaults(JsonElement root, Action<string, string> add)
    {
        foreach (var p in root.EnumerateObject())
        {
            // An unknown key has no expected type, so the type test is skipped for it.
            // Placeholders absent from the file are not reported.
            if (!Enum.TryParse<AD_Placeholders>(p.Name, out var placeholder)) { add(p.Name, "is not a remote switch of this game"); continue; }
            bool integer = RemoteConfigDefaults.TypeOf(placeholder) == RemoteConfigVariableType.IntegerType;
            // The kind is tested first because TryGetInt32 throws on anything but a number. For an
            // integer switch 1.5 and 3000000000 both fail, the second for not fitting 32 bits.
            if (integer ? p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _) : p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                add(p.Name, integer ? "must be a whole number" : "must be true or false");
        }
    }

    private static void CheckTruckLevels(string text, int trucks, Action<string, string> add)
    {
        LevelFile file;
        // Parsing stops at the first wrong type, so that one fault is all the file reports and the
        // value checks are skipped.
        try { file = LevelFile.ParseStrict(text); }
        catch (JsonException e)
        {
            // The exception's path starts at the root sign: "$.levels[3].reward" becomes
            // "levels[3].reward", the form Walk uses.
            add(e.Path?.TrimStart('$', '.') ?? "", $"has a value of the wrong type ({FirstSentence(e.Message)})");
            return;
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < file.levels.Count; i++)
        {
            var l = file.levels[i];
            var at = $"level {l.number}";
            // Add returns false for a number already seen, so in 1, 2, 2 the third entry is
            // reported as "level 2". Entries are named by their own number, not their position.
            if (l.number < 1 || !seen.Add(l.number)) add(at, "the level number is missing, below 1 or repeated");
            if (l.route.Count < 2) add(at, "the route needs at least two points");
            if (l.reward < 0) add(at, "the reward is negative");
            if (l.loads is < 0 or > 3) add(at, $"loads {l.loads} is not 0 to 3");
            // Seconds must not carry over: 1 minute 75 is reported, and has to be written as 2
            // minutes 15. Zero for both passes.
            if (l.timeLimit.minutes < 0 || l.timeLimit.seconds is < 0 or > 59) add(at, "the time limit is not minutes and 0-59 seconds");
            // A misspelt sky would silently become a random one.
            if (l.sky.Length > 0 && gameplay.EnvironmentChanger.SelectionOf(l.sky) < 0) add(at, $"the sky '{l.sky}' is not one of {gameplay.EnvironmentChanger.SkyNames}");
            // A swap may hold -1, which passes without naming a truck; otherwise it is an index
            // from zero.
            foreach (var s in l.semiFinish)
                if (s.truck < -1 || s.truck >= trucks) add(at, $"the truck swap names truck {s.truck}, which is not in the vehicle list (0 to {trucks - 1})");
        }
    }

    private static void CheckFarmingLevels(string text, Action<string, string> add)
    {
        farming.FarmingLevelFile file;
        try { file = farming.FarmingLevelFile.Parse(text); }
        catch (JsonException e)
        {
            add(e.Path?.TrimStart('$', '.') ?? "", $"has a value of the wrong type ({FirstSentence(e.Message)})");
            return;
        }
        // Numbers must be unique within this file only, as the set is made anew for each call.
        var seen = new HashSet<int>();
        foreach (var l in file.levels)
        {
            var at = $"level {l.number}";
            if (l.number < 1 || !seen.Add(l.number)) add(at, "the level number is missing, below 1 or repeated");
            if (l.reward < 0) add(at, "the reward is negative");
            if (l.minutes < 0) add(at, "the time limit is negative");
        }
    }

    private static void CheckXml(byte[] bytes, Action<string, string> add)
    {
        // A document type declaration or a text over the size limit makes the reader throw, so
        // both are reported below like any other fault. Without a resolver nothing outside the
        // file is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = HVN_CrossPromotion.MaxListCharacters };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            // Reading to the end is the whole check: it proves the file well formed, while element
            // names and values are not looked at.
            while (reader.Read()) { }
        }
        catch (XmlException e) { add("", $"is not valid XML (line {e.LineNumber}: {FirstSentence(e.Message)})"); }
    }

    /// <summary>
    /// Drops the position details that JSON messages carry after the first sentence, since callers
    /// add their own: "'}' is invalid. LineNumber: 3" becomes "'}' is invalid".
    /// </summary>
    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot < 0 ? message.TrimEnd('.') : message[..dot];
    }
}
