using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.gameplay;

/// <summary>A position and rotation in the world.</summary>
public readonly record struct Pose(Vector3 position, Quaternion rotation)
{
    public static Pose At(float x, float y, float z, float yawDegrees) => new(new Vector3(x, y, z), Transform.Euler(0, yawDegrees, 0));
}

/// <summary>One truck level as the scene authors it.</summary>
public sealed class Level_Data
{
    public string LevelObjText = "";
    /// <summary>Key of the picture the objective screen draws.</summary>
    public string StartObjSprite = "";
    public GameObject? LevelObject;
    public GameObject? FinishPoint;
    public Pose playerSpawnPoint;
    public int trailerCountToActive;
    public GameObject[] dummyTrcuksToActive = [];
    public GameObject[] dummyTrailersToActive = [];
    public bool isTimeBased;
    public int minutes = 5;
    public int seconds;
    public bool GiveReward;
    public int coinsReward;
    public GameObject? startAnimation;
    public GameObject[] inBetweenLvlTaskObjsToEnableOnStart = [];
    public GameObject[] afterLvlTaskObjsToEnable = [];
    /// <summary>The route the navigation line and the automated driver follow, start to finish (ground heights).</summary>
    public Vector3[] route = [];
    /// <summary>The route is still to be planned along the streets by the environment (between its second and last-but-one points).</summary>
    public bool followStreets;
    /// <summary>Whether the town's traffic and its pedestrians come out when driving starts.</summary>
    public bool trafficOn = true, pedestriansOn = true;
}

/// <summary>Audio sources and clips of a truck level.</summary>
public sealed class SFX_Objects
{
    public AudioSource? allFxSource;
    public AudioClip[] LevelStartVoiceOverSFX = [];
    public bool isloopBg;
    public AudioSource? bgsource;
    public AudioClip[] BGMusicLoops = [];
    public AudioClip? LevelCompleteSFX, LevelFailedSFX, CountDown;
    public AudioClip? turnRight, turnLeft, goStraight;
}

/// <summary>The screens and texts of a truck level.</summary>
public sealed class Game_Dialogues
{
    public GameObject? startObjectiveScreen;
    /// <summary>The picture of the objective screen; the level's key selects what it draws.</summary>
    public LevelPicture? objectivePicture;
    public Button? objScreenOk;
    public GameObject? shortObj;
    public GameObject? hud;
    public GameObject? LevelCompletePanel;
    public core.DelayedCounter? levelRewardText, totalRewardText;
    /// <summary>The completion panel's line of coins picked up on the way.</summary>
    public core.DelayedCounter? pickedCoinsText;
    public GameObject? LevelFailed;
    public Text? GameOverText;
    public GameObject? PauseMenu, HelpScreen;
    public GameObject? Timer;
    public Text? Timer_txt;
    public core.DelayedCounter? coinsText;
    public GameObject? LoadingScreen;
    public Image? FillBar;
    public Text? tipTextOnLoading;
    public string[] tips = [];
    public GameObject? rewardedPanel;
    public GameObject? inBetweenTaskPanel;
    public Text? textOnPanel;
    public Button? buttonOnPanel;
}

/// <summary>A failure reason of the failure panel.</summary>
public sealed class GameOver
{
    public string Icon = "";
    public string Reason = "";
}

public enum RewardTypes { Coins = 0, Truck = 1, Trailer = 2, Other = 3 }

/// <summary>A vehicle won by finishing a level.</summary>
public sealed class levelReward
{
    public int levelNo;
    public RewardTypes rewardType;
    /// <summary>Position of the vehicle in the vehicle list, from 1.</summary>
    public int rewardedIndex;
    /// <summary>The picture of the won vehicle on the won-vehicle panel.</summary>
    public string rewardSprite = "";
    /// <summary>The vehicle's name as the showroom shows it.</summary>
    public string rewardName = "";
}

/// <summary>The vehicles won in the levels of one mode.</summary>
public sealed class levelBaseReward
{
    public core.GameMode rewardInMode;
    public levelReward[] levelRewards = [];
}
