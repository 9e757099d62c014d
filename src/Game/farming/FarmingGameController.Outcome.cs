/*
 * Ends a farming level and moves the player out of it. failed and OnLevelComplete freeze the
 * tractor, record the outcome in the shared GameStatus and start a coroutine that waits in real
 * time, shows its panel and raises ResultShown. Completion also pays the reward and unlocks the
 * next level through SaveSystem, whose stored totals twoXReward builds on. Retry, next level and
 * main menu all go through loadScene, while pausing works on the global time scale and audio
 * listener.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Game.services;
using Platform.Audio;
using Platform.Engine;

namespace Game.farming;

/// <summary>The outcome half of a farming level: completion with its reward and unlocking, failure, pause, leaving.</summary>
public sealed partial class FarmingGameController
{
    /// <summary>Raised once the result panel of either outcome is up: true for completion.</summary>
    public event Action<bool>? ResultShown;

    /// <summary>
    /// GameTimer calls this when time runs out. The tractor is frozen before the status check, so a
    /// repeated call still holds it still but does not start a second failure sequence.
    /// </summary>
    public void failed(string reason)
    {
        if (PlayerRb != null) PlayerRb.isKinematic = true;
        if (GM.GameStatus == GameManager.Loose) return;
        GM.GameStatus = GameManager.Loose;
        // Stops the repeating tick that ObjectiveOkClick started.
        CancelInvoke(nameof(GameTimer));
        Hud?.SetActive(false);
        if (failedReason != null) failedReason.text = reason;
        // currentLevel counts from 0 and the event name from 1: index 0 reports
        // farming_lvl_failed_1.
        string name = "farming_lvl_failed_" + (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        FirebaseAnalytics.Event(name, name, "completed");
        StartCoroutine(Faileded());
    }

    private IEnumerator Faileded()
    {
        bg?.Stop();
        bgAmbience?.Stop();
        playerVehicleController?.StopImmediately();
        playerVehicleController?.MuteSounds();
        // Real time keeps the delay running whatever Time.timeScale is.
        yield return new WaitForSecondsRealtime(failedDelay);
        if (failedClip != null) sfxSource?.PlayOneShot(failedClip);
        LevelFailedPanel?.SetActive(true);
        var ds = DataSetter.Instance;
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnFailed, true,
            (ds?.Mode ?? "") + "_L_" + (ds?.Level ?? 0).ToString(CultureInfo.InvariantCulture) + "_FailAD");
        // Raised last, so listeners such as the autopilot's end of run find the panel already
        // active.
        ResultShown?.Invoke(false);
    }

    public void OnLevelComplete()
    {
        CancelInvoke(nameof(GameTimer));
        if (PlayerRb != null) PlayerRb.isKinematic = true;
        // Patch reports beyond the completion mark and a held Space key call this again; the check
        // lets the reward and unlocking happen once.
        if (GM.GameStatus == GameManager.Complete) return;
        GM.GameStatus = GameManager.Complete;
        // Switches the level's machine off, hides the progress bar and clears isFieldWork.
        onFinishPointReached(false);
        Game.menus.Achievements.Instance?.UpdateStats(GM.currentGameMode, Game.menus.AchievementType.UnlockLevels);
        string name = "farming_lvl_completed_" + (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        FirebaseAnalytics.Event(name, name, "completed");
        StartCoroutine(Complete());
    }

    private IEnumerator Complete()
    {
        bg?.Stop();
        bgAmbience?.Stop();
        playerVehicleController?.StopImmediately();
        playerVehicleController?.MuteSounds();
        PlayCameraAnimation(FinishAnim, Player?.transform);
        Hud?.SetActive(false);
        SetDrivingCamera(false);
        yield return new WaitForSecondsRealtime(0.2f);
        finishPointParticles?.Play();
        endingCelebration?.Play();
        yield return new WaitForSecondsRealtime(completeDelay);
        endingCelebration?.Stop();
        if (WinClip != null) sfxSource?.PlayOneShot(WinClip);
        LevelComplete?.SetActive(true);
        // Coins and unlocking are applied only here, about 3.2 seconds after completion with the
        // default delay.
        SaveSystem();
        ResultShown?.Invoke(true);
    }

    /// <summary>
    /// Needs a loaded SaveData. With 500 coins and a reward of 200 it stores 700 and leaves all
    /// three amounts in fields for the counters and for twoXReward.
    /// </summary>
    public void SaveSystem()
    {
        var save = SaveData.Instance!;
        currentCoins = save.Coins;
        levelRewardCoins = CurrentLevelInfo?.LevelReward ?? 0;
        totalCoins = currentCoins + levelRewardCoins;
        save.Coins = totalCoins;
        levelRewardText?.StartCounting(0, levelRewardCoins);
        totalRewardText?.StartCounting(currentCoins, totalCoins);
        Unlock(save, currentLevel + 1, Levels.Length);
        HVN_SaveLoad.SaveProgress();
    }

    /// <summary>Completing the highest unlocked level opens the next one, or clears the mode at the last.</summary>
    public static void Unlock(SaveData save, int completedLevel, int levelCount)
    {
        // Both numbers count from 1. With 10 levels and FarmingLevel at 4, finishing level 4 opens
        // 5, replaying level 3 changes nothing, and finishing 10 when it is the highest sets the
        // cleared flag.
        int f = save.FarmingLevel;
        if (completedLevel != f) return;
        if (f < levelCount) save.FarmingLevel = f + 1;
        else if (f == levelCount) save.isFarmingLevelsCleared = true;
    }

    /// <summary>
    /// Must follow SaveSystem, which fills totalCoins and levelRewardCoins. Continuing from 700
    /// with a reward of 200, the total becomes 900 and the counter runs up from the old 700.
    /// </summary>
    public void twoXReward()
    {
        var save = SaveData.Instance!;
        int before = totalCoins;
        save.Coins += levelRewardCoins;
        totalCoins += levelRewardCoins;
        StartCoroutine(DoubleRewardCount(before));
    }

    private IEnumerator DoubleRewardCount(int before)
    {
        levelRewardText?.StartCounting(levelRewardCoins, 2 * levelRewardCoins);
        yield return new WaitForSecondsRealtime(0.2f);
        totalRewardText?.StartCounting(before, totalCoins);
        yield return new WaitForSecondsRealtime(0.2f);
        // The coins were already added in memory; they are written out once both counters have
        // been started.
        HVN_SaveLoad.SaveProgress();
    }

    // Pause and leaving -------------------------------------------------------------------------------

    public void PauseGame()
    {
        PausePanel?.SetActive(true);
        // Time scale and listener pause are global, so they outlast this scene unless a way out of
        // the pause puts them back.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        if (HVN_AdsManager.IsMintegral()) HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, true, "OnPauseAD");
    }

    public void ResumeGame()
    {
        Time.timeScale = 1f;
        HVN_AdsManager.HideAdaptiveBanner();
        AudioListener.pause = false;
        PausePanel?.SetActive(false);
    }

    public void RetryLevel()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        // GM.CurrentLevel is untouched, so the reloaded scene picks the same level again.
        loadScene(Host.Scenes.GetActiveScene().name);
    }

    public void NextLevel()
    {
        // The index counts from 0: with 10 levels, index 9 is the last and leads to the menu.
        if (currentLevel >= Levels.Length - 1)
        {
            MainMenu();
            return;
        }
        // ONStart reads this number after the load, so it has to be raised before loadScene.
        GM.CurrentLevel += 1;
        if (DataSetter.Instance != null) DataSetter.Instance.Level = GM.CurrentLevel;
        loadScene(PreviousScene.ToString());
    }

    public void MainMenu()
    {
        Time.timeScale = 1f;
        loadScene(nameof(Scenes.MainMenu));
    }

    public void loadScene(string sceneNam)
    {
        // Leaving the level: the idle advert is for driving only.
        if (InteractiveAd.Instance is { } idle) idle.isInterAd = false;
        loadingScreen?.SetActive(true);
        var bar = Loadingfiller;
        StartCoroutine(SceneLoading.Load(sceneNam, p => { if (bar != null) bar.fillAmount = p; },
            new LoadingStyle(ResetBarFirst: true, HideBanner: true), HVN_AdsManager.HideAdaptiveBanner));
    }

    /// <summary>The HUD's reset: what the R key does, the tractor still and upright on its start marker.</summary>
    public void ResetPlayerCar()
    {
        // The pattern also rejects a missing body. A frozen tractor, as during a station filling,
        // and a decided level both refuse the reset.
        if (GM.GameStatus != null || PlayerRb is not { isKinematic: false }) return;
        playerVehicleController?.ResetUpright();
        vehicleCam?.SnapToTarget();
    }
}
