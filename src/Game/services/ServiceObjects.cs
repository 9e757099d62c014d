using Platform.Engine;

namespace Game.services;

/// <summary>
/// Creates the objects that carry the services for the whole run, with their authored settings from
/// content/services.json. Each keeps itself alive across scene loads; a second call adds only duplicates that
/// remove themselves or stay unregistered, as each service's rule says.
/// </summary>
public static class ServiceObjects
{
    public static void Create(GameHost host)
    {
        var sdks = ServiceSdks.Of(host);
        var content = sdks.Content;
        bool first = RemoteConfigManager.Instance == null;
        new GameObject(host, "RemoteConfigManager").AddComponent<RemoteConfigManager>(m =>
            m.remoteConfigVariables = RemoteConfigDefaults.Authored(null, host.Log));
        new GameObject(host, "FirebaseAnalytics").AddComponent<FirebaseAnalytics>();
        new GameObject(host, "AttributionListener").AddComponent<AttributionListener>(a =>
        {
            a.devKey = content.attribution.devKey;
            a.appID = content.attribution.appId;
            a.isDebug = content.attribution.isDebug;
            a.getConversionData = content.attribution.getConversionData;
        });
        var ads = new GameObject(host, "AdsManager");
        ads.AddComponent<AdsManagerWrapper>(w =>
        {
            var m = content.mediation;
            w.adType = Enum.TryParse<AdsType>(m.adType, out var t) ? t : AdsType.LiveAds;
            w.SdkKey = m.sdkKey;
            w.InterID = m.interstitial;
            w.RewardedID = m.rewarded;
            w.BannerID = m.banner;
            w.RectBannerID = m.rectBanner;
            w.AppOpenID = m.appOpen;
            w.useNoInternetPopup = true;
        });
        var wrapper = ads.GetComponent<AdsManagerWrapper>()!;
        ads.AddComponent<AdmobAdsManager>(a =>
        {
            a.AdsType = Enum.TryParse<AdsType>(content.secondNetwork.adType, out var t) ? t : AdsType.LiveAds;
            a.admobRewardedInterstitialId = content.secondNetwork.rewardedInterstitial;
        });
        if (!first) return;
        var rating = new GameObject(host, "RateUsManager").AddComponent<RateUsManager>();
        ServiceScreens.Build(host, wrapper, rating);
        Platform.Sdk.AdOverlayView.Create(host, sdks.Presenter, sdks.Review as Platform.Sdk.LocalReviewDialog, "Haul & Harvest");
    }
}
