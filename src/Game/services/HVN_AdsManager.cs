using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// The only door through which game code asks for adverts. Every operation is safe at any time: it checks the
/// connection, the remote switches and the presence of the ad components, then hands the request on or declines
/// quietly (queries answer false).
/// </summary>
public static class HVN_AdsManager
{
    private sealed class State
    {
        public int AdLoadPreference = -1;
    }

    /// <summary>Becomes 3 the first time the rewarded-video fallback request is made; never reset.</summary>
    public static int AdLoadPreference
    {
        get => GameHost.HasCurrent ? HostState<State>.Current.AdLoadPreference : -1;
        private set => HostState<State>.Current.AdLoadPreference = value;
    }

    private static RemoteConfigManager? Config => RemoteConfigManager.Instance;
    private static AdsManagerWrapper? Wrapper => AdsManagerWrapper.Instance;
    private static bool Switch(RemoteConfigManager rc, AD_Placeholders p) => rc.GetRemoteConfigBoolValue(p);

    /// <summary>A connection, the remote configuration present, and adverts not hidden altogether.</summary>
    private static bool CommonGate(out RemoteConfigManager rc)
    {
        rc = Config!;
        return IsInternetAvailable() && rc != null && !Switch(rc, AD_Placeholders.HideAllAds);
    }

    public static bool IsInternetAvailable() => GameHost.HasCurrent && Connectivity.Of(GameHost.Current).IsReachable;

    public static void ShowInterstitial(AD_Placeholders placeholder, bool showAdaptive, string adPlacement)
    {
        if (!CommonGate(out var rc)) return;
        if (!Switch(rc, placeholder))
        {
            ShowBanner();
            return;
        }
        if (!IsInterstitialLoaded())
        {
            if (showAdaptive) ShowAdaptiveBanner();
            Debug.Log("Ads Instance Not Found! Interstitial Not Available");
            return;
        }
        if (showAdaptive) ShowAdaptiveBanner();
        if (PlayerPrefs.GetInt(AdsManagerWrapper.StartShowAppOpenKey, 0) == 0) PlayerPrefs.SetInt(AdsManagerWrapper.StartShowAppOpenKey, 1);
        Wrapper?.ShowInterstitial(adPlacement);
    }

    public static bool IsInterstitialLoaded() => CommonGate(out _) && Wrapper is { } w && w.isInterStitialAvailable();

    public static void LoadInterstaitial()
    {
        if (CommonGate(out _)) Wrapper?.LoadInterstitial();
    }

    public static void ShowBanner()
    {
        if (!CommonGate(out var rc)) return;
        if (!Switch(rc, AD_Placeholders.BannerShow)) { Debug.LogWarning("No Banner Ads To Show"); return; }
        if (Wrapper is not { } w) { Debug.LogWarning("NO Banner Ads Or Instance Found"); return; }
        w.ShowBanner(BannerPosition.TopCenter);
    }

    public static void HideBanner()
    {
        if (Config is not { } rc) return;
        if (!Switch(rc, AD_Placeholders.BannerShow)) { Debug.Log("No Banner Ads to Hide"); return; }
        if (Wrapper is not { } w) { Debug.Log("NO Banner Ads to Hide Or Instance Found"); return; }
        w.HideBanner();
    }

    public static void ShowAdaptiveBanner()
    {
        if (!CommonGate(out var rc)) return;
        if (!Switch(rc, AD_Placeholders.AdaptiveBanner)) { Debug.Log("No Banner Ads To Show"); return; }
        if (Wrapper is not { } w) { Debug.Log("NO Banner Ads Or Instance Found"); return; }
        w.ShowRectBanner(BannerPosition.BottomLeft);
    }

    public static void HideAdaptiveBanner()
    {
        if (Config is not { } rc) return;
        if (!Switch(rc, AD_Placeholders.AdaptiveBanner)) { Debug.Log("No Banner Ads to Hide"); return; }
        if (Wrapper is not { } w) { Debug.Log("NO Banner Ads to Hide Or Instance Found"); return; }
        w.HideRectBanner();
    }

    public static bool IsRewardedVideoAvailable() =>
        CommonGate(out var rc) && Switch(rc, AD_Placeholders.canShowRewarded) && Wrapper is { } w && w.IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; the action runs on the frame after the reward, and may never run. Not hidden by HideAllAds.</summary>
    public static void ShowRewardedVideo(Action? reward)
    {
        if (!IsInternetAvailable() || Config is not { } rc || !Switch(rc, AD_Placeholders.canShowRewarded)) return;
        if (Wrapper is not { } w) { Debug.Log("Ads Instance Not Found!"); return; }
        w.ShowRewardedVideo(reward, null);
    }

    public static void RequestRewardVideo() => Wrapper?.LoadRewardedAd();

    /// <summary>With the switch off, the first request of the run loads a rewarded video instead; later ones go to the second network.</summary>
    public static void RequestRewardedInterstitial()
    {
        if (Config is { } rc && !Switch(rc, AD_Placeholders.RewardedInterstitial) && AdLoadPreference < 3)
        {
            AdLoadPreference = 3;
            Debug.Log("LoadRWD_By_RInter_Not_to_Show_Rwd");
            RequestRewardVideo();
            return;
        }
        if (Wrapper != null) AdmobAdsManager.Instance?.RequestAdmobRewardedInterstitial();
    }

    public static void StartRequestAds() => RequestRewardedInterstitial();

    public static bool IsRewardedInterstitialAvailable() =>
        CommonGate(out var rc) && Switch(rc, AD_Placeholders.RewardedInterstitial) && AdmobAdsManager.Instance is { } a && a.IsRewardedInterstitialAdReady();

    /// <summary>Shows the rewarded interstitial; exactly one of the two actions runs when it shows, neither when it cannot.</summary>
    public static void ShowRewardedInterstitial(Action? reward, Action? skip, Action? claim)
    {
        if (Config == null) return;
        if (AdmobAdsManager.Instance is not { } a) { Debug.LogWarning("Ads Instance Not Found!"); return; }
        a.ShowRewardedInterstitialAd(reward, skip, claim);
    }

    private static bool AppOpenGate(out RemoteConfigManager rc)
    {
        rc = Config!;
        return rc != null && IsInternetAvailable() && !Switch(rc, AD_Placeholders.HideAllAds) && Switch(rc, AD_Placeholders.AppOpenAd);
    }

    public static void ShowAppOpen(AD_Placeholders placeholder)
    {
        if (AppOpenGate(out var rc) && Switch(rc, placeholder)) Wrapper?.ShowAppOpen();
    }

    public static bool IsAppOpenReady() => AppOpenGate(out _) && Wrapper is { } w && w.isAppOpenReady();

    public static void CheckNetworkConnection() => Wrapper?.CheckNetworkConnection();

    /// <summary>True when the install is classified as coming from the Mintegral network.</summary>
    public static bool IsMintegral() => AttributionListener.isMintegral();
}
