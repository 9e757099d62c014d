/*
 * Builds two advert screens in code and returns the component that drives each one. Both builders
 * work in the same order: create the widgets, hide the root, then add the component on a separate
 * holder object and hand it the objects and delegates through which it can change the screen. The
 * delegates capture the local widgets, so nothing here keeps a reference to a built screen, and a
 * second call builds a second, independent one. Callers pass the canvas and keep the returned
 * component; the shared theme is the one static value.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.services;

/// <summary>
/// Ready-made screens for the two advert components, for the level scenes to drop on their canvas: the idle-time
/// countdown of <see cref="InteractiveAd"/> and the level-complete offer of <see cref="InterstitialRewardedWork"/>.
/// </summary>
public static class AdScreens
{
    private static readonly UiTheme Theme = UiTheme.Default;

    /// <summary>A small card with a draining ring and the seconds left; the component arms itself from the remote switch.</summary>
    public static InteractiveAd InteractiveOverlay(Transform canvas)
    {
        var card = Panel(canvas, "InteractiveAdOverlay", new Vector2(620, 200));
        card.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(620, 200));
        // The faint track, the coloured ring and the seconds text take the same anchor, offset and
        // size, so they stack in creation order: track first, ring over it, number last. Change
        // the three placements together or the ring slides off its track.
        var track = Image(card.transform, "Track", Sprite.Ring, Color.white.WithAlpha(0.18f), new Vector2(140, 140));
        track.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(140, 140));
        var ring = Image(card.transform, "Ring", Sprite.Ring, Theme.primary, new Vector2(140, 140));
        ring.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(140, 140));
        // Radial fill from the top is what lets a single fillAmount value, set through the
        // delegate below, drain the ring like a clock face while the track underneath stays whole.
        ring.fillMethod = FillMethod.Radial;
        ring.fillOrigin = FillOrigin.Top;
        var seconds = Text(card.transform, "Seconds", "5", Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        seconds.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(140, 140));
        Text(card.transform, "Title", "Advert coming up", Theme.bodySize + 4, Color.white, TextAnchor.LowerLeft, bold: true)
            .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 4), new Vector2(400, 56), new Vector2(0, 0));
        Text(card.transform, "Hint", "Click anywhere to keep playing", Theme.smallSize, Theme.mutedText, TextAnchor.UpperLeft)
            .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, -4), new Vector2(400, 48), new Vector2(0, 1));
        // Switches off pointer hits for the whole card, inactive children included, so that a
        // click on the card is not caught by it. The loop sees just the graphics that exist at
        // this moment, so a widget added to the card must be created above it.
        foreach (var g in card.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        card.gameObject.SetActive(false);
        // The holder hangs under the canvas and not under the card: the card is inactive from the
        // start, and a component placed inside it would sit on an inactive object too.
        var holder = new GameObject("InteractiveAd", canvas);
        return holder.AddComponent<InteractiveAd>(a =>
        {
            a.canv = card.gameObject;
            // The component receives setters instead of widgets: one replaces the text in the
            // ring, the other sets the ring's fill amount.
            a.counterText = t => seconds.text = t;
            a.fillImage = f => ring.fillAmount = f;
        });
    }

    /// <summary>The offer screen with its "03" to "00" count and skip button, and the reward-granted panel whose OK runs <paramref name="onReward"/>.</summary>
    public static InterstitialRewardedWork RewardedOffer(Transform canvas, Action onReward)
    {
        var screen = Image(canvas, "RewardedOffer", Sprite.Rect, Color.black.WithAlpha(0.6f));
        // Stretched over the canvas, the translucent black image forms the backdrop and is the
        // parent of both panels, so hiding it hides the whole offer.
        screen.rectTransform.Stretch();
        var countDown = Panel(screen.transform, "CountDownPanel", new Vector2(960, 560));
        countDown.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 560));
        Text(countDown.transform, "Title", "Bonus reward", Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(880, 64));
        Text(countDown.transform, "Body", "Watch a short advert to double your reward. It starts in", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(880, 56));
        var count = Text(countDown.transform, "Count", "03", 140, Theme.coin, TextAnchor.MiddleCenter, bold: true);
        count.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(400, 170));
        var skip = Button(countDown.transform, "Skip", "No thanks", ButtonStyle.Neutral, new Vector2(360, 96));
        skip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(360, 96));

        var granted = Panel(screen.transform, "RewardedPanel", new Vector2(900, 520));
        granted.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 520));
        Image(granted.transform, "Coin", Sprite.Coin, Theme.coin, new Vector2(140, 140))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(140, 140));
        Text(granted.transform, "Title", "Reward granted!", Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(820, 64));
        Text(granted.transform, "Body", "Your reward is doubled.", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -282), new Vector2(820, 56));
        var ok = Button(granted.transform, "Collect", "Collect", ButtonStyle.Success, new Vector2(400, 104));
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 104));
        // The granted panel is switched off on its own as well as through its parent. Activating
        // the screen alone therefore brings up the countdown panel without the reward panel behind
        // it.
        granted.gameObject.SetActive(false);
        screen.gameObject.SetActive(false);

        var holder = new GameObject("InterstitialRewardedWork", canvas);
        var work = holder.AddComponent<InterstitialRewardedWork>(w =>
        {
            w.interstitailScreen = screen.gameObject;
            w.rewardInterstitialCountDownPanel = countDown.gameObject;
            w.countDownText = t => count.text = t;
            w.rewardedPanel = granted.gameObject;
            // The reward callback goes to the component; the Collect button does not hold it and
            // reaches it by way of the component's own click handler.
            w.oncompleteEvent = onReward;
        });
        // The listeners are added last because they are methods of the component, which exists
        // only once AddComponent has returned.
        skip.onClick.AddListener(work.onSkipButtonClick);
        ok.onClick.AddListener(work.onRewardGrantedPanelOkClcik);
        return work;
    }
}
