/*
 * Runs the main menu scene: it restores time, sound and quality, shows coins and lock marks, and
 * starts the next scene for the picked mode. Start prepares the saved game first, because later
 * steps read it through Save. A card press goes to selectMode, which either loads NextScene
 * through PlayBtn or opens the unlock panel, whose video button leads to unlockMode and back into
 * selectMode. The quality arrows work on index and the sound slider on the listener's volume;
 * saveSettings stores both. ResetSaveData replaces the saved game and then redraws the cards from
 * it.
 */
using System.Collections;
using Game.core;
using Game.settings;
using Game.services;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;

namespace Game.menus;

/// <summary>
/// The main menu: the menu screen (play, settings, achievements, daily rewards, rating, links, exit) and the mode
/// screen with its four mode cards. Each card has its selection mark as child 0 and its lock mark as child 1.
/// </summary>
public sealed class HVN_MainMenu : Component, ICoinsView
{
    /// <summary>
    /// The showroom reads this key too when it starts, so a changed string would lose the volume
    /// already stored for both scenes.
    /// </summary>
    public const string MasterVolumeKey = "MASTER_VOLUME";

    public Scenes NextScene = Scenes.LevelSelection;
    public Text? availableCoins;
    public GameObject? loadingscreen;
    public Image? fillbar;
    public GameObject? ExitDialogue;
    public GameObject? ResetDialogue;
    public string privacyLink = "";
    public string developerPageAddress = "";
    public GameObject? firstTimeTutorial;
    public GameObject? menuScreen, modeScreen;
    public GameObject? videoUnlockCards;
    public GameObject? qualityRightArrow, qualityLeftArrow;
    public Text? qualityText;
    public Slider? soundSlider;
    public Button? offroadModebtn, cityModebtn, farmingModebtn, snowModeBtn;
    /// <summary>The shine on the snow card, switched on when snow is picked.</summary>
    public UIShiny? snowShine;
    /// <summary>
    /// The level rules for the cards. A mode without a record here is not opened by levels.
    /// </summary>
    public ModeUnlocking[] modesToUnlock = [];
    public GameObject? UnlockModePanel;
    public Text? unlockDescription;
    public Button? videoAdBtn;
    /// <summary>
    /// Position in QualityNames, 0 to 2. It stays at 1, "Medium", until StarterWork finds a stored
    /// choice or an arrow is pressed.
    /// </summary>
    public int index = 1;

    private static readonly string[] QualityNames = ["Low", "Medium", "High"];

    /// <summary>
    /// There is no null check here, so the game must be initialized before the first use; Start
    /// sees to that.
    /// </summary>
    private static SaveData Save => SaveData.Instance!;

    protected override void Start()
    {
        ScreenFader.Instance?.DoFade(1, 0, 1, null, true);
        // The time scale and the listener's pause can outlast a scene, so a pause left on earlier
        // would carry over into the menu.
        Time.timeScale = 1;
        AudioListener.Of(Host).paused = false;
        if (!GameManager.Instance.Initialized) InitializeGame();
        GameManager.isGameplay = false;
        if (PlayerPrefs.HasKey(MasterVolumeKey))
        {
            float v = PlayerPrefs.GetFloat(MasterVolumeKey);
            AudioListener.Of(Host).masterVolume = v;
            // Set without notifying, so restoring the slider does not raise its change event.
            soundSlider?.SetValueWithoutNotify(v);
        }
        UpdateCoins();
        GameManager.Instance.isModeScreen = true;
        if (Save.CityMode) LockMark(cityModebtn)?.SetActive(false);
        if (Save.SnowMode) LockMark(snowModeBtn)?.SetActive(false);
        if (Save.FarmingMode) LockMark(farmingModebtn)?.SetActive(false);
        // Runs before UpdateModeUI, which leaves the marks alone for a closed mode. A current mode
        // that its level counter has just opened can then be marked as selected.
        UpdateLevelBasedModeUnlocking();
        UpdateModeUI((int)GameManager.Instance.currentGameMode);

        // 0 or less shows the tutorial and hides the video cards, 1 goes straight to the mode
        // screen, and from 2 up neither happens.
        int n = GameManager.Instance.FirstSessionUser;
        if (n <= 0)
        {
            firstTimeTutorial?.SetActive(true);
            videoUnlockCards?.SetActive(false);
        }
        else firstTimeTutorial?.SetActive(false);
        if (n == 1)
        {
            modeScreen?.SetActive(true);
            menuScreen?.SetActive(false);
        }

        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.HideAdaptiveBanner();
        StartCoroutine(StarterWork());
        if (HVN_AdsManager.IsMintegral()) HVN_AdsManager.ShowInterstitial(AD_Placeholders.MainMenu, false, "MainMenuAD");
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        GameManager.IsPlayWithAd = false;
    }

