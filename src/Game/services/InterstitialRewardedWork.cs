/*
 * Runs a chain of coroutines that starts with FirstFrame and passes to Offer, then CountDown, when
 * a rewarded interstitial is available. The ad's callbacks then choose the ending:
 * onRewaredInterstitialComplete swaps the countdown panel for the reward panel, while
 * onSkipButtonClick cancels the chain and starts SkipRoutine. The routines share
 * countDownTimerDelay, which FirstFrame creates before the others need it. The panels and
 * delegates are optional, so a missing one is passed over.
 */
using System.Collections;
using Platform.Engine;

namespace Game.services;

/// <summary>
/// The level-complete offer: with a rewarded interstitial available it counts "03" to "00" and plays it; watched to
/// the end it shows the reward-granted panel, whose OK runs the completion event. Skipping, or no rewarded
/// interstitial, asks for an ordinary interstitial instead. Runs once per life of the component, in real time.
/// </summary>
public sealed class InterstitialRewardedWork : Component
{
    public GameObject? interstitailScreen;
    public GameObject? rewardInterstitialCountDownPanel;
    public Action<string>? countDownText;
    public GameObject? rewardedPanel;
    public bool isShowAdaptive = true;
    public Action? oncompleteEvent;

    private WaitForSecondsRealtime? countDownTimerDelay;
    private readonly WaitForSecondsRealtime _offerDelay = new(0.1f);

    protected override void Start() => StartCoroutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        countDownTimerDelay = new WaitForSecondsRealtime(1f);
        yield return countDownTimerDelay;
        if (HVN_AdsManager.IsRewardedInterstitialAvailable())
        {
            StartCoroutine(Offer());
            yield break;
        }
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnComplete, false, "InteractiveOnCom");
        interstitailScreen?.SetActive(false);
        if (isShowAdaptive) HVN_AdsManager.ShowAdaptiveBanner();
    }

    private IEnumerator Offer()
    {
        HVN_AdsManager.ShowAdaptiveBanner();
        yield return _offerDelay;
        // Asked a second time because availability may have changed during the 0.1 second wait.
        if (HVN_AdsManager.IsRewardedInterstitialAvailable())
        {
            interstitailScreen?.SetActive(true);
            StartCoroutine(CountDown());
        }
        else interstitailScreen?.SetActive(false);
    }

    /// <summary>
    /// Three one-second waits separate the four texts, so the ad is requested about three seconds
    /// after "03", in the same step that shows "00".
    /// </summary>
    private IEnumerator CountDown()
    {
        countDownText?.Invoke("03");
        yield return countDownTimerDelay;
        countDownText?.Invoke("02");
        yield return countDownTimerDelay;
        countDownText?.Invoke("01");
        yield return countDownTimerDelay;
        countDownText?.Invoke("00");
        HVN_AdsManager.ShowRewardedInterstitial(onRewaredInterstitialComplete, onSkipButtonClick, null);
        rewardInterstitialCountDownPanel?.SetActive(false);
    }

    public void onRewaredInterstitialComplete()
    {
        rewardInterstitialCountDownPanel?.SetActive(false);
        rewardedPanel?.SetActive(true);
    }

    public void onRewardGrantedPanelOkClcik()
    {
        interstitailScreen?.SetActive(false);
        rewardedPanel?.SetActive(false);
        // Invoked only from this OK handler, after both panels are hidden; the skip path never
        // reaches it.
        oncompleteEvent?.Invoke();
        if (isShowAdaptive) HVN_AdsManager.ShowAdaptiveBanner();
    }

    public void onSkipButtonClick()
    {
        Debug.Log("SklpClled");
        // Must come before SkipRoutine is started, or that routine would be stopped too. A skip at
        // "02" ends CountDown here, so it never requests the rewarded ad.
        StopAllCoroutines();
        rewardInterstitialCountDownPanel?.SetActive(false);
        interstitailScreen?.SetActive(false);
        StartCoroutine(SkipRoutine());
    }

    private IEnumerator SkipRoutine()
    {
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnComplete, false, "InteractiveOnCom");
        // The delay is still null if a skip arrives before FirstFrame has run, so one is created
        // here on demand.
        yield return countDownTimerDelay ??= new WaitForSecondsRealtime(1f);
        if (isShowAdaptive) HVN_AdsManager.ShowAdaptiveBanner();
    }
}
