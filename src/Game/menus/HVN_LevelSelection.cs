/*
 * Turns saved progress into a strip of level buttons and carries the picked level into the next
 * scene. Start runs modeBasedDecission, which chooses the mode's strip and level count and then
 * calls CacheButtons and LevelsInit in that order: the first wires the buttons as open, the second
 * rewires the locked ones. Pressing an open button only records the level through playLvl;
 * PlayLevel stores it in GameManager and starts the load. A locked button goes through a rewarded
 * video to RewardOnVideoAd, which does both steps at once. Level numbers count from 1, positions
 * in LevelButtons from 0.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Game.services;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>How a level button looks: the colour of its face, and the child (by name) that shows only in this look.</summary>
public sealed record LevelButtonLook(Color face, string? badge = null);

/// <summary>
/// Level selection: the strip of level buttons of the chosen mode, with completed levels, the current one and the
/// locked ones (a locked level plays once after a rewarded video). Starting a level records its number and loads
/// the vehicle selection, or the farming scene for farming.
/// </summary>
public sealed class HVN_LevelSelection : Component, ICoinsView
{
    /// <summary>Width of one button and the gap after it: the strip moves this far per level.</summary>
    public const float ButtonPitch = 380f;

    /// <summary>
    /// The enum names double as scene names through ToString, so renaming a member changes which
    /// scene is asked for.
    /// </summary>
    public Scenes PreviousScene = Scenes.MainMenu, NextScene = Scenes.PlayerSelection;
    /// <summary>
    /// When false, levels below PlayableLevels are open and saved progress is ignored; when true,
    /// LevelsInit goes by the progress counter.
    /// </summary>
    public bool Locked;
    public int cityModePlayableLevels = 12;
    public int offroadmodePlayablelevels = 14;
    public int offroadsnowmodePlayablelevels = 12;
    public int farmingmodePlayablelevels = 10;
    /// <summary>
    /// Overwritten with the chosen mode's count by modeBasedDecission; this value stays for a mode
    /// that it does not list.
    /// </summary>
    public int PlayableLevels = 6;
    public GameObject? cityModeLevelsPanel, offroadModeLevelsPanel, offroadSnowModeLevelsPanel, farmingModeLevelsPanel;
    public GameObject? cityModeButtons, offroadModeButtons, offroadSnowModeButtons, farmingModeButtons;
    public GameObject? PlayBtn;
    public GameObject? LoadingScreen;
    public Slider? FillBar;
    public Text? tipTextOnLoading;
    public string[] tips = [];
    public Text? availableCoins;
    public LevelButtonLook? currentLvl, CompleteLvl;
    public AudioSource? ButtonClick;
    /// <summary>
    /// In strip order: the button at index k stands for level k + 1.
    /// </summary>
    public readonly List<Button> LevelButtons = new();
    public GameObject? LevelsPanel, currentModePanel;
    public GameObject? videoUnlockCards;
    /// <summary>The frame that marks the picked level.</summary>
    public RectTransform? pickedFrame;
    /// <summary>
    /// Counts from 1; 0 means that no level has been picked yet.
    /// </summary>
    public int currentlevel;
    public bool isLoadingTipShown;

    private static SaveData Save => SaveData.Instance!;

    protected override void Start()
    {
        FillBar?.SetValueWithoutNotify(0);
        Time.timeScale = 1;
        AudioListener.Of(Host).paused = false;
        ScreenFader.Instance?.DoFade(1, 0, 1.5f, null, true);
        // Comes before the coin and button set-up, which read Save without a null check.
        if (!GameManager.Instance.Initialized) InitializeGame();
        UpdateCoins();
        // With no stored value the volume stays as it is, instead of taking whatever GetFloat
        // answers for a missing key.
        if (PlayerPrefs.HasKey(HVN_MainMenu.MasterVolumeKey)) AudioListener.Of(Host).masterVolume = PlayerPrefs.GetFloat(HVN_MainMenu.MasterVolumeKey);
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.LevelSelection, false, "LevelSelectionAD");
        FirebaseAnalytics.Event("mode_selection_started", "mode_selection_started", "started");
        if (GameManager.Instance.FirstSessionUser > 0) videoUnlockCards?.SetActive(true);
        modeBasedDecission();
        scenes.world.Worlds.Prepare(gameplay.HVN_GameController.EnvironmentSceneOf(GameManager.Instance.currentGameMode));
    }

    public void InitializeGame() => GameManager.InitializeGame();

    public void UpdateCoins()
    {
        if (availableCoins != null) availableCoins.text = Save.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The mode's unlocked-level counter and cleared flag.</summary>
    private static (int counter, bool cleared) Progress(GameMode mode) => mode switch
    {
        GameMode.city => (Save.CityModeLevel, Save.isCityLevelsCleared),
        GameMode.offroad => (Save.OffroadModeLevels, Save.isOffroadLevelsCleared),
        GameMode.offroadSnow => (Save.OffroadSnowModeLevels, Save.isOffroadSnowLevelsCleared),
        GameMode.farming => (Save.FarmingLevel, Save.isFarmingLevelsCleared),
        _ => (0, false),
    };

    public void modeBasedDecission()
    {
        // Each listed mode also writes its level count to GameManager while the tuple is built.
        // Any other mode leaves PlayableLevels, LevelsPanel and currentModePanel as they were set
        // before.
        var mode = GameManager.Instance.currentGameMode;
        (int playable, GameObject? strip, GameObject? panel)? pick = mode switch
        {
            GameMode.city => (GameManager.totalCityLevelsCount = cityModePlayableLevels, cityModeButtons, cityModeLevelsPanel),
            GameMode.offroad => (GameManager.totalOffroadLevelsCount = offroadmodePlayablelevels, offroadModeButtons, offroadModeLevelsPanel),
            GameMode.offroadSnow => (GameManager.totalOffroadSnowLevelsCount = offroadsnowmodePlayablelevels, offroadSnowModeButtons, offroadSnowModeLevelsPanel),
            GameMode.farming => (GameManager.totalFarmingLevelsCount = farmingmodePlayablelevels, farmingModeButtons, farmingModeLevelsPanel),
            _ => null,
        };
        if (pick is { } p)
        {
            PlayableLevels = p.playable;
            LevelsPanel = p.strip;
            currentModePanel = p.panel;
            // The strip moves one pitch per unlocked level after the first: a counter of 3 gives
            // 380 - 1140 = -760, two buttons to the left of 0. A counter below 2 needs no move.
            int counter = Progress(mode).counter;
            if (counter >= 2 && LevelsPanel?.GetComponent<RectTransform>() is { } rt)
                rt.AnchorPosXTo(ButtonPitch - counter * ButtonPitch, 1f).SetEase(Ease.InOutCubic);
        }
        // Emptied first because CacheButtons only appends. LevelsInit has to come after
        // CacheButtons, or the open wiring would overwrite the video listeners of locked levels.
        LevelButtons.Clear();
        CacheButtons();
        LevelsInit();
        currentModePanel?.SetActive(true);
        string name = mode + "level_selection_started";
        FirebaseAnalytics.Event(name, name, "started");
    }

    /// <summary>
    /// Searches inactive objects too, since labels are written while the mode's panel may still be
    /// hidden; null when the button lacks that child.
    /// </summary>
    private static Text? TextIn(Transform button, int child) =>
        button.childCount > child ? button.GetChild(child).gameObject.GetComponentInChildren<Text>(true) : null;

    private static GameObject? ChildOf(Button b, int i) => b.transform.childCount > i ? b.transform.GetChild(i).gameObject : null;

    public void CacheButtons()
    {
        if (LevelsPanel == null) return;
        // The mode's panel is still hidden here, so the buttons are taken by their own switch.
        foreach (var b in LevelsPanel.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.gameObject.activeSelf) LevelButtons.Add(b);
        for (int k = 0; k < LevelButtons.Count; k++)
        {
            var b = LevelButtons[k];
            if (TextIn(b.transform, 0) is { } label) label.text = (k + 1).ToString("00", CultureInfo.InvariantCulture);
            // A fresh local on each pass. A listener that captured k itself would see its final
            // value, and each button would pick the same level.
            int level = k + 1;
            // Clears earlier wiring so that a repeated call does not make one press fire twice.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => playLvl(level));
            b.onClick.AddListener(() => ButtonClick?.Play());
        }
    }

    public void LevelsInit()
    {
        var mode = GameManager.Instance.currentGameMode;
        if (!Locked)
        {
            for (int k = 0; k < LevelButtons.Count; k++)
            {
                var b = LevelButtons[k];
                if (k < PlayableLevels) { b.interactable = true; ChildOf(b, 0)?.SetActive(false); }
                else
                {
                    b.interactable = false;
                    if (TextIn(b.transform, 1) is { } t) t.text = "";
                }
            }
            return;
        }
        if (mode == GameMode.time_trail)
        {
            for (int k = 0; k < LevelButtons.Count; k++)
            {
                // Here the city counter decides: with CityModeLevel 4 and 6 playable levels,
                // buttons 0 to 3 are opened and the rest stay as they are.
                if (k >= Save.CityModeLevel || k >= PlayableLevels) continue;
                var b = LevelButtons[k];
                b.interactable = true;
                Helper.FindChildByName(b.gameObject, "lock")?.SetActive(false);
                if (Helper.FindChildByName(b.gameObject, "LevelNo")?.GetComponent<Text>() is { } no) no.text = (k + 1).ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        if (mode is not (GameMode.city or GameMode.offroad or GameMode.offroadSnow or GameMode.farming)) return;
        // n is the number of unlocked levels, so index k is open while k < n: with n = 3, buttons
        // 0 to 2 are open and button 3 asks for a video.
        var (n, cleared) = Progress(mode);
        for (int k = 0; k < LevelButtons.Count; k++)
        {
            var b = LevelButtons[k];
            var lockBadge = Helper.FindChildByName(b.gameObject, "Lock");
            if (k >= n)
            {
                int index = k;
                // Drops the playLvl and click sound listeners, so a press can only ask for the
                // video and the level starts from its callback.
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() => HVN_AdsManager.ShowRewardedVideo(() =>
                {
                    PlayBtn?.SetActive(false);
                    RewardOnVideoAd(index);
                }));
                lockBadge?.SetActive(true);
                continue;
            }
            lockBadge?.SetActive(false);
            if (k >= PlayableLevels) continue;
            // The order matters: each pass paints button k as completed and then button n - 1 as
            // current. With n = 3, the pass for button 2 gives it the completed look and at once
            // sets it back to current. n is at least 1 here because k < n, and the bound check
            // covers a counter that runs past the strip.
            if (n >= 2) ApplyLook(b, CompleteLvl);
            if (n - 1 < LevelButtons.Count)
            {
                ApplyLook(LevelButtons[n - 1], currentLvl);
                ChildOf(LevelButtons[n - 1], 1)?.SetActive(true);
            }
            // Comes after the current look so that, in a cleared mode, the last button ends as
            // completed even when it is also button n - 1.
            if (cleared && LevelButtons.Count > 0) ApplyLook(LevelButtons[^1], CompleteLvl);
        }
    }

    /// <summary>
    /// Shows this look's badge and hides the other's. The badge names need to differ, because with
    /// a shared name the later look in the array decides. Looks are records, so == compares their
    /// values.
    /// </summary>
    private void ApplyLook(Button b, LevelButtonLook? look)
    {
        if (look == null) return;
        if (b.GetComponent<Image>() is { } face) face.color = look.face;
        foreach (var other in new[] { currentLvl, CompleteLvl })
            if (other?.badge is { } name) Helper.FindChildByName(b.gameObject, name)?.SetActive(other == look);
    }

    /// <summary>
    /// Takes a level number counted from 1. It only picks the level and shows the play button;
    /// nothing loads until PlayLevel.
    /// </summary>
    public void playLvl(int index)
    {
        currentlevel = index;
        PlayBtn?.SetActive(true);
        if (pickedFrame != null && index - 1 < LevelButtons.Count && index >= 1)
        {
            // Moved under the button first, so that Stretch fits the frame to that button.
            pickedFrame.transform.SetParent(LevelButtons[index - 1].transform);
            pickedFrame.Stretch(-10, -10, -10, -10);
            pickedFrame.gameObject.SetActive(true);
        }
    }

    public void PlayLevel()
    {
        // Stored before the load starts, so that the next scene can read the level.
        GameManager.Instance.CurrentLevel = currentlevel;
        if (DataSetter.Instance is { } ds) ds.Level = currentlevel;
        LoadingScreen?.SetActive(true);
        var mode = GameManager.Instance.currentGameMode;
        StartCoroutine(LevelStart(mode == GameMode.farming ? "FarmingMode" : NextScene.ToString()));
        string name = mode + "lvl_sltd_lvl_no" + currentlevel.ToString(CultureInfo.InvariantCulture);
        FirebaseAnalytics.Event(name, name, "ended");
    }

    /// <summary>
    /// Takes a zero-based button index, so button 3 starts level 4.
    /// </summary>
    public void RewardOnVideoAd(int index)
    {
        playLvl(index + 1);
        PlayLevel();
        GameManager.IsPlayWithAd = true;
    }

    public IEnumerator LevelStart(string name) =>
        SceneLoading.Load(name, p => FillBar?.SetValueWithoutNotify(p), new LoadingStyle(false, false));

    public void BackBtn()
    {
        LoadingScreen?.SetActive(true);
        StartCoroutine(GoBack());
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.LevelSelectionBack, false, "LvL_SelectBackAD");
    }

    public IEnumerator GoBack()
    {
        yield return Host.Scenes.LoadSceneAsync(PreviousScene.ToString());
    }

    public void ShowLoadingTip()
    {
        // This test comes before the flag is set, so a call without tips or a text field does not
        // use up the single showing.
        if (isLoadingTipShown || tips.Length == 0 || tipTextOnLoading == null) return;
        isLoadingTipShown = true;
        var tip = tips[Random.Shared.Next(tips.Length)];
        var sound = tipTextOnLoading.GetComponent<AudioSource>();
        sound?.Play();
        tipTextOnLoading.TypeText("Tip: " + tip, 3f).OnComplete(() => sound?.Stop());
    }
}
