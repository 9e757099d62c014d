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
            if (KeepUnreadable(text) is { } kept)
            {
                Host.Log.Error($"The saved game could not be read; its text was kept in {kept} and a new game was started.");
                SaveProgress();
            }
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
            if (KeepUnreadable(text) is not { } kept) return false;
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
            JsonRecords.FromJsonOverwrite(WithoutByteOrderMark(text), data, field => Host.Log.Warning($"Saved game field '{field}' has an unexpected value and keeps its default."));
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(WithoutByteOrderMark(text));
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>A save written by an editor that adds a byte-order mark is still the player's save.</summary>
    private static string WithoutByteOrderMark(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    /// <summary>
    /// Writes an unreadable save text to a file of its own, once. When that fails nothing may replace the text,
    /// so saving stops for the run and the path is null.
    /// </summary>
    private static string? KeepUnreadable(string text)
    {
        var dir = Host.Application.persistentDataPath;
        var path = DurableFile.KeptName(Path.Combine(dir, "unreadable-save-"), "", Host.WallClock.Now, ".json");
        try
        {
            Directory.CreateDirectory(dir);
            DurableFile.CreateNew(Host.Files, path, Encoding.UTF8.GetBytes(text));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Prefs.HoldSaving($"The saved game could not be read nor kept in {path} ({e.Message}); nothing is saved this run so it is not replaced.");
            return null;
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
