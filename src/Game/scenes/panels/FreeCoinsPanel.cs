/*
 * Puts together the window where a player earns coins or a truck by watching videos. Build makes
 * the dimmed window through PanelKit, lays the coin offer on the left and the truck card on the
 * right, then adds the components that run them: VideoUnlockCards and CoinsRewardOfferwall on the
 * root, HVN_OfferWall on an object of its own. The widgets come first because those components
 * receive them as fields. Both cards, the notice and the confirmation start hidden, and the
 * components hold the references needed to show them later. Build hands the root, window and
 * components back in a FreeCoins record.
 */
using System.Numerics;
using Game.core;
using Game.menus;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.panels;

/// <summary>What the free-coins window is made of, for the screen that opens it.</summary>
public sealed record FreeCoins(GameObject root, Modal window, CoinsRewardOfferwall offer, VideoUnlockCards cards, HVN_OfferWall offerWall);

/// <summary>
/// Builds the free-coins window: the coin offer (watch a video for coins) beside a card that opens a truck after a
/// number of videos, a notice for when no video is ready, and the confirmation shown after a paid video.
/// </summary>
public static class FreeCoinsPanel
{
    /// <summary>
    /// Shared by both cards and the empty notice. The window is 1420 wide and PanelKit insets the
    /// body by 48 on either side, leaving 1324, so two cards of 620 fit with 84 to spare. Widening
    /// one means widening the window too.
    /// </summary>
    private static readonly Vector2 CardSize = new(620, 500);

