/*
 * Builds the screens of a farming level on one canvas and hands their parts to the farming
 * controller. Build passes a Game_Dialogues object through the shared GameplayScreens builders,
 * adapts what they leave in it to farm work, and then copies its references into the controller's
 * fields, so the copying has to come last. FieldProgress adds the progress bar and sets its own
 * controller fields directly. FarmPictures draws the objective picture from flat boxes and discs,
 * with a key choosing the field's colours.
 */
using System.Numerics;
using Game.core;
using Game.farming;
using Game.gameplay;
using Game.scenes.gameplay;
using Game.services;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// The screens of a farming level: the level screens every mode shares (driving HUD, objective, pause, completion,
/// failure, loading) with the field-progress bar added, wired to the farming controller's fields and operations.
/// </summary>
public static class FarmingScreens
{
    private static UiTheme T => UiTheme.Default;

    public sealed class Built
    {
        public required TouchControlsLayout layout;
        public required Button start;
        public required InteractiveAd idleAdvert;
    }

    /// <summary>
    /// The HUD comes first because its layout feeds the pause settings and its transform carries
    /// the progress bar. The farm's own changes to a panel follow the builder that creates it.
    /// </summary>
    public static Built Build(FarmingGameController gc, VehicleCamera chase, AdsCalling ads)
    {
        var canvas = GameplayScreens.Canvas(ads);
        var e = new Game_Dialogues();
        var idle = LevelServices.IdleAdvert(canvas);
        var (hud, _, layout) = GameplayScreens.BuildDrivingHud(canvas, e, gc, chase);
        // Farm work pays at the end: no coins to pick up on the way.
        hud.transform.Find("Coins")?.gameObject.SetActive(false);
        // The countdown is switched on here, and its text goes to the controller as timerText
        // further down.
        e.Timer?.SetActive(true);
        FieldProgress(hud.transform, gc);
        // The level number is a function, so it is worked out when called and not fixed now.
        // currentLevel counts from 0, hence the + 1.
        GameplayScreens.BuildObjective(canvas, e, () => gc.currentLevel + 1, gc.ObjectiveOkClick);
        GameplayScreens.BuildPause(canvas, e, gc, GameplayScreens.Settings(layout));
        // Finishing a field is worth all three stars.
        foreach (var star in GameplayScreens.BuildComplete(canvas, e, gc)) star.SetActive(true);
        // No coins are picked up on a farm: the completion panel leaves that row out and closes the gap.
        e.pickedCoinsText?.transform.parent?.gameObject.SetActive(false);
        // The two rows that remain are set 88 units apart, at 84 and -4.
        Row(e.levelRewardText, 84);
        Row(e.totalRewardText, -4);
        GameplayScreens.BuildFailed(canvas, e, gc);
        // The tips are in place before BuildLoading receives e; keep that order.
        e.tips =
        [
            "Drive slowly over the field: the machine works every patch it passes.",
            "Keep clear of the pond and the stream. A tractor does not swim.",
            "Work the field in rows, every other row first, so the turns stay wide.",
            "The bar at the top shows how much of the field is done.",
        ];
        GameplayScreens.BuildLoading(canvas, e);

        if (e.objectivePicture != null) e.objectivePicture.painter = FarmPictures.Paint;
        // From here on references are copied as they stand at this moment. A builder moved below
        // this block would leave the controller with nulls.
        gc.Hud = e.hud;
        gc.objectivePanel = e.startObjectiveScreen;
        gc.objectiveText = e.shortObj?.GetComponentInChildren<Text>(true);
        gc.objectivePicture = e.objectivePicture;
        gc.LevelFailedPanel = e.LevelFailed;
        gc.failedReason = e.GameOverText;
        gc.PausePanel = e.PauseMenu;
        gc.LevelComplete = e.LevelCompletePanel;
        gc.levelRewardText = e.levelRewardText;
        gc.totalRewardText = e.totalRewardText;
        gc.loadingScreen = e.LoadingScreen;
        gc.Loadingfiller = e.FillBar;
        gc.timerText = e.Timer_txt;
        // The ! checks nothing at run time: BuildObjective must have set objScreenOk, or start is
        // null despite its type.
        return new Built { layout = layout, start = e.objScreenOk!, idleAdvert = idle };
    }

