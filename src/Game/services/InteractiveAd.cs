using System.Collections;
using Platform.Engine;
using Platform.Input;

namespace Game.services;

/// <summary>
/// Turns idle time into an advert: after the remote idle time without input it shows a five-second countdown with a
/// draining ring, then asks for the interstitial. Any input cancels the countdown and restarts the idle clock.
/// Every wait counts real time, so it also runs in a paused level.
/// </summary>
public sealed class InteractiveAd : Component
{
    private sealed class State
    {
        public InteractiveAd? Instance;
        public bool isLoading;
    }

    private static State S => HostState<State>.Current;

    /// <summary>The countdown overlay.</summary>
    public GameObject? canv;
    public int counterTime = 5;
    public float idleTime = 10f;
    /// <summary>Shows the remaining seconds.</summary>
    public Action<string>? counterText;
    /// <summary>The ring's fill, 1 full to 0 empty.</summary>
    public Action<float>? fillImage;
    public bool isInterAd;

    private Coroutine? idleCoroutine, monitorTouchCoroutine;
    private WaitForSecondsRealtime wait1 = null!, waitpoint1 = null!, waitpoint4 = null!;

    public static InteractiveAd? Instance => GameHost.HasCurrent && S.Instance is { IsDestroyed: false } i ? i : null;

    /// <summary>Suppresses the idle clock while the app is coming back from the background.</summary>
    public static bool isLoading
    {
        get => S.isLoading;
        set => S.isLoading = value;
    }

    protected override void Awake()
    {
        if (Instance == null) S.Instance = this;
        wait1 = new WaitForSecondsRealtime(1f);
        waitpoint1 = new WaitForSecondsRealtime(0.1f);
        waitpoint4 = new WaitForSecondsRealtime(0.4f);
    }

    protected override void OnEnable()
    {
        isLoading = false;
        canv?.SetActive(false);
        Reset();
        Host.Application.pauseChanged += OnApplicationPause;
    }

    protected override void OnDisable() => Host.Application.pauseChanged -= OnApplicationPause;

    protected override void Start()
    {
        var rc = RemoteConfigManager.Instance;
        if (rc == null || !rc.GetRemoteConfigBoolValue(AD_Placeholders.InteractiveAd)) return;
        isInterAd = true;
        idleTime = rc.GetRemoteConfigIntegerValue(AD_Placeholders.InteractiveAdIdleTime);
        Reset();
    }

    /// <summary>Restarts the touch watch and the idle clock (and stops a running countdown); only when armed.</summary>
    public void Reset()
    {
        if (!isInterAd) return;
        StopAllCoroutines();
        isLoading = false;
        monitorTouchCoroutine = StartCoroutine(TouchWatch());
        idleCoroutine = StartCoroutine(IdleClock());
    }

    public void ResetIdleInterAdTimer()
    {
        isLoading = false;
        Reset();
    }

    public void ShowInteractiveAd(int timer) => StartCoroutine(Countdown(timer));

    private IEnumerator TouchWatch()
    {
        var input = InputState.Of(Host);
        while (true)
        {
            yield return waitpoint1;
            if (!PlayerActivity.Any(input)) continue;
            canv?.SetActive(false);
            Reset();
            yield break;
        }
    }

    private IEnumerator IdleClock()
    {
        if (isLoading || !isInterAd) yield break;
        yield return new WaitForSecondsRealtime(idleTime);
        if (isLoading || !isInterAd) yield break;
        if (!HVN_AdsManager.IsInterstitialLoaded())
        {
            HVN_AdsManager.LoadInterstaitial();
            yield return waitpoint4;
            Reset();
            yield break;
        }
        StartCoroutine(Countdown(counterTime));
    }

    private IEnumerator Countdown(int timer)
    {
        canv?.SetActive(true);
        FillImageWithAnimation(timer);
        counterText?.Invoke(timer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!HVN_AdsManager.IsInterstitialLoaded())
        {
            Reset();
            yield break;
        }
        for (int i = timer; i >= 1; i--)
        {
            counterText?.Invoke(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return wait1;
        }
        canv?.SetActive(false);
        yield return wait1;
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.InteractiveAd, false, "InteractiveAD");
    }

    /// <summary>Sets the ring full and drains it linearly over <paramref name="duration"/> seconds of real time.</summary>
    public void FillImageWithAnimation(float duration) => StartCoroutine(Drain(duration));

    private IEnumerator Drain(float duration)
    {
        float elapsed = 0;
        fillImage?.Invoke(1f);
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
            fillImage?.Invoke(Math.Clamp(1f - elapsed / duration, 0f, 1f));
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) return;
        isLoading = true;
        Invoke(nameof(Reset), 1f);
    }
}
