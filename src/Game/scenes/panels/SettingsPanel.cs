/*
 * Lays out the settings window and connects its widgets to a SettingsHandler, which does the
 * loading, saving and resetting. Build makes the tabs and an empty page area, hides the window,
 * adds the handler to the hidden shade, and then lets the page methods fill the area and store
 * their widgets in the handler's fields. The five pages lie on top of each other with only General
 * left active, so switching tabs means changing which one is active. Positions are worked out by
 * hand from a few shared sizes, so a change to a row or to the window has to be checked against
 * the space left. SliderReadout keeps the number beside a slider up to date while the window is
 * open.
 */
using System.Globalization;
using System.Numerics;
using Game.settings;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.panels;

/// <summary>
/// Builds the settings window: tabs down the left (general, controls, keys, graphics, credits), the page on the
/// right, and reset and save below. The handler sits on the window's shade, so showing the shade loads the stored
/// settings into the widgets.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// PageWidth comes to 1660 - 330 - 150 = 1180. The body is 1564 wide after PanelKit's 48
    /// margins, so 54 remains between tabs and page. ControlX is measured inside a page, which is
    /// 1084 wide after its own margins: PanelKit.Row ends the label at 45 percent, about 488, so
    /// controls at 560 clear it.
    /// </summary>
    private const float Width = 1660, Height = 1010, TabWidth = 330, PageWidth = Width - TabWidth - 150, ControlX = 560;

    /// <param name="mobileButton">The on-screen driving controls of the gameplay scene, when the panel sits there.</param>
    public static SettingsHandler Build(Transform? parent = null, Component? mobileButton = null, GameObject? gearSlider = null)
    {
        var root = PanelKit.Root(parent, "Settings", 43);
        var modal = PanelKit.Modal(root.transform, "Settings Panel", new Vector2(Width, Height), "Settings", Sprite.Gear);
        var body = modal.body.transform;

        var tabs = Rect(body, "Tabs");
        tabs.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(TabWidth, 560), new Vector2(0, 1));
        // Passed to all five tabs through Tab, which makes them one set of choices. A tab built
        // without it would not take part in the selection.
        var tabGroup = tabs.gameObject.AddComponent<ToggleGroup>();
        tabs.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.spacing = 14; l.childAlignment = TextAnchor.UpperLeft; });
        Toggle Tab(string label, Sprite icon) => PanelKit.Segment(tabs.transform, label, label, tabGroup, new Vector2(TabWidth, 96), icon);
        var general = Tab("GENERAL", Sprite.Gear);
        var controls = Tab("CONTROLS", Sprite.Ring);
        var keys = Tab("KEYS", Sprite.ArrowUp);
        var quality = Tab("GRAPHICS", Sprite.Star);
        var credit = Tab("CREDITS", Sprite.Check);

        var pageArea = Image(body, "Page", Sprite.RoundedPanel, Color.Hex("#16212D"));
        pageArea.cornerRadius = 24;
        // Height - 330 gives 680. The body is 820 high below the title, so 140 is left under the
        // page for the reset and save buttons, which are 100 high.
        pageArea.rectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(PageWidth, Height - 330), new Vector2(1, 1));

        // Hidden first: the handler wakes when the window is first shown, with every widget in place.
        modal.Hide();
        // Created before the pages because their builders write sliders and toggles straight into
        // it. The tabs already exist and are set here.
        var handler = modal.root.AddComponent<SettingsHandler>(h =>
        {
            h.general = general; h.controls = controls; h.quality = quality; h.credit = credit; h.keys = keys;
            h.mobileButton = mobileButton;
            h.gearSlider = gearSlider;
        });
        // A page method returns the page object for the handler to switch, and those that take the
        // handler also fill in its widget fields. Keys and Credits take no handler, since they
        // have no widgets to register with it.
        handler.genrelScreen = GeneralPage(pageArea.transform, handler);
        handler.ControlsScreen = ControlsPage(pageArea.transform, handler);
        handler.KeysScreen = KeysPage(pageArea.transform);
        handler.QualityScreen = QualityPage(pageArea.transform, handler);
        handler.CreditScreen = CreditsPage(pageArea.transform);
        // Marks the General tab without raising its change event, to agree with the one page that
        // the next line leaves active. If another page should open first, change both lines
        // together.
        general.SetIsOnWithoutNotify(true);
        foreach (var page in new[] { handler.ControlsScreen, handler.KeysScreen, handler.QualityScreen, handler.CreditScreen }) page!.SetActive(false);

        var reset = Button(body, "Reset", "RESET", ButtonStyle.Neutral, new Vector2(300, 100));
        reset.rectTransform.Place(new Vector2(1, 0), new Vector2(-360, 0), new Vector2(300, 100));
        // Reset leaves the window open, unlike Save, so the player can see the restored values.
        reset.onClick.AddListener(handler.ResetValues);
        var save = Button(body, "Save", "SAVE", ButtonStyle.Primary, new Vector2(320, 100), Sprite.Check);
        save.rectTransform.Place(new Vector2(1, 0), new Vector2(0, 0), new Vector2(320, 100));
        // Three listeners go on this button, in this order: store the values, hide the window,
        // then the advert call. Keep storing ahead of hiding, so the widgets are read while the
        // window is still up.
        save.onClick.AddListener(handler.Save);
        save.onClick.AddListener(modal.Hide);
        // Leaving the panel, by its close control or by saving, is the settings' advert moment.
        var ads = modal.root.AddComponent<Game.services.AdsCalling>();
        // PanelKit has already given the close control its hiding listener; this one adds the
        // advert call. Nothing here makes closing store the settings, only Save does.
        modal.close.onClick.AddListener(ads.SettingBackAd);
        // Needed as well as the line above, because Save hides the shade directly and does not go
        // through the close control.
        save.onClick.AddListener(ads.SettingBackAd);
        return handler;
    }

    /// <summary>
    /// Insets of 48 at the sides, 32 below and 36 above leave 1084 by 612 of the 1180 by 680 area.
    /// That is where the PageWidth - 96 used in the page methods comes from.
    /// </summary>
    private static GameObject Page(Transform area, string name)
    {
        var page = Rect(area, name);
        page.Stretch(48, 48, 32, 36);
        return page.gameObject;
    }

    /// <summary>
    /// Builds a labelled row with a slider and its value at the right edge. The first text is
    /// formatted from the slider's own value, so it is right before any update; afterwards
    /// SliderReadout uses the same format function. A hint makes the row 100 high in place of 84,
    /// which the caller's y steps must allow for.
    /// </summary>
    private static Slider SliderRow(Transform page, string label, float y, float min, float max, Func<float, string> format, string? hint = null)
    {
        var row = PanelKit.Row(page, label, y, hint == null ? 84 : 100, hint);
        var slider = Slider(row.transform, label + " Slider", min, max, max, new Vector2(390, 56));
        slider.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ControlX, 0), new Vector2(390, 56));
        var value = Text(row.transform, "Value", format(slider.value), PanelKit.Theme.bodySize, PanelKit.Theme.coin, TextAnchor.MiddleRight, bold: true);
        value.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 56));
        value.wrap = false;
        slider.gameObject.AddComponent<SliderReadout>(r => { r.slider = slider; r.text = value; r.format = format; });
        return slider;
    }

    /// <summary>
    /// The row's label names the setting, while onLabel beside the control says what switching it
    /// on does. The toggle is created off; the stored value is the handler's business.
    /// </summary>
    private static Toggle ToggleRow(Transform page, string label, float y, string onLabel, string? hint = null)
    {
        var row = PanelKit.Row(page, label, y, hint == null ? 84 : 100, hint);
        var toggle = Toggle(row.transform, label + " Toggle", onLabel, false, size: new Vector2(520, 64));
        toggle.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ControlX, 0), new Vector2(520, 64));
        return toggle;
    }

    /// <summary>
    /// Maps the -60 to 0 range of the sound sliders linearly to a percentage: -60 gives 0%, -45
    /// gives (15 / 60) * 100 = 25%, and 0 gives 100%. The 60 has to match the minimum passed to
    /// SliderRow, or the low end no longer reads 0%.
    /// </summary>
    private static string Percent(float db) => MathF.Round((db + 60) / 60 * 100).ToString(CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// The invariant culture keeps a decimal point on systems that write a comma, so 1.5 is shown
    /// as "1.5".
    /// </summary>
    private static string OneDecimal(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The y values count down from the top of the page. The last two rows have hints and are 100
    /// high, so the one at 364 ends at 464 and the next starts at 474, ending at 574 of the 612
    /// available.
    /// </summary>
    private static GameObject GeneralPage(Transform area, SettingsHandler h)
    {
        var page = Page(area, "General");
        Heading(page.transform, "Sound", 0);
        h.sfxSlider = SliderRow(page.transform, "Sound effects", 64, -60, 0, Percent);
        h.musicSlider = SliderRow(page.transform, "Music", 164, -60, 0, Percent);
        Heading(page.transform, "Feel", 300);
        h.vibrationToggle = ToggleRow(page.transform, "Vibration", 364, "Rumble on bumps", "Gamepad rumble where supported");
        h.reversingAid = ToggleRow(page.transform, "Reversing aid", 474, "Show the trailer's path", "Drawn on the ground while backing a trailer");
        return page;
    }

    private static GameObject ControlsPage(Transform area, SettingsHandler h)
    {
        var page = Page(area, "Controls");
        // Seven rows fill the page exactly: the last starts at 6 * 88 = 528 and ends at 528 + 84 =
        // 612. Another row needs a smaller pitch or a higher window.
        const float pitch = 88, height = 84;
        // Makes one row of exclusive choices with a group of its own, so choosing in one row does
        // not clear another. The toggles come back in the order of the labels, and callers rely on
        // that order.
        Toggle[] Choices(string rowLabel, float y, params string[] labels)
        {
            var row = PanelKit.Row(page.transform, rowLabel, y, height);
            var group = row.gameObject.AddComponent<ToggleGroup>();
            // Select does nothing until it is enumerated, so ToArray is what actually builds the
            // toggles, and does so once. Columns are 176 apart, a width of 164 and a gap of 12,
            // giving x offsets of 560, 736 and 912.
            return labels.Select((label, column) => PanelKit.Segment(row.transform, label, label, group, new Vector2(164, 72)).Also(t =>
                t.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ControlX + column * 176, 0), new Vector2(164, 72)))).ToArray();
        }
        var types = Choices("Control type", 0, "Buttons", "Wheel", "Tilt");
        // Tied to the label order above: 0 is Buttons, 1 is Wheel, 2 is Tilt. Reordering the
        // labels without these lines would attach the wrong control type.
        h.ArrowsToggle = types[0];
        h.steeringToggle = types[1];
        h.tiltToggle = types[2];
        h.onScreenControlsToggles = Choices("On-screen controls", pitch, "Auto", "Always", "Never");
        h.buttonSensitivitySlider = SliderRow(page.transform, "Steering sensitivity", pitch * 2, 0.5f, 3f, OneDecimal);
        h.tiltSensitivitySlider = SliderRow(page.transform, "Tilt sensitivity", pitch * 3, 0.5f, 3f, OneDecimal);
        h.autoGear = ToggleRow(page.transform, "Automatic gears", pitch * 4, "Shift for me");
        h.Matricunits = ToggleRow(page.transform, "Speed units", pitch * 5, "Miles per hour (mph)");
        var layout = PanelKit.Row(page.transform, "Touch layout", pitch * 6, height);
        h.InvertControls = Toggle(layout.transform, "Left-handed Toggle", "Left-handed", false, size: new Vector2(250, 64));
        h.InvertControls.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ControlX, 0), new Vector2(250, 64));
        h.gasSliderToggle = Toggle(layout.transform, "Gas Slider Toggle", "Gas slider", false, size: new Vector2(250, 64));
        h.gasSliderToggle.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ControlX + 270, 0), new Vector2(250, 64));
        // These two share a row at 250 wide, so their labels are held to one line and fitted to
        // the space. The lookup depends on the toggle having a child named "Label"; without it the
        // Find result is null and this throws.
        foreach (var t in new[] { h.InvertControls, h.gasSliderToggle })
        {
            var label = t.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
            label.wrap = false;
            label.bestFit = true;
        }
        return page;
    }

    /// <summary>
    /// Lists the driving actions from DrivingKeyBindings, one row apiece. The rows need no handler:
    /// a KeyRebindButton on each key control gets the action, the caption and the message line it
    /// works with.
    /// </summary>
    private static GameObject KeysPage(Transform area)
    {
        var page = Page(area, "Keys");
        var header = Rect(page.transform, "Header");
        header.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(PageWidth - 96, 40), new Vector2(0, 1));
        // The x values passed below repeat those of the cells in the rows: 0, 380, 700 and 880.
        // Move a heading and its cells together.
        void Column(string text, float x, float w) =>
            Text(header.transform, text, text, PanelKit.Theme.smallSize, PanelKit.Theme.mutedText, TextAnchor.MiddleLeft, bold: true)
                .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(w, 40));
        Column("ACTION", 0, 300);
        Column("KEY", 380, 300);
        Column("ALSO", 700, 160);
        Column("GAMEPAD", 880, 200);

        // One line shared by all rows, since the same text object is handed to each
        // KeyRebindButton.
        var message = Text(page.transform, "Message", "Click a key to change it.", PanelKit.Theme.smallSize + 2, Color.white, TextAnchor.MiddleLeft, bold: true);
        message.rectTransform.Place(new Vector2(0, 0), new Vector2(0, -6), new Vector2(PageWidth - 96, 40), new Vector2(0, 0));
        var actions = DrivingKeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // Rows are 46 high with 5 between them, starting below the 40 high header. Ten rows
            // end at 48 + 9 * 51 + 46 = 553, clear of the message that begins at 578; an eleventh
            // would end at 604 and run into it.
            float y = 48 + i * 51;
            var row = Rect(page.transform, action.ToString());
            row.Place(new Vector2(0, 1), new Vector2(0, -y), new Vector2(PageWidth - 96, 46), new Vector2(0, 1));
            Text(row.transform, "Action", DrivingKeyBindings.Label(action), PanelKit.Theme.bodySize - 4, Color.white, TextAnchor.MiddleLeft, bold: true)
                .rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(360, 46));
            var key = Button(row.transform, DrivingKeyBindings.Label(action) + " Key", "", ButtonStyle.Secondary, new Vector2(280, 44));
            key.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(380, 0), new Vector2(280, 44));
            // The button is made with an empty caption, and this is the text that the rebind
            // component receives to fill. Passing true also finds it when inactive.
            var label = key.GetComponentInChildren<Text>(true)!;
            label.fontSize = PanelKit.Theme.smallSize + 4;
            Text(row.transform, "Also", DrivingKeyBindings.SecondKeyOf(action), PanelKit.Theme.smallSize + 2, PanelKit.Theme.mutedText, TextAnchor.MiddleLeft)
                .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(700, 0), new Vector2(160, 46));
            Text(row.transform, "Gamepad", DrivingKeyBindings.GamepadOf(action), PanelKit.Theme.smallSize + 2, PanelKit.Theme.mutedText, TextAnchor.MiddleLeft)
                .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(880, 0), new Vector2(240, 46));
            // A separate back handler under the key, kept inactive so that Escape or the gamepad's
            // B still closes the window as usual. The rebind component holds it as cancel.
            var cancelRect = Rect(key.transform, "Cancel");
            var cancel = cancelRect.gameObject.AddComponent<BackHandler>();
            cancelRect.gameObject.SetActive(false);
            key.gameObject.AddComponent<KeyRebindButton>(k => { k.action = action; k.label = label; k.message = message; k.button = key; k.cancel = cancel; });
        }
        return page;
    }

    private static GameObject QualityPage(Transform area, SettingsHandler h)
    {
        var page = Page(area, "Graphics");
        Heading(page.transform, "Graphics quality", 0);
        var group = page.AddComponent<ToggleGroup>();
        (string name, string line)[] levels =
        [
            ("LOW", "Fastest. Simple shadows, shorter view."),
            ("MEDIUM", "Balanced look and speed."),
            ("HIGH", "Denser scenery, the longest view."),
        ];
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Three cards and two gaps of 24 fill the 1084 of the page: (1084 - 48) / 3 is about
            // 345.
            float w = (PageWidth - 96 - 2 * 24) / 3;
            var t = PanelKit.Segment(page.transform, levels[i].name, levels[i].name, group, new Vector2(w, 220));
            t.rectTransform.Place(new Vector2(0, 1), new Vector2(i * (w + 24), -70), new Vector2(w, 220), new Vector2(0, 1));
            var title = t.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
            title.fontSize = PanelKit.Theme.headingSize;
            // Leaves a band 60 high for the title in a card of 220: 64 above it for the stars and
            // 96 below it for the description.
            title.rectTransform.Stretch(16, 16, 96, 64);
            Text(t.transform, "Line", levels[i].line, PanelKit.Theme.smallSize, Color.Hex("#DCE6F0"), TextAnchor.UpperCenter)
                .rectTransform.Stretch(20, 20, 20, 130);
            // Draws i + 1 stars centred as a group. For HIGH, i is 2 and the offsets are -44, 0
            // and 44; for MEDIUM they are -22 and 22; LOW has one at 0.
            for (int s = 0; s <= i; s++)
                Image(t.transform, "Star", Sprite.Star, PanelKit.Theme.coin).rectTransform.Place(new Vector2(0.5f, 1), new Vector2((s - i * 0.5f) * 44, -22), new Vector2(36, 36));
            toggles[i] = t;
        }
        // Follows the order of the levels array, so a reordered array needs these indexes changed
        // too.
        h.low = toggles[0]; h.medium = toggles[1]; h.high = toggles[2];
        Text(page.transform, "Note", "Quality changes apply at once. The game also lowers the resolution by itself if driving gets choppy.",
            PanelKit.Theme.smallSize + 2, PanelKit.Theme.mutedText, TextAnchor.UpperLeft).rectTransform.Place(new Vector2(0, 1), new Vector2(0, -310), new Vector2(PageWidth - 96, 80), new Vector2(0, 1));

        Heading(page.transform, "Window", 400);
        var sizes = Rect(page.transform, "Window Sizes");
        sizes.Place(new Vector2(0, 1), new Vector2(0, -456), new Vector2(PageWidth - 96, 72), new Vector2(0, 1));
        var sizeGroup = sizes.gameObject.AddComponent<ToggleGroup>();
        // Keeps the toggles at the same indexes as DesktopShortcuts.WindowSizes, with ToArray
        // forcing them to be built. Three sizes reach 2 * 236 + 220 = 692; a fourth would reach
        // 928 and overlap the full-screen toggle, which starts at 784.
        h.windowSizeToggles = DesktopShortcuts.WindowSizes.Select((size, i) =>
        {
            string label = size.width.ToString(CultureInfo.InvariantCulture) + " x " + size.height.ToString(CultureInfo.InvariantCulture);
            var t = PanelKit.Segment(sizes.transform, label, label, sizeGroup, new Vector2(220, 72));
            t.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(i * 236, 0), new Vector2(220, 72), new Vector2(0, 0.5f));
            return t;
        }).ToArray();
        // Shares the row but is not given sizeGroup, so full screen can be switched without
        // clearing the chosen window size.
        h.fullScreenToggle = Toggle(sizes.transform, "Full Screen Toggle", "Full screen (F11)", false, size: new Vector2(300, 64));
        h.fullScreenToggle.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 64), new Vector2(1, 0.5f));
        return page;
    }

    private static GameObject CreditsPage(Transform area)
    {
        var page = Page(area, "Credits");
        Heading(page.transform, "Haul & Harvest", 0);
        Text(page.transform, "Body",
            "Made by a small team that loves trucks, tractors and muddy fields.\n\n" +
            "Music composed and synthesized in code for this game.\n" +
            "Fonts: DejaVu Sans.\nEngine: Raylib-cs and Jitter2.\n\nThanks for playing!",
            PanelKit.Theme.bodySize - 2, Color.Hex("#DCE6F0"), TextAnchor.UpperLeft)
            .rectTransform.Place(new Vector2(0, 1), new Vector2(0, -70), new Vector2(PageWidth - 96, 400), new Vector2(0, 1));
        return page;
    }

    /// <summary>
    /// The text serves twice, as the object's name and, in capitals, as the visible heading.
    /// Callers give y as a distance down from the top, hence the minus sign.
    /// </summary>
    private static void Heading(Transform page, string text, float y) =>
        Text(page, text, text.ToUpperInvariant(), PanelKit.Theme.smallSize, PanelKit.Theme.coin, TextAnchor.MiddleLeft, bold: true)
            .rectTransform.Place(new Vector2(0, 1), new Vector2(0, -y), new Vector2(600, 48), new Vector2(0, 1));

    /// <summary>
    /// Runs an action on a value and returns that same value, which lets Choices place a toggle
    /// inside its Select expression without a block body.
    /// </summary>
    private static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}

/// <summary>Shows a slider's value next to it.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;
    /// <summary>
    /// Used when no format is supplied; SliderRow replaces it with Percent or OneDecimal.
    /// </summary>
    public Func<float, string> format = v => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// NaN is unequal to any number, so the first update with both references set writes the text
    /// whatever the slider holds.
    /// </summary>
    private float _shown = float.NaN;

    /// <summary>
    /// Compares the value on each update and does not listen for change events, so a value set
    /// without notification is shown as well. The text is rewritten only when the value differs
    /// from the last one shown; replacing format alone therefore has no visible effect until the
    /// slider moves. With the slider or text missing it does nothing.
    /// </summary>
    protected override void Update()
    {
        if (slider == null || text == null || slider.value == _shown) return;
        _shown = slider.value;
        text.text = format(_shown);
    }
}
