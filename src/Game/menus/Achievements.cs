/*
 * Each goal moves through a state kept in PlayerPrefs under its array index: 0 open, 1 ready to
 * claim, 2 claimed, with its progress stored beside it. Start settles which instance is shared,
 * starts the one-second UpdateTime beat and restores the goals from the stored values. Events
 * reach UpdateStats, which counts level and truck goals and arms minute goals; UpdateTime then
 * advances the armed ones. A goal that reaches its target passes through ReadyForClaim, and its
 * button leads to OnClaimReward, which pays and saves. Once the cycle's end has passed, UpdateTime
 * calls ResetAchievements, which zeroes the stored values and begins the next cycle.
 */
using System.Globalization;
using Game.core;
using Game.services;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Game.menus;

/// <summary>
/// The goal file names these members as text and AchievementGoals parses them, so a renamed member
/// makes goals written with the old name drop out.
/// </summary>
public enum AchievementType
{
    TimeBase = 0,
    UnlockLevels = 1,
    UnlockPlayer = 2,
}

/// <summary>One goal of the achievements panel: what it counts, its target and reward, and its widgets.</summary>
public sealed class Achivements
{
    public AchievementType achievementType;
    public GameMode mode;
    public Button? TaskBtn;
    public Text? descriptionTxt, ProgressText, rewardAmountTxt;
    public bool isAvailable;
    /// <summary>
    /// True while a minute goal is running: UpdateStats sets it, and StartTimer clears it when the
    /// target is reached.
    /// </summary>
    public bool startTimer;
    public string TaskDescription = "";
    public int RewardAmount;
    /// <summary>
    /// Copy of the progress stored in PlayerPrefs; Count and UpdateData refresh it from there.
    /// </summary>
    public int currentAchievementValue;
    /// <summary>
    /// Must stay at 1 or more, because the progress bars divide by it; AchievementGoals.ToRecords
    /// enforces this for loaded goals.
    /// </summary>
    public int TotalAchievementValue = 1;
    /// <summary>
    /// Truck number counted from 1; UpdateStats subtracts 1 before it looks into the list of
    /// trucks.
    /// </summary>
    public int playerIndex;
    /// <summary>The claim badge: child 0 the claimed mark, child 1 the claim label; it carries an image.</summary>
    public GameObject? ClaimAppearanceObj;
    public bool isClaim;
    /// <summary>The goal's row and its progress bar, lit while the goal can be claimed.</summary>
    public Image? rowImage;
    public ProgressBar? progressFill;
}

/// <summary>
/// Coin-paying goals that renew every 24 hours: complete levels of a mode, buy a truck, or play a number of minutes
/// in one sitting. The first instance is shared and outlives scene loads, so the levels and the showroom can report
/// to it. Dates come from the host's wall clock only.
/// </summary>
public sealed class Achievements : Component
{
    public static Achievements? Instance;
    /// <summary>Wall-clock moment from which the minute goals count: the start of this sitting.</summary>
    public static DateTime lastClaimedTime;
    public static float TimeStay;

    /// <summary>
    /// A goal's position here is part of its PlayerPrefs keys, so reordering the goals in mid-cycle
    /// hands saved progress and claims to different goals.
    /// </summary>
    public Achivements[] Achivements = [];
    public Text? TotalCoins;
    public Text? timeText;
    public Color availableSprite = Color.Hex("#F2A007");
    public Color claimBtnAvailableSprite = Color.Hex("#F2A007");
    public Color claimedBtnSprite = Color.Hex("#3A4A5E");
    public Color rowNormal = Color.Hex("#263646");
    public Color rowAvailable = Color.Hex("#FFE7A8");
    /// <summary>
    /// This and Achievement are key prefixes for progress and state; goal 3 uses
    /// "CurrentAchievement3" and "Achievement3". Changing either one loses sight of the values
    /// already saved.
    /// </summary>
    public string CurrentAchievement = "CurrentAchievement";
    public string Achievement = "Achievement";
    public int minutes, seconds;

