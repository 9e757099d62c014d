/*
 * Builds the level selection screen in code, from the back to the front. The shared menu set-up
 * and the backdrop for the current mode come first, then the canvas, then the HVN_LevelSelection
 * controller. That controller is created early because the later steps read its level counts, hook
 * its methods to buttons and store the finished panels, button strips and loading screen in its
 * fields. A panel is built for each of the four modes and left hidden, and from then on input
 * reaches the controller through the listeners added here.
 */
using System.Numerics;
using Game.core;
using Game.menus;
using Game.scenes.menus;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// Level selection: one panel per mode with its strip of big level buttons over the mode's sky, the play button,
/// back, the coin balance and the loading screen with a typed tip.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";
    private static UiTheme Theme => MenuKit.Theme;
    /// <summary>
    /// The strip's height and the gaps between buttons are worked out from this size, so a change
    /// here moves the strip and its scrollbar too.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(320, 380);

    public static void Build(Scene scene)
    {
        MenuScenes.EnsureShared();
        var mode = GameManager.Instance.currentGameMode;
        Backdrop(mode);
        var canvas = Canvas("Level Selection Canvas");
        // The shade is made before the safe screen so that it lies under the title, panels and
        // buttons. It hangs on the canvas itself, so it stretches over the whole window and not
        // just the safe area.
        var shade = Image(canvas.transform, "Shade", Sprite.Rect, new Color(0.03f, 0.05f, 0.09f, 0.3f));
        var root = MenuKit.SafeScreen(canvas.transform);
        // This must exist before the mode table below, which takes its button counts from the
        // controller, and before any listener that names one of its methods.
        var controller = new GameObject("HVN_LevelSelection").AddComponent<HVN_LevelSelection>(c =>
        {
            c.PreviousScene = Scenes.MainMenu;
            c.NextScene = Scenes.PlayerSelection;
            c.Locked = true;
            c.tips = MenusContent.Shipped.tips.ToArray();
            c.currentLvl = new LevelButtonLook(Theme.primary, "Current");
            c.CompleteLvl = new LevelButtonLook(Theme.success, "Done");
            c.ButtonClick = canvas.gameObject.AddComponent<Platform.Audio.AudioSource>();
        });

        shade.rectTransform.Stretch();
        shade.raycastTarget = false;
        MenuKit.Outlined(root, "Mode", ModeTitle(mode), Theme.titleSize, Color.white, TextAnchor.MiddleCenter, new Vector2(1100, 96))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -MenuKit.Margin - 4), new Vector2(1100, 96));
        // Offsets from a top anchor are negative because y grows upwards. The subtitle hangs 100
        // units lower than the 96-unit title, which keeps the two lines apart.
        MenuKit.Outlined(root, "Subtitle", "SELECT A LEVEL", Theme.bodySize, Theme.coin, TextAnchor.MiddleCenter, new Vector2(800, 50))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -MenuKit.Margin - 104), new Vector2(800, 50));
        controller.availableCoins = MenuKit.CoinPill(root, new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin));
        var back = MenuKit.IconButton(root, "Back", Sprite.ArrowLeft, ButtonStyle.Neutral, new Vector2(0, 1), new Vector2(MenuKit.Margin, -MenuKit.Margin));
        back.onClick.AddListener(controller.BackBtn);

        (GameMode m, int count)[] modes =
        {
            (GameMode.city, controller.cityModePlayableLevels), (GameMode.offroad, controller.offroadmodePlayablelevels),
            (GameMode.offroadSnow, controller.offroadsnowmodePlayablelevels), (GameMode.farming, controller.farmingmodePlayablelevels),
        };
        // Panels are made for all four modes, whatever the current one is. The counts are read
        // once, so raising a playable-level count after this loop adds no buttons.
        foreach (var (m, count) in modes)
        {
            var (panel, strip) = ModePanel(root, m, count);
            // The switch goes by mode, so the order of the table does not matter. A mode added to
            // the table also needs a case here, or its panel is built and hidden with no
            // controller field pointing to it.
            switch (m)
            {
                case GameMode.city: controller.cityModeLevelsPanel = panel; controller.cityModeButtons = strip; break;
                case GameMode.offroad: controller.offroadModeLevelsPanel = panel; controller.offroadModeButtons = strip; break;
                case GameMode.offroadSnow: controller.offroadSnowModeLevelsPanel = panel; controller.offroadSnowModeButtons = strip; break;
                case GameMode.farming: controller.farmingModeLevelsPanel = panel; controller.farmingModeButtons = strip; break;
            }
        }
        // One frame serves all the strips: a clear fill with a white border, made after the panels
        // so that it is drawn over them. It takes no raycasts, so a click on the framed button
        // still reaches that button. No size is set here; the controller gets the rectangle
        // through pickedFrame.
        var picked = Image(root, "Picked", Sprite.RoundedPanel, Color.clear);
        picked.borderWidth = 8;
        picked.borderColor = Color.white;
        picked.cornerRadius = 34;
        picked.raycastTarget = false;
        picked.gameObject.SetActive(false);
        controller.pickedFrame = picked.rectTransform;

        var play = Button(root, "Play", "PLAY", ButtonStyle.Primary, new Vector2(460, 140), Sprite.Play);
        play.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin, MenuKit.Margin + 20), new Vector2(460, 140));
        play.GetComponentInChildren<Text>()!.fontSize = 60;
        play.onClick.AddListener(controller.PlayLevel);
        MenuKit.PopIn(play.gameObject);
        // PLAY starts hidden and is handed over as PlayBtn, in keeping with the hint below: a
        // level is picked first, then PLAY is pressed.
        play.gameObject.SetActive(false);
        controller.PlayBtn = play.gameObject;
        MenuKit.Outlined(root, "Hint", "Pick a level, then press PLAY. Locked levels can be played once after a video.",
                Theme.smallSize, Theme.mutedText, TextAnchor.MiddleLeft, new Vector2(860, 70), bold: false)
            .rectTransform.Place(new Vector2(0, 0), new Vector2(MenuKit.Margin + 494, MenuKit.Margin + 30), new Vector2(860, 70));
        controller.videoUnlockCards = MenuKit.FreeCoinsButton(root, new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin - 106));
        controller.videoUnlockCards.SetActive(false);
        // In the lower-left corner, below the strip's scrollbar; the hint runs beside it.
        PromotionViews.PartnerBanner(root, new Vector2(0, 0), new Vector2(MenuKit.Margin, MenuKit.Margin));

        // The loading layer is a child of the canvas, not of the safe screen, and is made after
        // the rest so that it covers the whole screen when shown.
        var (loading, bar, tip) = MenuKit.Loading(canvas.transform);
        controller.LoadingScreen = loading;
        controller.FillBar = MenuKit.FillSlider(bar);
        controller.tipTextOnLoading = tip;
        // The tip is tied to the layer becoming active, so whatever code switches the loading
        // screen on also gets a tip without asking for one.
        loading.AddComponent<EnableDisableEventHandler>(e => e.onEnableEvent.AddListener(controller.ShowLoadingTip));
        // Back does nothing while the loading layer is showing, so the player cannot leave for the
        // previous scene in the middle of a load.
        canvas.gameObject.AddComponent<BackHandler>(b => b.onBack.AddListener(() => { if (!loading.activeSelf) controller.BackBtn(); }));
    }

    /// <summary>
    /// The last arm covers offroad and also any mode not listed, so a new mode is titled OFFROAD
    /// until it gets its own arm.
    /// </summary>
    public static string ModeTitle(GameMode mode) => mode switch
    {
        GameMode.city => "CITY",
        GameMode.offroadSnow => "SNOW",
        GameMode.farming => "FARMING",
        _ => "OFFROAD",
    };

    private static void Backdrop(GameMode mode)
    {
        // Offroad and farming share the day sky through the last arm.
        var sky = mode switch { GameMode.offroadSnow => SkyLook.Snow, GameMode.city => SkyLook.Cloudy, _ => SkyLook.Day };
        MenuBackdrop.Build(sky);
        MenuBackdrop.PlaceCamera(new Vector3(0, 6f, 0), radius: 30f, height: 9f, angle: 200f, fieldOfView: 55f);
    }

    /// <summary>
    /// Returns two objects with different uses: the panel, which is switched on and off as a whole,
    /// and the strip's content, whose children are the level buttons in level order.
    /// </summary>
    private static (GameObject panel, GameObject strip) ModePanel(Transform root, GameMode mode, int count)
    {
        var panel = UiFactory.Rect(root, mode + " Levels");
        panel.Stretch(0, 0, 0, 0);
        // Spacing is the pitch less the button width, so neighbouring buttons start exactly
        // ButtonPitch apart. With a pitch of 360, for example, the gap would be 360 - 320 = 40.
        // The strip is 380 + 40 = 420 high, and the padding of 20 above and below leaves the
        // buttons their full 380.
        var strip = Strip(panel.transform, "Strip", new Vector2(1920 - 2 * MenuKit.Margin, ButtonSize.Y + 40), spacing: HVN_LevelSelection.ButtonPitch - ButtonSize.X);
        strip.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1920 - 2 * MenuKit.Margin, ButtonSize.Y + 40));
        strip.content!.GetComponent<HorizontalLayoutGroup>()!.padding = new Padding(0, 0, 20, 20);
        // Levels count from 1 while the children count from 0, so child 0 is level 1. A count of
        // zero leaves an empty strip.
        for (int i = 0; i < count; i++) LevelButton(strip.content.transform, i + 1);
        var bar = Scrollbar(panel.transform, "Scrollbar", size: new Vector2(900, 18));
        // The strip is centred at -10 and 420 high, so its lower edge is at -220. The bar's centre
        // comes to -210 - 50 = -260, which is 40 below that edge.
        bar.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -(ButtonSize.Y + 40) * 0.5f - 50), new Vector2(900, 18));
        strip.horizontalScrollbar = bar;
        panel.gameObject.SetActive(false);
        return (panel.gameObject, strip.content.gameObject);
    }

    /// <summary>A level button: child 0 holds the number, child 1 is the current-level mark; "Done" and "Lock" are its badges.</summary>
    private static void LevelButton(Transform strip, int level)
    {
        // The level number goes into the object's name with two digits, so level 7 becomes "Level
        // 07". The invariant culture keeps the name the same whatever the device's language.
        var face = Image(strip, "Level " + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture), Sprite.RoundedPanel, Color.Hex("#2A3A4E"), ButtonSize);
        face.cornerRadius = 30;
        face.borderWidth = 3;
        face.borderColor = Color.Hex("#FFFFFF33");
        var button = face.gameObject.AddComponent<Button>();

        // Number and Current must stay the first two children, in this order, because they are
        // known by index. Put new parts after them; the later badges are known by name.
        var number = UiFactory.Rect(face.transform, "Number");
        number.Stretch(0, 0, 60, 60);
        var digits = Text(number.transform, "Text", "00", 150, Color.white, TextAnchor.MiddleCenter, bold: true);
        digits.rectTransform.Stretch();
        digits.outlineWidth = 3;
        digits.outlineColor = new Color(0, 0, 0, 0.35f);

        var current = Image(face.transform, "Current", Sprite.RoundedPanel, Color.white);
        current.cornerRadius = 22;
        current.raycastTarget = false;
        // The pivot is the mark's own top centre, so an offset of 22 lifts it 22 units above the
        // button's top edge and leaves the other 34 of its 56 units over the face.
        current.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(210, 56), new Vector2(0.5f, 1));
        Text(current.transform, "Text", "NEXT UP", Theme.smallSize, Theme.primaryText, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        current.gameObject.AddComponent<Pulse>(p => { p.amount = 0.05f; p.speed = 4f; });
        current.gameObject.SetActive(false);

        var label = Text(face.transform, "Label", "LEVEL", Theme.smallSize, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(260, 40));

        var done = UiFactory.Rect(face.transform, "Done");
        done.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(260, 56));
        // The stars stand at x = -64, 0 and 64 with the middle one raised by 8. At 56 wide, they
        // have gaps of 8 between them.
        for (int s = 0; s < 3; s++)
            Image(done.transform, "Star", Sprite.Star, Theme.coin).rectTransform.Place(new Vector2(0.5f), new Vector2((s - 1) * 64, s == 1 ? 8 : 0), new Vector2(56, 56));
        done.gameObject.SetActive(false);

        // Unlike Current and Done, this badge is left active, so a new button looks locked until
        // its Lock child is switched off.
        var lockBadge = UiFactory.Rect(face.transform, "Lock");
        lockBadge.Stretch();
        var veil = Image(lockBadge.transform, "Veil", Sprite.RoundedPanel, new Color(0.04f, 0.06f, 0.1f, 0.55f));
        veil.cornerRadius = 30;
        // The veil covers the whole face, so it must let clicks through: a locked level can still
        // be picked and played after a video.
        veil.raycastTarget = false;
        veil.rectTransform.Stretch();
        Image(lockBadge.transform, "Icon", Sprite.Lock, new Color(1, 1, 1, 0.9f)).rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-60, 58), new Vector2(56, 56));
        var video = Image(lockBadge.transform, "Video", Sprite.RoundedPanel, Theme.success);
        video.cornerRadius = 16;
        video.raycastTarget = false;
        video.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(40, 58), new Vector2(100, 56));
        Image(video.transform, "Play", Sprite.Play, Color.white).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34));
    }
}