    private static void Row(DelayedCounter? counter, float y)
    {
        // Moves the row that holds the counter, not the counter itself, and centres it sideways. A
        // missing counter, parent or RectTransform makes this do nothing.
        if (counter?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } row) row.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>The field's progress under the countdown: a bar and its percentage, shown while the machine works.</summary>
    private static void FieldProgress(Transform hud, FarmingGameController gc)
    {
        var panel = UiFactory.Panel(hud, "Field Progress", new Vector2(620, 92));
        panel.cornerRadius = 46;
        // Hangs from the top centre of the HUD, 270 units down.
        panel.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(620, 92), new Vector2(0.5f, 1));
        // The three parts share the panel's width of 620, measured from its centre: the caption
        // spans -295 to -175, the track -170 to 150 and the percentage 160 to 290. Widening one
        // means moving its neighbour.
        var caption = UiFactory.Text(panel.transform, "Caption", "FIELD", T.bodySize - 4, T.mutedText, TextAnchor.MiddleLeft, true, new Vector2(120, 60));
        caption.rectTransform.Place(new Vector2(0.5f), new Vector2(-235, 0), new Vector2(120, 60));
        var track = UiFactory.Image(panel.transform, "Track", Sprite.RoundedPanel, T.track, new Vector2(320, 30));
        track.cornerRadius = 15;
        track.rectTransform.Place(new Vector2(0.5f), new Vector2(-10, 0), new Vector2(320, 30));
        var fill = UiFactory.Image(track.transform, "Fill", Sprite.RoundedPanel, Color.Hex("#2EB872"));
        fill.cornerRadius = 15; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        // The fill is as large as the track and fillAmount decides how much of it shows, so
        // progress changes that fraction and not the size.
        fill.rectTransform.Stretch();
        var percent = UiFactory.Text(panel.transform, "Percent", "0%", 44, T.text, TextAnchor.MiddleRight, true, new Vector2(130, 64));
        percent.rectTransform.Place(new Vector2(0.5f), new Vector2(225, 0), new Vector2(130, 64));
        // The controller gets the whole panel, so one switch shows or hides caption, bar and
        // percentage together.
        gc.fillerObj = panel.gameObject;
        gc.fillerImage = fill;
        gc.PersentageText = percent;
        panel.gameObject.SetActive(false);
    }
}

