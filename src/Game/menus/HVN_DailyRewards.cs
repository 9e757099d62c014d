/*
 * Decides which reward card the player may claim, pays it and paints the calendar to match.
 * CheckForAvailebleReward reads the saved entries, picks the current card and sets
 * isRewardAvailable; UpdateUi, the countdown text and ClaimReward go by that result, so the check
 * has to run before them. Claim state is held twice, in the cards and in the save, and the two are
 * joined by array position. ClaimReward writes both, stamps the time, queues a delayed save and
 * checks again for the next card. While the panel is open, Update keeps the countdown moving and
 * repeats the check once a day has passed.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Game.menus;

/// <summary>
/// DailyRewardCards.ToItems parses the kind written in dailyrewards.json against these member
/// names, so after a rename the old spelling is dropped from the calendar with a warning.
/// </summary>
public enum RewardType
{
    COINS = 0,
    PLAYER = 1,
}

/// <summary>One card of the calendar.</summary>
public struct HVN_RewardItem
{
    public string day;
    public string rewardName;
    public Sprite rewardImage;
    public RewardType rewardType;
    /// <summary>Coins of a coin card; for a truck card, the coins paid instead when the truck is already owned.</summary>
    public float rewardAmount;
    /// <summary>
    /// Index into the save's playersTrucks, used for truck cards only; Pay checks its range, so a
    /// bad index pays coins instead of failing.
    /// </summary>
    public int playerIndexToUnlock;
    /// <summary>
    /// Mirrors the saved isClaimed flag at the same position. The next card is chosen from the
    /// saved entries, so setting this alone does not move the calendar on.
    /// </summary>
    public bool claimed;
    /// <summary>The card on screen: an image with children "Day", "Image Reward", "Text Reward" and a shine.</summary>
    public GameObject? rewardUiObject;
}

/// <summary>
/// A calendar of reward cards claimed one after another: the next card becomes claimable 24 hours after the last
/// claim, and days away lose nothing. A truck card gives its truck (coins when it is owned already); after the last
/// card the calendar starts again from the first. Dates come from the host's wall clock only.
/// </summary>
public sealed class HVN_DailyRewards : Component
{
    public HVN_RewardItem[] rewards = [];
    public bool isDebug;
    public bool initOnEnable = true;
    public bool useSpriteSwaps;
    public Color claimedColor = Color.Hex("#2EB872");
    public Color unclaimedAvailableColor = Color.Hex("#2F80ED");
    public Color lockedColor = Color.Hex("#314255");
    public Color claimedBgSprite = Color.Hex("#DDF5E8"), unclaimedAvailableBgSprite = Color.Hex("#FFE7A8");
    public GameObject? debugPanel, dailyRewardsPanel, rewardCollectPanel;
    public Button? claimBtn;
    public readonly UiEvent OnRewardClaim = new();
    /// <summary>
    /// Zero-based index of the first unclaimed card; it keeps its last value when the check finds
    /// none.
    /// </summary>
    public int currentRewardDay;
    public bool isRewardAvailable;
    public DateTime debugNowTime;
    /// <summary>
    /// A latch, not a day number: 0 lets the next check start the current card's shine, 1 keeps
    /// later checks from starting it again. A claim sets it back to 0.
    /// </summary>
    public int currentDay;
    /// <summary>Tells the player when the next card opens; optional.</summary>
    public Text? nextRewardText;

    private static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>
    /// Looked up afresh on each use, because LocalSaveDailyRewardsData swaps in a new object; null
    /// while there is no save.
    /// </summary>
    private HVN_DailyRewardsSaveableData? Saved => SaveData.Instance?.dailyRewardsData;

    protected override void Awake()
    {
        debugNowTime = Host.WallClock.Now;
        if (SaveData.Instance == null) return;
        // Without saved entries the check would find no card to offer, so a save that has none is
        // given a set built from the cards.
        if (Saved?.rewards is { Length: > 0 }) LocalLoadDailyRewardsData();
        else LocalSaveDailyRewardsData();
    }

    protected override void OnEnable()
    {
        if (initOnEnable) InitDailyRewards();
    }

    public void InitDailyRewards()
    {
        CheckForAvailebleReward();
        UpdateUi();
    }

    public void ShowDailyRewardsPanel(bool forceShow)
    {
        CheckForAvailebleReward();
        UpdateUi();
        if (forceShow) dailyRewardsPanel?.SetActive(true);
    }

    /// <summary>
    /// Needs a save with entries, which Awake checks before the call. Flags are matched by position
    /// and not by day name, so reordering the cards moves claims to other cards. With 7 cards and 5
    /// saved entries, the last two cards keep the flag they had.
    /// </summary>
    public void LocalLoadDailyRewardsData()
    {
        var saved = Saved!.rewards!;
        for (int i = 0; i < Math.Min(saved.Length, rewards.Length); i++) rewards[i].claimed = saved[i].isClaimed;
    }

    /// <summary>
    /// Replaces the whole saved record and not just the flags, so an earlier claim time is not
    /// carried over. Needs SaveData.Instance to be set.
    /// </summary>
    public void LocalSaveDailyRewardsData()
    {
        var entries = new HVN_DailyRewardSaveableAttributes[rewards.Length];
        for (int i = 0; i < rewards.Length; i++) entries[i] = new HVN_DailyRewardSaveableAttributes { name = rewards[i].day, isClaimed = rewards[i].claimed };
        SaveData.Instance!.dailyRewardsData = new HVN_DailyRewardsSaveableData { rewards = entries };
        StartCoroutine(SaveProgressWithDelay());
    }

    private DateTime Now => isDebug ? debugNowTime : Host.WallClock.Now;

    /// <summary>
    /// Parsed with the culture and round-trip style that match how ClaimReward writes it. Missing
    /// or unreadable text gives DateTime.MinValue, which counts as long ago and makes a card
    /// claimable at once.
    /// </summary>
    private DateTime LastClaim => DateTime.TryParse(Saved?.lastRewardClaimTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;

    /// <summary>When the next card can be claimed.</summary>
    public DateTime NextClaimTime => LastClaim == DateTime.MinValue ? DateTime.MinValue : LastClaim.AddDays(1);

    public void CheckForAvailebleReward()
    {
        var saved = Saved;
        if (saved == null) return;
        var elapsed = Now - LastClaim;
        var entries = saved.rewards ?? [];
        // The first unclaimed entry is the current card: flags true, true, false, false give
        // currentRewardDay 2, with cards 0 and 1 painted as claimed and card 3 as waiting. The
        // current card gets the available colour even while its wait is running; isRewardAvailable
        // alone decides whether it can be claimed.
        for (int i = 0; i < Math.Min(entries.Length, rewards.Length); i++)
        {
            if (entries[i].isClaimed)
            {
                ClaimedLook(rewards[i]);
                continue;
            }
            currentRewardDay = i;
            AvailableLook(rewards[i]);
            if (currentDay == 0 && Shine(rewards[i]) is { } shine)
            {
                shine.Play();
                currentDay = 1;
            }
            for (int later = i + 1; later < rewards.Length; later++) WaitingLook(rewards[later]);
            break;
        }
        // The cast cuts off the fraction: 23 hours give 0 and no claim, 30 hours give 1. A clock
        // set back before the last claim gives zero or less, so the card stays closed.
        isRewardAvailable = (int)elapsed.TotalDays >= 1;
        if (claimBtn != null) claimBtn.interactable = isRewardAvailable;
        Debug.Log("DAYS PASSED ==== " + (int)elapsed.TotalDays + "  --- isRewardAvailable = " + (isRewardAvailable ? "True" : "False"));
    }

    private static UIShiny? Shine(HVN_RewardItem card) => card.rewardUiObject?.GetComponent<UIShiny>();

    /// <summary>
    /// The card arrives as a struct copy, but its rewardUiObject still refers to the same screen
    /// object, so painting through the copy works.
    /// </summary>
    private void ClaimedLook(HVN_RewardItem card)
    {
        if (card.rewardUiObject is not { } ui) return;
        if (ui.GetComponent<Image>() is { } image) image.color = useSpriteSwaps ? claimedBgSprite : claimedColor;
        if (useSpriteSwaps)
        {
            if (Helper.FindChildByName(ui, "Day")?.GetComponent<Text>() is { } day) day.color = Black;
            if (Helper.FindChildByName(ui, "Text Reward")?.GetComponent<Text>() is { } text) text.color = Black;
        }
        Shine(card)?.Stop();
        if (Helper.FindChildByName(ui, "Claimed") is { } mark) mark.SetActive(true);
    }

    private void AvailableLook(HVN_RewardItem card)
    {
        if (card.rewardUiObject is not { } ui) return;
        if (ui.GetComponent<Image>() is { } image) image.color = useSpriteSwaps ? unclaimedAvailableBgSprite : unclaimedAvailableColor;
        if (Helper.FindChildByName(ui, "Claimed") is { } mark) mark.SetActive(false);
    }

    /// <summary>Cards after the current one keep the plain look (the claimed look may linger from the previous round).</summary>
    private void WaitingLook(HVN_RewardItem card)
    {
        if (card.rewardUiObject is not { } ui) return;
        if (ui.GetComponent<Image>() is { } image) image.color = lockedColor;
        if (Helper.FindChildByName(ui, "Claimed") is { } mark) mark.SetActive(false);
        Shine(card)?.Stop();
    }

    public void UpdateUi()
    {
        if (isDebug) debugPanel?.SetActive(true);
        // Opens by itself only for a claimable card and a FirstSessionUser of at least 1;
        // ShowDailyRewardsPanel(true) opens the panel without either.
        if (isRewardAvailable && GameManager.Instance.FirstSessionUser >= 1) dailyRewardsPanel?.SetActive(true);
        // A calendar opened by hand can be claimed too, whoever the player is.
        if (claimBtn != null) claimBtn.interactable = isRewardAvailable;
        UpdateDailyRewardsCards();
        UpdateNextRewardText();
    }

    public void UpdateDailyRewardsCards()
    {
        for (int i = 0; i < rewards.Length; i++)
        {
            if (rewards[i].rewardUiObject is not { } ui) continue;
            if (Helper.FindChildByName(ui, "Day")?.GetComponent<Text>() is { } day) day.text = "DAY " + (i + 1);
            if (Helper.FindChildByName(ui, "Image Reward")?.GetComponent<Image>() is { } image) image.sprite = rewards[i].rewardImage;
            if (Helper.FindChildByName(ui, "Text Reward")?.GetComponent<Text>() is { } text) text.text = RewardText(rewards[i]);
        }
    }

    /// <summary>"500 Coins" for a coin card (the amount as written, 250.7 stays 250.7); the truck's name for a truck card.</summary>
    public static string RewardText(HVN_RewardItem card) =>
        card.rewardType == RewardType.COINS ? Amount(card.rewardAmount) + " " + card.rewardName : card.rewardName;

    private static string Amount(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    private void UpdateNextRewardText()
    {
        if (nextRewardText == null) return;
        if (isRewardAvailable) { nextRewardText.text = "Your reward is ready!"; return; }
        // A claim made at 10:00 and read at 09:00 the next day leaves one hour.
        var left = NextClaimTime - Now;
        nextRewardText.text = "Next reward in " + Achievements.CountdownText(left);
    }

    private float _refresh;

    protected override void Update()
    {
        // Keeps the waiting countdown and the claim control current while the calendar is open.
        if (dailyRewardsPanel is not { activeInHierarchy: true }) return;
        // Unscaled time keeps the countdown going while the time scale is 0.
        _refresh += Time.unscaledDeltaTime;
        if (_refresh < 1f) return;
        _refresh = 0;
        bool was = isRewardAvailable;
        // The full check repaints the cards and writes to the log, so it is left until the wait
        // has ended instead of running every second.
        if (!was && Now - LastClaim >= TimeSpan.FromDays(1)) CheckForAvailebleReward();
        if (claimBtn != null) claimBtn.interactable = isRewardAvailable;
        UpdateNextRewardText();
    }

    public void ClaimReward()
    {
        if (!isRewardAvailable || SaveData.Instance is not { } save || rewards.Length == 0) return;
        int index = Math.Clamp(currentRewardDay, 0, rewards.Length - 1);
        // A struct copy, so the claimed flag below has to be written through rewards[index]; set
        // on card it would be lost.
        var card = rewards[index];
        string info = Pay(card, save);
        rewards[index].claimed = true;
        var entries = save.dailyRewardsData.rewards;
        if (entries != null && index < entries.Length) entries[index].isClaimed = true;
        save.dailyRewardsData.lastRewardClaimTime = Host.WallClock.Now.ToString("o", CultureInfo.InvariantCulture);
        // Must follow the marking of this card: after the last one both sets of flags are cleared,
        // and the check below then finds card 0 again.
        if (index == rewards.Length - 1) StartNextRound(entries);
        StartCoroutine(SaveProgressWithDelay());
        if (claimBtn != null) claimBtn.interactable = false;
        ShowRewardCollectPanel(card, info);
        OnRewardClaim.Invoke();
        Debug.Log("current day" + index);
        isRewardAvailable = false;
        // Reset before the check so that it can start the shine on the card it now finds.
        currentDay = 0;
        CheckForAvailebleReward();
        UpdateNextRewardText();
        CoinsViews.Refresh();
    }

    /// <summary>Pays a card and answers the line the collect panel shows.</summary>
    private static string Pay(HVN_RewardItem card, SaveData save)
    {
        if (card.rewardType == RewardType.PLAYER)
        {
            var trucks = save.playersTrucks;
            int k = card.playerIndexToUnlock;
            // Only a truck that is still locked returns from here; an owned truck or an index
            // outside the list falls through to the coin payment.
            if (k >= 0 && k < trucks.Count && trucks[k].Locked)
            {
                trucks[k].Locked = false;
                return "You've Unlocked " + card.rewardName;
            }
        }
        // The cast drops the fraction, so an amount of 250.7 adds 250 coins.
        int coins = (int)card.rewardAmount;
        save.Coins += coins;
        return "You've Got " + Amount(card.rewardType == RewardType.COINS ? card.rewardAmount : coins) + " " + (card.rewardType == RewardType.COINS ? card.rewardName : "Coins");
    }

    /// <summary>After the last card every card opens again, so the calendar goes on.</summary>
    private void StartNextRound(HVN_DailyRewardSaveableAttributes[]? entries)
    {
        for (int i = 0; i < rewards.Length; i++) rewards[i].claimed = false;
        if (entries != null) for (int i = 0; i < entries.Length; i++) entries[i].isClaimed = false;
    }

    public void ShowRewardCollectPanel() => ShowRewardCollectPanel(rewards[Math.Clamp(currentRewardDay, 0, Math.Max(0, rewards.Length - 1))], null);

    /// <summary>
    /// The info line carries what Pay really gave, which the card alone cannot tell, since an owned
    /// truck pays coins. With null the text is built from the card's type.
    /// </summary>
    private void ShowRewardCollectPanel(HVN_RewardItem card, string? info)
    {
        if (rewardCollectPanel == null) return;
        rewardCollectPanel.SetActive(true);
        if (Helper.FindChildByName(rewardCollectPanel, "Image Reward")?.GetComponent<Image>() is { } image) image.sprite = card.rewardImage;
        if (Helper.FindChildByName(rewardCollectPanel, "Text Info")?.GetComponent<Text>() is { } text)
            text.text = info ?? (card.rewardType == RewardType.COINS ? "You've Got " + Amount(card.rewardAmount) + " " + card.rewardName : "You've Unlocked " + card.rewardName);
    }

    /// <summary>
    /// Has an effect on the calendar only with isDebug on, since Now otherwise reads the host's
    /// clock.
    /// </summary>
    public void AdvanceOneDay()
    {
        debugNowTime = debugNowTime.AddDays(1);
        CheckForAvailebleReward();
        UpdateUi();
    }

    /// <summary>
    /// The wait lets the caller finish its changes before they are written, and it runs on real
    /// time so that a time scale of 0 does not hold it up.
    /// </summary>
    public IEnumerator SaveProgressWithDelay()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        if (SaveData.Instance != null) HVN_SaveLoad.SaveProgress();
    }
}
