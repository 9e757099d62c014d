/*
 * Connects buttons to interstitial placements, one method per button. Each passes its placement, a
 * tag and a flag to Show, which forwards the request to HVN_AdsManager or drops it. No state is
 * kept here, so a new button needs only another one-line method.
 */
using Platform.Engine;

namespace Game.services;

/// <summary>Button targets that ask for the interstitial of a button-triggered placement.</summary>
public sealed class AdsCalling : Component
{
    private static void Show(AD_Placeholders placeholder, string tag, bool mintegralOnly)
    {
        // With the flag set, the request goes no further unless IsMintegral() is true. Settings,
        // mode selection and the gameplay menu, next and restart buttons pass false, so they ask
        // for an advert whatever the install source.
        if (mintegralOnly && !HVN_AdsManager.IsMintegral()) return;
        HVN_AdsManager.ShowInterstitial(placeholder, false, tag);
    }

    public void SettingBackAd() => Show(AD_Placeholders.SettingClose, "SettingCloseAD", false);
    public void DailyrewardBackAd() => Show(AD_Placeholders.DailyrewardClose, "DailyRwCloseAD", true);
    public void AchievementBackAd() => Show(AD_Placeholders.AchievementClose, "AchievementCloseAD", true);
    public void ModeSelectionBack() => Show(AD_Placeholders.ModeSelectionBack, "ModeSelectionBackAD", false);
    public void PlayerSelectionBack() => Show(AD_Placeholders.PlayerSelectionBack, "PlayerSelectionBackAD", true);
    public void GamePlayMenu() => Show(AD_Placeholders.GamePlayMenu, "GamePlayMenuAD", false);
    public void GamePlayNext() => Show(AD_Placeholders.GamePlayNext, "GamePlayNextAD", false);
    public void GamePlayRestart() => Show(AD_Placeholders.GamePlayRestart, "GamePlayRestartAD", false);
    public void CameraChange() => Show(AD_Placeholders.ChangeCameraAD, "ChangeCameraAD", true);
    public void ControlsChange() => Show(AD_Placeholders.ChangeControlAD, "ChangeControlAD", true);
    public void PlayerReset() => Show(AD_Placeholders.PlayerResetAD, "PlayerResetAD", true);
    public void Radio() => Show(AD_Placeholders.RadioAD, "RadioAD", true);
    public void Hint() => Show(AD_Placeholders.HintAD, "HintAD", true);
}