/// <summary>The objective pictures of the farming levels: the field half worked, the tractor and its machine.</summary>
public static class FarmPictures
{
    public static void Paint(LevelPicture picture, string key)
    {
        var root = picture.transform;
        // Positions and sizes below are fractions of this width and height, so the picture scales
        // with its frame; corner radii stay fixed. The picture must have a RectTransform, or this
        // line throws.
        var size = picture.GetComponent<RectTransform>()!.sizeDelta;
        float w = size.X, h = size.Y;
        // The first colour is the untouched field, the second the worked stripes. Keys not listed,
        // bale and trolley among them, get the same colour twice, so their stripes blend into the
        // ground.
        var (before, after) = key switch
        {
            "grind" => ("#8F8A4A", "#7A5534"), "seed" => ("#7A5534", "#5E4129"), "water" => ("#B08B5A", "#6B4A2F"),
            "grain" => ("#6B4A2F", "#6FBF45"), "spray" => ("#6FBF45", "#E3B94A"), "harvest" => ("#E3B94A", "#C9A45C"),
            "mow" => ("#4C8F34", "#86B957"), "collect" => ("#9CBF4E", "#86B957"), _ => ("#86B957", "#86B957"),
        };
        // Shapes are laid from back to front, so the order of these calls is the depth of the
        // picture.
        Box(root, new Vector2(0, h * 0.45f), new Vector2(w, h * 0.55f), "#5FA8E8");
        Box(root, new Vector2(0, h * 0.45f), new Vector2(w, h * 0.12f), "#CFE8F7");
        Disc(root, new Vector2(w * 0.85f, h * 0.82f), h * 0.13f, "#FFE28A");
        // Five tree discs reach from 0.25 to 0.65 of the height; the ground drawn next covers them
        // up to 0.47 and leaves the crowns.
        for (int i = 0; i < 5; i++) Disc(root, new Vector2(w * (0.1f + i * 0.2f), h * 0.45f), h * 0.2f, i % 2 == 0 ? "#5C8F3F" : "#6BA34A");
        Box(root, Vector2.Zero, new Vector2(w, h * 0.47f), before);
        // The worked part of the field, in stripes towards the horizon.
        for (int i = 0; i < 5; i++) Box(root, new Vector2(0, h * (0.02f + i * 0.09f)), new Vector2(w * 0.55f, h * 0.06f), after);
        // Six bales in two rows of three, right of the stripes, which end at 0.55 of the width. i
        // % 3 is the column and i / 3 the row: bale 4 lands at 0.71 w, 0.27 h.
        if (key is "bale" or "trolley")
            for (int i = 0; i < 6; i++) Disc(root, new Vector2(w * (0.58f + (i % 3) * 0.13f), h * (0.1f + (i / 3) * 0.17f)), h * 0.06f, "#D9B65A");
        // Barn and silo on the horizon.
        Box(root, new Vector2(w * 0.08f, h * 0.45f), new Vector2(w * 0.14f, h * 0.16f), "#A8322D");
        Box(root, new Vector2(w * 0.24f, h * 0.45f), new Vector2(w * 0.05f, h * 0.28f), "#C8CDD2", 10);
        // The tractor at work.
        float tx = w * 0.5f, ty = h * 0.06f, s = h * 0.3f;
        // The machine ends 0.2 s left of the tractor's body, which starts at tx. All tractor parts
        // are measured in s from (tx, ty), so those three values move or scale it as a whole.
        Box(root, new Vector2(tx - s * 0.9f, ty + s * 0.3f), new Vector2(s * 0.7f, s * 0.25f), key is "harvest" ? "#F2C230" : "#C8323C", 6);
        Box(root, new Vector2(tx, ty + s * 0.35f), new Vector2(s * 0.9f, s * 0.3f), "#2E9E5B", 6);
        Box(root, new Vector2(tx + s * 0.1f, ty + s * 0.62f), new Vector2(s * 0.42f, s * 0.4f), "#2E9E5B", 6);
        Box(root, new Vector2(tx + s * 0.16f, ty + s * 0.7f), new Vector2(s * 0.3f, s * 0.26f), "#CFE8F7", 4);
        // Each wheel's centre is as high above ty as its radius, 0.3 s and 0.18 s, so both stand
        // on the same line. The hub follows its tyre to stay visible.
        Disc(root, new Vector2(tx + s * 0.28f, ty + s * 0.3f), s * 0.3f, "#2B2B2E");
        Disc(root, new Vector2(tx + s * 0.28f, ty + s * 0.3f), s * 0.12f, "#F2C230");
        Disc(root, new Vector2(tx + s * 0.8f, ty + s * 0.18f), s * 0.18f, "#2B2B2E");
    }

    /// <summary>
    /// A box is placed by its lower left corner, a disc by its centre.
    /// </summary>
    private static void Box(Transform parent, Vector2 at, Vector2 size, string color, float radius = 0) => LevelPictures.Box(parent, at, size, color, radius);
    private static void Disc(Transform parent, Vector2 centre, float radius, string color) => LevelPictures.Disc(parent, centre, radius, color);
}
