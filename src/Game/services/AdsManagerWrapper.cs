/*
 * Runs the mediation SDK from start-up to each advert format. Start calls InitializeMax, and the
 * SDK's Initialized event sets InitSucceded, loads the first adverts and subscribes the display,
 * hide and revenue handlers; most show and load methods do nothing before that. Closing an
 * interstitial or rewarded video loads the next one, and an interstitial also starts the capping
 * pause. Rewards cross from the SDK event to Update through a flag. The time of the last resume
 * advert is held in host state, apart from the component.
 */
using System.Collections;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

public enum AdsType { TestAds = 0, LiveAds = 1 }

/// <summary>
/// The single owner of the ad mediation SDK: starts it, preloads and shows interstitials, rewarded videos, app-open
/// adverts and banners, keeps the pause between interstitials, shows app-open adverts on start and on return, hands
/// rewards to the frame loop and watches the connection at level start. The first live instance wins.
/// </summary>
public sealed class AdsManagerWrapper : Component
{
    public const string StartShowAppOpenKey = "StartShowAppOpen";
    private const double ResumeGapSeconds = 30;

    private sealed class State
    {
        /// <summary>
        /// The minimum date makes the first resume check pass, since far more than 30 seconds
        /// separate it from any real clock.
        /// </summary>
        public DateTime Time1ForAds = DateTime.MinValue;
    }

    public AdsType adType = AdsType.LiveAds;
    public string SdkKey = "";
    public string InterID = "", RewardedID = "", BannerID = "", RectBannerID = "", AppOpenID = "";
    public bool useNoInternetPopup = true;
    public GameObject? BannerBar;
    public GameObject? NoInternetPanel;
    /// <summary>Mirrors the last <see cref="Log"/> line on screen when assigned.</summary>
    public Action<string>? _log;

    public Action? RewardHandle;
    /// <summary>
    /// Raised by the SDK's reward event and lowered by Update, which then runs RewardHandle.
    /// </summary>
    public bool isRewarded;
    public bool InitSucceded;
    public bool AdShown;
    /// <summary>
    /// Name of the analytics event owed for the interstitial being shown; empty means nothing is
    /// owed.
    /// </summary>
    public string EventString = "";
    public int CappingTime;
    /// <summary>
    /// False during the capping pause. It makes isInterStitialAvailable answer false even when an
    /// advert is loaded.
    /// </summary>
    public bool isInterstitialShow = true;
    public bool BannerShown;

    private readonly WaitForSecondsRealtime delay_0_2 = new(0.2f);
    private readonly WaitForSecondsRealtime delay_0_6 = new(0.6f);
    private IAdMediationSdk? _sdk;
    private Coroutine? _capping;
    private bool _subscribed;

    public static AdsManagerWrapper? Instance => InstanceSlot<AdsManagerWrapper>.Live;

    public static DateTime Time1ForAds
    {
        get => HostState<State>.Current.Time1ForAds;
        set => HostState<State>.Current.Time1ForAds = value;
    }