    /// <param name="truckIndex">The truck the video card opens, as an index of the vehicle list.</param>
    public static FreeCoins Build(Transform? parent = null, int coinsToGive = 1000, int truckIndex = 4, string truckName = "Titan", int videosNeeded = 5)
    {
        // With a parent, the root is a stretched rect inside it and the 42 goes unused; without
        // one, it becomes a separate canvas with that sorting order.
        var root = PanelKit.Root(parent, "Free Coins", 42);
        var modal = PanelKit.Modal(root.transform, "Free Coins Panel", new Vector2(1420, 780), "Free Coins", Sprite.Coin);
        var body = modal.body.transform;

        // Has the coin offer's anchor and size and is not hidden anywhere in Build, so the left
        // half still has a message while the offer card is inactive.
        var empty = Text(body, "No Offer", "No video is ready right now.\nCome back in a little while!", PanelKit.Theme.bodySize, PanelKit.Theme.mutedText, TextAnchor.MiddleCenter);
        empty.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), CardSize, new Vector2(0, 0.5f));

        var offerCard = CardBack(body, "Coin Offer", new Vector2(0, 0.5f), PanelKit.Theme.secondary);
        // Does not play on its own; the reference goes to the coin offer below as its shine field.
        var shine = offerCard.gameObject.AddComponent<UIShiny>(s => s.playOnAwake = false);
        Image(offerCard.transform, "Glow", Sprite.Circle, new Color(1, 1, 1, 0.14f)).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(200, 200));
        Image(offerCard.transform, "Coin", Sprite.Coin, PanelKit.Theme.coin).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(144, 144));
        Text(offerCard.transform, "Amount", "+" + PanelKit.Coins(coinsToGive), PanelKit.Theme.titleSize, PanelKit.Theme.coin, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -226), new Vector2(560, 84));
        Text(offerCard.transform, "Line", "Watch a short video to get free coins", PanelKit.Theme.bodySize - 4, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -312), new Vector2(560, 44));
        var watch = WatchButton(offerCard.transform);
        // defaultState must match the name of the clip added next. The clip grows from 1 to 1.05
        // at 0.6 s and is back at 1 at 1.2 s, so the loop restarts without a jump.
        var pulse = watch.gameObject.AddComponent<Animator>(a => { a.useRealTime = true; a.defaultState = "PULSE"; });
        pulse.AddState(new AnimationClip("PULSE") { loop = true }.Scale(0, 1f).Scale(0.6f, 1.05f).Scale(1.2f, 1f));

        var unlockCard = CardBack(body, "Video Unlock Card", new Vector2(1, 0.5f), Color.Hex("#314255"));
        Image(unlockCard.transform, "Badge", Sprite.Circle, PanelKit.Theme.primary).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(150, 150));
        Image(unlockCard.transform, "Lock", Sprite.Lock, PanelKit.Theme.primaryText).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(78, 78));
        Text(unlockCard.transform, "Title", "UNLOCK " + truckName.ToUpperInvariant(), PanelKit.Theme.bodySize + 4, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(560, 56));
        Text(unlockCard.transform, "Line", "Watch " + videosNeeded + " videos to drive it for free", PanelKit.Theme.bodySize - 6, PanelKit.Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -266), new Vector2(560, 44));
        // Set 50 left of centre to leave room for the count beside it. Bar starts at value 0,
        // which agrees with the "0/5" text that the default videosNeeded gives.
        var fill = PanelKit.Bar(unlockCard.transform, "Progress", new Vector2(0.5f, 1), new Vector2(-50, -322), new Vector2(380, 24), PanelKit.Theme.primary);
        var count = Text(unlockCard.transform, "Count", "0/" + videosNeeded, PanelKit.Theme.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true);
        count.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(215, -310), new Vector2(120, 48));
        var videoBtn = Button(unlockCard.transform, "Watch", "WATCH", ButtonStyle.Primary, new Vector2(340, 100), Sprite.Play);
        videoBtn.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(340, 100));
        // Hidden until something activates it through the AllCards entry below, which holds this
        // same object.
        unlockCard.gameObject.SetActive(false);

        var notice = Image(body, "Video Not Available", Sprite.RoundedPanel, PanelKit.Theme.danger);
        notice.cornerRadius = 28;
        notice.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(620, 64));
        Text(notice.transform, "Text", "No video available right now", PanelKit.Theme.smallSize + 4, Color.white, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        notice.gameObject.SetActive(false);

        // Parented to the root and not to the window, so it can be on screen whether or not the
        // window's shade is active.
        var confirmation = Confirmation(root.transform);

        // Lives on the root because hiding the window deactivates only the shade beneath it; this
        // component and the coin offer stay active then.
        var cards = root.AddComponent<VideoUnlockCards>(v =>
        {
            v.CurrentCard = VideoUnlockKind.Truck;
            v.videoAdNotAvailable = notice.gameObject;
            v.AllCards = [new VideoUnlockCard { type = VideoUnlockKind.Truck, card = unlockCard.gameObject, VideoBtn = videoBtn, videoCountTxt = count, TotalVideoCount = videosNeeded, progressFill = fill }];
        });
        // The 0 is the position of the truck entry in AllCards. A further card needs its own
        // button listener with its own index.
        videoBtn.onClick.AddListener(() => cards.OnVideoBtnClick(0));
        // Only truckIndex decides what is unlocked; truckName is just the text on the card.
        // Callers that change one must change the other, or the card promises a different truck.
        cards.OnVideoCountCompleteAction.AddListener(() => Helper.UnlockPlayerAtIndex(truckIndex));

        // Its own object: the paid message goes to it by name, and the offer answers to the same name.
        var offerWall = new GameObject("Offer Wall", root.transform).AddComponent<HVN_OfferWall>(o => o.OfferWall = modal.root);
        var offer = root.AddComponent<CoinsRewardOfferwall>(o =>
        {
            o.OfferWallDialog = offerCard.gameObject;
            o.watchAdButton = watch;
            o.rewardedPanel = confirmation.root;
            o.rewardText = confirmation.text;
            o.coinsToGive = coinsToGive;
            o.objectToSendMessage = offerWall.gameObject;
            // nameof ties the message string to the method, so renaming it cannot leave a stale
            // name behind. The receiver is the Offer Wall object, which carries that component.
            o.messageMethodName = nameof(HVN_OfferWall.RewardedVideoCompleted);
            o.shine = shine;
        });
        watch.onClick.AddListener(offer.ShowRewardedVideo);
        // Done last, once the offer holds the card as OfferWallDialog. The window itself is left
        // shown, so a caller that wants it closed at first has to call Hide on the returned
        // window.
        offerCard.gameObject.SetActive(false);
        return new FreeCoins(root, modal, offer, cards, offerWall);
    }

    /// <summary>
    /// Gives the two cards the same rounded, bordered back; they differ only in name, colour and
    /// the side they are anchored to. Content is added by the caller.
    /// </summary>
    private static Image CardBack(Transform body, string name, Vector2 anchor, Color color)
    {
        var card = Image(body, name, Sprite.RoundedPanel, color);
        card.cornerRadius = 28;
        card.borderWidth = 2;
        card.borderColor = Color.Hex("#FFFFFF33");
        card.rectTransform.Place(anchor, Vector2.Zero, CardSize);
        return card;
    }

    /// <summary>The watch control; its child 0 is the "not ready" mark shown while no video is ready.</summary>
    private static Button WatchButton(Transform card)
    {
        // The ring must stay the first thing parented to this back, because it is identified by
        // child index. Put new children after it.
        var back = Image(card, "Watch Video", Sprite.RoundedPanel, PanelKit.Theme.primary);
        back.cornerRadius = 48;
        back.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(400, 104));
        // Child 0: a small waiting ring at the end of the control, shown while no video is ready.
        var notReady = Image(back.transform, "Not Ready", Sprite.Ring, PanelKit.Theme.primaryText);
        // A radial fill of 0.7 from the top draws 252 of 360 degrees, and the gap makes it read as
        // a waiting ring and not a plain circle.
        notReady.ringThickness = 0.3f;
        notReady.fillMethod = FillMethod.Radial;
        notReady.fillOrigin = FillOrigin.Top;
        notReady.fillAmount = 0.7f;
        notReady.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(44, 44));
        Image(back.transform, "Icon", Sprite.Play, PanelKit.Theme.primaryText).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(52, 52));
        var label = Text(back.transform, "Text", "WATCH VIDEO", PanelKit.Theme.buttonSize, PanelKit.Theme.primaryText, TextAnchor.MiddleCenter, bold: true);
        // Side margins of 80 and 60 hold the text off the play icon and the ring; with wrapping
        // off, best fit keeps it on one line.
        label.rectTransform.Stretch(80, 60, 0, 0);
        label.wrap = false;
        label.bestFit = true;
        // Goes on the back's own object, so the whole pill is the click target and the icon, ring
        // and label are its children.
        return back.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Returns the shade to activate and a text that starts empty. The coin offer receives both, as
    /// rewardedPanel and rewardText, so the wording is not decided here.
    /// </summary>
    private static (GameObject root, Text text) Confirmation(Transform root)
    {
        var modal = PanelKit.Modal(root, "Rewarded Panel", new Vector2(900, 560), "Reward!");
        Image(modal.body.transform, "Coin", Sprite.Coin, PanelKit.Theme.coin).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(140, 140));
        var text = Text(modal.body.transform, "Reward Text", "", PanelKit.Theme.bodySize + 4, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(800, 100));
        var ok = Button(modal.body.transform, "OK", "GREAT!", ButtonStyle.Primary, new Vector2(340, 100));
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(340, 100));
        // Hides this confirmation alone; the free-coins window has a shade of its own and keeps
        // its state.
        ok.onClick.AddListener(modal.Hide);
        modal.Hide();
        return (modal.root, text);
    }
}
