/*
 * Assembles the daily rewards under one root and connects them to the HVN_DailyRewards component,
 * which runs them. Build loads the reward items, makes a card for each and stores the card in its
 * item, then adds the claim button, the collect panel and, in test mode, the day button. The
 * component is added after the views because it is given references to them. The clicks are wired
 * last because their handlers are methods of that component.
 */
using System.Numerics;
using Game.menus;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.panels;

/// <summary>
/// Builds the daily rewards: the calendar window with one card per day and the claim control, the panel that shows
/// what was received, and in test mode a control that moves the test clock a day on. The calendar opens by itself
/// when a reward waits (for players past their first level); <see cref="HVN_DailyRewards.ShowDailyRewardsPanel"/>
/// with true opens it by hand.
/// </summary>
public static class DailyRewardsPanel
{
    private const float CardWidth = 200, CardHeight = 300, CardGap = 16;

    /// <summary>
    /// Without cards the default set is loaded. The component sits on the root, not on the calendar
    /// window, so it stays active while the window is hidden.
    /// </summary>
    public static HVN_DailyRewards Build(Transform? parent = null, DailyRewardCards? cards = null, bool testMode = false)
    {
        var items = (cards ?? DailyRewardCards.Load()).ToItems();
        var root = PanelKit.Root(parent, "Daily Rewards", 41);
        // Seven cards need 7 * 216 - 16 + 136 = 1632. Four would need only 984, so the minimum of
        // 1100 applies, as it does for an empty list.
        float width = MathF.Max(1100, items.Length * (CardWidth + CardGap) - CardGap + 136);
        var modal = PanelKit.Modal(root.transform, "Daily Rewards Panel", new Vector2(width, 760), "Daily Rewards", Sprite.Coin);
        modal.close.onClick.AddListener(modal.root.AddComponent<Game.services.AdsCalling>().DailyrewardBackAd);
        var body = modal.body.transform;

        var intro = Text(body, "Intro", "Come back every day for a bigger reward. The next one opens 24 hours after your last claim.",
            PanelKit.Theme.bodySize - 4, PanelKit.Theme.mutedText, TextAnchor.UpperLeft);
        intro.rectTransform.Place(new Vector2(0, 1), new Vector2(8, 0), new Vector2(width - 120, 44));

        var strip = Rect(body, "Cards");
        // The strip is 96 narrower than the window while the width formula reserves 136, so a row
        // that sets the width keeps 20 free at each end.
        strip.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(width - 96, CardHeight), new Vector2(0.5f, 1));
        // The layout group spaces and centres the cards, so Card sets only their size and no
        // position.
        strip.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = CardGap; l.childAlignment = TextAnchor.MiddleCenter; });
        // Each item keeps its own card, so the component can find the view of a day from the
        // reward itself.
        for (int i = 0; i < items.Length; i++) items[i].rewardUiObject = Card(strip.transform, items[i], i);

        var claim = Button(body, "Claim", "CLAIM", ButtonStyle.Success, new Vector2(400, 104), Sprite.Check);
        claim.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(400, 104));
        // Starts empty; the component gets the label as nextRewardText.
        var next = Text(body, "Next Reward", "", PanelKit.Theme.smallSize + 4, PanelKit.Theme.mutedText, TextAnchor.MiddleCenter, bold: true);
        next.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(900, 44));

        // Shares the root with the calendar instead of lying inside it, so it can be shown while
        // the calendar is hidden. Being made later, it lies in front.
        var collect = CollectPanel(root.transform);
        // Stays null outside test mode, and both later uses accept that.
        GameObject? debug = null;
        if (testMode)
        {
            var advance = Button(modal.window.transform, "Advance Day", "+1 DAY", ButtonStyle.Secondary, new Vector2(220, 80));
            advance.rectTransform.Place(new Vector2(0, 0), new Vector2(40, 36), new Vector2(220, 80));
            debug = advance.gameObject;
            // Starts hidden even in test mode; the component receives the object as debugPanel and
            // can show it.
            debug.SetActive(false);
        }

        // Hidden before the component is added, because the component may open the calendar by
        // itself and a later Hide would close it again.
        modal.Hide();
        var daily = root.AddComponent<HVN_DailyRewards>(d =>
        {
            d.rewards = items;
            d.isDebug = testMode;
            d.dailyRewardsPanel = modal.root;
            d.rewardCollectPanel = collect;
            d.claimBtn = claim;
            d.debugPanel = debug;
            d.nextRewardText = next;
        });
        claim.onClick.AddListener(daily.ClaimReward);
        // Outside test mode the null check skips the whole chain. In test mode the object comes
        // from a Button, so the component is there to be found.
        debug?.GetComponent<Button>()!.onClick.AddListener(daily.AdvanceOneDay);
        return daily;
    }

    /// <summary>
    /// Builds the view of one day and returns its object. The index counts from zero, while the
    /// name and label count from one: index 0 is "Card 1" and "DAY 1".
    /// </summary>
    private static GameObject Card(Transform strip, HVN_RewardItem item, int index)
    {
        var card = Image(strip, "Card " + (index + 1), Sprite.RoundedPanel, Color.Hex("#314255"), new Vector2(CardWidth, CardHeight));
        card.cornerRadius = 22;
        card.borderWidth = 2;
        card.borderColor = Color.Hex("#FFFFFF22");
        var day = Text(card.transform, "Day", "DAY " + (index + 1), PanelKit.Theme.bodySize, Color.white, TextAnchor.MiddleCenter, bold: true);
        day.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(CardWidth - 20, 48));
        var halo = Image(card.transform, "Halo", Sprite.Circle, new Color(1, 1, 1, 0.12f));
        halo.raycastTarget = false;
        halo.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(132, 132));
        var image = Image(card.transform, "Image Reward", item.rewardImage, PanelKit.Theme.coin);
        image.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(100, 100));
        // Uses the component's own wording for the reward, so the card does not need a second copy
        // of those rules.
        var text = Text(card.transform, "Text Reward", HVN_DailyRewards.RewardText(item), PanelKit.Theme.smallSize + 2, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Kept on one line and fitted to the box, since the card is only 200 wide.
        text.wrap = false;
        text.bestFit = true;
        text.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(CardWidth - 24, 48));
        // Claimed: a dark disc with a check over the reward.
        var mark = Image(card.transform, "Claimed", Sprite.Circle, Color.Hex("#1E2A38").WithAlpha(0.8f));
        mark.raycastTarget = false;
        mark.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(96, 96));
        Image(mark.transform, "Check", Sprite.Check, Color.white).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        // Made after the reward image so that it covers it, and hidden until the day counts as
        // claimed.
        mark.gameObject.SetActive(false);
        // The shine does not play by itself when the card appears; it has to be started from
        // elsewhere.
        card.gameObject.AddComponent<UIShiny>(s => { s.playOnAwake = false; s.brightness = 0.5f; });
        return card.gameObject;
    }

    /// <summary>
    /// Returns only the panel's root. The image and the text are not handed over separately, so
    /// code that fills them must look beneath the root, and renaming them needs a check of that
    /// code.
    /// </summary>
    private static GameObject CollectPanel(Transform root)
    {
        var modal = PanelKit.Modal(root, "Reward Collect Panel", new Vector2(900, 620), "Reward!");
        var body = modal.body.transform;
        var halo = Image(body, "Halo", Sprite.Circle, PanelKit.Theme.coin.WithAlpha(0.18f));
        halo.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(200, 200));
        Image(body, "Image Reward", Sprite.Coin, PanelKit.Theme.coin).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(140, 140));
        // Starts empty, because the reward is not known when the panel is built.
        var info = Text(body, "Text Info", "", PanelKit.Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        info.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(780, 70));
        info.bestFit = true;
        info.wrap = false;
        var ok = Button(body, "OK", "GREAT!", ButtonStyle.Primary, new Vector2(340, 100));
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(340, 100));
        // Closes just this panel; the claim has its own button on the calendar.
        ok.onClick.AddListener(modal.Hide);
        // Hidden before it is returned, so the panel is not on screen until there is something to
        // show.
        modal.Hide();
        return modal.root;
    }
}