    private IAdMediationSdk Sdk => _sdk ??= ServiceSdks.Of(Host).Mediation;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // A second copy removes its whole game object, so anything else attached to that
            // object goes with it.
            Destroy(gameObject);
            return;
        }
        InstanceSlot<AdsManagerWrapper>.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => Host.Application.pauseChanged += OnApplicationPause;
    protected override void OnDisable() => Host.Application.pauseChanged -= OnApplicationPause;

    protected override void Start()
    {
        // Checks the slot again, so that a copy which lost it in Awake never starts the SDK.
        if (Instance == this) InitializeMax();
    }

    protected override void OnDestroy()
    {
        // An instance that never reached InitializeMax has no handlers to remove, and leaving
        // early also avoids fetching the SDK during teardown. Removing a handler that was not
        // added has no effect, so the full list is fine after a start that never completed.
        if (!_subscribed) return;
        Sdk.Initialized -= OnSdkInitialized;
        Sdk.Hidden -= OnAdHidden;
        Sdk.Displayed -= OnAdDisplayed;
        Sdk.RevenuePaid -= OnRevenuePaid;
        Sdk.RewardReceived -= OnRewardReceived;
    }

    public void InitializeMax()
    {
        if (InitSucceded) return;
        Sdk.SetHasUserConsent(true);
        Log("InitCalled");
        // InitializeMax may run again before the SDK has answered, for example from the connection
        // watch. Removing the handler before adding it keeps a single subscription, and it is in
        // place before InitializeSdk can raise the event.
        Sdk.Initialized -= OnSdkInitialized;
        Sdk.Initialized += OnSdkInitialized;
        _subscribed = true;
        Sdk.SetSdkKey(SdkKey);
        Sdk.InitializeSdk();
    }

    public void InitializedMaxMediation() => InitializeMax();

    private void OnSdkInitialized()
    {
        // A repeated Initialized event stops here; without the check the handlers below would be
        // added twice and revenue reported twice.
        if (InitSucceded) return;
        // Must come before the loads, because LoadInterstitial returns while the flag is false.
        InitSucceded = true;
        Log("InitSuccess");
        if (adType == AdsType.TestAds) Sdk.ShowMediationDebugger();
        LoadRewardedAd();
        Sdk.Load(AdFormat.AppOpen, AppOpenID);
        LoadInterstitial();
        Sdk.Hidden += OnAdHidden;
        Sdk.Displayed += OnAdDisplayed;
        Sdk.RevenuePaid += OnRevenuePaid;
        if (PlayerPrefs.GetInt(StartShowAppOpenKey, 0) == 1) Invoke(nameof(ShowAppOpenOnStart), 6f);
    }

    private void OnAdHidden(AdInfo info)
    {
        if (info.Format == AdFormat.Interstitial)
        {
            // Ends a pause still running from an earlier interstitial, so its end cannot lift the
            // block in the middle of the new pause.
            StopCoroutine(_capping);
            _capping = StartCoroutine(CappingPause());
            LoadInterstitial();
        }
        else if (info.Format == AdFormat.Rewarded) LoadRewardedAd();
    }

    private void OnAdDisplayed(AdInfo info)
    {
        // The event is logged when the advert is really displayed, not when it is requested, and
        // clearing the name keeps it to one event per show.
        if (info.Format != AdFormat.Interstitial || EventString.Length == 0) return;
        FirebaseAnalytics.Event(EventString, EventString, EventString);
        EventString = "";
    }

    private static void OnRevenuePaid(AdInfo info) => AdRevenueReports.Mediation(info);

    private void OnRewardReceived(AdInfo info) => isRewarded = true;

    /// <summary>No interstitial for the remote capping time after one closes, counted in real time.</summary>
    private IEnumerator CappingPause()
    {
        // Read again at each close, so a changed remote value applies from the next pause. A value
        // of 30 blocks interstitials for 30 seconds; a missing remote config gives 0.
        CappingTime = RemoteConfigManager.Instance?.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime) ?? 0;
        isInterstitialShow = false;
        yield return new WaitForSecondsRealtime(CappingTime);
        isInterstitialShow = true;
    }

    protected override void Update()
    {
        if (!isRewarded) return;
        isRewarded = false;
        var reward = RewardHandle;
        // The handle is cleared before the call, so a reward that itself starts another rewarded
        // video can store a new handle without it being wiped afterwards.
        RewardHandle = null;
        reward?.Invoke();
    }

    // Interstitials -----------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        if (InitSucceded) Sdk.Load(AdFormat.Interstitial, InterID);
    }

    public bool isInterStitialAvailable() => InitSucceded && Sdk.IsReady(AdFormat.Interstitial, InterID) && isInterstitialShow;

    public void ShowInterstitial(string adPlacement)
    {
        if (!isInterStitialAvailable()) return;
        // A null placement becomes an empty name, which shows the advert but logs no event.
        EventString = adPlacement ?? "";
        Sdk.Show(AdFormat.Interstitial, InterID);
    }

    // Rewarded videos ---------------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => InitSucceded && Sdk.IsReady(AdFormat.Rewarded, RewardedID);

    public void LoadRewardedAd() => Sdk.Load(AdFormat.Rewarded, RewardedID);

    /// <summary>Shows a rewarded video; the action runs on the frame after the reward, and not at all when none was ready.</summary>
    public void ShowRewardedVideo(Action? reward, string? placement)
    {
        if (!InitSucceded) return;
        // Removed and added on each call so that one subscription remains however many videos are
        // shown.
        Sdk.RewardReceived -= OnRewardReceived;
        Sdk.RewardReceived += OnRewardReceived;
        if (!IsRewardedVideoAvailable())
        {
            // With no video ready, the reward is not stored; the call only loads one for a later
            // attempt.
            LoadRewardedAd();
            return;
        }
        RewardHandle = reward;
        Sdk.Show(AdFormat.Rewarded, RewardedID, placement);
    }

    // Banners -----------------------------------------------------------------------------------

    public void ShowBanner(BannerPosition position)
    {
        // BannerShown makes repeated calls harmless: the banner is not created again until
        // HideBanner has lowered the flag. The rectangular banner below keeps no such flag.
        if (!InitSucceded || BannerShown) return;
        Sdk.CreateBanner(AdFormat.Banner, BannerID, position);
        Sdk.SetBannerExtraParameter(AdFormat.Banner, BannerID, "adaptive_banner", "true");
        Sdk.ShowBanner(AdFormat.Banner, BannerID);
        BannerBar?.SetActive(true);
        Log("Banner Show");
        BannerShown = true;
    }

    public void HideBanner()
    {
        if (!InitSucceded || !BannerShown) return;
        Sdk.HideBanner(AdFormat.Banner, BannerID);
        BannerBar?.SetActive(false);
        BannerShown = false;
    }

    public void ShowRectBanner(BannerPosition position)
    {
        if (!InitSucceded) return;
        Sdk.CreateBanner(AdFormat.MRec, RectBannerID, position);
        Sdk.ShowBanner(AdFormat.MRec, RectBannerID);
    }

    public void HideRectBanner()
    {
        if (InitSucceded) Sdk.HideBanner(AdFormat.MRec, RectBannerID);
    }

    // App-open adverts --------------------------------------------------------------------------

    public void ShowAppOpen()
    {
        if (!InitSucceded) return;
        Log("AppOpen Call");
        if (Sdk.IsReady(AdFormat.AppOpen, AppOpenID))
        {
            Sdk.Show(AdFormat.AppOpen, AppOpenID);
            Log("AppOpen Show");
        }
        Log("AppOpen load");
        // Loads after every call, whether or not an advert was shown, because OnAdHidden reloads
        // just interstitials and rewarded videos.
        Sdk.Load(AdFormat.AppOpen, AppOpenID);
    }

    public bool isAppOpenReady() => Sdk.IsReady(AdFormat.AppOpen, AppOpenID);

    public void ShowAppOpenOnStart() => HVN_AdsManager.ShowAppOpen(AD_Placeholders.OpenAppOnStart);

    private void OnApplicationPause(bool paused)
    {
        if (paused) return;
        // An advert that marked itself as shown uses up one return to the app. The flag is
        // lowered, and the 30-second check is not made for that return.
        if (AdShown)
        {
            AdShown = false;
            return;
        }
        if (isDelayCompleteForAds()) HVN_AdsManager.ShowAppOpen(AD_Placeholders.AppOpenAdResume);
    }

    /// <summary>True when more than 30 seconds have passed since the last allowed resume; the clock then restarts.</summary>
    public bool isDelayCompleteForAds()
    {
        var now = Host.WallClock.Now.ToUniversalTime();
        // Exactly 30 seconds is still too soon: after an allowed resume at second 0, a return at
        // 30 is refused and one at 31 passes and moves the clock to 31. A refusal leaves the clock
        // alone, so frequent returns do not push the next advert back.
        if ((now - Time1ForAds).TotalSeconds <= ResumeGapSeconds) return false;
        Time1ForAds = now;
        return true;
    }

    public void setTime1ForAds() => Time1ForAds = Host.WallClock.Now.ToUniversalTime();

    // Connection watch --------------------------------------------------------------------------

    public void CheckNetworkConnection()
    {
        var rc = RemoteConfigManager.Instance;
        // The watch needs both the remote switch and the local setting; with no remote config it
        // does not start.
        if (rc != null && rc.GetRemoteConfigBoolValue(AD_Placeholders.IsNoInternetPanel) && useNoInternetPopup)
            StartCoroutine(NoConnectionWatch());
    }

    private IEnumerator NoConnectionWatch()
    {
        yield return delay_0_2;
        if (!ServiceSdks.Of(Host).Connectivity.IsReachable)
        {
            NoInternetPanel?.SetActive(true);
            yield return delay_0_6;
        }
        // Reached online or offline, remote config first and the SDK 0.6 s later. That makes about
        // 0.8 s in all when connected and 1.4 s when the panel was shown. Both calls do nothing if
        // their service is already initialised.
        InitializedRemoteConfig();
        yield return delay_0_6;
        InitializeMax();
    }

    public void CheckInternetConnectivity()
    {
        // Only ever hides the panel, and only once the connection is back; showing it is left to
        // the watch and EnableDisableNoInternetPopup.
        if (ServiceSdks.Of(Host).Connectivity.IsReachable && NoInternetPanel != null) NoInternetPanel.SetActive(false);
    }

    public void EnableDisableNoInternetPopup(bool status) => NoInternetPanel?.SetActive(status);

    public static void ShowPanel(GameObject panel) => panel.SetActive(true);
    public static void HidePanel(GameObject panel) => panel.SetActive(false);

    public void InitializedRemoteConfig()
    {
        var rc = RemoteConfigManager.Instance;
        if (rc != null && !rc.isInitialized) rc.InitializeAfterInternet();
    }

    public void Log(string text)
    {
        Debug.Log(text);
        _log?.Invoke(text);
    }
}
