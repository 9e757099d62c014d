/*
 * Takes a truck level from its outcome to the next scene. The outcome is held in GM.GameStatus:
 * OnLevelCheck reads it, so it must be set first, and then starts OnLevelStatus, which silences
 * the truck, waits, and shows the failure or completion panel. Completion pays coins, grants
 * vehicles and advances the mode's unlock counter in SaveData, with UpdateLevel saving after all
 * of these. ResultShown fires last, so listeners such as the automated driver act on a panel that
 * is already up. The leaving methods clear the pause state and load a scene through loadScene.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Game.services;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Game.gameplay;

/// <summary>The outcome half of the truck level: completion and failure, rewards, unlocking, leaving the level.</summary>
public sealed partial class HVN_GameController
{
    public bool ReasonBased = true;
    public GameOver[] States = [];
    /// <summary>
    /// Seconds of game time, used only by the off-road and snow modes on top of a fixed 1 s, so at
    /// 1.5 their panel appears after 2.5 s.
    /// </summary>
    public float GameWinDelay = 1.5f;
    public float GameLooseDelay = 1.5f;
    public levelBaseReward[] levelBaseReward = [];
    /// <summary>
    /// The level's own reward without picked-up coins; GiveRewards sets it and twoXReward pays it a
    /// second time.
    /// </summary>
    public int finalreward;
    /// <summary>
    /// The balance the total counter last counted up to, kept so that twoXReward can continue from
    /// it.
    /// </summary>
    public int totalCoins;

    /// <summary>Raised once the result panel of either outcome is up: true for completion.</summary>
    public event Action<bool>? ResultShown;

    public void LevelCompleteCalling()
    {
        // A second call must stop here, because running the completion again would pay the coins
        // again.
        if (GM.GameStatus == GameManager.Complete) return;
        GM.GameStatus = GameManager.Complete;
        OnLevelCheck();
    }

    public void DebugComplete() => LevelCompleteCalling();

    public void DebugFail()
    {
        // A level already completed cannot be turned into a failure.
        if (GM.GameStatus == GameManager.Complete) return;
        GM.GameStatus = GameManager.Loose;
        OnLevelCheck();
    }

    /// <summary>The finish point with an end cut scene was reached: the city and the level's objects go.</summary>
    public void OnFinishPoint()
    {
        Debug.Log("FInish Point reached");
        // Passing false also switches the off-road mini-map object on, as the counterpart of the
        // town's.
        CityObjectsStatus(false);
        if (GM.currentGameMode == GameMode.city) GameObject.Find("TrafficCarsContainer")?.SetActive(false);
        CurrentLevelData?.LevelObject?.SetActive(false);
    }

    /// <summary>
    /// Any status other than Complete or Loose returns before the coroutine starts, so a call
    /// during normal driving only hides the mini-map.
    /// </summary>
    public void OnLevelCheck()
    {
        uiMiniMap?.SetActive(false);
        if (GM.GameStatus == GameManager.Complete)
        {
            // The flag is true while the level is paused or over and false while driving, the
            // reverse of what its name suggests; LeaveLevel lowers it again.
            GameManager.isGameplay = true;
            Game_Elements.hud?.SetActive(false);
            DisableAudio();
            // Moves the counter on from level 3 upwards and stops at 2: a value of 1 becomes 2
            // after level 3, and 2 stays.
            if (GM.FirstSessionUser <= 1 && currentLevel > 2) GM.FirstSessionUser += 1;
        }
        else if (GM.GameStatus == GameManager.Loose)
        {
            GameManager.isGameplay = true;
            DisableAudio();
            if (ReasonBased) SetGameOverReason(0);
            Game_Elements.hud?.SetActive(false);
            PlayFx(SFX_Elements.LevelFailedSFX, 0.5f);
        }
        else return;
        StartCoroutine(OnLevelStatus());
    }

    /// <summary>
    /// An index outside States, which includes any index while States is empty, logs an error and
    /// leaves the text as it was.
    /// </summary>
    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Length == 0 || reasonIndex >= States.Length || reasonIndex < 0)
        {
            Debug.LogError("Game over reason for index " + reasonIndex + " does not exist !");
            return;
        }
        if (Game_Elements.GameOverText != null) Game_Elements.GameOverText.text = States[reasonIndex].Reason;
    }

    public IEnumerator OnLevelStatus()
    {
        // Stops the repeating GameTimer and PathDraw started by objectiveokCLick. A timer still
        // running after completion could reach zero and call GameLoose on a level already won.
        CancelInvoke();
        GM.PauseTimer();
        playerVehicleController?.MuteSounds();
        playerVehicleController?.StopImmediately();
        // Must be lowered along with the stop: playRandomBg runs every frame and starts a new loop
        // whenever this is true and the source is silent.
        SFX_Elements.isloopBg = false;
        SFX_Elements.bgsource?.Stop();
        SetSfx(Muted);
        string n = currentLevel.ToString(CultureInfo.InvariantCulture);
        var mode = GM.currentGameMode;

        if (GM.GameStatus == GameManager.Loose)
        {
            yield return new WaitForSeconds(GameLooseDelay);
            Game_Elements.LevelFailed?.SetActive(true);
            yield return new WaitForSeconds(0.2f);
            HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnFailed, true, AdTag("_FailAD"));
            // Modes without a failure event give null and skip the analytics call, but ResultShown
            // is still raised.
            string? failed = mode switch
            {
                GameMode.city => "city_level_failed" + n,
                GameMode.offroad => "offroad_level_failed" + n,
                GameMode.offroadSnow => "snow_level_failed" + n,
                _ => null,
            };
            if (failed != null) FirebaseAnalytics.Event(failed, failed, n);
            ResultShown?.Invoke(false);
            yield break;
        }

        Game.menus.Achievements.Instance?.UpdateStats(mode, Game.menus.AchievementType.UnlockLevels);
        // Sets the wait before the panel: none for the city, 1 s plus GameWinDelay for off-road
        // and snow, 1 s for free. Time trial matches no case and goes straight on, without the
        // completion sound.
        switch (mode)
        {
            case GameMode.city:
                PlayFx(SFX_Elements.LevelCompleteSFX, 0.5f);
                break;
            case GameMode.offroad or GameMode.offroadSnow:
                yield return new WaitForSeconds(1f);
                PlayFx(SFX_Elements.LevelCompleteSFX, 0.5f);
                yield return new WaitForSeconds(GameWinDelay);
                break;
            case GameMode.free:
                yield return new WaitForSeconds(1f);
                break;
        }
        CompletionResult(mode, n);
    }

    private void CompletionResult(GameMode mode, string n)
    {
        switch (mode)
        {
            case GameMode.city or GameMode.offroad or GameMode.offroadSnow:
                Game_Elements.LevelCompletePanel?.SetActive(true);
                // Read before GiveRewards changes the balance, so the total can count up from the
                // old value. With 1000 coins, a reward of 500 and 30 picked up, the counter runs
                // from 1000 to 1530.
                int before = SaveData.Instance!.Coins;
                if (CurrentLevelData is { GiveReward: true }) GiveRewards();
                PayPickedCoins(before);
                // Bounded by both numbers, so catching more stars than the panel has objects for
                // is harmless.
                for (int i = 0; i < starsCatched && i < stars.Length; i++) stars[i].SetActive(true);
                // Vehicles won by a level are granted; UpdateLevel saves them with the progress.
                if (checkForAvailableReward()) giveReward();
                UpdateLevel();
                string prefix = mode switch { GameMode.city => "city", GameMode.offroad => "offroad", _ => "snow" };
                string name = prefix + "_level_complete_" + n;
                FirebaseAnalytics.Event(name, name, "completed");
                break;
            case GameMode.time_trail:
                var best = SaveData.Instance!.careerLevelBestTime;
                // An entry of zero or less counts as no time yet and is overwritten; otherwise
                // only a shorter time replaces it. Levels count from 1, the array from 0.
                if (currentLevel - 1 < best.Length && (best[currentLevel - 1] <= 0 || best[currentLevel - 1] > ElapsedTime))
                    best[currentLevel - 1] = ElapsedTime;
                Game_Elements.LevelCompletePanel?.SetActive(true);
                if (CityLevels.Length >= currentLevel && CityLevels[currentLevel - 1].GiveReward) GiveRewards();
                UpdateLevel();
                FirebaseAnalytics.Event("timed_level_complete_" + n, "timed_level_complete_" + n, "completed");
                break;
            case GameMode.free:
                Game_Elements.LevelCompletePanel?.SetActive(true);
                if (CityLevels.Length >= currentLevel && CityLevels[currentLevel - 1].GiveReward) GiveRewards();
                UpdateLevel();
                FirebaseAnalytics.Event("milestone_complete_" + n, "milestone_complete_" + n, "completed");
                break;
            // Other modes show no panel and do not raise ResultShown.
            default:
                return;
        }
        ResultShown?.Invoke(true);
    }

    /// <summary>
    /// Changes the balance in memory only; the caller's later UpdateLevel saves it. The current
    /// level must lie within the chosen list, or the indexing throws.
    /// </summary>
    public void GiveRewards()
    {
        var save = SaveData.Instance!;
        int before = save.Coins;
        // ActivateLevel leaves levels_array unfilled for time trial and free, so these two read
        // their reward from CityLevels.
        var list = GM.currentGameMode is GameMode.time_trail or GameMode.free ? CityLevels : levels_array;
        finalreward = list[currentLevel - 1].coinsReward;
        Game_Elements.levelRewardText?.StartCounting(0, finalreward);
        RenderSettings.Of(Host).fog = false;
        totalCoins = before + finalreward;
        save.Coins = totalCoins;
        Game_Elements.totalRewardText?.StartCounting(before, totalCoins);
    }

    /// <summary>
    /// The coins picked up on the way are the player's: they are paid with the result, on their own line, and the
    /// total counts up from the balance the level started the result with.
    /// </summary>
    private void PayPickedCoins(int balanceBefore)
    {
        var save = SaveData.Instance!;
        Game_Elements.pickedCoinsText?.StartCounting(0, collectedCoins);
        save.Coins += collectedCoins;
        // Replaces the total set by GiveRewards, so a later doubling starts from a balance that
        // includes the picked-up coins.
        totalCoins = save.Coins;
        Game_Elements.totalRewardText?.StartCounting(balanceBefore, totalCoins);
    }

    /// <summary>
    /// Time trial and free have no counter here, but the save still runs for them and stores their
    /// coins and best times.
    /// </summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance!;
        int n = currentLevel, last = currentModePlaybleLevel;
        switch (GM.currentGameMode)
        {
            case GameMode.city: save.CityModeLevel = Unlock(save.CityModeLevel, n, last, ref save.isCityLevelsCleared); break;
            case GameMode.offroad: save.OffroadModeLevels = Unlock(save.OffroadModeLevels, n, last, ref save.isOffroadLevelsCleared); break;
            case GameMode.offroadSnow: save.OffroadSnowModeLevels = Unlock(save.OffroadSnowModeLevels, n, last, ref save.isOffroadSnowLevelsCleared); break;
        }
        HVN_SaveLoad.SaveProgress();
    }

    /// <summary>The mode's counter after completing level <paramref name="n"/>: raised only from the highest unlocked level, never past the last.</summary>
    public static int Unlock(int counter, int n, int last, ref bool cleared)
    {
        // Replaying an earlier level changes nothing: with the counter at 5, finishing level 3
        // leaves it at 5.
        if (n != counter) return counter;
        counter = n + 1;
        if (n == last) cleared = true;
        // With 10 levels, finishing level 4 at counter 4 gives 5; finishing level 10 gives 11,
        // which is brought back to 10 with cleared set.
        if (last < n + 1) counter = last;
        return counter;
    }

    /// <summary>
    /// Credits the level reward once more, leaving picked-up coins undoubled. With a reward of 500
    /// and a total of 1530, the counters end at 1000 and 2030.
    /// </summary>
    public void twoXReward()
    {
        SaveData.Instance!.Coins += finalreward;
        Debug.Log("2x call");
        StartCoroutine(DoubleRewardCount());
    }

    private IEnumerator DoubleRewardCount()
    {
        Game_Elements.levelRewardText?.StartCounting(finalreward, 2 * finalreward);
        // Real time, so the count goes on even if the time scale is zero.
        yield return new WaitForSecondsRealtime(0.2f);
        Game_Elements.totalRewardText?.StartCounting(totalCoins, totalCoins + finalreward);
        // Raised only after the counter has been given the old total as its starting value.
        totalCoins += finalreward;
        yield return new WaitForSecondsRealtime(0.2f);
        // Stores the credit that twoXReward has already made in memory.
        HVN_SaveLoad.SaveProgress();
    }

    /// <summary>True when a vehicle of the current mode is won by finishing this level.</summary>
    public bool checkForAvailableReward()
    {
        foreach (var r in levelBaseReward)
            if (r.rewardInMode == GM.currentGameMode)
                foreach (var lr in r.levelRewards)
                    if (lr.levelNo == currentLevel) return true;
        return false;
    }

    /// <summary>Unlocks the vehicles won by this level and shows the won-vehicle panel.</summary>
    public void giveReward()
    {
        var save = SaveData.Instance!;
        foreach (var r in levelBaseReward)
        {
            if (r.rewardInMode != GM.currentGameMode) continue;
            foreach (var lr in r.levelRewards)
            {
                if (lr.levelNo != currentLevel) continue;
                // rewardedIndex counts from 1, so 3 unlocks list entry 2. A value outside the list
                // unlocks nothing, yet the panel is still shown.
                int i = lr.rewardedIndex - 1;
                if (lr.rewardType == RewardTypes.Trailer && i >= 0 && i < save.trailer.Count) save.trailer[i].Locked = false;
                if (lr.rewardType == RewardTypes.Truck && i >= 0 && i < save.playersTrucks.Count) save.playersTrucks[i].Locked = false;
                var panel = Game_Elements.rewardedPanel;
                // Continues rather than returns, so further vehicles won by the same level are
                // unlocked without a panel. With a panel, the last match is the one left showing.
                if (panel == null) continue;
                if (Helper.FindChildByName(panel, "RewardImage")?.GetComponent<LevelPicture>() is { } picture) picture.Show(lr.rewardSprite);
                if (Helper.FindChildByName(panel, "RewardName")?.GetComponent<Text>() is { } name) name.text = lr.rewardName;
                panel.SetActive(true);
            }
        }
    }

    // Leaving ---------------------------------------------------------------------------------------

    private static void LeaveLevel()
    {
        GameManager.isGameplay = false;
        if (InteractiveAd.Instance is { } idle) idle.isInterAd = false;
    }

    public void NextLevel()
    {
        LeaveLevel();
        // After the mode's last level there is nothing to advance to, so CurrentLevel stays and
        // the menu opens.
        if (currentLevel == currentModePlaybleLevel)
        {
            MainMenu();
            return;
        }
        // The reloaded level scene takes its number from GM.CurrentLevel in SpecifyCurrentLevel,
        // so this must be raised before loading.
        GM.CurrentLevel += 1;
        if (GameManager.IsPlayWithAd)
        {
            // Used up by one level: the player returns to the level selection instead of driving
            // straight on.
            GameManager.IsPlayWithAd = false;
            loadScene(nameof(Scenes.LevelSelection));
        }
        else loadScene(NextScene.ToString());
    }

    public void RetryLevel()
    {
        LeaveLevel();
        HVN_AdsManager.HideAdaptiveBanner();
        // PauseGame may have stopped time and sound, and both are set back here before the load
        // begins.
        Time.timeScale = 1f;
        AudioListener.pause = false;
        // GM.CurrentLevel is untouched, so the reloaded scene starts the same level.
        loadScene(Host.Scenes.GetActiveScene().name);
    }

    public void MainMenu()
    {
        LeaveLevel();
        Time.timeScale = 1f;
        AudioListener.pause = false;
        HVN_AdsManager.HideAdaptiveBanner();
        loadScene(nameof(Scenes.MainMenu));
    }

    public void loadScene(string sceneNam)
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        var bar = Game_Elements.FillBar;
        // The load runs as a coroutine of this component and reports its progress to the callback,
        // which does nothing when the scene has no bar.
        StartCoroutine(SceneLoading.Load(sceneNam, p => { if (bar != null) bar.fillAmount = p; },
            new LoadingStyle(ResetBarFirst: true, HideBanner: true), HVN_AdsManager.HideAdaptiveBanner));
    }
}
