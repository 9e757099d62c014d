using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Game.core;

/// <summary>The only code that reads or writes the stored saved game (preference "Json").</summary>
public static class HVN_SaveLoad
{
    public const string SaveKey = "Json";
    public const string LegacyFileName = "SavedGame.json";

    private static GameHost Host => GameHost.Current;
    private static SaveData Current => SaveData.Instance ?? throw new InvalidOperationException("SaveData.Instance must exist before saving or loading");

    /// <summary>Stores the saved game with a digest of its own text (written with an empty digest), and flushes.</summary>
    public static void SaveProgress()
    {
        var data = Current;
        string unsigned = JsonRecords.ToJson(SaveObjectCreator());
        data.hashOfSaveData = HashGenerator(unsigned);
        Host.Prefs.SetString(SaveKey, JsonRecords.ToJson(data));
        Host.Prefs.Save();
    }

    /// <summary>Fills the saved game from the stored text, importing an old save file once, or stores a new game.</summary>
    public static void LoadProgress()
    {
        var data = Current;
        var legacy = GetSavePath();
        if (File.Exists(legacy) && ImportLegacy(legacy, data)) return;
        if (Host.Prefs.HasKey(SaveKey))
        {
            var text = Host.Prefs.GetString(SaveKey);
            if (Fill(text, data)) return;
            var kept = KeepUnreadable(text);
            Host.Log.Error($"The saved game could not be read; its text was kept in {kept} and a new game was started.");
            SaveProgress();
            return;
        }
        Host.Log.Info("New Game Creation Successful --> " + GetSavePath());
        SaveProgress();
    }

    private static bool ImportLegacy(string path, SaveData data)
    {
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"The old save file {path} could not be read: {e.Message}");
            return false;
        }
        if (!IsJsonObject(text))
        {
            // An unreadable old file must not replace a good stored game; set it aside and carry on.
            var kept = KeepUnreadable(text);
            TryDelete(path);
            Host.Log.Error($"The old save file {path} could not be read; its text was kept in {kept}.");
            return false;
        }
        Host.Prefs.SetString(SaveKey, text);
        Host.Prefs.Save();
        Fill(text, data);
        TryDelete(path);
        return true;
    }

    private static bool Fill(string text, SaveData data)
    {
        try
        {
            JsonRecords.FromJsonOverwrite(text, data, field => Host.Log.Warning($"Saved game field '{field}' has an unexpected value and keeps its default."));
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Writes an unreadable save text to a file of its own that no later text overwrites.</summary>
    private static string KeepUnreadable(string text)
    {
        var dir = Host.Application.persistentDataPath;
        Directory.CreateDirectory(dir);
        var stamp = Host.WallClock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            var path = Path.Combine(dir, n == 0 ? $"unreadable-save-{stamp}.json" : $"unreadable-save-{stamp}-{n}.json");
            try
            {
                using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                fs.Write(Encoding.UTF8.GetBytes(text));
                fs.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path)) { }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"The old save file {path} could not be removed: {e.Message}");
        }
    }

    /// <summary>Deletes the old save file; the stored "Json" stays.</summary>
    public static void DeleteProgress()
    {
        var path = GetSavePath();
        if (File.Exists(path)) TryDelete(path);
    }

    public static SaveData SaveObjectCreator()
    {
        var d = Current;
        return new SaveData(d.playerName, d.playerAvatarIndex, d.CityModeLevel, d.Coins, d.playersTrucks, d.gameModes,
            d.careerLevelBestTime, d.dailyRewardsData, d.trailer, d.OffroadSnowModeLevels, d.isCityLevelsCleared,
            d.isOffroadLevelsCleared, d.isOffroadSnowLevelsCleared, d.OffroadModeLevels, d.FarmingLevel,
            d.isFarmingLevelsCleared, d.Conrtols, d.SnowMode, d.CityMode, d.FarmingMode);
    }

    public static string SaveObjectJSON() => JsonRecords.ToJson(SaveObjectCreator());

    /// <summary>SHA-256 of the UTF-8 bytes as 64 lowercase hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    public static string GetSavePath() => Path.Combine(Host.Application.persistentDataPath, LegacyFileName);
}