    private static readonly Color Black = new(0, 0, 0, 1), White = new(1, 1, 1, 1);

    public static bool isTimeStarted
    {
        get => PlayerPrefs.GetInt("isTimeStarted", 0) == 1;
        set => PlayerPrefs.SetInt("isTimeStarted", value ? 1 : 0);
    }

    /// <summary>End of the running cycle, a local date-time stored as text.</summary>
    public static DateTime AchievementEndTime
    {
        // Text that does not parse yields DateTime.MinValue, which UpdateTime sees as a cycle long
        // over, so a running cycle with a damaged end time is simply renewed.
        get => DateTime.TryParse(PlayerPrefs.GetString("AchievementEndTime", ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;
        set => PlayerPrefs.SetString("AchievementEndTime", value.ToString("o", CultureInfo.InvariantCulture));
    }

    private DateTime Now => Host.WallClock.Now;

    protected override void Start()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            // The shared panel already counts; a second copy would count every event twice.
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        // Set before any minute goal is armed, since StartTimer measures the elapsed time from
        // here.
        lastClaimedTime = Now;
        _StartTimer();
        UpdateData();
        UpdateTxt();
        // The minute goals count the sitting that begins now.
        UpdateStats(GameMode.offroad, AchievementType.TimeBase);
    }

    protected override void OnDestroy()
    {
        // A duplicate removed in Start also comes through here and must not clear the reference to
        // the shared instance.
        if (Instance == this) Instance = null;
    }

    // Cycle ---------------------------------------------------------------------------------------

    public void StartAchievements()
    {
        if (!isTimeStarted) BeginCycle();
        EnablePanel(true);
    }

    public void EnablePanel(bool status)
    {
        // Switches only the first child and not this object, so the component can go on counting
        // while the panel is hidden.
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(status);
        UpdateTxt();
        // Refreshes the countdown at once instead of leaving old text until the next beat; if the
        // cycle has run out, this also renews it.
        if (status) UpdateTime();
    }

    private void BeginCycle()
    {
        isTimeStarted = true;
        AchievementEndTime = Now.AddDays(1);
    }

    /// <summary>
    /// Begins a cycle if none runs, then leaves exactly one repeating UpdateTime. If the stored
    /// cycle has expired, the direct UpdateTime call resets the goals and re-enters this method
    /// once; the new end lies a day ahead, so the nesting stops there.
    /// </summary>
    public void _StartTimer()
    {
        if (!isTimeStarted) BeginCycle();
        if (!isTimeStarted) return;
        UpdateTime();
        // The nested call may already have scheduled the beat, so it is cancelled first; otherwise
        // UpdateTime would run twice a second.
        CancelInvoke(nameof(UpdateTime));
        InvokeRepeating(nameof(UpdateTime), 1f, 1f);
    }

    public void UpdateTime()
    {
        var remaining = AchievementEndTime - Now;
        if (timeText != null) timeText.text = CountdownText(remaining);
        if (remaining <= TimeSpan.Zero)
        {
            isTimeStarted = false;
            CancelInvoke(nameof(UpdateTime));
            ResetAchievements();
            return;
        }
        StartTimer();
    }

    /// <summary>Hours, minutes and seconds left, as H:MM:SS (a fresh cycle reads 24:00:00).</summary>
    public static string CountdownText(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        // Casting TotalHours keeps a full day at 24, where the Hours part would read 0. Fractions
        // of a second are cut: 23 h 5 min 9.8 s reads 23:05:09.
        return string.Create(CultureInfo.InvariantCulture, $"{(int)remaining.TotalHours}:{remaining.Minutes:00}:{remaining.Seconds:00}");
    }

    /// <summary>
    /// The stored values are zeroed first because UpdateData reloads the progress and repaints each
    /// goal from them. The closing UpdateStats call arms the minute goals, which it does only for
    /// goals in state 0.
    /// </summary>
    public void ResetAchievements()
    {
        isTimeStarted = false;
        for (int i = 0; i < Achivements.Length; i++)
        {
            var a = Achivements[i];
            a.isAvailable = false;
            a.isClaim = false;
            PlayerPrefs.SetInt(StateKey(i), 0);
            PlayerPrefs.SetInt(ProgressKey(i), 0);
        }
        _StartTimer();
        UpdateData();
        UpdateStats(GameMode.offroad, AchievementType.TimeBase);
    }

    private string StateKey(int i) => Achievement + i.ToString(CultureInfo.InvariantCulture);
    private string ProgressKey(int i) => CurrentAchievement + i.ToString(CultureInfo.InvariantCulture);
    private int State(int i) => PlayerPrefs.GetInt(StateKey(i), 0);

    /// <summary>
    /// Brings the goals in line with PlayerPrefs. Click handlers are not stored, so a goal in state
    /// 1 goes through ReadyForClaim again to get its handler back. With no cycle running, only the
    /// progress numbers are loaded.
    /// </summary>
    public void UpdateData()
    {
        for (int i = 0; i < Achivements.Length; i++)
        {
            var a = Achivements[i];
            a.currentAchievementValue = PlayerPrefs.GetInt(ProgressKey(i), 0);
            if (!isTimeStarted) continue;
            switch (State(i))
            {
                case 1: ReadyForClaim(i); break;
                case 2: a.isClaim = true; UpdateAfterClaim(i); break;
                case 0:
                    if (a.TaskBtn != null) a.TaskBtn.interactable = false;
                    UpdateAfterClaim(i);
                    break;
            }
        }
    }

    // Counting ------------------------------------------------------------------------------------

    /// <summary>Counts one event: a level of <paramref name="mode"/> completed, or a truck bought with coins.</summary>
    public void UpdateStats(GameMode mode, AchievementType type)
    {
        for (int i = 0; i < Achivements.Length; i++)
        {
            var a = Achivements[i];
            if (a.achievementType != type) continue;
            switch (type)
            {
                // A goal in state 1 is still counted; CheckLevelStatus then cuts the surplus. With
                // a target of 3, a fourth level stores 4 for a moment and then 3 again.
                case AchievementType.UnlockLevels when a.mode == mode && !a.isClaim && State(i) != 2:
                    Count(i);
                    CheckLevelStatus(i);
                    break;
                // The event does not say which truck was bought, so the goal checks whether its
                // own truck is unlocked. The caller must therefore unlock the truck in SaveData
                // before reporting.
                case AchievementType.UnlockPlayer when !a.isClaim && State(i) != 2 && CheckPlayerUnlocking(a.playerIndex - 1):
                    Count(i);
                    CheckPlayerStatus(i);
                    break;
                // Only arms the goal; the mode plays no part here, and StartTimer does the
                // measuring on each beat.
                case AchievementType.TimeBase when State(i) == 0:
                    a.startTimer = true;
                    break;
            }
        }
    }

    private void Count(int i)
    {
        var a = Achivements[i];
        a.currentAchievementValue = PlayerPrefs.GetInt(ProgressKey(i), 0) + 1;
        PlayerPrefs.SetInt(ProgressKey(i), a.currentAchievementValue);
    }

    /// <summary>
    /// Takes an index counted from 0. Missing save data, an empty list or an index out of range,
    /// such as -1 from a goal with truck 0, gives false.
    /// </summary>
    public static bool CheckPlayerUnlocking(int truckIndex)
    {
        var trucks = SaveData.Instance?.playersTrucks;
        return trucks != null && trucks.Count > 0 && truckIndex >= 0 && truckIndex < trucks.Count && !trucks[truckIndex].Locked;
    }

    public void CheckLevelStatus(int i)
    {
        var a = Achivements[i];
        if (a.currentAchievementValue >= a.TotalAchievementValue)
        {
            a.currentAchievementValue = a.TotalAchievementValue;
            PlayerPrefs.SetInt(ProgressKey(i), a.currentAchievementValue);
            ReadyForClaim(i);
        }
        UpdateTxts(i);
    }

    public void CheckPlayerStatus(int i) => CheckLevelStatus(i);

    /// <summary>Advances the minute goals: minutes of this sitting, from <see cref="lastClaimedTime"/>.</summary>
    public void StartTimer()
    {
        for (int i = 0; i < Achivements.Length; i++)
        {
            var a = Achivements[i];
            if (!a.startTimer) continue;
            TimeStay = (float)(Now - lastClaimedTime).TotalSeconds;
            minutes = (int)MathF.Floor(TimeStay % 3600 / 60);
            seconds = (int)MathF.Floor(TimeStay % 60);
            if (a.ProgressText != null)
                a.ProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds) + " / " + a.TotalAchievementValue + " MIN ";
            // Seconds enter as a fraction of a minute: 2 min 30 s towards a target of 5 gives 2.5
            // / 5 = 0.5.
            if (a.progressFill != null) a.progressFill.value = (minutes + seconds / 60f) / a.TotalAchievementValue;
            if (minutes >= a.TotalAchievementValue)
            {
                // Cleared before ReadyForClaim, because UpdateTxts leaves the text and bar of a
                // running goal alone and would not show the final count.
                a.startTimer = false;
                a.currentAchievementValue = a.TotalAchievementValue;
                PlayerPrefs.SetInt(ProgressKey(i), a.currentAchievementValue);
                ReadyForClaim(i);
            }
        }
    }

