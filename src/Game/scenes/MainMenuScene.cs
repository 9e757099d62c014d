/*
 * Builds the main menu in code: a parked truck and trailer as backdrop, the menu and mode screens,
 * the dialogs and the loading layer. One HVN_MainMenu component is the hub: buttons call its
 * methods, and the finished objects are stored in its fields. It is created before the screens
 * because they read its unlock rules and quality index while being built. The menu and mode
 * screens swap by switching one off and the other on, and the mode screen's shade follows by
 * itself. Dialogs are built after the buttons that open them, so those buttons look them up when
 * clicked.
 */
using System.Numerics;
using Game.core;
using Game.menus;
using Game.scenes.menus;
using Game.scenes.panels;
using Game.services;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// The main menu: a truck parked in a hill yard at dusk behind the menu screen and the mode screen, with the
/// menu's own settings, the locked-mode panel, the exit and reset confirmations and the loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    private static UiTheme Theme => MenuKit.Theme;

    public static void Build(Scene scene)
    {
        MenuScenes.EnsureShared();
        // The reward panels read the saved game when they wake, so it must exist before they are built.
        if (!GameManager.Instance.Initialized) GameManager.InitializeGame();
        Backdrop();
        var canvas = Canvas("Main Menu Canvas");
        var root = canvas.transform;
        // The unlock rules and the quality index have to be set at this point: ModeScreen reads
        // modesToUnlock for the card hints, and MenuSettings reads index for the quality label.
        var menu = new GameObject("HVN_MainMenu").AddComponent<HVN_MainMenu>(m =>
        {
            m.NextScene = Scenes.LevelSelection;
            m.modesToUnlock = MenusContent.Shipped.ModeUnlockings();
            m.privacyLink = MenuScenes.Links.privacyPolicy;
            m.developerPageAddress = MenuScenes.DeveloperPage;
            m.index = Game.settings.QualitySetting.Stored;
        });
        var ads = canvas.gameObject.AddComponent<AdsCalling>();

        // The mode screen's shade darkens the whole window, the banner's strip too, so it lies on the canvas under the screens.
        var modeShade = Image(root, "Mode Shade", Sprite.Rect, new Color(0.03f, 0.05f, 0.09f, 0.35f));
        modeShade.rectTransform.Stretch();
        modeShade.raycastTarget = false;
        // From here on the shade is switched by the mode screen's enable and disable events, not
        // by the code that opens or closes that screen.
        modeShade.gameObject.SetActive(false);
        var safe = MenuKit.SafeScreen(root);
        var menuScreen = MenuScreen(safe, root, menu);
        var modeScreen = ModeScreen(safe, modeShade, menu, ads);
        menu.menuScreen = menuScreen;
        menu.modeScreen = modeScreen;
        // The extra 120 units to the left keep the coin pill clear of the Exit button, which sits
        // in the same top right corner. The free-coins button uses the same shift and hangs 106
        // lower.
        menu.availableCoins = MenuKit.CoinPill(safe, new Vector2(1, 1), new Vector2(-MenuKit.Margin - 120, -MenuKit.Margin));
        menu.videoUnlockCards = MenuKit.FreeCoinsButton(safe, new Vector2(1, 1), new Vector2(-MenuKit.Margin - 120, -MenuKit.Margin - 106));

        // PLAY is found by the name MenuScreen gives it. Renaming that button makes Find return
        // null, and building the menu then fails on this line.
        var playFromMenu = menuScreen.transform.Find("Play")!.gameObject.GetComponent<Button>()!;
        // The controller is told first, then the screens swap, and the ad call comes last, when
        // the mode screen is already up. One of the two screens is active after this handler, and
        // the back handlers undo the swap the same way.
        playFromMenu.onClick.AddListener(() =>
        {
            menu.onMenuPlayClick();
            menuScreen.SetActive(false);
            modeScreen.SetActive(true);
            menu.OnModeSelectionAd();
        });

        // The dialogs go on the canvas after both screens so that they are drawn over them, and
        // the loading layer follows so that it covers the dialogs too.
        Panels(root, menu);
        PromotionViews.UpdatePanel(root);
        var (loading, bar, _) = MenuKit.Loading(root);
        menu.loadingscreen = loading;
        menu.fillbar = bar;

        // Back is decided in order of what lies on top. A loading screen swallows it, an open mode
        // screen returns to the menu, and on the menu itself it opens the exit dialogue.
        canvas.gameObject.AddComponent<BackHandler>(b => b.onBack.AddListener(() =>
        {
            if (loading.activeSelf) return;
            if (modeScreen.activeSelf) { modeScreen.SetActive(false); menuScreen.SetActive(true); ads.ModeSelectionBack(); }
            else menu.ExitDialogue?.SetActive(true);
        }));
    }

    private static void Backdrop()
    {
        MenuBackdrop.Build(SkyLook.Evening);
        var catalog = VehicleCatalog.Shipped;
        // Truck and trailer hang on one parent, so a single turn of -35 degrees swings the whole
        // rig. Their own offsets, 5.5 and -1.2 along the parent's z axis, keep them 6.7 units
        // apart in line.
        var parked = new GameObject("Parked Truck");
        parked.transform.localPosition = new Vector3(2, 0, 0);
        parked.transform.localRotation = Transform.Euler(0, -35, 0);
        // The model number and the catalog entry must both be 0 for the colour to belong to the
        // model shown; the trailer below follows the same rule. An empty truck or trailer list
        // would throw here.
        VehicleModels.Truck(0, parked.transform, "Truck", new Material("TruckBody", Color.Hex(catalog.trucks[0].model.cabColor)))
            .transform.localPosition = new Vector3(0, 0, 5.5f);
        VehicleModels.Trailer(0, parked.transform, "Trailer", new Material("TrailerBody", Color.Hex(catalog.trailers[0].model.bodyColor)))
            .transform.localPosition = new Vector3(0, 0, -1.2f);
        MenuBackdrop.PlaceCamera(new Vector3(-0.8f, 2.8f, 2f), radius: 18f, height: 2.4f, angle: 70f, fieldOfView: 50f);
    }

    /// <summary>
    /// Fills the safe area with the menu's own buttons but takes the canvas root as well, because
    /// the settings dialog is a child of the root and not of this screen.
    /// </summary>
    private static GameObject MenuScreen(Transform safe, Transform root, HVN_MainMenu menu)
    {
        var screen = UiFactory.Rect(safe, "Menu Screen");
        screen.Stretch();
        var s = screen.transform;
        var title = MenuKit.Outlined(s, "Title", "HAUL & HARVEST", 104, Color.white, TextAnchor.MiddleLeft, new Vector2(1100, 130));
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(MenuKit.Margin + 8, -MenuKit.Margin - 10), new Vector2(1100, 130));
        var sub = MenuKit.Outlined(s, "Subtitle", "Trucks • Trailers • Fields", Theme.bodySize, Theme.coin, TextAnchor.MiddleLeft, new Vector2(900, 50));
        sub.rectTransform.Place(new Vector2(0, 1), new Vector2(MenuKit.Margin + 12, -MenuKit.Margin - 140), new Vector2(900, 50));

        // The height is exactly three buttons of 104 plus two gaps of 24: 312 + 48 = 360. A fourth
        // side button needs a taller column.
        var column = UiFactory.Rect(s, "Side Buttons", new Vector2(440, 360));
        column.Place(new Vector2(0, 0.5f), new Vector2(MenuKit.Margin, -20), new Vector2(440, 360));
        column.gameObject.AddComponent<VerticalLayoutGroup>(l => l.spacing = 24);
        // Built once, here, and kept by the click handler below, so a click only shows the panel.
        // Building it needs the saved game, which Build has made sure of by now.
        var daily = DailyRewardsPanel.Build();
        SideButton(column.transform, "DAILY REWARDS", ButtonStyle.Success, Sprite.Coin, Theme.coin).onClick.AddListener(() => { daily.ShowDailyRewardsPanel(true); menu.OnDailyRewardAd(); });
        SideButton(column.transform, "ACHIEVEMENTS", ButtonStyle.Secondary, Sprite.Star).onClick.AddListener(() => { menu.OnAchievementClcik(); menu.OnAchievementAd(); });
        // The quality arrows are refreshed before the dialog appears, so it opens in the right
        // state. ShowAdaptive runs once the dialog is active, and the ad call comes last.
        SideButton(column.transform, "SETTINGS", ButtonStyle.Neutral, Sprite.Gear).onClick.AddListener(() =>
        {
            menu.RefreshQualityArrows();
            Open(root, "Menu Settings");
            menu.ShowAdaptive();
            menu.OnSettingAd();
        });
        MenuKit.PopIn(column.gameObject, 0.1f);

        var play = Button(s, "Play", "PLAY", ButtonStyle.Primary, new Vector2(520, 150), Sprite.Play);
        play.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin, MenuKit.Margin + 40), new Vector2(520, 150));
        play.GetComponentInChildren<Text>()!.fontSize = 64;
        MenuKit.PopIn(play.gameObject, 0.2f);
        PromotionViews.OurGames(s, new Vector2(1, 0.5f), new Vector2(-MenuKit.Margin, 60));

        // The hint sits 180 units higher than PLAY, which is 150 tall, so it points at the button
        // without covering it. It starts hidden and is handed to the controller as
        // firstTimeTutorial.
        var hint = Panel(s, "First Time Hint", new Vector2(520, 110));
        hint.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin, MenuKit.Margin + 220), new Vector2(520, 110));
        hint.color = Theme.primary.WithAlpha(0.95f);
        Text(hint.transform, "Text", "Press PLAY to start your first haul!", Theme.bodySize, Theme.primaryText, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Stretch(24, 24, 0, 0);
        hint.gameObject.AddComponent<Pulse>(p => { p.amount = 0.035f; p.speed = 4f; });
        menu.firstTimeTutorial = hint.gameObject;
        hint.gameObject.SetActive(false);

        var links = UiFactory.Rect(s, "Links", new Vector2(820, 80));
        links.Place(new Vector2(0, 0), new Vector2(MenuKit.Margin, MenuKit.Margin), new Vector2(820, 80));
        links.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 20; l.childAlignment = TextAnchor.MiddleLeft; });
        LinkButton(links.transform, "RATE US", Sprite.Star).onClick.AddListener(menu.ShowRateUs);
        LinkButton(links.transform, "MORE GAMES", Sprite.Play).onClick.AddListener(menu.MoreFunBtn);
        LinkButton(links.transform, "PRIVACY", Sprite.Check).onClick.AddListener(menu.privacyBtn);

        // ExitDialogue is still null while this runs, since Panels creates it later. The lambda
        // reads the field at the moment of the click, so the order does no harm.
        MenuKit.IconButton(s, "Exit", Sprite.Cross, ButtonStyle.Danger, new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin))
            .onClick.AddListener(() => menu.ExitDialogue?.SetActive(true));
        return screen.gameObject;
    }

    /// <summary>
    /// Looks the dialog up by name at click time, because the dialogs are built after the buttons
    /// that open them. If the name is not found, nothing happens, so a dialog and its callers must
    /// be renamed together.
    /// </summary>
    private static void Open(Transform root, string panel) => root.Find(panel)?.gameObject.SetActive(true);

    /// <summary>
    /// The icon keeps the colour of its style unless one is passed; only then is the child named
    /// "Icon" looked up and tinted. The label also serves as the button's object name.
    /// </summary>
    private static Button SideButton(Transform column, string label, ButtonStyle style, Sprite icon, Color? iconColor = null)
    {
        var b = Button(column, label, label, style, new Vector2(440, 104), icon);
        if (iconColor is { } c) b.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.color = c;
        return b;
    }

    /// <summary>
    /// Width follows the length of the label: "RATE US" has 7 characters and gets 260, "MORE GAMES"
    /// has 10 and gets 320.
    /// </summary>
    private static Button LinkButton(Transform row, string label, Sprite icon)
    {
        var b = Button(row, label, label, ButtonStyle.Neutral, new Vector2(label.Length > 8 ? 320 : 260, 80), icon);
        b.GetComponentInChildren<Text>()!.fontSize = 28;
        return b;
    }

    /// <summary>
    /// Builds the four mode cards and gives each to its field on the controller. It is returned
    /// hidden, so the menu screen is what the player sees first.
    /// </summary>
    private static GameObject ModeScreen(Transform safe, Image shade, HVN_MainMenu menu, AdsCalling ads)
    {
        var screen = UiFactory.Rect(safe, "Mode Screen");
        screen.Stretch();
        // Tying the shade to the screen's own enable and disable events keeps the two in step on
        // each route: PLAY, the back button and the back key.
        screen.gameObject.AddComponent<EnableDisableEventHandler>(e =>
        {
            e.onEnableEvent.AddListener(() => shade.gameObject.SetActive(true));
            e.onDisableEvent.AddListener(() => shade.gameObject.SetActive(false));
        });
        var s = screen.transform;
        MenuKit.Outlined(s, "Title", "CHOOSE A MODE", Theme.titleSize, Color.white, TextAnchor.MiddleCenter, new Vector2(1200, 100))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -MenuKit.Margin - 10), new Vector2(1200, 100));
        var back = MenuKit.IconButton(s, "Back", Sprite.ArrowLeft, ButtonStyle.Neutral, new Vector2(0, 1), new Vector2(MenuKit.Margin, -MenuKit.Margin));
        // Does the same three steps as the back key in Build; a change to one should be made in
        // the other as well.
        back.onClick.AddListener(() => { screen.gameObject.SetActive(false); menu.menuScreen?.SetActive(true); ads.ModeSelectionBack(); });

        var cards = UiFactory.Rect(s, "Cards", new Vector2(1800, 620));
        cards.Place(new Vector2(0.5f), new Vector2(0, -30), new Vector2(1800, 620));
        (GameMode mode, string title, string sub)[] table =
        {
            (GameMode.offroad, "OFFROAD", "Mud, rocks and steep hills"),
            (GameMode.city, "CITY", "Deliver through traffic"),
            (GameMode.offroadSnow, "SNOW", "Chains on, passes frozen"),
            (GameMode.farming, "FARMING", "Mow, bale and harvest"),
        };
        // The cards are centred on the row by (i - 1.5) * 450, which gives -675, -225, 225 and
        // 675. The 1.5 is half of the last index, 3, so a fifth card would need 2 instead.
        for (int i = 0; i < table.Length; i++)
        {
            var (mode, title, sub) = table[i];
            // Find gives null for a mode without an unlock rule, and the card then gets an empty
            // hint.
            var rule = Array.Find(menu.modesToUnlock, r => r.currentMode == mode);
            string hint = rule == null ? "" : HVN_MainMenu.UnlockHint(rule);
            // Locked is chosen from the mode alone: offroad starts open and the other three start
            // locked. Saved unlocks play no part here; the cards go to the controller below, which
            // can change them later.
            var card = ModeCards.Build(cards.transform, mode, title, sub, (i - 1.5f) * 450f, locked: mode != GameMode.offroad, hint);
            // selectMode takes the mode as a number, so the click passes the enum's own value and
            // not the card's place in the row. For example, offroad is the first card whatever its
            // enum value.
            int value = (int)mode;
            card.onClick.AddListener(() => menu.selectMode(value));
            switch (mode)
            {
                case GameMode.offroad: menu.offroadModebtn = card; break;
                case GameMode.city: menu.cityModebtn = card; break;
                case GameMode.offroadSnow:
                    menu.snowModeBtn = card;
                    // The shine goes on the card's parent object, not on the button, and with
                    // playOnAwake off it does not start by itself.
                    menu.snowShine = card.transform.parent!.gameObject.AddComponent<UIShiny>(sh => sh.playOnAwake = false);
                    break;
                case GameMode.farming: menu.farmingModebtn = card; break;
            }
        }
        MenuKit.PopIn(cards.gameObject);
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static void Panels(Transform root, HVN_MainMenu menu)
    {
        // The settings dialog must get the name "Menu Settings" under this same root, as the
        // SETTINGS button searches for it there.
        MenuSettings(root, menu);
        AchievementsPanel.Build();

        var (locked, box) = MenuKit.Modal(root, "Locked Mode", new Vector2(1000, 600));
        MenuKit.Heading(box.transform, "MODE LOCKED");
        var lockBack = Image(box.transform, "Lock Back", Sprite.Circle, Theme.track);
        lockBack.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(130, 130), new Vector2(0.5f));
        Image(lockBack.transform, "Lock", Sprite.Lock, Theme.coin).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(76, 76));
        // The text is empty at build time because it depends on which locked mode was tapped; the
        // controller receives it as unlockDescription.
        var description = Text(box.transform, "Description", "", Theme.bodySize, Color.white, TextAnchor.MiddleCenter);
        description.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(880, 100));
        var video = Button(box.transform, "Watch Video", "WATCH VIDEO", ButtonStyle.Success, new Vector2(460, 110), Sprite.Play);
        video.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(460, 110));
        var close = MenuKit.CloseButton(box.transform, locked);
        // Back is tied to the panel's own close button, so the key and the button share one way
        // out.
        locked.AddComponent<BackHandler>(h => h.button = close);
        menu.UnlockModePanel = locked;
        menu.unlockDescription = description;
        menu.videoAdBtn = video;

        // Confirm returns the dialog and its confirming button. Only that button needs wiring to
        // the controller here, and both the Exit button and the back key open this one dialog.
        var (exit, yes) = MenuKit.Confirm(root, "Exit Dialogue", "LEAVE THE GAME?", "Your progress is saved. See you on the road!", "EXIT", ButtonStyle.Danger, "STAY");
        yes.onClick.AddListener(menu.Exit);
        menu.ExitDialogue = exit;
        // Progress is wiped only from this confirming button. RESET PROGRESS in the settings calls
        // AskResetSaveData instead, so a single tap there does not reach ResetSaveData directly.
        var (reset, confirm) = MenuKit.Confirm(root, "Reset Dialogue", "START OVER?", "All coins, levels, modes and vehicles will be lost.", "RESET", ButtonStyle.Danger, "KEEP");
        confirm.onClick.AddListener(menu.ResetSaveData);
        menu.ResetDialogue = reset;
    }

    /// <summary>
    /// Rows for graphics, volume and controls, with two ways out: CANCEL and SAVE each call the
    /// controller first and then hide the dialog.
    /// </summary>
    private static void MenuSettings(Transform root, HVN_MainMenu menu)
    {
        var (layer, box) = MenuKit.Modal(root, "Menu Settings", new Vector2(1120, 820));
        var b = box.transform;
        MenuKit.Heading(b, "SETTINGS");

        Label(b, "Graphics", -170);
        var left = MenuKit.IconButton(b, "Quality Left", Sprite.ArrowLeft, ButtonStyle.Secondary, new Vector2(0, 1), new Vector2(500, -130), 80);
        var right = MenuKit.IconButton(b, "Quality Right", Sprite.ArrowRight, ButtonStyle.Secondary, new Vector2(0, 1), new Vector2(940, -130), 80);
        // The clamp keeps a stored index outside 0 to 2 from reading past the names, so 5 shows
        // the third name. It changes only the text shown, not menu.index.
        var quality = Text(b, "Quality", QualitySettings.names[Math.Clamp(menu.index, 0, 2)], Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        quality.rectTransform.Place(new Vector2(0, 1), new Vector2(720, -170), new Vector2(340, 70), new Vector2(0.5f));
        left.onClick.AddListener(menu.selectQualityLeft);
        right.onClick.AddListener(menu.selectQualityRight);
        menu.qualityLeftArrow = left.gameObject;
        menu.qualityRightArrow = right.gameObject;
        menu.qualityText = quality;

        Label(b, "Volume", -290);
        // The slider starts at the listener's present master volume, on the same 0 to 1 range. No
        // listener is added here; the controller gets the slider through soundSlider.
        var slider = Slider(b, "Volume", 0, 1, Platform.Audio.AudioListener.Of(GameHost.Current).masterVolume, new Vector2(520, 56));
        slider.rectTransform.Place(new Vector2(0, 1), new Vector2(500, -262), new Vector2(520, 56));
        menu.soundSlider = slider;

        Label(b, "Controls", -410);
        var group = box.gameObject.AddComponent<ToggleGroup>();
        string[] kinds = { "BUTTONS", "TILT", "WHEEL" };
        // Clamping makes sure one segment starts selected even if the stored number is out of
        // range: 7 would select WHEEL. The order of the labels must match the numbers of the
        // control type, because the index is what gets passed on.
        int chosen = Math.Clamp((int)Game.settings.ControlTypeSetting.Stored, 0, 2);
        var segments = new Toggle[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            // The segments start at x = 500, 680 and 860; at 170 wide, they have gaps of 10.
            var seg = Segment(b, kinds[i], new Vector2(500 + i * 180, -410), i == chosen, group);
            // The copy is needed because a for loop has one i shared by all its lambdas. Without
            // it, each segment would pass 3, the value i has after the loop.
            int value = i;
            // A change of choice raises this event twice, once for the segment going off and once
            // for the one coming on. Only the latter reports to the controller.
            seg.onValueChanged.AddListener(on => { if (on) menu.ToggleControls(value); });
            segments[i] = seg;
        }
        layer.AddComponent<MenuSettingsSync>(m => { m.menu = menu; m.controls = segments; });

        var more = Button(b, "More Settings", "MORE SETTINGS", ButtonStyle.Secondary, new Vector2(440, 96), Sprite.Gear);
        more.rectTransform.Place(new Vector2(0, 1), new Vector2(80, -500), new Vector2(440, 96));
        // The further settings panel is built once with this dialog and only shown on click. This
        // dialog stays open while it is up.
        var settings = SettingsPanel.Build();
        more.onClick.AddListener(() => settings.gameObject.SetActive(true));
        var reset = Button(b, "Reset", "RESET PROGRESS", ButtonStyle.Danger, new Vector2(440, 96));
        reset.rectTransform.Place(new Vector2(1, 1), new Vector2(-80, -500), new Vector2(440, 96));
        reset.onClick.AddListener(menu.AskResetSaveData);

        var cancel = Button(b, "Cancel", "CANCEL", ButtonStyle.Neutral, new Vector2(320, 104));
        cancel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-180, 48), new Vector2(320, 104));
        cancel.onClick.AddListener(() => { menu.cancelSettings(); layer.SetActive(false); });
        var save = Button(b, "Save", "SAVE", ButtonStyle.Primary, new Vector2(320, 104), Sprite.Check);
        save.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 48), new Vector2(320, 104));
        save.onClick.AddListener(() => { menu.saveSettings(); layer.SetActive(false); });
        // Back is tied to CANCEL and not to SAVE, so leaving with the key does not store the
        // changes.
        layer.AddComponent<BackHandler>(h => h.button = cancel);
    }

    /// <summary>
    /// The pivot is at half height, so y is the middle of the row. Controls placed by their top
    /// edge add half their height: the 80-high arrows at -130 and the 56-high slider at -262 have
    /// their middles at -170 and -290, the y of their labels.
    /// </summary>
    private static void Label(Transform box, string text, float y) =>
        Text(box, text + " Label", text, Theme.bodySize, Theme.mutedText, TextAnchor.MiddleLeft, bold: true)
            .rectTransform.Place(new Vector2(0, 1), new Vector2(80, y), new Vector2(360, 60), new Vector2(0, 0.5f));

    /// <summary>
    /// One choice of the controls row. The background takes the clicks, the coloured mark shows
    /// only while the toggle is on, and the text is made after the mark so that it stays readable
    /// on top.
    /// </summary>
    private static Toggle Segment(Transform box, string label, Vector2 position, bool on, ToggleGroup group)
    {
        var bg = Image(box, label, Sprite.RoundedPanel, Theme.track);
        bg.cornerRadius = 20;
        bg.rectTransform.Place(new Vector2(0, 1), position, new Vector2(170, 68), new Vector2(0, 0.5f));
        var mark = Image(bg.transform, "Selected", Sprite.RoundedPanel, Theme.secondary);
        mark.cornerRadius = 20;
        mark.raycastTarget = false;
        mark.rectTransform.Stretch();
        var text = Text(bg.transform, "Text", label, Theme.smallSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch();
        // The starting state is set without raising the change event, so building the dialog does
        // not count as the player choosing a control type.
        return bg.gameObject.AddComponent<Toggle>(t => { t.graphic = mark; t.SetIsOnWithoutNotify(on); t.group = group; });
    }

}
