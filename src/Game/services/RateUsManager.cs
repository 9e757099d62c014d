using System.Collections;
using Game.core;
using Platform.Engine;

namespace Game.services;

/// <summary>
/// Asks for a rating on a remotely set schedule of levels: its own five-star panel first; four or five stars lead to
/// the store's review flow (and never ask again), fewer to a thank-you screen (and ask again at the next scheduled level).
/// The latest manager becomes the instance.
/// </summary>
public sealed class RateUsManager : Component
{
    public const string RateUsShownKey = "RateUsShown";

    /// <summary>The stars in order; the first child of each is its highlighted look.</summary>
    public GameObject[] starsObjects = [];
    public GameObject? thankYouScreen, AllCanvas, localReviewPanel, loadingImage;
    public Action? OnFailedAction;
    public bool thank;

    private Platform.Sdk.ReviewInfo? _reviewInfo;

    public static RateUsManager? Instance => InstanceSlot<RateUsManager>.Live;

    public static bool RateUsShown
    {
        get => PlayerPrefs.GetInt(RateUsShownKey, 0) != 0;
        set => PlayerPrefs.SetInt(RateUsShownKey, value ? 1 : 0);
    }

    protected override void Awake()
    {
        InstanceSlot<RateUsManager>.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Offers the prompt at level F (RateUsOnLevel) and every J (RateUsJump) levels after it.</summary>
    public void RateUsLogic()
    {
        var rc = RemoteConfigManager.Instance;
        if (rc == null) return;
        int level = DataSetter.Instance?.Level ?? 0;
        if (IsScheduled(level, rc.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsOnLevel), rc.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsJump)))
            ShowLocalRateUsScreen();
    }

    /// <summary>d = level − first: d = 0, or d &gt; 0 and a multiple of the jump (its sign ignored; a jump of 0 never matches).</summary>
    public static bool IsScheduled(int level, int first, int jump)
    {
        int d = level - first;
        if (d == 0) return true;
        int remainder = jump == 0 ? d : d % jump;
        return d > 0 && remainder == 0;
    }

    public void ShowLocalRateUsScreen()
    {
        if (!HVN_AdsManager.IsInternetAvailable() || RateUsShown) return;
        AllCanvas?.SetActive(true);
        localReviewPanel?.SetActive(true);
    }

    public void OnStarClick(int index)
    {
        for (int i = 0; i < starsObjects.Length; i++) Highlight(starsObjects[i], i <= index);
        if (index > 2)
        {
            RateUsShown = true;
            localReviewPanel?.SetActive(false);
            loadingImage?.SetActive(true);
            InvokeUnscaled(nameof(DisableSelf), 4f);
            StartCoroutine(RequestReviews());
        }
        else
        {
            thank = true;
            loadingImage?.SetActive(true);
            InvokeUnscaled(nameof(DisableSelf), 2f);
        }
    }

    private static void Highlight(GameObject? star, bool on)
    {
        if (star != null && star.transform.childCount > 0) star.transform.GetChild(0).gameObject.SetActive(on);
    }

    public void NoThanks() => DisableSelf();

    public void DisableSelf()
    {
        foreach (var star in starsObjects) Highlight(star, false);
        OnFailedAction?.Invoke();
        loadingImage?.SetActive(false);
        localReviewPanel?.SetActive(false);
        if (thank) thankYouScreen?.SetActive(true);
    }

    /// <summary>Calls a method of this manager by name after a delay of real time.</summary>
    public void InvokeUnscaled(string methodName, float delay) => StartCoroutine(Unscaled(methodName, delay));

    private IEnumerator Unscaled(string methodName, float delay)
    {
        float waited = 0;
        while (waited < delay)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        switch (methodName)
        {
            case nameof(DisableSelf): DisableSelf(); break;
            case nameof(NoThanks): NoThanks(); break;
            case nameof(ShowLocalRateUsScreen): ShowLocalRateUsScreen(); break;
            default: Debug.LogWarning($"RateUsManager has no method '{methodName}' to call."); break;
        }
    }

    public IEnumerator RequestReviews()
    {
        var review = ServiceSdks.Of(Host).Review;
        var request = review.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        var (info, error) = request.Result;
        if (error != Platform.Sdk.ReviewErrorCode.NoError || info == null)
        {
            Debug.Log("RequestReviewFlowError");
            yield break;
        }
        _reviewInfo = info;
        var launch = review.LaunchReviewFlow(_reviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
        _reviewInfo = null;
        if (launch.Result != Platform.Sdk.ReviewErrorCode.NoError) Debug.Log("LaunchReviewFlowError");
        else DisableSelf();
    }
}

/// <summary>Runs the rating schedule check when its screen object is switched off.</summary>
public sealed class CheckRateUs : Component
{
    protected override void OnDisable() => CheckRate_us();

    public void CheckRate_us() => RateUsManager.Instance?.RateUsLogic();
}
