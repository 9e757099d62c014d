/*
 * Builds the user interface of a level in code and hands its parts to the controller. Canvas comes
 * first, because it stores the advert requests that later builders read from a static field, and
 * the HUD comes before the settings, which need its touch controls. Panels are left switched off,
 * with their roots and texts stored in Game_Dialogues, where button handlers look them up when
 * pressed. The public builders take ILevelActions or plain delegates, so levels without the truck
 * controller can call them too. The small components at the end keep labels, gauge position, tip
 * and reward button current at run time.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.panels;
using Game.services;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// The screens of a truck level on one canvas: the driving HUD, the objective screen, pause and help, the completion
/// and failure panels, the won-vehicle, in-between task and information panels, and the loading screen. Fills the
/// controller's <see cref="Game_Dialogues"/> and wires the buttons to its operations.
/// </summary>
public static class GameplayScreens
{
    private static UiTheme T => UiTheme.Default;
    // The advert requests of the level's buttons; set for the duration of one build.
    private static AdsCalling? _ads;

    public sealed class Built
    {
        public required HudView hud;
        public required MiniMapView minimap;
        public required TouchControlsLayout layout;
        /// <summary>
        /// Read through the layout on each call instead of being stored, because a settings change
        /// can lay the controls out again and a kept reference would then be stale. The layout must
        /// have been built before this is used.
        /// </summary>
        public VehicleTouchControls controls => layout.controls!;
        public required InteractiveAd idleAdvert;
    }

    public static Built Build(HVN_GameController gc, VehicleCamera chase, AdsCalling ads)
    {
        // This call also stores the advert requests, so it has to stay ahead of the builders that
        // wrap their buttons with Ad.
        var canvas = Canvas(ads);
        var e = gc.Game_Elements;
        var built = BuildHud(canvas, gc, chase, LevelServices.IdleAdvert(canvas));
        BuildObjective(canvas, e, () => gc.currentLevel, () =>
        {
            // START shows the HUD directly only in an untimed level. For a time-based level, or
            // while no level data is set, the HUD is left as it is.
            if (gc.CurrentLevelData is { isTimeBased: false }) e.hud?.SetActive(true);
        });
        // The Settings argument is evaluated before BuildPause runs, and it needs the controls
        // that BuildHud laid out, so this line cannot move above the HUD.
        BuildPause(canvas, e, gc, Settings(built.layout));
        // The stars come back unlit and in order from left to right, so the controller can light
        // them by index.
        gc.stars = BuildComplete(canvas, e, gc);
        BuildFailed(canvas, e, gc);
        BuildWonVehicle(canvas, gc);
        BuildTaskPanel(canvas, gc);
        BuildInfoPanel(canvas, gc);
        // Built last among the siblings of this canvas, so that it lies over the HUD and the
        // panels while it is shown.
        BuildLoading(canvas, e);
        return built;
    }

    /// <summary>The canvas of a level's screens; its buttons ask <paramref name="ads"/> for their adverts.</summary>
    public static Transform Canvas(AdsCalling ads)
    {
        // Set before any button exists: Ad copies this field and BuildDrivingHud passes it on. A
        // builder called without Canvas first would find null, or the requests of the level built
        // before.
        _ads = ads;
        var canvas = UiFactory.Canvas("Gameplay UI", 10);
        // The driving keys drive; the keyboard reaches controls only inside the level's panels.
        canvas.gameObject.AddComponent<DrivingScreen>();
        return canvas.transform;
    }

    /// <summary>The full settings, reachable from the pause menu; in a level they also reset the vehicle's gears. Answers what opens them.</summary>
    public static Action Settings(TouchControlsLayout layout)
    {
        // Needs a layout whose Build has already run, since both the controls and their gear group
        // are passed on here.
        var settings = SettingsPanel.Build(null, layout.controls!, layout.controls!.gearGroup);
        // The layout gets the panel as well, so the two refer to each other; the panel was given
        // the layout's controls one line above.
        layout.settings = settings;
        return () => settings.gameObject.SetActive(true);
    }

    /// <summary>A button action followed by its interstitial request.</summary>
    private static Action Ad(Action action, Action<AdsCalling> request)
    {
        // Copied into a local so the returned action keeps the requests of its own build. Reading
        // the static field inside the lambda would pick up whatever a later Canvas call had stored
        // by the time of the press.
        var ads = _ads;
        return () =>
        {
            // The action runs before the advert is requested, so if it throws, no request is made.
            // With null requests the button still does its work.
            action();
            if (ads != null) request(ads);
        };
    }

    // Pieces ------------------------------------------------------------------------------------------

    private static Image Dim(Transform canvas, string name)
    {
        // The dark sheet is the root of each modal screen. Builders store and switch this object,
        // not the panel inside it, so screen and panel come and go together.
        var dim = UiFactory.Image(canvas, name, Sprite.Rect, new Color(0.02f, 0.04f, 0.07f, 0.55f));
        dim.rectTransform.Stretch();
        return dim;
    }

    private static Image Panel(Transform parent, string name, Vector2 size)
    {
        var p = UiFactory.Panel(parent, name, size);
        // PanelIntro sits on the panel and not on the dim sheet: the sheet appears at once and the
        // panel alone fades and grows. Its OnEnable runs whenever the panel becomes active, also
        // through its parent, so each showing replays the effect.
        p.gameObject.AddComponent<PanelIntro>();
        return p;
    }

    /// <summary>A panel over a dimmed screen: it keeps clear of the advert slots and dims the top banner with the screen.</summary>
    private static Image ModalPanel(Image dim, Vector2 size)
    {
        var p = Panel(dim.transform, "Panel", size);
        p.gameObject.AddComponent<ModalWindow>();
        return p;
    }

    /// <summary>
    /// Positions are offsets from the parent's centre with y pointing up, so a title at 370 stands
    /// near the top of an 860-high panel. A null colour falls back to the theme's text colour.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Color? color = null, bool bold = true,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.Text(parent, name, text, size, color ?? T.text, align, bold, box);
        t.rectTransform.Place(new Vector2(0.5f), at, box);
        return t;
    }

    /// <summary>
    /// Centre-anchored like Label. The handler is added as an ordinary listener, so callers can add
    /// more to the returned button or clear them, as the 2X button does.
    /// </summary>
    private static Button Btn(Transform parent, string name, string label, ButtonStyle style, Vector2 at, Vector2 size, Action onClick, Sprite? icon = null)
    {
        var b = UiFactory.Button(parent, name, label, style, size, icon);
        b.rectTransform.Place(new Vector2(0.5f), at, size);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// For buttons that hang on a screen corner: the anchor is given by the caller, where Btn fixes
    /// it at the centre. The label is empty, so the icon alone tells what the button does.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 at, float size, Action onClick, ButtonStyle style = ButtonStyle.Neutral)
    {
        var b = UiFactory.Button(parent, name, "", style, new Vector2(size), icon);
        // The factory's button image is reshaped into a circle. Its colour comes from the style
        // and only the alpha is lowered, so a style change still shows through.
        var img = b.GetComponent<Image>()!;
        img.sprite = Sprite.Circle;
        img.color = img.color.WithAlpha(0.88f);
        img.borderWidth = 0;
        b.rectTransform.Place(anchor, at, new Vector2(size));
        b.onClick.AddListener(onClick);
        return b;
    }

    private static DelayedCounter Counter(Text text)
    {
        // Real time keeps the blink running while the game is paused. The clip starts at 112% size
        // and settles at 100% after 0.1 seconds, so it must end at 1 or the text would stay
        // enlarged.
        var anim = text.gameObject.AddComponent<Animator>(a => a.useRealTime = true);
        anim.AddState(new AnimationClip("BLINK").Scale(0, 1.12f).Scale(0.1f, 1f));
        return text.gameObject.AddComponent<DelayedCounter>(c => { c.textUi = text; c.animator = anim; });
    }

    private static void CoinIcon(Transform parent, Vector2 at, float size)
    {
        var coin = UiFactory.Image(parent, "Coin", Sprite.Coin, T.coin, new Vector2(size));
        // Purely decorative, so it is taken out of pointer hits and cannot catch a press meant for
        // something beneath it.
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0.5f), at, new Vector2(size));
    }

    // The driving HUD ---------------------------------------------------------------------------------

    private static Built BuildHud(Transform canvas, HVN_GameController gc, VehicleCamera chase, InteractiveAd idleAdvert)
    {
        // The shared driving screen is built first, because the minimap is attached to its HUD
        // rectangle and hides and shows with it.
        var (hud, view, layout) = BuildDrivingHud(canvas, gc.Game_Elements, gc, chase);
        float m = T.safeMargin;
        // Minimap, top right.
        var map = UiFactory.Panel(hud.transform, "MiniMap", new Vector2(340, 340));
        map.rectTransform.Place(new Vector2(1, 1), new Vector2(-m, -m), new Vector2(340, 340), new Vector2(1, 1));
        // MiniMapView and CityMapLayer both take their scale from this rectangle's width: 320
        // units for 360 metres is about 0.89 units per metre. The 10 units left on each side form
        // the frame.
        var mapArea = UiFactory.Rect(map.transform, "Area", new Vector2(320, 320));
        mapArea.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(320, 320));
        // Green country, or a cold slate in the mountains so the snow world does not read as a meadow.
        string groundColour = GameManager.Instance.currentGameMode == GameMode.offroadSnow ? "#6F8496" : "#3E6B2E";
        var ground = UiFactory.Image(mapArea.transform, "Ground", Sprite.RoundedPanel, Color.Hex(groundColour).WithAlpha(0.9f));
        ground.cornerRadius = 18; ground.rectTransform.Stretch();
        var minimap = map.gameObject.AddComponent<MiniMapView>(v => { v.area = mapArea; v.controller = gc; });
        // The town's layer replaces the green ground in the city; the level switches between the two.
        var town = UiFactory.Image(mapArea.transform, "City Layer", Sprite.RoundedPanel, Color.Hex("#56606B").WithAlpha(0.95f));
        town.cornerRadius = 18; town.rectTransform.Stretch();
        town.gameObject.AddComponent<CityMapLayer>(l => { l.map = minimap; l.area = mapArea; });
        // Starts off with the green ground showing. Both objects are handed to the controller
        // below, and switching them is all a level needs to do, because the dots and markers are
        // siblings and not children of either.
        town.gameObject.SetActive(false);
        gc.CityEnvrmntMiniMap = town.gameObject;
        gc.OffRoadEnvrmntMiniMap = ground.gameObject;
        // A fixed pool that MiniMapView reuses. It fills the dots in route order, so when more
        // than 48 samples lie on the map the later ones are not drawn. Raising metresAcross widens
        // the spacing as well, which keeps the number needed about the same.
        for (int i = 0; i < 48; i++)
        {
            var dot = UiFactory.Image(mapArea.transform, "Route", Sprite.Circle, Color.Hex("#FFD54A"), new Vector2(11));
            dot.raycastTarget = false;
            dot.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(11));
            minimap.AddDot(dot);
        }
        var flag = UiFactory.Image(mapArea.transform, "Finish", Sprite.Star, Color.Hex("#2EB872"), new Vector2(40));
        flag.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40));
        minimap.finishMarker = flag;
        // MiniMapView keeps this dot 22 units from the centre. The truck's disc has a radius of 14
        // and this one of 6, so it spans 16 to 28 and stands just clear of the disc as a pointer.
        var heading = UiFactory.Image(mapArea.transform, "Heading", Sprite.Circle, Color.white, new Vector2(12));
        heading.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(12));
        minimap.headingMarker = heading;
        var me = UiFactory.Image(mapArea.transform, "Truck", Sprite.Circle, Color.Hex("#E5484D"), new Vector2(28));
        me.borderWidth = 4; me.borderColor = Color.white;
        me.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(28));
        gc.minimap = minimap;
        gc.uiMiniMap = map.gameObject;
        // Hidden until it is switched on through gc.uiMiniMap, after the references above are in
        // place. MiniMapView also returns early while its target is null.
        map.gameObject.SetActive(false);

        return new Built { hud = view, minimap = minimap, layout = layout, idleAdvert = idleAdvert };
    }

    /// <summary>
    /// The driving screen every level shares: pause, coins, countdown, speedometer, the reset, camera, horn and light
    /// buttons, the key hints, the level tools and the on-screen controls.
    /// </summary>
    public static (RectTransform hud, HudView view, TouchControlsLayout layout) BuildDrivingHud(Transform canvas, Game_Dialogues e, ILevelActions gc, VehicleCamera chase)
    {
        // Precondition: Canvas has been called, since the level tools below receive the stored
        // advert requests. The rectangle is the root of the driving screen, so switching e.hud
        // hides everything built here.
        var hud = UiFactory.Rect(canvas, "HUD");
        hud.Stretch();
        hud.gameObject.AddComponent<SafeArea>();
        e.hud = hud.gameObject;
        float m = T.safeMargin;

        RoundButton(hud.transform, "Pause", Sprite.Pause, new Vector2(0, 1), new Vector2(m, -m), 104, () =>
        {
            // PauseMenu is looked up at the press because BuildPause runs after this method. If no
            // menu was built, the game still pauses.
            e.PauseMenu?.SetActive(true);
            gc.PauseGame();
        });

        var coins = UiFactory.Panel(hud.transform, "Coins", new Vector2(260, 84));
        coins.cornerRadius = 42;
        // Lined up with the pause button: 104 for the button plus a gap of 24 gives 128, and the
        // 84-high panel drops by 10, half the difference in height, to share its centre line.
        coins.rectTransform.Place(new Vector2(0, 1), new Vector2(m + 128, -m - 10), new Vector2(260, 84), new Vector2(0, 1));
        CoinIcon(coins.transform, new Vector2(-84, 0), 56);
        var coinText = Label(coins.transform, "Value", "0", 44, new Vector2(28, 0), new Vector2(170, 60), T.coin, align: TextAnchor.MiddleLeft);
        e.coinsText = Counter(coinText);

        var timer = UiFactory.Panel(hud.transform, "Timer", new Vector2(310, 100));
        timer.cornerRadius = 50;
        timer.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -m), new Vector2(310, 100), new Vector2(0.5f, 1));
        var clock = UiFactory.Image(timer.transform, "Clock", Sprite.Ring, T.mutedText, new Vector2(44));
        clock.rectTransform.Place(new Vector2(0.5f), new Vector2(-112, 0), new Vector2(40));
        e.Timer_txt = Label(timer.transform, "Time", "00:00", 58, new Vector2(30, 0), new Vector2(200, 80));
        e.Timer = timer.gameObject;
        // Off by default, so an untimed level shows no clock. The timer's root and its text are
        // both stored, since one is switched and the other written.
        timer.gameObject.SetActive(false);

        // Speed, gear and the engine-speed arc, bottom right.
        // The gauge and its buttons sit in the corner, raised above the pedals while the on-screen controls show.
        var corner = UiFactory.Rect(hud.transform, "Gauges");
        // A stretched holder for the gauge and its button column. RoomForTouchControls moves this
        // one rectangle, and the children keep their places relative to each other.
        corner.Stretch();
        var gauge = UiFactory.Image(corner.transform, "Speedometer", Sprite.Circle, T.panel, new Vector2(330));
        gauge.rectTransform.Place(new Vector2(1, 0), new Vector2(-m, m + 60), new Vector2(330), new Vector2(1, 0));
        gauge.transform.localScale = new Vector3(0.85f, 0.85f, 1f);
        var track = UiFactory.Image(gauge.transform, "Arc track", Sprite.Ring, T.track, new Vector2(300));
        // The 0.75 here is the full scale of the gauge. HudView multiplies the engine-speed share
        // by the same number, so changing one without the other would let the arc end short of the
        // track or run past it.
        track.ringThickness = 0.12f; track.fillMethod = FillMethod.Radial; track.fillOrigin = FillOrigin.Bottom; track.fillAmount = 0.75f;
        track.fillClockwise = true;
        track.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300));
        track.rectTransform.transform.localScale = new Vector3(1, 1, 1);
        var arc = UiFactory.Image(gauge.transform, "Engine speed", Sprite.Ring, T.primary, new Vector2(300));
        // The same size, thickness and origin as the track, so the coloured arc lies exactly on
        // it. The 0.1 is only a starting look until HudView first writes the fill.
        arc.ringThickness = 0.12f; arc.fillMethod = FillMethod.Radial; arc.fillOrigin = FillOrigin.Bottom; arc.fillAmount = 0.1f;
        arc.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300));
        var speed = Label(gauge.transform, "Speed", "0", 104, new Vector2(0, 18), new Vector2(240, 110));
        var unit = Label(gauge.transform, "Unit", "km/h", 28, new Vector2(0, -48), new Vector2(200, 40), T.mutedText, bold: false);
        var gearBadge = UiFactory.Image(gauge.transform, "Gear", Sprite.RoundedPanel, T.primary, new Vector2(76, 60));
        gearBadge.cornerRadius = 14;
        gearBadge.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -106), new Vector2(76, 60));
        var gear = Label(gearBadge.transform, "Value", "1", 40, Vector2.Zero, new Vector2(76, 60), T.primaryText);
        var gearMode = Label(gauge.transform, "Gear mode", "AUTO", 22, new Vector2(0, 92), new Vector2(160, 30), T.mutedText, bold: false);
        // The labels are made before this component, which only writes to them. It is put on the
        // HUD root, so it updates while the driving screen is on.
        var view = hud.gameObject.AddComponent<HudView>(v => { v.speedText = speed; v.unitText = unit; v.gearText = gear; v.gearModeText = gearMode; v.rpmArc = arc; });

        // Reset, camera, horn and lights in a column beside the gauge.
        var lights = hud.gameObject.AddComponent<HornAndLights>();
        // The column steps by 120 units, from 430 down to 70. With 96-unit buttons that leaves
        // gaps of 24, so a larger button needs a larger step.
        RoundButton(corner.transform, "Reset", Sprite.Reset, new Vector2(1, 0), new Vector2(-m - 340, m + 430), 96, () => { gc.ResetPlayerCar(); _ads?.PlayerReset(); });
        RoundButton(corner.transform, "Camera", Sprite.Camera, new Vector2(1, 0), new Vector2(-m - 340, m + 310), 96, () => { chase.NextView(); _ads?.CameraChange(); });
        RoundButton(corner.transform, "Horn", Sprite.Horn, new Vector2(1, 0), new Vector2(-m - 340, m + 190), 96, lights.Honk);
        RoundButton(corner.transform, "Lights", Sprite.Lights, new Vector2(1, 0), new Vector2(-m - 340, m + 70), 96, lights.Toggle);

        // The keys, named from the bindings, along the bottom for the first seconds of driving.
        var hints = UiFactory.Panel(hud.transform, "Key Hints", new Vector2(1040, 64));
        hints.cornerRadius = 32;
        hints.raycastTarget = false;
        hints.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, m), new Vector2(1040, 64), new Vector2(0.5f, 0));
        var hintText = Label(hints.transform, "Text", "", T.smallSize, Vector2.Zero, new Vector2(1000, 52), bold: true);
        // The bindings decide how long this line gets, so the text shrinks to fit the strip, and
        // wrapping is off to keep it on one line.
        hintText.bestFit = true;
        hintText.wrap = false;
        hints.gameObject.AddComponent<DrivingHelpView>(v => v.strip = hintText);
        // Neither the panel nor its children may block touches while the strip is up, even as it
        // fades. The same group is then given to FadeAfterSeconds.
        var hintGroup = hints.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hints.gameObject.AddComponent<FadeAfterSeconds>(f => f.group = hintGroup);

        var hint = RouteHint.Build(hud.transform);
        // A function and not a stored transform, so the hint asks for the player's vehicle each
        // time and follows when the level swaps it.
        hint.vehicle = () => gc.PlayerTransform;
        hint.nextPoint = gc.NextRoutePoint;
        LevelServices.Tools(hud.transform, _ads!, gc.playRandomBgOnButtonPress, hint);

        // On-screen controls: the group the settings' controller type needs, on the side and with the pedal the player chose.
        var layout = hud.gameObject.AddComponent<TouchControlsLayout>(l => l.hud = hud.transform);
        // Has to run before the method returns, because Settings and Built.controls read the
        // controls straight from the layout.
        layout.Build();
        // While the on-screen controls show, the whole corner rises by 290: the reset button, for
        // example, moves from m + 430 to m + 720.
        corner.gameObject.AddComponent<RoomForTouchControls>(r => { r.layout = layout; r.raise = 290; });
        return (hud, view, layout);
    }

    // The objective screen ----------------------------------------------------------------------------

    /// <summary>The objective screen: level number, picture and text; START hides it and runs <paramref name="onStart"/>.</summary>
    public static void BuildObjective(Transform canvas, Game_Dialogues e, Func<int> levelNumber, Action onStart)
    {
        var dim = Dim(canvas, "Objective Screen");
        var panel = ModalPanel(dim, new Vector2(1180, 860));
        var title = Label(panel.transform, "Title", "LEVEL", T.headingSize, new Vector2(0, 370), new Vector2(1000, 70), T.primary);
        // The number comes through a function because the screen can be built before the level is
        // chosen. LevelNumberLabel asks until it gets a positive one.
        title.gameObject.AddComponent<LevelNumberLabel>(l => { l.text = title; l.levelNumber = levelNumber; });
        var frame = UiFactory.Image(panel.transform, "Picture frame", Sprite.RoundedPanel, T.track, new Vector2(1060, 440));
        frame.cornerRadius = 18;
        frame.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 90), new Vector2(1060, 440));
        var pictureRect = UiFactory.Rect(frame.transform, "Picture", new Vector2(1040, 420));
        pictureRect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 420));
        var drawn = UiFactory.Rect(pictureRect.transform, "Drawing", new Vector2(1040, 420));
        drawn.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 420));
        // The drawing has a rectangle of its own inside the frame. The controller reaches the
        // component through e.objectivePicture, and the painter passed here does the drawing.
        e.objectivePicture = drawn.gameObject.AddComponent<LevelPicture>(p => p.painter = LevelPictures.Paint);
        var shortObj = UiFactory.Rect(panel.transform, "Objective", new Vector2(1060, 150));
        shortObj.Place(new Vector2(0.5f), new Vector2(0, -220), new Vector2(1060, 150));
        var text = UiFactory.Text(shortObj.transform, "Text", "", T.bodySize + 4, T.text, TextAnchor.MiddleCenter, false, new Vector2(1000, 150));
        text.rectTransform.Stretch();
        e.shortObj = shortObj.gameObject;
        e.objScreenOk = Btn(panel.transform, "Start", "START", ButtonStyle.Primary, new Vector2(0, -350), new Vector2(440, 104), () =>
        {
            // The screen goes off before onStart runs, so whatever onStart shows does not appear
            // beneath it. The field is read at the press, which is why it can be assigned after
            // the button is made.
            e.startObjectiveScreen?.SetActive(false);
            onStart();
        }, Sprite.Play);
        e.startObjectiveScreen = dim.gameObject;
        dim.gameObject.SetActive(false);
    }

    // Pause and help ----------------------------------------------------------------------------------

    public static void BuildPause(Transform canvas, Game_Dialogues e, ILevelActions gc, Action openSettings)
    {
        var dim = Dim(canvas, "Pause Menu");
        var panel = ModalPanel(dim, new Vector2(720, 880));
        Label(panel.transform, "Title", "PAUSED", T.titleSize, new Vector2(0, 340), new Vector2(640, 90));
        // Calls gc.ResumeGame and nothing else: this button does not switch the menu off itself,
        // so an ILevelActions implementation has to take care of that.
        Btn(panel.transform, "Resume", "RESUME", ButtonStyle.Primary, new Vector2(0, 195), new Vector2(520, 104), gc.ResumeGame, Sprite.Play);
        Btn(panel.transform, "Restart", "RESTART", ButtonStyle.Secondary, new Vector2(0, 75), new Vector2(520, 96), Ad(gc.RetryLevel, a => a.GamePlayRestart()));
        Btn(panel.transform, "Settings", "SETTINGS", ButtonStyle.Neutral, new Vector2(0, -40), new Vector2(520, 96), openSettings, Sprite.Gear);
        // Help opens over the pause menu, which stays on underneath. BACK therefore only has to
        // hide the help screen to return to it, and the game remains paused throughout.
        Btn(panel.transform, "Help", "HOW TO DRIVE", ButtonStyle.Neutral, new Vector2(0, -155), new Vector2(520, 96), () => e.HelpScreen?.SetActive(true));
        Btn(panel.transform, "Menu", "MAIN MENU", ButtonStyle.Danger, new Vector2(0, -285), new Vector2(520, 96), Ad(gc.MainMenu, a => a.GamePlayMenu()));
        e.PauseMenu = dim.gameObject;
        dim.gameObject.SetActive(false);

        var helpDim = Dim(canvas, "Help Screen");
        var help = ModalPanel(helpDim, new Vector2(1300, 760));
        Label(help.transform, "Title", "HOW TO DRIVE", T.headingSize, new Vector2(0, 300), new Vector2(900, 70), T.primary);
        var lines = new Text[7];
        // Seven lines step down by 60 from 200 to -160, which keeps them between the title at 300
        // and the BACK button at -290. They start empty and shrink to fit, as their wording
        // depends on the bindings.
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Label(help.transform, "Line " + (i + 1), "", T.bodySize, new Vector2(0, 200 - i * 60), new Vector2(1200, 56), bold: false);
            lines[i].bestFit = true;
        }
        // The same component as on the HUD strip, but given separate lines in place of a strip.
        // The array is filled before it is handed over.
        help.gameObject.AddComponent<DrivingHelpView>(v => v.lines = lines);
        Btn(help.transform, "Back", "BACK", ButtonStyle.Primary, new Vector2(0, -290), new Vector2(420, 100), () => e.HelpScreen?.SetActive(false));
        e.HelpScreen = helpDim.gameObject;
        helpDim.gameObject.SetActive(false);
    }

    // Completion --------------------------------------------------------------------------------------

    /// <summary>The completion panel with its rewarded offer; answers its three stars, lit by the truck levels.</summary>
    public static GameObject[] BuildComplete(Transform canvas, Game_Dialogues e, ILevelActions gc)
    {
        var dim = Dim(canvas, "Level Complete");
        var panel = ModalPanel(dim, new Vector2(1120, 880));
        // Moves the whole panel 50 down, because its ribbon reaches slightly past the top edge:
        // 390 plus half of 110 is 445, against 440 for the panel.
        panel.rectTransform.anchoredPosition = new Vector2(0, -50);
        var ribbon = UiFactory.Image(panel.transform, "Ribbon", Sprite.RoundedPanel, T.success, new Vector2(760, 110));
        ribbon.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 390), new Vector2(760, 110));
        Label(ribbon.transform, "Title", "LEVEL COMPLETE", 60, Vector2.Zero, new Vector2(720, 90));
        var stars = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            // Lays out three stars with the middle one raised and larger: i = 0 gives x -170, y
            // 225, size 112; i = 1 gives 0, 250, 140; i = 2 mirrors the first at x 170.
            float x = (i - 1) * 170f, y = i == 1 ? 250f : 225f, s = i == 1 ? 140f : 112f;
            var holder = UiFactory.Image(panel.transform, "Star slot", Sprite.Star, Color.Hex("#0F1722"), new Vector2(s));
            holder.rectTransform.Place(new Vector2(0.5f), new Vector2(x, y), new Vector2(s));
            // The dark slot stays visible as an unlit star and the bright one is its child of
            // equal size. Lighting a star means switching the child on, which also plays its
            // PanelIntro.
            var lit = UiFactory.Image(holder.transform, "Star", Sprite.Star, Color.Hex("#FFD54A"), new Vector2(s));
            lit.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(s));
            lit.gameObject.AddComponent<PanelIntro>(p => p.duration = 0.35f);
            lit.gameObject.SetActive(false);
            stars.Add(lit.gameObject);
        }
        // The three rows are 80 high and 88 apart, at 128, 40 and -48. Each starts at 0, and its
        // counter is stored for the controller to drive.
        e.levelRewardText = RewardRow(panel.transform, "Level reward", 128);
        e.pickedCoinsText = RewardRow(panel.transform, "Coins picked up", 40);
        e.totalRewardText = RewardRow(panel.transform, "Total coins", -48);
        // Btn demands a handler, but the real one refers to this very button, which C# does not
        // allow inside the variable's own initializer. So an empty one is passed, then removed,
        // and the real one is added.
        var doubleReward = Btn(panel.transform, "Double", "2X REWARD", ButtonStyle.Secondary, new Vector2(0, -152), new Vector2(560, 96), () => { }, Sprite.Play);
        doubleReward.onClick.RemoveAllListeners();
        doubleReward.onClick.AddListener(() =>
        {
            // Disabled before the video is asked for, so a second press cannot request it again.
            // If no video is available the button is given back at once; otherwise the reward is
            // paid through the twoXReward callback.
            doubleReward.interactable = false;
            if (HVN_AdsManager.IsRewardedVideoAvailable()) HVN_AdsManager.ShowRewardedVideo(gc.twoXReward);
            else doubleReward.interactable = true;
        });
        // Sits on the panel, so it becomes active with the completion screen and re-enables a
        // button that was used on an earlier showing.
        panel.gameObject.AddComponent<DoubleRewardOffer>(d => d.button = doubleReward);
        Btn(panel.transform, "Next", "NEXT LEVEL", ButtonStyle.Primary, new Vector2(0, -262), new Vector2(560, 104), Ad(gc.NextLevel, a => a.GamePlayNext()), Sprite.ArrowRight);
        Btn(panel.transform, "Retry", "RETRY", ButtonStyle.Neutral, new Vector2(-145, -376), new Vector2(270, 96), Ad(gc.RetryLevel, a => a.GamePlayRestart()));
        Btn(panel.transform, "Menu", "MENU", ButtonStyle.Neutral, new Vector2(145, -376), new Vector2(270, 96), Ad(gc.MainMenu, a => a.GamePlayMenu()));
        // Watching the offered advert to the end doubles the level's coins, once, like the 2X button.
        LevelServices.CompletionOffer(dim.gameObject, () =>
        {
            // The 2X button is switched off before the coins are doubled, so a reward taken
            // through this offer cannot be claimed again with the button.
            doubleReward.interactable = false;
            gc.twoXReward();
        });
        e.LevelCompletePanel = dim.gameObject;
        dim.gameObject.SetActive(false);
        return stars.ToArray();
    }

    /// <summary>
    /// Returns the counter and not the row, since the number is the only part that changes. The
    /// caption doubles as the name of the row's object.
    /// </summary>
    private static DelayedCounter RewardRow(Transform panel, string caption, float y)
    {
        var row = UiFactory.Image(panel, caption, Sprite.RoundedPanel, T.track, new Vector2(760, 80));
        row.cornerRadius = 40;
        row.rectTransform.Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(760, 80));
        Label(row.transform, "Caption", caption, T.bodySize, new Vector2(-170, 0), new Vector2(380, 60), T.mutedText, bold: false, align: TextAnchor.MiddleLeft);
        CoinIcon(row.transform, new Vector2(120, 0), 52);
        var value = Label(row.transform, "Value", "0", 48, new Vector2(250, 0), new Vector2(200, 64), T.coin, align: TextAnchor.MiddleLeft);
        return Counter(value);
    }

    // Failure and other panels ------------------------------------------------------------------------

    public static void BuildFailed(Transform canvas, Game_Dialogues e, ILevelActions gc)
    {
        var dim = Dim(canvas, "Level Failed");
        var panel = ModalPanel(dim, new Vector2(1000, 720));
        // The ribbon is centred on the panel's top edge, at 720 / 2 = 360, so 55 units of it stand
        // above. Lowering the panel by 60 brings the ribbon's top to 355 above the centre.
        panel.rectTransform.anchoredPosition = new Vector2(0, -60);
        var ribbon = UiFactory.Image(panel.transform, "Ribbon", Sprite.RoundedPanel, T.danger, new Vector2(700, 110));
        ribbon.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 360), new Vector2(700, 110));
        Label(ribbon.transform, "Title", "LEVEL FAILED", 60, Vector2.Zero, new Vector2(660, 90));
        var icon = UiFactory.Image(panel.transform, "Icon", Sprite.Cross, T.danger, new Vector2(130));
        icon.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(130));
        // Empty at build time: the reason is written through e.GameOverText when a level fails.
        // The box is 130 high, to give a longer sentence room.
        e.GameOverText = Label(panel.transform, "Reason", "", T.headingSize - 4, new Vector2(0, 50), new Vector2(900, 130));
        Btn(panel.transform, "Retry", "RETRY", ButtonStyle.Primary, new Vector2(0, -120), new Vector2(520, 110), Ad(gc.RetryLevel, a => a.GamePlayRestart()));
        Btn(panel.transform, "Menu", "MAIN MENU", ButtonStyle.Neutral, new Vector2(0, -250), new Vector2(520, 96), Ad(gc.MainMenu, a => a.GamePlayMenu()));
        e.LevelFailed = dim.gameObject;
        dim.gameObject.SetActive(false);
    }

    private static void BuildWonVehicle(Transform canvas, HVN_GameController gc)
    {
        var dim = Dim(canvas, "Won Vehicle");
        var panel = ModalPanel(dim, new Vector2(900, 720));
        Label(panel.transform, "Title", "NEW VEHICLE UNLOCKED", T.headingSize, new Vector2(0, 290), new Vector2(820, 70), T.primary);
        Label(panel.transform, "RewardName", "", T.headingSize, new Vector2(0, 205), new Vector2(820, 70), T.coin);
        var frame = UiFactory.Image(panel.transform, "Frame", Sprite.RoundedPanel, T.track, new Vector2(720, 300));
        frame.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 15), new Vector2(720, 300));
        var image = UiFactory.Rect(frame.transform, "RewardImage", new Vector2(720, 300));
        image.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(720, 300));
        image.gameObject.AddComponent<LevelPicture>(p => p.painter = LevelPictures.PaintVehicle);
        Btn(panel.transform, "Ok", "GREAT!", ButtonStyle.Primary, new Vector2(0, -260), new Vector2(420, 104), () => dim.gameObject.SetActive(false));
        // Only the root is handed over. The name label and the picture are not stored in fields,
        // so they are reached as children of this object.
        gc.Game_Elements.rewardedPanel = dim.gameObject;
        dim.gameObject.SetActive(false);
    }

    private static void BuildTaskPanel(Transform canvas, HVN_GameController gc)
    {
        var e = gc.Game_Elements;
        // Made with Panel and not ModalPanel, so the screen is not dimmed and the road stays in
        // view above it. The panel is its own root, and switching it on replays its PanelIntro.
        var panel = Panel(canvas, "In-between Task", new Vector2(1000, 420));
        panel.gameObject.AddComponent<KeyboardPanel>();
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1000, 420), new Vector2(0.5f, 0));
        Label(panel.transform, "Title", "TASK", T.headingSize, new Vector2(0, 140), new Vector2(800, 64), T.primary);
        e.textOnPanel = Label(panel.transform, "Text", "", T.bodySize + 2, new Vector2(0, 30), new Vector2(900, 130), bold: false);
        // Does nothing by itself. It is exposed as e.buttonOnPanel so that each task can attach
        // its own action, while the text goes through e.textOnPanel.
        e.buttonOnPanel = Btn(panel.transform, "Ok", "CONTINUE", ButtonStyle.Primary, new Vector2(0, -130), new Vector2(440, 100), () => { }, Sprite.Play);
        e.inBetweenTaskPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    private static void BuildInfoPanel(Transform canvas, HVN_GameController gc)
    {
        var panel = Panel(canvas, "Information", new Vector2(1000, 420));
        panel.gameObject.AddComponent<KeyboardPanel>();
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1000, 420), new Vector2(0.5f, 0));
        Label(panel.transform, "Title", "TRUCK SWAP", T.headingSize, new Vector2(0, 140), new Vector2(800, 64), T.primary);
        Label(panel.transform, "Text", "Your load is delivered. A fresh truck with a new load takes the last leg.", T.bodySize + 2, new Vector2(0, 30), new Vector2(900, 130), bold: false);
        // The method is bound directly, and the panel does not close itself on the press; hiding
        // it is up to the controller, which holds it as genrelInfoPanel.
        Btn(panel.transform, "Ok", "DRIVE ON", ButtonStyle.Primary, new Vector2(0, -130), new Vector2(440, 100), gc.onInfoPanelOkClick, Sprite.Play);
        gc.genrelInfoPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The loading screen on a canvas of its own, shown, without a tip: what a load shows before its scene's own
    /// screens are built (those then show the same picture with a tip). Answers the canvas, to destroy after.
    /// </summary>
    public static GameObject ShowLoading()
    {
        var canvas = UiFactory.Canvas("Loading", 10);
        // A throwaway set of screens: it only carries the references between the build and the
        // lines below, so the real level's Game_Dialogues is not touched.
        var e = new Game_Dialogues();
        BuildLoading(canvas.transform, e);
        // BuildLoading has just filled in the default tips. They are cleared before the screen is
        // switched on, because LoadingTip writes nothing when the list is empty.
        e.tips = [];
        e.LoadingScreen!.SetActive(true);
        return canvas.gameObject;
    }

    /// <summary>
    /// Public so that a level with its own Game_Dialogues can use it. Expects e.tips to be
    /// non-null, and leaves the screen off with its bar at zero.
    /// </summary>
    public static void BuildLoading(Transform canvas, Game_Dialogues e)
    {
        var bg = UiFactory.Image(canvas, "Loading Screen", Sprite.Rect, Color.Hex("#101A26"));
        bg.rectTransform.Stretch();
        bg.gameObject.AddComponent<LoadingScreen>();
        var band = UiFactory.Image(bg.transform, "Band", Sprite.Rect, Color.Hex("#16263A"));
        band.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(4000, 420));
        var truck = UiFactory.Rect(bg.transform, "Truck", new Vector2(500, 200));
        // The last argument puts the pivot at the bottom left, so the 500-wide box runs from -250
        // to 250 and is centred on the screen although its position is not.
        truck.Place(new Vector2(0.5f), new Vector2(-250, -40), new Vector2(500, 200), new Vector2(0, 0));
        LevelPictures.Truck(truck.transform, Vector2.Zero, 150);
        Label(bg.transform, "Title", "HAUL & HARVEST", T.titleSize, new Vector2(0, 330), new Vector2(1400, 100), T.primary);
        var tip = Label(bg.transform, "Tip", "", T.bodySize, new Vector2(0, -260), new Vector2(1500, 100), T.mutedText, bold: false);
        var barBack = UiFactory.Image(bg.transform, "Bar", Sprite.RoundedPanel, T.track, new Vector2(1100, 36));
        barBack.cornerRadius = 18;
        barBack.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -360), new Vector2(1100, 36));
        var fill = UiFactory.Image(barBack.transform, "Fill", Sprite.RoundedPanel, T.primary);
        // Stretched over the whole bar and revealed from one side, so progress is shown by writing
        // fillAmount between 0 and 1 through e.FillBar, without resizing anything.
        fill.cornerRadius = 18; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        fill.rectTransform.Stretch();
        e.LoadingScreen = bg.gameObject;
        e.FillBar = fill;
        e.tipTextOnLoading = tip;
        // A mode with tips of its own (the farm) keeps them.
        if (e.tips.Length == 0)
        {
            e.tips =
            [
                "Brake before the bend, not in it: a loaded trailer pushes.",
                "Mud slows you down. Keep a steady throttle and do not stop in it.",
                "Lost the way? Follow the yellow line or the dots on the minimap.",
                "Reversing with a trailer: steer the opposite way, in small amounts.",
                "Timed levels turn the clock red when 15 seconds are left.",
            ];
        }
        // Added after the text and the tips are stored in e, because LoadingTip reads both when it
        // is enabled.
        bg.gameObject.AddComponent<LoadingTip>(l => l.screens = e);
        bg.gameObject.SetActive(false);
    }
}

/// <summary>Lifts its rectangle by <see cref="raise"/> while the on-screen driving controls show, so the pedals stay clear.</summary>
public sealed class RoomForTouchControls : Component
{
    /// <summary>The controls as laid out now (a change of the left-handed or gas-slider setting lays them out again).</summary>
    public TouchControlsLayout? layout;
    public float raise;

    /// <summary>
    /// Writes the full offset every frame instead of adding to it, so the lift cannot build up and
    /// ends as soon as the controls hide. Other code cannot move this rectangle for long, as its
    /// position is overwritten here.
    /// </summary>
    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || layout?.controls is not { } controls) return;
        rt.anchoredPosition = new Vector2(0, controls.showing ? raise : 0);
    }
}

/// <summary>"LEVEL n" on the objective screen.</summary>
public sealed class LevelNumberLabel : Component
{
    public Text? text;
    public Func<int>? levelNumber;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (text == null || levelNumber == null) return;
        int n = levelNumber();
        // The length test makes this a one-time write: the initial "LEVEL" has 5 characters, and
        // "LEVEL 3" already has 7, so later frames skip it. A number of zero or less means the
        // level is not known yet, and the title waits.
        if (n > 0 && text.text.Length < 7) text.text = "LEVEL " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The loading tip: one per scene, shown whole (the level's set-up is too short to type it out).</summary>
public sealed class LoadingTip : Component
{
    public Game_Dialogues? screens;
    private bool _shown;

    protected override void OnEnable()
    {
        // When the text or the tips are missing, _shown stays false and the next enabling tries
        // again. Once a tip has been written it is kept, even if the screen is switched off and
        // on.
        if (_shown || screens is not { tipTextOnLoading: { } text, tips.Length: > 0 } e) return;
        _shown = true;
        text.text = "Tip: " + e.tips[new System.Random().Next(e.tips.Length)];
    }
}

/// <summary>The double-reward offer: one use per completion, shown only when a video can pay it.</summary>
public sealed class DoubleRewardOffer : Component
{
    public Button? button;

    /// <summary>
    /// Runs each time the completion panel becomes active and undoes the disabling done by a press.
    /// It does not look for a video; the button's handler in BuildComplete checks that when
    /// pressed.
    /// </summary>
    protected override void OnEnable()
    {
        if (button != null) button.interactable = true;
    }
}