    // Looks ---------------------------------------------------------------------------------------

    private string Description(int i)
    {
        var a = Achivements[i];
        return a.achievementType == AchievementType.UnlockLevels
            ? "Complete " + a.TotalAchievementValue + " " + ModeWord(a.mode) + (a.TotalAchievementValue == 1 ? " level" : " levels")
            : a.TaskDescription;
    }

    /// <summary>How a goal text names a mode ("Complete 2 snow levels").</summary>
    public static string ModeWord(GameMode mode) => mode switch
    {
        GameMode.offroad => "off-road",
        GameMode.offroadSnow => "snow",
        GameMode.time_trail => "time-trial",
        _ => mode.ToString(),
    };

    private string Progress(Achivements a) => a.currentAchievementValue + " / " + a.TotalAchievementValue;

    public void UpdateTxts(int i)
    {
        var a = Achivements[i];
        if (a.descriptionTxt != null) a.descriptionTxt.text = Description(i);
        // While a minute goal runs, StartTimer writes its clock into this text, and a repaint must
        // not replace it with the plain count.
        if (a.ProgressText != null && !(a.startTimer && a.achievementType == AchievementType.TimeBase)) a.ProgressText.text = Progress(a);
        if (a.rewardAmountTxt != null) a.rewardAmountTxt.text = a.RewardAmount.ToString(CultureInfo.InvariantCulture);
        // The cast avoids integer division, which would hold the bar at 0 until the target is met;
        // 1 of 4 gives 0.25.
        if (a.progressFill != null && !a.startTimer) a.progressFill.value = (float)a.currentAchievementValue / a.TotalAchievementValue;
    }

