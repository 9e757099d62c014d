namespace Game.services;

public enum RemoteConfigVariableType { BoolType = 0, IntegerType = 1, FloatType = 2, StringType = 3 }

/// <summary>The remote switches and numbers. Each member name is both the remote key and the preference key.</summary>
public enum AD_Placeholders
{
    BannerShow = 0,
    useAdomobBanner = 1,
    AppOpenAd = 2,
    useAdmobAppOpen = 3,
    canShowInterstitial = 4,
    MainMenu = 5,
    useGameplayInterstitial = 6,
    canShowRewarded = 7,
    RewardedInterstitial = 8,
    AdaptiveBanner = 9,
    useAdmobAdaptive = 10,
    HideAllAds = 11,
    CappingTime = 12,
    AppOpenAdResume = 13,
    IsNoInternetPanel = 14,
    PlayerSelection = 15,
    LevelSelection = 16,
    OnComplete = 17,
    OnPause = 18,
    OnFailed = 19,
    InteractiveAd = 20,
    InteractiveAdIdleTime = 21,
    CurrentVersion = 22,
    ModeSelection = 23,
    UseNative = 24,
    OnSetting = 25,
    OnDailyReward = 27,
    onAchievement = 28,
    OpenAppOnStart = 29,
    SettingClose = 31,
    DailyrewardClose = 32,
    ModeSelectionBack = 33,
    PlayerSelectionBack = 34,
    GamePlayMenu = 35,
    GamePlayNext = 36,
    GamePlayRestart = 37,
    AchievementClose = 38,
    LevelSelectionBack = 39,
    RateUsOnLevel = 40,
    RateUsJump = 41,
    ChangeCameraAD = 42,
    ChangeControlAD = 43,
    PlayerResetAD = 44,
    RadioAD = 45,
    HintAD = 46,
    TrailerSelectionAD = 47,
}

/// <summary>One remote variable: which placeholder it serves and, by its type, which value field is loaded, fetched and stored.</summary>
public sealed class RemoteConfigVariable
{
    public AD_Placeholders AD_Placeholders;
    public RemoteConfigVariableType variableType = RemoteConfigVariableType.BoolType;
    public bool boolValue = true;
    public int integerValue;
    public float floatValue;
    public string stringValue = "";

    public string Key => AD_Placeholders.ToString();
}
