namespace Game.core;

/// <summary>
/// The saved game. Its public fields are written as JSON in this order under these names, so the order and the
/// names are part of the stored format.
/// </summary>
public sealed class SaveData
{
    /// <summary>The shared saved game; empty until the first scene controller creates it.</summary>
    public static SaveData? Instance;

    public string playerName = "(No Name)";
    public int playerAvatarIndex;
    public int CityModeLevel = 1;
    public int OffroadModeLevels = 1;
    public int OffroadSnowModeLevels = 1;
    public int Coins;
    public int FarmingLevel = 1;
    public List<PlayerSaveableAttributes> playersTrucks = new();
    public List<TrailerSaveableAttributes> trailer = new();
    public ModeSelectionSaveableAttributes[]? gameModes;
    public bool isOffroadLevelsCleared;
    public bool isCityLevelsCleared;
    public bool isOffroadSnowLevelsCleared;
    public bool isFarmingLevelsCleared;
    public float[] careerLevelBestTime = new float[GameManager.totalCityLevelsCount];
    public int Conrtols;
    public bool SnowMode;
    public bool CityMode;
    public bool FarmingMode;
    public HVN_DailyRewardsSaveableData dailyRewardsData = new();
    public string? hashOfSaveData;

    public SaveData() { }

    /// <summary>A copy that shares the lists, arrays and the daily-reward record with its source; the digest stays absent.</summary>
    public SaveData(string playerName, int playerAvatarIndex, int CityModeLevel, int Coins,
        List<PlayerSaveableAttributes> playersTrucks, ModeSelectionSaveableAttributes[]? gameModes, float[] careerLevelBestTime,
        HVN_DailyRewardsSaveableData dailyRewardsData, List<TrailerSaveableAttributes> trailer, int OffroadSnowModeLevels,
        bool isCityLevelsCleared, bool isOffroadLevelsCleared, bool isOffroadSnowLevelsCleared, int OffroadModeLevels,
        int FarmingLevel, bool isFarmingLevelsCleared, int Conrtols, bool SnowMode, bool CityMode, bool FarmingMode) : this()
    {
        this.playerName = playerName;
        this.playerAvatarIndex = playerAvatarIndex;
        this.CityModeLevel = CityModeLevel;
        this.Coins = Coins;
        this.playersTrucks = playersTrucks;
        this.gameModes = gameModes;
        this.careerLevelBestTime = careerLevelBestTime;
        this.dailyRewardsData = dailyRewardsData;
        this.trailer = trailer;
        this.OffroadSnowModeLevels = OffroadSnowModeLevels;
        this.isCityLevelsCleared = isCityLevelsCleared;
        this.isOffroadLevelsCleared = isOffroadLevelsCleared;
        this.isOffroadSnowLevelsCleared = isOffroadSnowLevelsCleared;
        this.OffroadModeLevels = OffroadModeLevels;
        this.FarmingLevel = FarmingLevel;
        this.isFarmingLevelsCleared = isFarmingLevelsCleared;
        this.Conrtols = Conrtols;
        this.SnowMode = SnowMode;
        this.CityMode = CityMode;
        this.FarmingMode = FarmingMode;
    }
}

/// <summary>The stored state of one vehicle of the vehicle list; trucks and trailers keep the same fields.</summary>
public abstract class VehicleSaveableAttributes
{
    public string? Name;
    public string? BodyColor;
    public string ExhaustColor = "#00000";
    public int SelectedWheelIndex = -1;
    public bool Locked;
}

public sealed class PlayerSaveableAttributes : VehicleSaveableAttributes { }

public sealed class TrailerSaveableAttributes : VehicleSaveableAttributes { }

/// <summary>The lock state of one mode card.</summary>
public struct ModeSelectionSaveableAttributes
{
    public string modeName;
    public bool isLocked;
    public int rewardedVideosToWatch;
}

/// <summary>Daily-reward progress: the cards and the time of the last claim.</summary>
public sealed class HVN_DailyRewardsSaveableData
{
    /// <summary>The text of "never claimed": the earliest date and time there is.</summary>
    public static readonly string NeverClaimed = DateTime.MinValue.ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    public HVN_DailyRewardSaveableAttributes[]? rewards;
    public string lastRewardClaimTime = NeverClaimed;
}

/// <summary>One daily-reward card: its day label and whether it was claimed.</summary>
public struct HVN_DailyRewardSaveableAttributes
{
    public string name;
    public bool isClaimed;
}
