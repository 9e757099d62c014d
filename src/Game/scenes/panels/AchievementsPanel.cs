/*
 * Creates the achievements window once and hands the same component back on later calls. Build
 * turns the goals into records, sizes the window to their number and lets BuildRow draw each one.
 * BuildRow also writes the row's texts, bar and button into the record, so the records must pass
 * through it before the Achievements component receives them. From then on that component has the
 * views it needs to show progress and claims.
 */
using System.Numerics;
using Game.menus;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.panels;

/// <summary>
/// Builds the achievements: a root object (kept across scene loads by the component) whose child 0 is the panel —
/// a countdown to the next reset, the coin balance and one row per goal with its progress, reward and claim badge.
/// </summary>
public static class AchievementsPanel
{
    private const float Width = 1520, RowHeight = 112, RowGap = 14;

    /// <summary>Builds the shared achievements, or answers the ones that already exist. The panel starts hidden.</summary>
    public static Achievements Build(AchievementGoals? goals = null)
    {
        // When a live instance exists, the goals argument is ignored. A destroyed instance does
        // not count, and a new window is built.
        if (Achievements.Instance is { IsDestroyed: false } existing) return existing;
        // Without goals from the caller the default ones are loaded. These records are the very
        // objects that the rows fill in and the component keeps.
        var records = (goals ?? AchievementGoals.Load()).ToRecords();
        // No parent is given, so the root does not hang under an object of the current scene and
        // can outlive it.
        var root = PanelKit.Root(null, "Achievements", 40);
        // 300 units are for the header and footer, and each row adds 112 plus a gap of 14: ten
        // goals give 1560.
        float height = 300 + records.Count * (RowHeight + RowGap);
        var modal = PanelKit.Modal(root.transform, "Achievements Panel", new Vector2(Width, height), "Achievements", Sprite.Star);
        modal.close.onClick.AddListener(modal.root.AddComponent<Game.services.AdsCalling>().AchievementBackAd);
        var window = modal.window.transform;

        // The time is only a starting text; the label goes to the component as timeText.
        var countdown = PanelKit.Pill(window, "Countdown", Sprite.Ring, PanelKit.Theme.mutedText, "24:00:00", new Vector2(1, 1), new Vector2(-150, -46), 280);
        var caption = Text(window, "Caption", "RESETS IN", PanelKit.Theme.smallSize, PanelKit.Theme.mutedText, TextAnchor.MiddleRight, bold: true);
        caption.rectTransform.Place(new Vector2(1, 1), new Vector2(-444, -62), new Vector2(170, 40));
        caption.wrap = false;
        var footer = Text(window, "Footer", "Goals renew every 24 hours. Claim your coins before the countdown ends!",
            PanelKit.Theme.smallSize, PanelKit.Theme.mutedText, TextAnchor.MiddleLeft);
        footer.rectTransform.Place(new Vector2(0, 0), new Vector2(56, 34), new Vector2(Width - 440, 48));
        var coins = PanelKit.Pill(window, "Coins", Sprite.Coin, PanelKit.Theme.coin, "0", new Vector2(1, 0), new Vector2(-48, 24), 280);
        // The same label is also handed to the component below as TotalCoins, so a change to this
        // pill concerns both users.
        coins.gameObject.AddComponent<CoinCounter>();

        // Must run before the component is added, since this loop fills in the view fields of the
        // records.
        for (int i = 0; i < records.Count; i++) BuildRow(modal.body.transform, records[i], i);

        var achievements = root.AddComponent<Achievements>(a =>
        {
            a.Achivements = records.ToArray();
            a.timeText = countdown;
            a.TotalCoins = coins;
            // Gives the component the colour the rows are built with, so a row that was
            // highlighted can return to it.
            a.rowNormal = PanelKit.RowColor;
        });
        // Hides only the panel. The root stays active, and with it the Achievements component.
        modal.Hide();
        return achievements;
    }