    public void InitializeGame() => GameManager.InitializeGame();

    /// <summary>
    /// Waits in real time, so the second passes whatever the time scale is. The slider's listener
    /// is added last, so slider moves made before that do not reach the volume.
    /// </summary>
    public IEnumerator StarterWork()
    {
        yield return new WaitForSecondsRealtime(1f);
        if (QualitySetting.IsChosen)
        {
            index = QualitySetting.Stored;
            QualitySetting.Apply(Host);
            ShowQualityName();
        }
        soundSlider?.onValueChanged.AddListener(_ => SetSoundVolume());
    }

    public void UpdateCoins()
    {
        if (availableCoins != null) availableCoins.text = Save.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private Button? Card(GameMode mode) => mode switch
    {
        GameMode.city => cityModebtn,
        GameMode.offroad => offroadModebtn,
        GameMode.offroadSnow => snowModeBtn,
        GameMode.farming => farmingModebtn,
        _ => null,
    };

    /// <summary>
    /// Gives null for a missing card or one with too few children, and callers then skip it through
    /// ?. access. On a card with two children, 1 finds the second and 2 gives null.
    /// </summary>
    private static GameObject? Child(Button? card, int i) =>
        card != null && card.transform.childCount > i ? card.transform.GetChild(i).gameObject : null;

    private static GameObject? SelectionMark(Button? card) => Child(card, 0);
    private static GameObject? LockMark(Button? card) => Child(card, 1);

    /// <summary>
    /// A cast from int to GameMode accepts numbers outside the enum, so callers check the range
    /// here before they cast.
    /// </summary>
    private static bool IsDefined(int mode) => mode is >= 0 and <= 3;

    /// <summary>Whether a mode is open in the saved game; offroad always is.</summary>
    public static bool IsModeOpen(GameMode mode) => mode switch
    {
        GameMode.city => Save.CityMode,
        GameMode.offroadSnow => Save.SnowMode,
        GameMode.farming => Save.FarmingMode,
        _ => true,
    };

    /// <summary>
    /// Marks an open mode as selected and clears its lock mark. For a closed mode it returns early,
    /// and the marks keep their last state.
    /// </summary>
    public void UpdateModeUI(int mode)
    {
        if (!IsDefined(mode)) { Debug.Log("no mode define"); return; }
        var m = (GameMode)mode;
        if (!IsModeOpen(m)) return;
        MarkSelected(m);
        LockMark(Card(m))?.SetActive(false);
    }

    private void MarkSelected(GameMode m)
    {
        // Goes over all four cards, so the old mark goes off in the same pass that switches the
        // new one on: with m at 2, cards 0, 1 and 3 lose theirs.
        for (int i = 0; i <= 3; i++) SelectionMark(Card((GameMode)i))?.SetActive(i == (int)m);
    }

    public static string ModeLabel(GameMode mode) => mode switch
    {
        GameMode.city => "City",
        GameMode.offroad => "Offroad",
        GameMode.offroadSnow => "Snow",
        GameMode.farming => "Farming",
        _ => "",
    };

    /// <summary>
    /// Handles the choice of a mode. The mode becomes current before the check whether it is open,
    /// because the unlock panel is filled from currentGameMode. An open mode goes on to PlayBtn and
    /// starts loading at once; a closed one stops at the panel.
    /// </summary>
    public void selectMode(int mode)
    {
        if (!IsDefined(mode)) { Debug.Log("no mode define"); return; }
        var m = (GameMode)mode;
        GameManager.Instance.currentGameMode = m;
        if (DataSetter.Instance is { } ds) ds.Mode = ModeLabel(m);
        if (!IsModeOpen(m))
        {
            updateUnlockPanel(GameManager.Instance.currentGameMode);
            UnlockModePanel?.SetActive(true);
            return;
        }
        MarkSelected(m);
        if (m == GameMode.offroadSnow) snowShine?.Play();
        PlayBtn();
    }

    public void PlayBtn()
    {
        // The mode is taken from GameManager, so it has to be set before this call, as selectMode
        // does. The scene to load does not depend on it.
        string name = GameManager.Instance.currentGameMode.ToString();
        FirebaseAnalytics.Event(name + " _mode_selected", name + "  _mode_selected", "ended");
        StartCoroutine(loadScene(NextScene.ToString()));
    }

    public void onModeSelectionPlayClick() => PlayBtn();

    public void onMenuPlayClick()
    {
        GameManager.Instance.isFirstTime = false;
        FirebaseAnalytics.Event("main_menu_ended", "main_menu_ended", "ended");
        FirebaseAnalytics.Event("mode_selection_started", "mode_selection_started", "ended");
    }

    /// <summary>
    /// Not an iterator itself: the loading screen appears as soon as this is called, and the
    /// enumerator it returns does the loading once StartCoroutine runs it. The callback passes the
    /// progress on to the fill bar.
    /// </summary>
    public IEnumerator loadScene(string scenename)
    {
        loadingscreen?.SetActive(true);
        return SceneLoading.Load(scenename, p => { if (fillbar != null) fillbar.fillAmount = p; }, new LoadingStyle(false, false));
    }

    // Settings of the menu ------------------------------------------------------------------------

    public void selectQualityRight()
    {
        // The arrows keep the index inside 0..2; a press that would leave it does nothing.
        if (index >= 2) return;
        index++;
        // After a step up there is a lower level to return to, so the left arrow comes on. From 1
        // the index becomes 2, "High", and the right arrow goes off.
        qualityLeftArrow?.SetActive(true);
        if (index >= 2) qualityRightArrow?.SetActive(false);
        QualityStepped();
    }

    public void selectQualityLeft()
    {
        // The mirror of the step to the right: going from 1 to 0 shows "Low", hides the left arrow
        // and brings back the right one.
        if (index <= 0) return;
        index--;
        qualityRightArrow?.SetActive(true);
        if (index <= 0) qualityLeftArrow?.SetActive(false);
        QualityStepped();
    }

    /// <summary>
    /// Shows the name and stores the number; handing it to QualitySetting.Choose is left to
    /// saveSettings.
    /// </summary>
    private void QualityStepped()
    {
        ShowQualityName();
        // The one quality value the consent step, this stepper and the graphics tab share.
        PlayerPrefs.SetInt(QualitySetting.Key, index);
    }

    private void ShowQualityName()
    {
        // The range check guards the array, as index can also come from a stored value.
        if (qualityText != null && index is >= 0 and <= 2) qualityText.text = QualityNames[index];
    }

    /// <summary>Shows the quality arrows that fit the index; used when the settings panel opens.</summary>
    public void RefreshQualityArrows()
    {
        ShowQualityName();
        qualityLeftArrow?.SetActive(index > 0);
        qualityRightArrow?.SetActive(index < 2);
    }

    public void saveSettings()
    {
        QualitySetting.Choose(Host, index);
        if (soundSlider != null) PlayerPrefs.SetFloat(MasterVolumeKey, soundSlider.value);
        HVN_AdsManager.HideAdaptiveBanner();
    }

    /// <summary>
    /// Puts back the volume last stored, undoing what the slider changed live through
    /// SetSoundVolume.
    /// </summary>
    public void cancelSettings()
    {
        if (PlayerPrefs.HasKey(MasterVolumeKey))
        {
            float v = PlayerPrefs.GetFloat(MasterVolumeKey);
            AudioListener.Of(Host).masterVolume = v;
            soundSlider?.SetValueWithoutNotify(v);
        }
        HVN_AdsManager.HideAdaptiveBanner();
    }

    /// <summary>
    /// Applies the slider at once but stores nothing, so the change can still be cancelled until
    /// saveSettings writes it.
    /// </summary>
    public void SetSoundVolume()
    {
        if (soundSlider != null) AudioListener.Of(Host).masterVolume = soundSlider.value;
    }

    /// <summary>
    /// 0 to 2 go to ControlTypeSetting as control types. Another number, such as 3, is written to
    /// the save as it is and stored by the coroutine a moment later.
    /// </summary>
    public void ToggleControls(int value)
    {
        if (value is >= 0 and <= 2) ControlTypeSetting.Choose(this, (MobileControllerType)value);
        else
        {
            Save.Conrtols = value;
            StartCoroutine(saveProgress());
        }
    }

    public IEnumerator saveProgress()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        HVN_SaveLoad.SaveProgress();
    }

