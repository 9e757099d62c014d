using System.Globalization;
using System.Reflection;
using Game.core;
using Game.services;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>
/// The free-coins offer: shown with an enabled watch control while a rewarded video is ready (checked every second);
/// a watched video pays <see cref="coinsToGive"/>, saves and confirms. Six checks in a row without a video end the
/// offer for this scene.
/// </summary>
public sealed class CoinsRewardOfferwall : Component
{
    public GameObject? OfferWallDialog;
    /// <summary>The watch control; its child 0 is the "not ready" mark.</summary>
    public Button? watchAdButton;
    public GameObject? rewardedPanel;
    public Text? rewardText;
    public bool isTwoXreward;
    public bool showOneTime;
    public int coinsToGive = 1000;
    public GameObject? objectToSendMessage;
    public string messageMethodName = "";
    public Text? cashText;
    public int videoCount;
    /// <summary>The shine on the offer card, playing while the offer stands.</summary>
    public UIShiny? shine;

    protected override void Start() => StartChecking();

    private void StartChecking()
    {
        CancelInvoke(nameof(CheckRewardedVideo));
        InvokeRepeating(nameof(CheckRewardedVideo), 0.5f, 1f);
    }

    public void CheckRewardedVideo()
    {
        if (AdsManagerWrapper.Instance == null)
        {
            HandleDialogue(false);
            return;
        }
        if (HVN_AdsManager.IsRewardedVideoAvailable())
        {
            HandleDialogue(true);
            videoCount = 0;
            return;
        }
        HandleDialogue(false);
        if (++videoCount >= 6) CancelInvoke(nameof(CheckRewardedVideo));
    }

    public void HandleDialogue(bool isTrue)
    {
        OfferWallDialog?.SetActive(isTrue);
        SetWatchControl(isTrue);
        if (shine != null) { if (isTrue && !shine.isPlaying) shine.Play(); else if (!isTrue) shine.Stop(); }
    }

    private void SetWatchControl(bool on)
    {
        if (watchAdButton == null) return;
        watchAdButton.interactable = on;
        if (watchAdButton.GetComponent<Animator>() is { } animator) animator.enabled = on;
        if (watchAdButton.transform.childCount > 0) watchAdButton.transform.GetChild(0).gameObject.SetActive(!on);
    }

    public void ShowRewardedVideo()
    {
        if (HVN_AdsManager.IsRewardedVideoAvailable()) HVN_AdsManager.ShowRewardedVideo(RewardedVideoCompleted);
        SetWatchControl(false);
        CancelInvoke(nameof(CheckRewardedVideo));
    }

    public void RewardedVideoCompleted()
    {
        if (IsDestroyed) return;
        OfferWallDialog?.SetActive(false);
        SetWatchControl(false);
        shine?.Stop();
        if (SaveData.Instance != null)
        {
            SaveData.Instance.Coins += coinsToGive;
            HVN_SaveLoad.SaveProgress();
            if (cashText != null) cashText.text = SaveData.Instance.Coins.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (rewardedPanel != null)
        {
            rewardedPanel.SetActive(true);
            if (rewardText != null)
                rewardText.text = isTwoXreward ? "Congrats! You have got 2X Reward" : "Congrats! You have got " + coinsToGive + " Coins.";
        }
        SendPaidMessage();
        CoinsViews.Refresh();
        if (!showOneTime) StartChecking();
    }

    /// <summary>Calls the named parameterless operation on the receiver's components, if any has it.</summary>
    private void SendPaidMessage()
    {
        if (objectToSendMessage == null || messageMethodName.Length == 0) return;
        foreach (var c in objectToSendMessage.components.ToArray())
        {
            var m = c.GetType().GetMethod(messageMethodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            m?.Invoke(c, null);
        }
    }
}

/// <summary>Marks, for the rest of the run, that a coin video of the offer wall has been watched.</summary>
public sealed class HVN_OfferWall : Component
{
    public GameObject? OfferWall;

    protected override void Start() => OfferWall?.SetActive(false);

    public void RewardedVideoCompleted()
    {
        GameManager.Instance.SessionAd = true;
        OfferWall?.SetActive(false);
    }
}