    /// <summary>
    /// Draws one goal and stores the parts that change later in its record. The index only sets the
    /// position and the object's name.
    /// </summary>
    private static void BuildRow(Transform body, Achivements goal, int index)
    {
        var row = Image(body, "Goal " + index, Sprite.RoundedPanel, PanelKit.RowColor);
        row.cornerRadius = 20;
        // Rows hang from the top of the body at a step of 126, so row 0 is at 0 and row 2 at -252.
        row.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -index * (RowHeight + RowGap)), new Vector2(Width - 96, RowHeight), new Vector2(0.5f, 1));
        goal.rowImage = row;

        // The type picks the icon; only level goals also look at the mode, for their colour. Any
        // other type falls to the ring, so a new type still gets a valid icon.
        var (icon, tint) = goal.achievementType switch
        {
            AchievementType.UnlockLevels => (Sprite.Star, ModeColor(goal)),
            AchievementType.UnlockPlayer => (Sprite.Lock, PanelKit.Theme.secondary),
            _ => (Sprite.Ring, PanelKit.Theme.success),
        };
        var badge = Image(row.transform, "Icon Back", Sprite.Circle, tint);
        badge.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(76, 76));
        Image(badge.transform, "Icon", icon, Color.white).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44));

        goal.descriptionTxt = Text(row.transform, "Description", goal.TaskDescription, PanelKit.Theme.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true);
        // The description stays on one line and is fitted to its box, so a long one does not run
        // down into the progress bar.
        goal.descriptionTxt.wrap = false;
        goal.descriptionTxt.bestFit = true;
        goal.descriptionTxt.rectTransform.Place(new Vector2(0, 1), new Vector2(124, -12), new Vector2(760, 48));
        goal.progressFill = PanelKit.Bar(row.transform, "Progress", new Vector2(0, 0), new Vector2(124, 24), new Vector2(560, 18), PanelKit.Theme.success);
        goal.ProgressText = Text(row.transform, "Progress Text", "0 / " + goal.TotalAchievementValue, PanelKit.Theme.smallSize, Color.white, TextAnchor.MiddleLeft, bold: true);
        goal.ProgressText.wrap = false;
        goal.ProgressText.rectTransform.Place(new Vector2(0, 0), new Vector2(700, 12), new Vector2(260, 40));

        Image(row.transform, "Coin", Sprite.Coin, PanelKit.Theme.coin).rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-430, 0), new Vector2(56, 56), new Vector2(1, 0.5f));
        // The invariant culture keeps the number's format the same in each locale.
        goal.rewardAmountTxt = Text(row.transform, "Reward", goal.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PanelKit.Theme.buttonSize, Color.white, TextAnchor.MiddleLeft, bold: true);
        goal.rewardAmountTxt.wrap = false;
        // Anchored to the right edge but growing rightwards from its left side, so the amount
        // starts 12 units after the coin whatever its length.
        goal.rewardAmountTxt.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-418, 0), new Vector2(150, 56), new Vector2(0, 0.5f));

        var claim = Image(row.transform, "Claim", Sprite.RoundedPanel, PanelKit.Theme.neutral);
        claim.cornerRadius = 38;
        claim.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(230, 80));
        // The check group and the CLAIM label share the badge. Neither is stored in the record
        // here, so code that switches between them has to reach them through ClaimAppearanceObj.
        var claimed = Rect(claim.transform, "Claimed");
        claimed.Stretch();
        Image(claimed.transform, "Check", Sprite.Check, PanelKit.Theme.success).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        Text(claimed.transform, "Text", "CLAIMED", PanelKit.Theme.smallSize + 4, Color.white, TextAnchor.MiddleLeft, bold: true).rectTransform.Stretch(78, 10, 0, 0);
        var label = Text(claim.transform, "Claim Label", "CLAIM", PanelKit.Theme.buttonSize - 4, Color.white, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Stretch();
        claimed.gameObject.SetActive(false);
        goal.TaskBtn = claim.gameObject.AddComponent<Button>();
        // A new row cannot be claimed until other code enables the button, which matches its
        // starting progress of 0.
        goal.TaskBtn.interactable = false;
        goal.ClaimAppearanceObj = claim.gameObject;
    }

    /// <summary>
    /// Offroad has no arm of its own and takes the brown default, as would any mode added later.
    /// </summary>
    private static Color ModeColor(Achivements goal) => goal.mode switch
    {
        Game.core.GameMode.city => Color.Hex("#2F80ED"),
        Game.core.GameMode.offroadSnow => Color.Hex("#7FB3D5"),
        Game.core.GameMode.farming => Color.Hex("#2EB872"),
        _ => Color.Hex("#9C7A54"),
    };
}
