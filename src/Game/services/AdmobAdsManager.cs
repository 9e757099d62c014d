/*
 * Loads, shows and reloads one rewarded interstitial and tells the caller whether it ended in a
 * reward or a skip. Start picks the ad unit, waits, then initialises the network; the success
 * callback loads the first ad if remote config allows it. The view state gates the cycle: a
 * request is accepted in Idle, a show in IsLoaded. Network callbacks are posted to the main
 * thread, and their outcome goes through short coroutines that run one stored action and clear
 * both. Those two actions live in host state shared by all instances, not in the component.
 */
using System.Collections;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

public enum AdsViewState { Idle = 0, IsLoading = 1, IsLoaded = 2, IsShowing = 3 }

/// <summary>
/// The rewarded interstitial of the second ad network: at most one loaded, shown with a reward and a skip action of
/// which exactly one runs, on the main thread. The reward path waits 0.1 s and the skip path 0.2 s of real time, so
/// an earned reward (reported before the close) always wins over the skip that the close schedules.
/// </summary>
public sealed class AdmobAdsManager : Component
{
    private sealed class State
    {
        public AdmobAdsManager? instance;
        public Action? onRewardedInterstitialCompleteAction;
        public Action? onRewardedInterstitialSkipAction;
    }

    /// <summary>
    /// Shared by the static members and every instance, so replacing the component does not lose
    /// actions that are waiting to run.
    /// </summary>
    private static State S => HostState<State>.Current;

    public AdsType AdsType = AdsType.LiveAds;
    public string admobRewardedInterstitialId = "";
    public string rewardedInterstitialId = "";
    public IRewardedInterstitialAd? rewardedInterstitialView;
    public AdsViewState rewardedInterstitialViewState = AdsViewState.Idle;
    public bool isAdmobInitialized;
    public int rewardedInterFailedCount;
    public bool isRewardedInterstitialGranted;

    private ServiceSdks Sdks => ServiceSdks.Of(Host);

    public static Action? onRewardedInterstitialCompleteAction
    {
        get => S.onRewardedInterstitialCompleteAction;
        set => S.onRewardedInterstitialCompleteAction = value;
    }

    public static Action? onRewardedInterstitialSkipAction
    {
        get => S.onRewardedInterstitialSkipAction;
        set => S.onRewardedInterstitialSkipAction = value;
    }

