/*
 * Checks the saved game from first run to reload: the JSON text held under the preference key
 * "Json", its digest, the older SavedGame.json file, and what happens to text that cannot be read.
 * The tests put text into the preferences or the data folder first and only then call
 * GameManager.InitializeGame, because that call does the loading. Results are read from
 * SaveData.Instance, from the stored text, from files on disk and from the log. f.Restart followed
 * by another InitializeGame plays the part of a second run.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.core;
using Platform.Engine;

namespace Game.Tests.core;

public class SaveLoadTests
{
    /// <summary>
    /// The property names in the exact order they are written. The comparison covers the whole
    /// sequence, so a field that is added, removed, renamed or moved in the save must be changed
    /// here too.
    /// </summary>
    private static readonly string[] FieldOrder =
    {
        "playerName", "playerAvatarIndex", "CityModeLevel", "OffroadModeLevels", "OffroadSnowModeLevels", "Coins", "FarmingLevel",
        "playersTrucks", "trailer", "gameModes", "isOffroadLevelsCleared", "isCityLevelsCleared", "isOffroadSnowLevelsCleared",
        "isFarmingLevelsCleared", "careerLevelBestTime", "Conrtols", "SnowMode", "CityMode", "FarmingMode", "dailyRewardsData", "hashOfSaveData",
    };

    [Fact]
    public void AFirstRunStoresTheDefaultsInOrderWithAVerifiableDigest()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();

        Assert.Contains(f.Logged, e => e.Message == "New Game Creation Successful --> SavedGame.json"); // the log names data files relative to their folder
        var json = f.StoredJson;
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(FieldOrder, root.EnumerateObject().Select(p => p.Name));
        foreach (var name in new[] { "CityModeLevel", "OffroadModeLevels", "OffroadSnowModeLevels", "FarmingLevel" })
            Assert.Equal(1, root.GetProperty(name).GetInt32());
        Assert.Equal(0, root.GetProperty("Coins").GetInt32());
        Assert.Equal("(No Name)", root.GetProperty("playerName").GetString());
        foreach (var name in new[] { "playersTrucks", "trailer", "gameModes" })
            Assert.Equal(0, root.GetProperty(name).GetArrayLength());
        // The best times start as twelve zeros, whereas the truck, trailer and mode lists start
        // empty.
        Assert.Equal(Enumerable.Repeat(0f, 12), root.GetProperty("careerLevelBestTime").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(JsonValueKind.False, root.GetProperty("CityMode").ValueKind);
        var daily = root.GetProperty("dailyRewardsData");
        Assert.Equal(0, daily.GetProperty("rewards").GetArrayLength());
        // This is the date of DateTime's default value, which here means that no reward has been
        // claimed yet.
        Assert.StartsWith("0001-01-01", daily.GetProperty("lastRewardClaimTime").GetString());

        var digest = root.GetProperty("hashOfSaveData").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", digest);
        // A digest cannot cover itself, so it is computed over the text with its own value blanked
        // out between the quotes. The test rebuilds that text from the stored one, which works
        // only while the rest stays identical to the last character, spacing included.
        var unsigned = json.Replace($"\"{digest}\"", "\"\"");
        Assert.Equal(digest, HVN_SaveLoad.HashGenerator(unsigned));
        // A known answer, so the digest is the plain SHA-256 of the text and nothing else.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", HVN_SaveLoad.HashGenerator("abc"));

        // Stored on disk, not only in memory.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, "prefs.json")));
        // Comparing the string inside prefs.json with the stored text shows that InitializeGame
        // has already written it to disk, with no separate save call in the test.
        Assert.Equal(json, prefs.RootElement.GetProperty("strings").GetProperty("Json").GetString());
    }

    [Fact]
    public void OlderOrTamperedTextsLoadAndKeepDefaultsForMissingFields()
    {
        using var f = new GameFixture();
        // The text leaves out most fields and carries a digest that cannot match. Loading accepts
        // it all the same: the given values are used, and a missing one such as FarmingLevel keeps
        // its default of 1.
        f.Host.Prefs.SetString("Json", """
            {"Coins": 250, "OffroadModeLevels": 4, "hashOfSaveData": "not-the-digest",
             "careerLevelBestTime": [3.5], "playersTrucks": [{"Name": "Hauler", "Locked": true}],
             "gameModes": [{"modeName": "city", "isLocked": true, "rewardedVideosToWatch": 1}]}
            """);
        GameManager.InitializeGame();
        var d = SaveData.Instance!;
        Assert.Equal(250, d.Coins);
        Assert.Equal(4, d.OffroadModeLevels);
        Assert.Equal(1, d.FarmingLevel);
        // The digest is loaded as it stands, and the mismatch neither rejects the save nor logs an
        // error.
        Assert.Equal("not-the-digest", d.hashOfSaveData);
        // A list in the text replaces the default list whole. One stored time gives one entry, not
        // 3.5 followed by eleven zeros, so code that indexes this list cannot count on twelve
        // entries.
        Assert.Equal(new[] { 3.5f }, d.careerLevelBestTime);
        Assert.Equal("Hauler", d.playersTrucks[0].Name);
        // Defaults apply inside list items too: the truck's text has no wheel index, so it reads
        // -1.
        Assert.Equal(-1, d.playersTrucks[0].SelectedWheelIndex);
        Assert.Equal("city", d.gameModes![0].modeName);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void ALegacySaveFileReplacesTheStoredGameOnceAndIsRemoved()
    {
        using var f = new GameFixture();
        // The two sources hold different coins, 1 in the preferences and 900 in the file, so the
        // result tells which one was used.
        f.Host.Prefs.SetString("Json", """{"Coins": 1}""");
        var legacy = Path.Combine(f.DataDir, "SavedGame.json");
        File.WriteAllText(legacy, """{"Coins": 900, "CityMode": true}""");
        GameManager.InitializeGame();
        Assert.Equal(900, SaveData.Instance!.Coins);
        Assert.True(SaveData.Instance.CityMode);
        Assert.False(File.Exists(legacy));
        // The file's text is taken over character for character, not written out again with the
        // missing fields filled in.
        Assert.Equal("""{"Coins": 900, "CityMode": true}""", f.StoredJson);

        // The file is gone by now, so the 900 coins in this second run can only come from the
        // preferences.
        f.Restart();
        GameManager.InitializeGame();
        Assert.Equal(900, SaveData.Instance!.Coins);
    }

    /// <summary>
    /// The cases include an object cut off before its closing brace and well-formed JSON whose root
    /// is an array. Valid syntax alone is therefore not enough to count as a save.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void AnUnreadableStoredTextIsKeptAndANewGameStarts(string bad)
    {
        using var f = new GameFixture();
        f.Host.Prefs.SetString("Json", bad);
        GameManager.InitializeGame();

        var error = Assert.Single(f.Logged, e => e.Level == LogLevel.Error);
        // The copy's name is not known beforehand, so it is read out of the error message.
        // Changing the words "kept in" or the .json ending there breaks this lookup.
        var kept = Path.Combine(f.DataDir, Regex.Match(error.Message, @"kept in (\S+\.json)").Groups[1].Value);
        Assert.Equal(bad, File.ReadAllText(kept));
        Assert.Equal(0, SaveData.Instance!.Coins);
        // Parse throws on malformed text, so getting through this line proves that the new game
        // has replaced the bad text.
        using (JsonDocument.Parse(f.StoredJson)) { }

        // A second bad text later must not overwrite the first one kept.
        f.Restart();
        f.Host.Prefs.SetString("Json", "{broken again");
        GameManager.InitializeGame();
        Assert.Equal(bad, File.ReadAllText(kept));
        Assert.Equal(2, Directory.GetFiles(f.DataDir, "unreadable-save-*.json").Length);
    }

    /// <summary>The real disk, except that no copy of an unreadable save can be written.</summary>
    private sealed class NoRoomForCopies : IFileSystem
    {
        public byte[] ReadAllBytes(string path) => DiskFileSystem.Instance.ReadAllBytes(path);
        /// <summary>
        /// Only names with this prefix fail, while prefs.json can still be written. If that file
        /// stays unchanged in the test below, it is because saving was held back, not because the
        /// disk refused.
        /// </summary>
        public Stream Create(string path, bool exclusive) =>
            Path.GetFileName(path).StartsWith("unreadable-save-", StringComparison.Ordinal) ? throw new IOException("No space left on device", 28) : DiskFileSystem.Instance.Create(path, exclusive);
        public Stream Append(string path) => DiskFileSystem.Instance.Append(path);
        public void Move(string from, string to, bool overwrite) => DiskFileSystem.Instance.Move(from, to, overwrite);
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
        public void SyncFolder(string folder) => DiskFileSystem.Instance.SyncFolder(folder);
    }

    [Fact]
    public void AnUnreadableSaveThatCannotBeKeptIsNotReplacedThisRun()
    {
        using var f = new GameFixture(files: new NoRoomForCopies());
        f.Host.Prefs.SetString("Json", "{\"Coins\": 4321");
        // Puts the bad text on disk before the game starts, so that there are bytes to compare
        // with afterwards.
        f.Host.Prefs.Save();
        var before = File.ReadAllBytes(Path.Combine(f.DataDir, "prefs.json"));
        GameManager.InitializeGame();
        SaveData.Instance!.Coins = 10;
        // Changed coins, an explicit save and five seconds of frames give both a direct and a
        // delayed write the chance to happen. The file must still match byte for byte, as it holds
        // the only copy of the player's text.
        HVN_SaveLoad.SaveProgress();
        f.Host.RunFor(5);
        Assert.True(f.Host.Prefs.SavingHeld);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(f.DataDir, "prefs.json")));
        Assert.Single(f.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("nothing is saved this run"));
    }

    [Fact]
    public void AnUnreadableLegacyFileDoesNotReplaceAGoodStoredGame()
    {
        using var f = new GameFixture();
        f.Host.Prefs.SetString("Json", """{"Coins": 77}""");
        File.WriteAllText(Path.Combine(f.DataDir, "SavedGame.json"), "garbage");
        GameManager.InitializeGame();
        Assert.Equal(77, SaveData.Instance!.Coins);
        // The bad file is moved out of the way under a new name, so its content is kept, the
        // stored 77 coins stay in use and the next start does not meet it again.
        Assert.Single(Directory.GetFiles(f.DataDir, "unreadable-save-*.json"));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "SavedGame.json")));
    }

    [Fact]
    public void DeleteProgressRemovesOnlyTheOldFile()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        var stored = f.StoredJson;
        HVN_SaveLoad.DeleteProgress(); // nothing there: nothing happens
        var legacy = HVN_SaveLoad.GetSavePath();
        File.WriteAllText(legacy, "{}");
        HVN_SaveLoad.DeleteProgress();
        Assert.False(File.Exists(legacy));
        // DeleteProgress touches only the file at GetSavePath. The game in the preferences
        // survives, so this call does not reset a player's progress.
        Assert.Equal(stored, f.StoredJson);
    }

    [Fact]
    public void TheCopySharesListsAndLeavesTheDigestAbsent()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        var copy = HVN_SaveLoad.SaveObjectCreator();
        // The copy is shallow: adding a truck through either object changes both.
        Assert.Same(SaveData.Instance!.playersTrucks, copy.playersTrucks);
        Assert.Same(SaveData.Instance.dailyRewardsData, copy.dailyRewardsData);
        // The copy starts without a digest even though the live save has one, so an old digest is
        // not carried along with newer data.
        Assert.Null(copy.hashOfSaveData);
        Assert.NotNull(SaveData.Instance.hashOfSaveData);
    }
}