    private void Paint(int i, Color textColor)
    {
        var a = Achivements[i];
        UpdateTxts(i);
        if (a.descriptionTxt != null) a.descriptionTxt.color = textColor;
        if (a.ProgressText != null) a.ProgressText.color = textColor;
        if (a.rewardAmountTxt != null) a.rewardAmountTxt.color = textColor;
    }

    public void ReadyForClaim(int i)
    {
        var a = Achivements[i];
        a.isAvailable = true;
        Paint(i, Black);
        PlayerPrefs.SetInt(StateKey(i), 1);
        if (a.TaskBtn != null)
        {
            a.TaskBtn.interactable = true;
            // This method runs again after a reload and for events past the target, so earlier
            // handlers are removed to keep them from piling up on the button.
            a.TaskBtn.onClick.RemoveAllListeners();
            int index = i;
            a.TaskBtn.onClick.AddListener(() => OnClaimReward(index));
            if (a.TaskBtn.targetGraphic != null) a.TaskBtn.targetGraphic.color = availableSprite;
        }
        if (a.rowImage != null) a.rowImage.color = rowAvailable;
        if (isTimeStarted && a.ClaimAppearanceObj is { } badge) ShowBadge(badge, claimed: false, claimBtnAvailableSprite, Black);
    }

    public void OnClaimReward(int i)
    {
        if (State(i) != 1) return;
        // State 2 is written before anything is paid, so a repeated call stops at the check above.
        // UpdateAfterClaim also reads it to mark the goal as claimed.
        PlayerPrefs.SetInt(StateKey(i), 2);
        UpdateAfterClaim(i);
        UpdateTotalReward(i);
        FirebaseAnalytics.Event("achievement_claim" + i, "achievement_claim" + i, "claimed");
    }