    /// <summary>The registered component; when it is gone, one found in the loaded scenes, kept alive from then on.</summary>
    public static AdmobAdsManager? Instance
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            // The pattern rejects both null and a destroyed component, so a stale registration
            // falls through to the scene search.
            if (S.instance is { IsDestroyed: false } live) return live;
            var found = FindObjectOfType<AdmobAdsManager>();
            S.instance = found;
            if (found != null) DontDestroyOnLoad(found.gameObject);
            return found;
        }
    }

    protected override void Awake()
    {
        // Takes the slot when it is empty or holds a destroyed component; a live registration
        // stays in place.
        if (S.instance is not { IsDestroyed: false }) S.instance = this;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // The ad unit must be chosen before initialisation, because the load that follows it uses
        // rewardedInterstitialId.
        SetAdIds();
        yield return new WaitForSecondsRealtime(0.2f);
        InitializeAds();
    }

    public void SetAdIds()
    {
        // Overwrites rewardedInterstitialId in either mode, so a live identifier belongs in
        // admobRewardedInterstitialId; a value typed straight into the other field is lost at
        // start.
        if (AdsType == AdsType.LiveAds) rewardedInterstitialId = admobRewardedInterstitialId;
        else if (AdsType == AdsType.TestAds) rewardedInterstitialId = LocalRewardedInterstitialNetwork.SampleAdUnit;
    }

    public bool IsInternetAvailable() => Sdks.Connectivity.IsReachable;

    /// <summary>Runs an SDK answer on the main thread: the second network may call back from a thread of its own.</summary>
    private void OnMainThread(Action work) => Sdks.MainThread.Post(() => { if (!IsDestroyed) work(); });

    public void InitializeAds()
    {
        if (isAdmobInitialized)
        {
            Debug.Log("Admob_AlReady_Initializes");
            return;
        }
        var rc = RemoteConfigManager.Instance;
        // A missing remote config does not block initialisation here, as the hide switch then
        // counts as off. FirstLoad is stricter: without a config it loads nothing.
        if (!IsInternetAvailable() || rc != null && rc.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return;
        Sdks.SecondNetwork.Initialize(() => OnMainThread(() =>
        {
            Debug.Log("Admob_Initialized");
            isAdmobInitialized = true;
            StartCoroutine(FirstLoad());
        }));
    }

    private IEnumerator FirstLoad()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        var rc = RemoteConfigManager.Instance;
        if (rc != null && rc.GetRemoteConfigBoolValue(AD_Placeholders.RewardedInterstitial)) RequestAdmobRewardedInterstitial();
    }

    public void RequestAdmobRewardedInterstitial()
    {
        if (!isAdmobInitialized || !IsInternetAvailable()) return;
        if (string.IsNullOrEmpty(rewardedInterstitialId))
        {
            Debug.Log("Admob_rewardedInterstitial_Id_Not_Found");
            return;
        }
        // Accepting requests in Idle alone keeps a second load from starting while one is in
        // flight, loaded or on screen. The previous ad object is destroyed before its replacement
        // is requested.
        if (rewardedInterstitialViewState != AdsViewState.Idle) return;
        rewardedInterstitialView?.Destroy();
        rewardedInterstitialView = null;
        LoadRewardedInterstitialAd();
    }

    public void LoadRewardedInterstitialAd()
    {
        // Set before the call to the network, so a request made while the answer is pending is
        // turned away. This method makes no checks itself; RequestAdmobRewardedInterstitial does
        // them.
        rewardedInterstitialViewState = AdsViewState.IsLoading;
        Sdks.SecondNetwork.Load(rewardedInterstitialId, (ad, error) => OnMainThread(() => OnLoaded(ad, error)));
    }

    private void OnLoaded(IRewardedInterstitialAd? ad, string? error)
    {
        if (ad != null && error == null)
        {
            rewardedInterstitialView = ad;
            // The handlers are attached before the state becomes IsLoaded, so no show can start on
            // an ad whose close or reward would go unheard.
            ad.Opened += () => OnMainThread(OnAdOpened);
            ad.Closed += () => OnMainThread(OnAdClosed);
            ad.FailedToShow += e => OnMainThread(OnAdFailedToShow);
            ad.Paid += (micros, _) => OnMainThread(() => SendPaidEvent(micros, rewardedInterstitialId));
            rewardedInterstitialViewState = AdsViewState.IsLoaded;
            Debug.Log("Rewarded interstitial ad Loaded");
            return;
        }
        rewardedInterstitialViewState = AdsViewState.Idle;
        // Releases a caller still waiting on a stored skip action; with none stored, the coroutine
        // just cleans up.
        StartCoroutine(SkipPath(0.2f));
        // A missing fill is routine for an ad network, so it is a warning here rather than an error that fails the run.
        Debug.LogWarning("Rewarded interstitial ad failed to load an ad with error : " + error);
        rewardedInterFailedCount++;
        if (rewardedInterFailedCount >= 4) Debug.Log("admobRewardedInterFailedToloadThreeTimes");
    }

    public bool IsRewardedInterstitialAdReady() => rewardedInterstitialViewState == AdsViewState.IsLoaded;

    public void ShowRewardedInterstitialAd(Action? reward, Action? skip, Action? claim)
    {
        if (!IsInternetAvailable()) return;
        // The two actions are taken over only when an ad is ready. Otherwise neither is stored or
        // run, and a new ad is requested 0.2 s later, which does nothing if a load is already
        // under way.
        if (rewardedInterstitialViewState != AdsViewState.IsLoaded || rewardedInterstitialView == null)
        {
            StartCoroutine(After(0.2f, RequestAdmobRewardedInterstitial));
            return;
        }
        onRewardedInterstitialCompleteAction = null;
        onRewardedInterstitialSkipAction = null;
        onRewardedInterstitialCompleteAction = reward;
        onRewardedInterstitialSkipAction = skip;
        isRewardedInterstitialGranted = false;
        // Marked as showing before Show is called, not when Opened arrives, so a second call in
        // between cannot show the same ad again.
        rewardedInterstitialViewState = AdsViewState.IsShowing;
        rewardedInterstitialView.Show(() => OnMainThread(OnRewardEarned));
        Debug.Log("RewardInter");
    }

    public void ShowRewardInterstitial(Action? reward, Action? skip, Action? claim) => ShowRewardedInterstitialAd(reward, skip, claim);

    public void FailedToLoadRewardedIntersitial() => StartCoroutine(SkipPath(0.2f));

    private void OnAdOpened()
    {
        rewardedInterstitialViewState = AdsViewState.IsShowing;
        Debug.Log("Rewarded interstitial ad full screen content opened.");
    }

    private void OnRewardEarned()
    {
        if (onRewardedInterstitialCompleteAction == null) return;
        isRewardedInterstitialGranted = true;
        // The reward is delayed, not run at once. If it is earned at 0 s and the ad closes at 0.05
        // s, the reward runs at about 0.1 s and clears both actions, and the skip path finds
        // nothing to run at about 0.25 s.
        StartCoroutine(RewardPath(0.1f));
    }

    private void OnAdClosed()
    {
        rewardedInterstitialViewState = AdsViewState.Idle;
        if (onRewardedInterstitialSkipAction != null) StartCoroutine(SkipPath(0.2f));
        if (AdsManagerWrapper.Instance is { } wrapper)
        {
            // Tells the mediation side that an advert was just on screen: its next return from
            // pause uses up AdShown without an app-open advert, and its 30-second resume clock
            // starts again from now.
            wrapper.AdShown = true;
            wrapper.setTime1ForAds();
        }
        isRewardedInterstitialGranted = false;
        Debug.Log("Rewarded interstitial ad full screen content closed.");
    }

    private void OnAdFailedToShow()
    {
        rewardedInterstitialViewState = AdsViewState.IsLoaded;
        StartCoroutine(SkipPath(0.2f));
        isRewardedInterstitialGranted = false;
    }

    /// <summary>
    /// The amount is divided by one million on the way out, so 2500 micros are reported as 0.0025.
    /// </summary>
    public void SendPaidEvent(long valueMicros, string adUnit) => AdRevenueReports.SecondNetwork(valueMicros, adUnit);

    private IEnumerator RewardPath(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        if (onRewardedInterstitialCompleteAction is { } reward)
        {
            reward();
            onRewardedInterstitialCompleteAction = null;
            onRewardedInterstitialSkipAction = null;
        }
        // Idle has to be set before the delayed request, which would otherwise be refused; the
        // next ad is asked for 0.5 s later.
        rewardedInterstitialViewState = AdsViewState.Idle;
        StartCoroutine(After(0.5f, RequestAdmobRewardedInterstitial));
        StartCoroutine(CleanUp(0.2f));
    }

    private IEnumerator SkipPath(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        // The action is read after the wait, not before, which is how a reward that ran in the
        // meantime cancels the skip.
        if (onRewardedInterstitialSkipAction is { } skip)
        {
            skip();
            onRewardedInterstitialSkipAction = null;
            onRewardedInterstitialCompleteAction = null;
        }
        StartCoroutine(CleanUp(0.2f));
    }

    private IEnumerator CleanUp(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        onRewardedInterstitialCompleteAction = null;
        onRewardedInterstitialSkipAction = null;
    }

    private static IEnumerator After(float seconds, Action call)
    {
        yield return new WaitForSecondsRealtime(seconds);
        call();
    }
}