    // Links and exit --------------------------------------------------------------------------------

    public void ShowRateUs() => StartCoroutine(ReviewLink.Open(Host));
    public void MoreFunBtn() => Host.Application.OpenURL(developerPageAddress);
    public void privacyBtn() => Host.Application.OpenURL(privacyLink);
    public void InitializeUI() => ExitDialogue?.SetActive(false);
    public void Exit() => Host.Application.Quit();

    /// <summary>Asks whether to start over; the dialog's confirm control runs <see cref="ResetSaveData"/>.</summary>
    public void AskResetSaveData() => ResetDialogue?.SetActive(true);

    /// <summary>
    /// Starts a new saved game. The stored "Json" is removed too, so the load that follows finds nothing and writes
    /// the defaults instead of bringing the old game back.
    /// </summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null;
        HVN_SaveLoad.DeleteProgress();
        PlayerPrefs.DeleteKey(HVN_SaveLoad.SaveKey);
        SaveData.Instance = new SaveData();
        HVN_SaveLoad.LoadProgress();
        ResetDialogue?.SetActive(false);
        // Comes after the load, because coins, cards and current mode are worked out from the new
        // Save.
        RefreshCards();
    }

    /// <summary>
    /// Start only hides lock marks, but this sets them both ways, so modes that were open in the
    /// old game show their lock again. The level rules run before the check on the current mode; if
    /// that mode is still closed, offroad takes its place, as it needs no flag.
    /// </summary>
    private void RefreshCards()
    {
        UpdateCoins();
        foreach (var m in new[] { GameMode.city, GameMode.offroadSnow, GameMode.farming })
            LockMark(Card(m))?.SetActive(!IsModeOpen(m));
        UpdateLevelBasedModeUnlocking();
        if (!IsModeOpen(GameManager.Instance.currentGameMode)) GameManager.Instance.currentGameMode = GameMode.offroad;
        UpdateModeUI((int)GameManager.Instance.currentGameMode);
    }

    // Adverts and panels ------------------------------------------------------------------------------

    public void OnModeSelectionAd() => MintegralInterstitial(AD_Placeholders.ModeSelection, "ModeSelectionAD");
    public void OnSettingAd() => MintegralInterstitial(AD_Placeholders.OnSetting, "OnSettingAD");
    public void OnDailyRewardAd() => MintegralInterstitial(AD_Placeholders.OnDailyReward, "OnDailyR_AD");
    public void OnAchievementAd() => MintegralInterstitial(AD_Placeholders.onAchievement, "OnAchievementAD");

    /// <summary>
    /// The menu's panel adverts pass through here; when IsMintegral is false the call does nothing.
    /// </summary>
    private static void MintegralInterstitial(AD_Placeholders placeholder, string tag)
    {
        if (HVN_AdsManager.IsMintegral()) HVN_AdsManager.ShowInterstitial(placeholder, false, tag);
    }

    public void ShowAdaptive() => HVN_AdsManager.ShowAdaptiveBanner();
    public void HideAdpative() => HVN_AdsManager.HideAdaptiveBanner();

    public void OnAchievementClcik() => Achievements.Instance?.StartAchievements();

    // Mode unlocking ------------------------------------------------------------------------------------

    public void UpdateLevelBasedModeUnlocking()
    {
        // Each mode opens by the counter of another: city by offroad, snow by city, farming by
        // snow. With levelOfUnlockMode at 4, a counter of 3 is passed over and 4 opens the mode.
        // Flags are set here but not cleared, and this method does not save them.
        foreach (var r in modesToUnlock)
        {
            int? counter = r.currentMode switch
            {
                GameMode.city => Save.OffroadModeLevels,
                GameMode.offroadSnow => Save.CityModeLevel,
                GameMode.farming => Save.OffroadSnowModeLevels,
                _ => null,
            };
            // A record for a mode that has no counter gives null and is skipped.
            if (counter is not { } c || c < r.levelOfUnlockMode) continue;
            SetModeFlag(r.currentMode);
            LockMark(Card(r.currentMode))?.SetActive(false);
        }
    }

    /// <summary>
    /// Offroad has no case because IsModeOpen reports it open without a flag.
    /// </summary>
    private static void SetModeFlag(GameMode mode)
    {
        switch (mode)
        {
            case GameMode.city: Save.CityMode = true; break;
            case GameMode.offroadSnow: Save.SnowMode = true; break;
            case GameMode.farming: Save.FarmingMode = true; break;
        }
    }

    /// <summary>
    /// What opens a mode, from its record: the counter reaching level N means level N - 1 is finished, so
    /// "Finish off-road level 3" for a mode that opens at off-road level 4.
    /// </summary>
    public static string UnlockHint(ModeUnlocking r) =>
        "Finish " + Achievements.ModeWord(r.unlockingmode) + " level " + Math.Max(1, r.levelOfUnlockMode - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The locked-mode panel's sentence: "Finish off-road level 3 or watch a video to unlock City".</summary>
    public static string UnlockText(ModeUnlocking r) => UnlockHint(r) + " or watch a video to unlock " + ModeLabel(r.currentMode);


    /// <summary>
    /// Fills the panel from the first record of the mode. The hint names the record's
    /// unlockingmode, while UpdateLevelBasedModeUnlocking picks its counter by currentMode, so the
    /// two must agree for the sentence to be true.
    /// </summary>
    public void updateUnlockPanel(GameMode mode)
    {
        var record = Array.Find(modesToUnlock, r => r.currentMode == mode);
        if (record == null) return;
        if (unlockDescription != null) unlockDescription.text = UnlockText(record);
        if (videoAdBtn == null) return;
        // Without this, handlers would pile up with each opening, and one press would also run
        // those of modes looked at earlier.
        videoAdBtn.onClick.RemoveAllListeners();
        int target = (int)mode;
        videoAdBtn.onClick.AddListener(() => HVN_AdsManager.ShowRewardedVideo(() => unlockMode(target)));
    }

    public void unlockMode(int unlockModeindex)
    {
        // Numbers other than 0, 2 and 3 become 1, the mode with no flag to set; 7, for example,
        // turns into 1.
        int mode = unlockModeindex switch { 3 => 3, 2 => 2, 0 => 0, _ => 1 };
        if (mode != 1) SetModeFlag((GameMode)mode);
        UnlockModePanel?.SetActive(false);
        LockMark(Card((GameMode)mode))?.SetActive(false);
        // Saved before the mode's scene loads: a delayed save would die with this menu and lose the unlock.
        HVN_SaveLoad.SaveProgress();
        // The flag is set by now, so selectMode finds the mode open, marks it and starts loading.
        selectMode(mode);
    }
}
