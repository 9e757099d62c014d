/*
 * Lays out a demo screen in code: Build paints a backdrop, and Widgets adds the title, top bar,
 * three columns, level strip and dialog. Column supplies the shared frame, whose vertical layout
 * stacks the rows that ButtonsPanel, ControlsPanel and TextPanel fill. ButtonsPanel must run
 * before TextPanel, because it returns the reward counter that TextPanel wires to a CountUp.
 * Motion comes from the small private components at the end, which are given their references as
 * they are added and then work from Start or, for HoldReadout, from Update. Values set on the
 * controls go no further than the labels beside them.
 */
using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// Every widget of the UI toolkit on one screen, in the game's look: buttons in each style, sliders, toggles, a
/// toggle group, a scrollbar, fills, texts with markup, a typed line, icons, a shining card, a blinking counter, a
/// hold control and a strip of level cards. Escape or the pause button opens a dialog. Used to review the look.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    private static readonly UiTheme Theme = UiTheme.Default;
    /// <summary>
    /// Inner is PanelWidth less the 32 of padding on both sides: 592 - 64 = 528. Three panels with
    /// gaps of 24 take 1824 of the 1920 pixels across, so a wider panel soon runs out of room.
    /// </summary>
    private const float PanelWidth = 592, PanelHeight = 632, Inner = 528, StripHeight = 212;

    /// <summary>
    /// The backdrop is added here and not in Widgets, so Widgets can also be laid over a canvas
    /// that has its own background.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = Canvas("Gallery Canvas");
        Backdrop(canvas.transform);
        Widgets(canvas);
    }

    /// <summary>Every widget, on <paramref name="canvas"/>; Escape opens and closes the dialog.</summary>
    public static void Widgets(Canvas canvas)
    {
        var root = canvas.transform;
        var title = Text(root, "Title", "UI Gallery", Theme.titleSize, Color.white, TextAnchor.MiddleCenter, bold: true, rectSize: new Vector2(900, 100));
        title.outlineWidth = 3;
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Theme.safeMargin), new Vector2(900, 100));

        var pause = TopBar(root);
        var counter = ButtonsPanel(root);
        ControlsPanel(root);
        TextPanel(root, counter);
        LevelStrip(root);
        // Built last so that its shade lies over the panels; a widget added after it would show on
        // top of the open dialog.
        var dialog = Dialog(root);

        // Flips whatever state the dialog is in, so the same key opens and closes it, also after
        // RESUME has hidden it.
        canvas.gameObject.AddComponent<BackHandler>(b => b.onBack.AddListener(() => dialog.SetActive(!dialog.activeSelf)));
    }

    private static void Backdrop(Transform root)
    {
        // A stand-in for the 3D view behind the UI: sky over a field.
        Image(root, "Sky", Sprite.Rect, Color.Hex("#5FA8E8")).rectTransform.Stretch();
        // Spans 300 to 520, but the field drawn next reaches up to 380 and hides the lower 80
        // pixels of it.
        Image(root, "Horizon", Sprite.Rect, Color.Hex("#CFE8F7")).rectTransform.Stretch(0, 0, 300, 560);
        Image(root, "Field", Sprite.Rect, Color.Hex("#6BA34A")).rectTransform.Stretch(0, 0, 0, 700);
        Image(root, "Track", Sprite.Rect, Color.Hex("#9C7A54")).rectTransform.Stretch(0, 0, 120, 840);
    }

    private static Button TopBar(Transform root)
    {
        var pause = Button(root, "Pause", "", ButtonStyle.Neutral, new Vector2(96, 96), Sprite.Pause);
        pause.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.safeMargin, -Theme.safeMargin), new Vector2(96, 96));

        var coins = Panel(root, "Coins", new Vector2(330, 96));
        // Half of the panel's height of 96, which rounds the ends into a pill; change the two
        // together.
        coins.cornerRadius = 48;
        // The extra 120 is the pause button's width of 96 plus a gap of 24.
        coins.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.safeMargin + 120, -Theme.safeMargin), new Vector2(330, 96));
        Image(coins.transform, "Coin", Sprite.Coin, Theme.coin).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(68, 68));
        var amount = Text(coins.transform, "Amount", "12,450", Theme.headingSize, Color.white, TextAnchor.MiddleRight, bold: true);
        amount.wrap = false;
        // The left inset of 96 keeps the number clear of the coin, which ends at 16 + 68 = 84.
        amount.rectTransform.Stretch(96, 32, 0, 0);
        amount.CountTo(0, 12450, 1.2f).SetDelay(0.3f).SetEase(Ease.OutCubic);

        var gear = Button(root, "Settings", "", ButtonStyle.Neutral, new Vector2(96, 96), Sprite.Gear);
        gear.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.safeMargin, -Theme.safeMargin), new Vector2(96, 96));
        return pause;
    }

    /// <summary>
    /// Makes a titled panel hung from the top edge, with x measured from the middle of the screen.
    /// Rows are stacked downwards with gaps of 16, so their order of creation is their order on
    /// screen. Inside the padding 568 pixels are free, and the text column already uses 564: 468 of
    /// content and six gaps. A taller row there needs a taller PanelHeight.
    /// </summary>
    private static Image Column(Transform root, string name, float x)
    {
        var panel = Panel(root, name, new Vector2(PanelWidth, PanelHeight));
        panel.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(x, -176), new Vector2(PanelWidth, PanelHeight), new Vector2(0.5f, 1));
        panel.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.padding = Padding.All(32); l.spacing = 16; l.childAlignment = TextAnchor.UpperLeft; });
        Text(panel.transform, "Heading", name, Theme.headingSize, Color.white, TextAnchor.MiddleLeft, bold: true, rectSize: new Vector2(Inner, 60));
        PopIn(panel.gameObject);
        return panel;
    }

    /// <summary>Panels fade and grow in when the screen opens.</summary>
    private static void PopIn(GameObject panel)
    {
        // The panel is made transparent and slightly small at once, and PopInOnStart brings it to
        // full size and opacity later. Without that component it would stay invisible.
        var group = panel.AddComponent<CanvasGroup>(g => g.alpha = 0);
        panel.transform.localScale = new Vector3(0.92f, 0.92f, 1);
        panel.AddComponent<PopInOnStart>(p => p.group = group);
    }

    /// <summary>
    /// Gives a full-width strip to the column's layout, which decides where it goes. Widgets inside
    /// a row are placed by hand against the row's own edges.
    /// </summary>
    private static RectTransform Row(Transform panel, string name, float height) => UiFactory.Rect(panel, name, new Vector2(Inner, height));

    /// <summary>
    /// Fills the first column and returns the reward counter, still at 0, for TextPanel to animate.
    /// The buttons report clicks through one shared status text.
    /// </summary>
    private static Text ButtonsPanel(Transform root)
    {
        var panel = Column(root, "Buttons", -PanelWidth - 24).transform;
        // Parented to the heading, not the panel, so the layout doesn't count it as another row.
        // The lookup relies on the name that Column gives the heading; renaming it there breaks
        // this line.
        var status = Text(panel.Find("Heading")!, "Status", "Click a button", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleRight);
        status.rectTransform.Stretch(240, 0, 0, 0);

        var row1 = Row(panel, "Row 1", 96);
        ButtonIn(row1, "PLAY", ButtonStyle.Primary, 0, status);
        ButtonIn(row1, "GARAGE", ButtonStyle.Secondary, 1, status);
        var row2 = Row(panel, "Row 2", 96);
        ButtonIn(row2, "QUIT", ButtonStyle.Danger, 0, status);
        ButtonIn(row2, "CLAIM", ButtonStyle.Success, 1, status);

        var row3 = Row(panel, "Row 3", 96);
        var locked = Button(row3.transform, "Locked", "LOCKED", ButtonStyle.Primary, new Vector2(256, 96), Sprite.Lock);
        locked.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(256, 96));
        locked.interactable = false;
        var hold = Button(row3.transform, "Hold", "HOLD", ButtonStyle.Neutral, new Vector2(256, 96));
        hold.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(256, 96));
        // The trigger tells whether the button is being pressed, and HoldReadout polls it and
        // rewrites the button's own label with the time.
        var trigger = hold.gameObject.AddComponent<EventTrigger>();
        hold.gameObject.AddComponent<HoldReadout>(h => { h.trigger = trigger; h.label = hold.GetComponentInChildren<Text>(); });

        var icons = Row(panel, "Icons", 72);
        Sprite[] sprites = { Sprite.ArrowLeft, Sprite.ArrowUp, Sprite.ArrowDown, Sprite.ArrowRight, Sprite.Play, Sprite.Check, Sprite.Cross };
        // Seven icons at steps of 76.5 put the last one at 459, and its 68 pixels end at 527, just
        // inside the row's 528. An eighth needs a smaller step.
        for (int i = 0; i < sprites.Length; i++)
        {
            var b = Button(icons.transform, sprites[i].ToString(), "", ButtonStyle.Secondary, new Vector2(68, 68), sprites[i]);
            b.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(i * 76.5f, 0), new Vector2(68, 68));
            // Copied to a local for the click handler. A for loop's counter is shared by its
            // closures, so reading sprites[i] inside the handler would happen after the loop, with
            // i at 7 and past the end of the array.
            var label = sprites[i].ToString();
            b.onClick.AddListener(() => status.text = $"Clicked <color=#FFC83D>{label}</color>");
        }

        var counterRow = Row(panel, "Counter", 60);
        Text(counterRow.transform, "Label", "Reward", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleLeft).rectTransform.Stretch(0, 300, 0, 0);
        Image(counterRow.transform, "Coin", Sprite.Coin, Theme.coin).rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(56, 56));
        var counter = Text(counterRow.transform, "Count", "0", Theme.headingSize, Theme.coin, TextAnchor.MiddleRight, bold: true);
        counter.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(190, 72));
        // CountUp looks for this Animator on the counter's own object and plays the clip by the
        // name BLINK, so the name must match in both places. The clip swells the text to 1.18 at
        // 0.06 s and is back to normal at 0.16 s.
        var blink = counter.gameObject.AddComponent<Animator>(a => a.useRealTime = true);
        blink.AddState(new AnimationClip("BLINK").Scale(0, 1f).Scale(0.06f, 1.18f).Scale(0.16f, 1f));
        return counter;
    }

    /// <summary>
    /// The column doubles as the horizontal anchor: 0 holds the button to the left edge and 1 to
    /// the right, leaving 528 - 512 = 16 between the two. A value of 2 would land outside the row,
    /// not in a third column.
    /// </summary>
    private static void ButtonIn(RectTransform row, string label, ButtonStyle style, int column, Text status)
    {
        var b = Button(row.transform, label, label, style, new Vector2(256, 96));
        b.rectTransform.Place(new Vector2(column, 0.5f), Vector2.Zero, new Vector2(256, 96));
        b.onClick.AddListener(() => status.text = $"Clicked <color=#FFC83D>{label}</color>");
    }

    private static void ControlsPanel(Transform root)
    {
        var panel = Column(root, "Controls", 0).transform;

        var musicRow = Row(panel, "Music", 56);
        Text(musicRow.transform, "Label", "Music", Theme.bodySize, Color.white, TextAnchor.MiddleLeft).rectTransform.Stretch(0, 380, 0, 0);
        var music = Slider(musicRow.transform, "Music Slider", 0, 1, 0.7f, new Vector2(300, 48));
        music.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(300, 48));
        var musicValue = Text(musicRow.transform, "Value", "70%", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleRight);
        musicValue.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(70, 48));
        // The label changes when the slider moves, so its first text of 70% is written by hand to
        // match the start value of 0.7. Rounding takes halves to the even number: 0.125 shows 12%.
        music.onValueChanged.AddListener(v => musicValue.text = $"{MathF.Round(v * 100)}%");

        var sensRow = Row(panel, "Sensitivity", 56);
        Text(sensRow.transform, "Label", "Steering", Theme.bodySize, Color.white, TextAnchor.MiddleLeft).rectTransform.Stretch(0, 380, 0, 0);
        var sens = Slider(sensRow.transform, "Steering Slider", 1, 10, 5, new Vector2(300, 48));
        sens.wholeNumbers = true;
        sens.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(300, 48));
        var sensValue = Text(sensRow.transform, "Value", "5", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleRight);
        sensValue.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(70, 48));
        // The slider is limited to whole numbers, so the cast to int drops no fraction. As with
        // the music row, the starting 5 is repeated in the label.
        sens.onValueChanged.AddListener(v => sensValue.text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var toggles = Row(panel, "Toggles", 64);
        Toggle(toggles.transform, "Auto Gears", "Auto gears", true, size: new Vector2(256, 64)).rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(256, 64));
        Toggle(toggles.transform, "Vibration", "Vibration", false, size: new Vector2(256, 64)).rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(256, 64));

        var units = Row(panel, "Units", 64);
        // Both segments join this one group, which ties them together as a choice between two
        // units; exactly one is passed in as on.
        var group = units.gameObject.AddComponent<ToggleGroup>();
        Segment(units, "km/h", 0, true, group);
        Segment(units, "mph", 1, false, group);

        var scrollRow = Row(panel, "Scrollbar", 32);
        var bar = Scrollbar(scrollRow.transform, "Scrollbar", size: new Vector2(Inner, 24));
        bar.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Inner, 24));
        bar.size = 0.3f;
        bar.value = 0.25f;

        var fills = Row(panel, "Fills", 128);
        FillDemo(fills);
    }

    /// <summary>
    /// Builds one half of a two-part switch, with column as the anchor: 0 for left, 1 for right.
    /// The coloured mark lies over the track and is the toggle's graphic, so it is what shows the
    /// selected state.
    /// </summary>
    private static void Segment(RectTransform row, string label, int column, bool on, ToggleGroup group)
    {
        var bg = Image(row.transform, label, Sprite.RoundedPanel, Theme.track);
        bg.rectTransform.Place(new Vector2(column, 0.5f), Vector2.Zero, new Vector2(256, 64));
        bg.cornerRadius = 20;
        var mark = Image(bg.transform, "Selected", Sprite.RoundedPanel, Theme.secondary);
        mark.cornerRadius = 20;
        // The mark covers the whole segment, so it has to let the pointer through to the
        // background, where the Toggle sits.
        mark.raycastTarget = false;
        mark.rectTransform.Stretch();
        Text(bg.transform, "Text", label, Theme.bodySize, Color.white, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        // The starting state is set without raising a change event, and before the group is
        // assigned, so building the screen doesn't look like a user's choice.
        bg.gameObject.AddComponent<Toggle>(t => { t.graphic = mark; t.SetIsOnWithoutNotify(on); t.group = group; });
    }

    /// <summary>A labelled horizontal fill bar <paramref name="top"/> pixels below the row's top edge.</summary>
    private static Image Bar(RectTransform row, string name, Color color, float top, float fill)
    {
        var back = Image(row.transform, name + " Back", Sprite.RoundedPanel, Theme.track);
        back.cornerRadius = 14;
        // With top at 0 the bar takes 4 to 32 and its label 34 to 62; with 66 they take 70 to 98
        // and 100 to 128. Two bars therefore fill the row's height of 128 exactly.
        back.rectTransform.Place(new Vector2(0, 1), new Vector2(0, -4 - top), new Vector2(220, 28));
        var bar = Image(back.transform, name, Sprite.RoundedPanel, color);
        bar.cornerRadius = 14;
        bar.rectTransform.Stretch();
        // The bar keeps its full size and is cut by the fill amount, so the rounded background
        // behind it shows through as the empty part.
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = fill;
        Text(row.transform, name + " Label", name, Theme.smallSize, Theme.mutedText, TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0, 1), new Vector2(0, -34 - top), new Vector2(220, 28));
        return bar;
    }

    /// <summary>
    /// Places the fill styles side by side: bars to 220, the tank from 244 to 288, the ring from
    /// 312 to 436, and the timer from 448 to the right edge at 528. Widening one means moving those
    /// after it.
    /// </summary>
    private static void FillDemo(RectTransform row)
    {
        Bar(row, "Speed", Theme.success, 0, 0.7f);
        // Starts empty because FillAnimator raises it to 0.85; the speed bar keeps the fill given
        // here.
        var grip = Bar(row, "Grip", Theme.primary, 66, 0);

        var tank = Image(row.transform, "Tank", Sprite.RoundedPanel, Theme.track);
        tank.cornerRadius = 12;
        tank.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(244, 0), new Vector2(44, 124));
        var water = Image(tank.transform, "Water", Sprite.RoundedPanel, Theme.secondary);
        water.cornerRadius = 12;
        water.rectTransform.Stretch();
        water.fillMethod = FillMethod.Vertical;
        water.fillOrigin = FillOrigin.Bottom;
        water.fillAmount = 0.45f;

        var ringBack = Image(row.transform, "Rpm Back", Sprite.Ring, Theme.track);
        ringBack.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(312, 0), new Vector2(124, 124));
        var rpm = Image(ringBack.transform, "Rpm", Sprite.Ring, Theme.danger);
        rpm.rectTransform.Stretch();
        rpm.fillMethod = FillMethod.Radial;
        rpm.fillOrigin = FillOrigin.Top;
        // 0.62 of a full turn is about 223 degrees, measured from the top. The ring behind it in
        // the track colour shows the rest.
        rpm.fillAmount = 0.62f;
        Text(ringBack.transform, "Gear", "3", Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();

        var timer = Image(row.transform, "Timer", Sprite.Coin, Theme.coin);
        timer.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(80, 80));
        timer.fillMethod = FillMethod.Radial;
        timer.fillOrigin = FillOrigin.Top;
        timer.fillClockwise = false;
        timer.fillAmount = 0;

        // The two images that move are handed over here; the tank and the ring keep their fixed
        // amounts.
        row.gameObject.AddComponent<FillAnimator>(f => { f.grip = grip; f.timer = timer; });
    }

    /// <summary>
    /// Fills the third column and finishes the reward counter of the first: the counter comes in as
    /// a plain text and gets its CountUp here, beside the card that restarts it.
    /// </summary>
    private static void TextPanel(Transform root, Text counter)
    {
        var panel = Column(root, "Text and Icons", PanelWidth + 24).transform;
        Text(panel, "Body", "Deliver the <color=#FFC83D>hay bales</color> to the <color=red>barn</color> before the timer runs out. Long lines wrap at spaces.",
            Theme.bodySize, Color.white, TextAnchor.UpperLeft, rectSize: new Vector2(Inner, 120));
        Text(panel, "Small", "Small text at 24 px, for hints and captions.", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleLeft, rectSize: new Vector2(Inner, 32));
        var fit = Text(panel, "Best Fit", "Best fit shrinks a long label to fit its box", Theme.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true, rectSize: new Vector2(Inner, 40));
        // Wrapping is turned off along with this, so the long label has to shrink to its box of 40
        // pixels instead of breaking into a second line.
        fit.bestFit = true;
        fit.wrap = false;
        // Left empty, since TypedTip writes the tips into it; the fixed size keeps its place in
        // the column while it is blank.
        var typed = Text(panel, "Typed", "", Theme.bodySize, Theme.coin, TextAnchor.MiddleLeft, rectSize: new Vector2(Inner, 40));
        typed.gameObject.AddComponent<TypedTip>(t => t.text = typed);

        var icons = Row(panel, "Icons", 64);
        (Sprite sprite, Color color)[] shown =
        {
            (Sprite.Coin, Theme.coin), (Sprite.Star, Theme.coin), (Sprite.Star, Theme.coin), (Sprite.Star, Theme.track),
            (Sprite.Lock, Color.white), (Sprite.Gear, Theme.mutedText), (Sprite.Ring, Theme.success), (Sprite.Circle, Theme.danger),
        };
        // Eight icons 66 apart end at 462 + 60 = 522, within the row's 528. The third star takes
        // the track colour, which gives the look of two stars earned out of three.
        for (int i = 0; i < shown.Length; i++)
            Image(icons.transform, shown[i].sprite.ToString(), shown[i].sprite, shown[i].color).rectTransform
                .Place(new Vector2(0, 0.5f), new Vector2(i * 66, 0), new Vector2(60, 60));

        var cardRow = Row(panel, "Card", 112);
        var card = Image(cardRow.transform, "Daily Card", Sprite.RoundedPanel, Theme.secondary);
        card.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Inner, 112));
        card.gameObject.AddComponent<UIShiny>();
        Text(card.transform, "Day", "DAY 3", Theme.headingSize, Color.white, TextAnchor.MiddleLeft, bold: true).rectTransform.Stretch(32, 200, 0, 0);
        Image(card.transform, "Reward", Sprite.Coin, Theme.coin).rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(72, 72));
        Text(card.transform, "Amount", "500", Theme.headingSize, Color.white, TextAnchor.MiddleRight, bold: true).rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(120, 60));
        // Added to the counter's object and not to the card, because CountUp fetches the Animator
        // from the object it sits on. From another object it would still count, but without the
        // blink.
        var count = counter.gameObject.AddComponent<CountUp>(c => { c.text = counter; c.to = 500; });
        // Turns the whole card into a button; a click runs the count from 0 again.
        card.gameObject.AddComponent<Button>().onClick.AddListener(count.Restart);
    }

    /// <summary>
    /// Builds the row of twenty level cards along the bottom, as wide as the screen less the safe
    /// margin on both sides. Cards have three states, decided by comparing the level with unlocked:
    /// finished, newest and locked.
    /// </summary>
    private static void LevelStrip(Transform root)
    {
        var panel = Panel(root, "Levels", new Vector2(1920 - 2 * Theme.safeMargin, StripHeight));
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.safeMargin), new Vector2(1920 - 2 * Theme.safeMargin, StripHeight));
        PopIn(panel.gameObject);
        var strip = Strip(panel.transform, "Level Strip", new Vector2(1700, 220));
        strip.rectTransform.Stretch(24, 24, 16, 16);
        strip.content!.GetComponent<HorizontalLayoutGroup>()!.padding = new Padding(8, 8, 0, 0);
        // Levels 1 to 6 count as finished, 7 is the newest and gets the primary style, and 8 to 20
        // are locked. StripIntro's distance follows from this number too.
        const int unlocked = 7;
        for (int level = 1; level <= 20; level++)
        {
            bool open = level <= unlocked;
            var card = Button(strip.content.transform, $"Level {level}", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                level == unlocked ? ButtonStyle.Primary : ButtonStyle.Secondary, new Vector2(180, 180));
            var label = card.GetComponentInChildren<Text>()!;
            label.fontSize = Theme.titleSize;
            // Lifts the number by 40 pixels to leave the foot of the card for the stars or the
            // lock.
            label.rectTransform.Stretch(0, 0, 40, 0);
            if (!open)
            {
                card.interactable = false;
                Image(card.transform, "Lock", Sprite.Lock, Color.white).rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(44, 44));
            }
            else
            {
                // Finished levels get three gold stars, while the newest gets one gold and two in
                // the track colour. The offsets -42, 0 and 42 centre the three on the card.
                for (int s = 0; s < 3; s++)
                    Image(card.transform, "Star", Sprite.Star, level < unlocked || s == 0 ? Theme.coin : Theme.track).rectTransform
                        .Place(new Vector2(0.5f, 0), new Vector2((s - 1) * 42, 18), new Vector2(38, 38));
            }
        }
        // With 7 unlocked, four cards are scrolled past, so level 5 leads and the newest comes
        // third, with two finished ones before it.
        strip.gameObject.AddComponent<StripIntro>(s => { s.strip = strip; s.cardsBefore = unlocked - 3; });
    }

    /// <summary>
    /// The shade is the root of the dialog and the box is its child, so switching the shade on or
    /// off takes the whole dialog with it. It is returned hidden, and Widgets toggles it.
    /// </summary>
    private static GameObject Dialog(Transform root)
    {
        var shade = Image(root, "Dialog", Sprite.Rect, new Color(0, 0, 0, 0.55f));
        shade.rectTransform.Stretch();
        var box = Panel(shade.transform, "Box", new Vector2(820, 420));
        box.alpha = 0.98f;
        Text(box.transform, "Heading", "Paused", Theme.titleSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 96));
        Text(box.transform, "Body", "Escape closes this dialog again.", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(700, 60));
        var resume = Button(box.transform, "Resume", "RESUME", ButtonStyle.Primary, new Vector2(320, 96), Sprite.Play);
        resume.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-176, 48), new Vector2(320, 96));
        resume.onClick.AddListener(() => shade.gameObject.SetActive(false));
        var quit = Button(box.transform, "Quit", "QUIT", ButtonStyle.Danger, new Vector2(320, 96));
        quit.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(176, 48), new Vector2(320, 96));
        // Reaches the host through the shade, so no host has to be passed into the method.
        quit.onClick.AddListener(() => shade.Host.Application.Quit());
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>Fades a panel in and lets it grow to full size once the screen opens.</summary>
    private sealed class PopInOnStart : Component
    {
        public CanvasGroup? group;

        protected override void Start()
        {
            group?.FadeTo(1, 0.25f).SetUpdate(true);
            // Grows from the 0.92 set by PopIn. OutBack runs slightly past full size before
            // settling, and the fade is done 0.05 s earlier than the growth.
            transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    /// <summary>
    /// Shows on a button how long it has been held, and puts HOLD back on release. It needs both
    /// the trigger and the label; while either is missing, Update does nothing.
    /// </summary>
    private sealed class HoldReadout : Component
    {
        public EventTrigger? trigger;
        public Text? label;
        private float _held;

        protected override void Update()
        {
            if (trigger == null || label == null) return;
            // Adds up unscaled frame time, so the readout keeps running when the game's time is
            // slowed or paused. Letting go resets it, and the next press counts from zero.
            _held = trigger.isHeld ? _held + Time.unscaledDeltaTime : 0f;
            string next = trigger.isHeld ? $"{_held:0.0} s" : "HOLD";
            // The text has one decimal, so at 60 frames a second about six frames in a row give
            // the same string. Comparing first avoids setting the label again for those.
            if (label.text != next) label.text = next;
        }
    }

    private sealed class FillAnimator : Component
    {
        public Image? grip, timer;

        protected override void Start()
        {
            grip?.FillTo(0.85f, 1.2f).SetDelay(0.3f).SetEase(Ease.OutCubic);
            // Endless and reversing: three seconds to fill, three to empty, at an even pace. The
            // grip bar above runs once and stays at 0.85.
            timer?.FillTo(1f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private sealed class TypedTip : Component
    {
        public Text? text;

        protected override void Start() => StartCoroutine(Loop());

        /// <summary>
        /// Has no end of its own: the loop lacks a condition, and the wait hands control back for
        /// four real seconds per tip. Without that wait it would spin inside a single frame.
        /// </summary>
        private IEnumerator Loop()
        {
            string[] tips = { "Tip: keep the <color=#FFFFFF>trailer</color> straight.", "Tip: mud slows you down." };
            for (int i = 0; ; i++)
            {
                // The remainder walks round the array: 0, 1, 0, 1 for two tips. More tips can be
                // added without touching the loop.
                text!.TypeText(tips[i % tips.Length], 2f);
                yield return new WaitForSecondsRealtime(4f);
            }
        }
    }

    /// <summary>Counts up to a number, blinking on each step (the reward counter's look).</summary>
    private sealed class CountUp : Component
    {
        public Text? text;
        public int to;
        /// <summary>
        /// Handle of the count in progress, kept so that Restart can stop it. Otherwise a click on
        /// the card during a count would leave two coroutines writing different numbers to the same
        /// text.
        /// </summary>
        private Coroutine? _running;

        protected override void Start() => Restart();

        public void Restart()
        {
            StopCoroutine(_running);
            _running = StartCoroutine(Count());
        }

        private IEnumerator Count()
        {
            var blink = GetComponent<Animator>();
            // Aims at about 25 steps: 500 gives steps of 20, or 26 values from 0 to 500 in some
            // 1.6 s. Below 25 the division gives 0, and the minimum of 1 keeps the loop moving
            // forward.
            int step = Math.Max(to / 25, 1);
            for (int i = 0; i <= to; i += step)
            {
                text!.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                blink?.Play("BLINK");
                yield return new WaitForSecondsRealtime(0.06f);
            }
            // Lands on the exact number when the step doesn't divide it: 59 has a step of 2, so
            // the loop stops at 58 and this line writes 59.
            text!.text = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Slides the level strip to the newest open level, as level selection does.</summary>
    private sealed class StripIntro : Component
    {
        public ScrollRect? strip;
        public int cardsBefore;

        /// <summary>
        /// Moves the content left by 204 per card, which is the card's width of 180 and 24 more.
        /// Four cards make -816. The figure is tied to the card size in LevelStrip, so change both
        /// together.
        /// </summary>
        protected override void Start() =>
            strip?.content?.AnchorPosXTo(-cardsBefore * 204f, 1f).SetDelay(0.3f).SetEase(Ease.InOutCubic);
    }
}