    /// <summary>
    /// Gives the row its resting look for open goals as well as claimed ones; the stored state
    /// decides which, and only state 2 sets isClaim.
    /// </summary>
    public void UpdateAfterClaim(int i)
    {
        var a = Achivements[i];
        a.isAvailable = false;
        if (State(i) == 2) a.isClaim = true;
        if (a.TaskBtn != null) a.TaskBtn.interactable = false;
        Paint(i, White);
        if (a.rowImage != null) a.rowImage.color = rowNormal;
        if (a.ClaimAppearanceObj is { } badge) ShowBadge(badge, claimed: isTimeStarted && a.isClaim, claimedBtnSprite, White);
    }

    private static void ShowBadge(GameObject badge, bool claimed, Color look, Color labelColor)
    {
        var t = badge.transform;
        // A badge with fewer than two children has no mark or label to switch and only gets its
        // image tinted.
        if (t.childCount > 1)
        {
            t.GetChild(0).gameObject.SetActive(claimed);
            t.GetChild(1).gameObject.SetActive(!claimed);
            if (!claimed && t.GetChild(1).gameObject.GetComponent<Text>() is { } label) label.color = labelColor;
        }
        if (badge.GetComponent<Image>() is { } image) image.color = look;
    }

    public void UpdateTotalReward(int i)
    {
        if (SaveData.Instance == null) return;
        SaveData.Instance.Coins += Achivements[i].RewardAmount;
        HVN_SaveLoad.SaveProgress();
        UpdateTxt();
        CoinsViews.Refresh();
    }

    public void UpdateTxt()
    {
        if (TotalCoins == null) return;
        int coins = SaveData.Instance?.Coins ?? 0;
        // A CoinCounter on the same object takes over the display; otherwise the number is written
        // directly.
        if (TotalCoins.GetComponent<CoinCounter>() is { } counter) counter.Show(coins);
        else TotalCoins.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    // Development aids ----------------------------------------------------------------------------

    public void DebugStart()
    {
        StartAchievements();
        UpdateStats(GameMode.offroad, AchievementType.UnlockLevels);
    }

    public void DebugAddHours(int hour) => MoveEnd(TimeSpan.FromHours(hour));
    public void DebugAddMin(int min) => MoveEnd(TimeSpan.FromMinutes(min));

    /// <summary>
    /// Subtracts, so a positive amount brings the end nearer: 23 hours off a fresh cycle leaves 1.
    /// The beat restarts without delay to show the change, and passing the end triggers the normal
    /// reset.
    /// </summary>
    private void MoveEnd(TimeSpan by)
    {
        CancelInvoke(nameof(UpdateTime));
        AchievementEndTime -= by;
        InvokeRepeating(nameof(UpdateTime), 0f, 1f);
    }
}
