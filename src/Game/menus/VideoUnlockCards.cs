using Game.services;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>What a video-unlock card opens; the name, followed by "Video", keys its counter.</summary>
public enum VideoUnlockKind
{
    Truck = 0,
    Trailer = 1,
}

/// <summary>One card: the feature, its widgets and its video count.</summary>
public sealed class VideoUnlockCard
{
    public VideoUnlockKind type;
    public GameObject? card;
    public Button? VideoBtn;
    public Text? videoCountTxt;
    public int currentVideoCount;
    public int TotalVideoCount = 3;
    public bool unlocked;
    /// <summary>The bar that fills with the videos watched; optional.</summary>
    public ProgressBar? progressFill;
}

/// <summary>
/// A card that opens a feature after a number of watched rewarded videos, counted across runs in the preference
/// store and never past the target. Completing a card raises <see cref="OnVideoCountCompleteAction"/> once.
/// </summary>
public sealed class VideoUnlockCards : Component
{
    public VideoUnlockKind CurrentCard;
    public VideoUnlockCard[] AllCards = [];
    public GameObject? videoAdNotAvailable;
    public readonly UiEvent OnVideoCountCompleteAction = new();

    public static string KeyOf(VideoUnlockKind kind) => kind + "Video";

    protected override void OnEnable() => UpdateStates();

    public void UpdateStates()
    {
        for (int i = 0; i < AllCards.Length; i++)
        {
            if (IsUnlocked(i)) continue;
            var c = AllCards[i];
            if (c.type != CurrentCard || c.unlocked) continue;
            UpdateInFo(i);
            c.card?.SetActive(true);
            return;
        }
    }

    public bool IsUnlocked(int index)
    {
        var c = AllCards[index];
        c.currentVideoCount = PlayerPrefs.GetInt(KeyOf(c.type), 0);
        if (c.currentVideoCount < c.TotalVideoCount) return false;
        PlayerPrefs.SetInt(KeyOf(c.type), c.TotalVideoCount);
        c.currentVideoCount = c.TotalVideoCount;
        c.unlocked = true;
        return true;
    }

    public void UpdateInFo(int index)
    {
        var c = AllCards[index];
        bool was = c.unlocked;
        if (IsUnlocked(index))
        {
            if (!was) OnVideoCountCompleteAction.Invoke();
            c.card?.SetActive(false);
        }
        if (c.videoCountTxt != null) c.videoCountTxt.text = c.currentVideoCount + "/" + c.TotalVideoCount;
        if (c.progressFill != null) c.progressFill.value = (float)c.currentVideoCount / c.TotalVideoCount;
    }

    public void OnVideoBtnClick(int index)
    {
        if (HVN_AdsManager.IsRewardedVideoAvailable())
        {
            HVN_AdsManager.ShowRewardedVideo(() => RewardOnVideo(index));
            return;
        }
        videoAdNotAvailable?.SetActive(true);
        CancelInvoke(nameof(DisbleNotAd));
        Invoke(nameof(DisbleNotAd), 1f);
    }

    public void DisbleNotAd() => videoAdNotAvailable?.SetActive(false);

    public void RewardOnVideo(int index)
    {
        if (IsDestroyed) return;
        var c = AllCards[index];
        c.currentVideoCount++;
        PlayerPrefs.SetInt(KeyOf(c.type), c.currentVideoCount);
        UpdateInFo(index);
    }
}
