/*
 * Builds the vehicle showroom as a 3D stage plus a UI overlay, both joined through one
 * HVN_PlayerSelection controller. Build creates that controller first; Showroom then fills its
 * vehicle arrays and parents, and Overlay hands it the widgets to update and binds the buttons to
 * its methods. Two small components read the controller back every frame: ShowroomCounter turns
 * its stage and index into text, and ShowroomCamera turns its stage into a camera position.
 * Vehicle positions in the arrays follow the catalog order, so an index means the same vehicle in
 * the catalog, the materials and the controller.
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
/// The showroom: a turntable in the yard at dusk carrying the six trucks and, in the second stage, the four trailers
/// of content/vehicles.json; stats, price or level rule, buy and try-once controls, the paint picker, the loading screen.
/// </summary>
public static class PlayerSelectionScene
{
    public const string Name = "PlayerSelection";
    /// <summary>
    /// Both values describe the deck mesh built in Showroom and must change with it: the widest
    /// cylinder is 14 across, hence radius 7, and the tallest is centred at 0.17 with height 0.34,
    /// hence a top of 0.17 + 0.17 = 0.34.
    /// </summary>
    private const float TurntableRadius = 7f, DeckTop = 0.34f;
    private static UiTheme Theme => MenuKit.Theme;

    public static void Build(Scene scene)
    {
        MenuScenes.EnsureShared();
        var catalog = VehicleCatalog.Shipped;
        // The paint colours are set here, ahead of Overlay, because Overlay makes one swatch for
        // each entry of customzetionsColors.
        var controller = new GameObject("HVN_PlayerSelection").AddComponent<HVN_PlayerSelection>(c =>
        {
            c.PreviousScene = Scenes.LevelSelection;
            c.NextScene = Scenes.GamePlay;
            c.customzetionsColors = catalog.colors.Select(h => Color.Hex(h)).ToArray();
        });
        Showroom(controller, catalog);
        var canvas = Canvas("Showroom Canvas");
        Overlay(canvas.transform, MenuKit.SafeScreen(canvas.transform), controller);
    }

    /// <summary>
    /// Builds the stage and gives the controller its vehicles. The backdrop comes first, because
    /// the ground height it leaves in the render settings is wrapped below.
    /// </summary>
    private static void Showroom(HVN_PlayerSelection controller, VehicleCatalog catalog)
    {
        MenuBackdrop.Build(SkyLook.Evening, props: false);
        // Shadows fall on the turntable's deck, not on the ground under it.
        var settings = RenderSettings.current;
        // Kept in a local so that the new function calls the old one; reading
        // settings.groundHeight inside the lambda would make it call itself without end.
        var terrain = settings.groundHeight;
        // Compares squared distances, which needs no square root: the point (3, 4) gives 25 < 49
        // and gets the deck height, while (7, 0) gives 49, which is not below 49, and gets the
        // terrain. Without a terrain function the height outside the deck is 0.
        settings.groundHeight = (x, z) => x * x + z * z < TurntableRadius * TurntableRadius ? DeckTop : terrain?.Invoke(x, z) ?? 0f;
        var materials = VehicleMaterials.Current;
        var turntable = new GameObject("Turntable");
        var deck = new MeshBuilder(61, 0.01f);
        // Three nested cylinders form the deck, with radii 7, 6.65 and 6.4 and tops at 0.30, 0.32
        // and 0.34. The steps of 0.02 keep the surfaces from lying in one plane, and the middle
        // one has no caps, so it adds only a thin coloured wall.
        deck.AddCylinder(Matrix4x4.CreateScale(14f, 0.3f, 14f) * Matrix4x4.CreateTranslation(0, 0.15f, 0), Color.Hex("#3C3F44"), 40);
        deck.AddCylinder(Matrix4x4.CreateScale(13.3f, 0.32f, 13.3f) * Matrix4x4.CreateTranslation(0, 0.16f, 0), Color.Hex("#F2A007"), 40, caps: false);
        deck.AddCylinder(Matrix4x4.CreateScale(12.8f, 0.34f, 12.8f) * Matrix4x4.CreateTranslation(0, 0.17f, 0), Color.Hex("#4A4E55"), 40);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen markers stand 22.5 degrees apart; i = 4 gives a quarter turn and the place
            // (0, 6.8). Each box reaches from 0.30 to 0.36, so it rests on the outer cylinder's
            // top and rises just above the deck.
            float a = MathF.Tau * i / 16f;
            deck.AddBox(new Vector3(MathF.Cos(a) * 6.8f, 0.33f, MathF.Sin(a) * 6.8f), new Vector3(0.35f, 0.06f, 0.35f), Color.Hex("#FFE9A8"));
        }
        MeshRenderer.Create("Deck", deck.ToMesh("Turntable"), turntable.transform);

        var trucks = new GameObject("Trucks", turntable.transform);
        var trailers = new GameObject("Trailers", turntable.transform);
        var truckList = new List<PlayerAttributes>();
        for (int i = 0; i < catalog.trucks.Count; i++)
        {
            // The index i picks the catalog entry, the material, the model and the stats alike, so
            // all four sources must keep the same order.
            var e = catalog.trucks[i];
            var play = materials.Truck(i);
            // The model wears its own material, starting from the name and colour of the play
            // material. The attributes carry both, so the paint on display can change apart from
            // the play material.
            var show = new Material(play.name + " (Instance)", play.color);
            var model = VehicleModels.Truck(i, trucks.transform, e.Name, show);
            // Lifts the model from the turntable's origin to the deck's surface; the trucks and
            // the trailers all share this spot at the centre.
            model.transform.localPosition = new Vector3(0, DeckTop, 0);
            var stats = VehicleStats.Of(catalog.Truck(i));
            truckList.Add(new PlayerAttributes
            {
                Name = e.Name, TruckObject = model, Speed = stats.Speed, Handling = stats.Handling, Acceleration = stats.Acceleration, grip = stats.grip,
                Locked = e.Locked, cashPrice = e.cashPrice, LevelRequired = e.LevelRequired, bodyMat = play, bodyInstance = show,
            });
        }
        // Trailers go through the same steps as trucks, but into their own attribute type and
        // under their own parent, so that each stage can be handled as a group.
        var trailerList = new List<TrailerAttributes>();
        for (int i = 0; i < catalog.trailers.Count; i++)
        {
            var e = catalog.trailers[i];
            var play = materials.Trailer(i);
            var show = new Material(play.name + " (Instance)", play.color);
            var model = VehicleModels.Trailer(i, trailers.transform, e.Name, show);
            model.transform.localPosition = new Vector3(0, DeckTop, 0);
            var stats = VehicleStats.Of(catalog.Trailer(i));
            trailerList.Add(new TrailerAttributes
            {
                Name = e.Name, TrialerObject = model, Speed = stats.Speed, Handling = stats.Handling, Acceleration = stats.Acceleration, grip = stats.grip,
                Locked = e.Locked, cashPrice = e.cashPrice, LevelRequired = e.LevelRequired, bodyMat = play, bodyInstance = show,
            });
        }
        controller.Trucks = truckList.ToArray();
        controller.Trailers = trailerList.ToArray();
        controller.TruckObjectParent = trucks;
        controller.TrailerObjectParent = trailers;
        // The deck and both vehicle groups are children of the turntable, so this starting angle
        // and any later turn carry them together. The lights and the camera rig are created
        // outside it and stay put.
        turntable.transform.localRotation = Transform.Euler(0, -20, 0);
        turntable.AddComponent<ObjectScroller>(s => s.Object = turntable);

        StudioLights();
        var rig = new GameObject("Showroom Camera");
        rig.AddComponent<Camera>(c => { c.fieldOfView = 42f; c.farClipPlane = 400f; });
        rig.AddComponent<ShowroomCamera>(c => c.controller = controller);
    }

    /// <summary>Key, fill and rim lights around the turntable, so the paint and chrome read as in a studio.</summary>
    private static void StudioLights()
    {
        // The parent stays at the origin, which makes the local positions below world positions
        // around the turntable's centre.
        var lights = new GameObject("Studio Lights");
        foreach (var (name, at, color, intensity) in new[]
        {
            ("Key", new Vector3(-9f, 8f, 9f), "#FFF3E0", 1.1f),
            ("Fill", new Vector3(10f, 5f, 7f), "#D6E4FF", 0.55f),
            ("Rim", new Vector3(2f, 7f, -11f), "#FFE2B8", 0.8f),
        })
            new GameObject(name, lights.transform).AddComponent<Light>(l =>
            {
                // The lights stand about 15, 13 and 13 units from the centre. From the key light
                // to the far edge of the deck it is about 21, so a range of 26 still reaches the
                // whole deck.
                l.type = LightType.Point; l.color = Color.Hex(color); l.intensity = intensity; l.range = 26f;
            }).transform.localPosition = at;
    }

    /// <summary>
    /// Creates the widgets and stores those that change later in the controller's Selection_UI. The
    /// controls hang under root, the safe area; only the loading screen hangs directly under the
    /// canvas.
    /// </summary>
    private static void Overlay(Transform canvas, Transform root, HVN_PlayerSelection controller)
    {
        var ui = controller.Selection_UI;
        var ads = root.gameObject.AddComponent<Game.services.AdsCalling>();
        // Back from the trucks leaves the showroom: that is the leaving advert's moment, not back from the trailers.
        void Back()
        {
            // The stage is read before BackBtn runs, because that call may change it: a step from
            // the trailers back to the trucks would otherwise look like leaving the showroom.
            bool leaving = controller.currentState == states.TruckSelection;
            controller.BackBtn();
            if (leaving) ads.PlayerSelectionBack();
        }
        var back = MenuKit.IconButton(root, "Back", Sprite.ArrowLeft, ButtonStyle.Neutral, new Vector2(0, 1), new Vector2(MenuKit.Margin, -MenuKit.Margin));
        back.onClick.AddListener(Back);
        ui.stageTitle = MenuKit.Outlined(root, "Stage", "CHOOSE YOUR TRUCK", 64, Color.white, TextAnchor.MiddleCenter, new Vector2(1100, 90));
        ui.stageTitle.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -MenuKit.Margin - 4), new Vector2(1100, 90));
        ui.availableCashText = MenuKit.CoinPill(root, new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin));

        var card = Panel(root, "Stats", new Vector2(560, 640));
        card.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(MenuKit.Margin, 20), new Vector2(560, 640));
        ui.vehicleName = Text(card.transform, "Name", "", Theme.headingSize + 8, Color.white, TextAnchor.MiddleLeft, bold: true);
        // A long name (LOG CARRIER) shrinks to one line rather than wrapping onto the first bar's label.
        ui.vehicleName.bestFit = true;
        ui.vehicleName.wrap = false;
        ui.vehicleName.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -30), new Vector2(400, 70));
        // The lock icon is a child of this circle, so switching the one object stored in
        // lockedIndicator shows or hides both.
        var locked = Image(card.transform, "Locked", Sprite.Circle, Theme.danger);
        locked.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(72, 72));
        Image(locked.transform, "Lock", Sprite.Lock, Color.white).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(42, 42));
        ui.lockedIndicator = locked.gameObject;
        // Labels, colours and bars share one index, and the assignment after the loop relies on
        // this order: speed, handling, acceleration, grip.
        string[] stats = { "SPEED", "HANDLING", "ACCELERATION", "GRIP" };
        var bars = new Image[stats.Length];
        var barColors = new[] { Theme.primary, Theme.secondary, Theme.success, Theme.coin };
        for (int i = 0; i < stats.Length; i++)
        {
            // Rows are 86 apart, at -130, -216, -302 and -388, and each bar's track sits 38 below
            // its label.
            float y = -130 - i * 86;
            Text(card.transform, stats[i], stats[i], Theme.smallSize, Theme.mutedText, TextAnchor.MiddleLeft, bold: true)
                .rectTransform.Place(new Vector2(0, 1), new Vector2(40, y), new Vector2(400, 34));
            var back2 = Image(card.transform, stats[i] + " Back", Sprite.RoundedPanel, Theme.track);
            back2.cornerRadius = 14;
            back2.rectTransform.Place(new Vector2(0, 1), new Vector2(40, y - 38), new Vector2(480, 28));
            var fill = Image(back2.transform, "Fill", Sprite.RoundedPanel, barColors[i]);
            fill.cornerRadius = 14;
            // The fill covers its whole track and fillAmount decides how much of it is drawn, from
            // 0 for none to 1 for full. It starts empty until a vehicle's stats are shown.
            fill.rectTransform.Stretch();
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0;
            bars[i] = fill;
        }
        (ui.Speed_Bar, ui.Handling_Bar, ui.Acceleration_Bar, ui.grip_Bar) = (bars[0], bars[1], bars[2], bars[3]);
        var price = Image(card.transform, "Price", Sprite.RoundedPanel, Theme.track);
        price.cornerRadius = 30;
        price.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 76));
        Image(price.transform, "Coin", Sprite.Coin, Theme.coin).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(52, 52));
        var priceText = Text(price.transform, "Amount", "", Theme.headingSize - 6, Theme.coin, TextAnchor.MiddleCenter, bold: true);
        priceText.bestFit = true;
        priceText.wrap = false;
        // The left inset of 80 keeps the amount clear of the coin, which ends at 16 + 52 = 68.
        priceText.rectTransform.Stretch(80, 24, 0, 0);
        ui.priceTag = price.gameObject;
        MenuKit.PopIn(card.gameObject, 0.1f);

        var prev = MenuKit.IconButton(root, "Previous", Sprite.ArrowLeft, ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(-140, MenuKit.Margin + 20), 110);
        // With the pivot at the bottom centre, the offsets of -140 and 140 measure to the middle
        // of each button and the pair is symmetrical. A button 110 wide ends 85 from the centre,
        // just outside the counter's half width of 80.
        prev.rectTransform.pivot = new Vector2(0.5f, 0);
        prev.onClick.AddListener(controller.Previous);
        var next = MenuKit.IconButton(root, "Next", Sprite.ArrowRight, ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(140, MenuKit.Margin + 20), 110);
        next.rectTransform.pivot = new Vector2(0.5f, 0);
        next.onClick.AddListener(controller.Next);
        var counter = Text(root, "Counter", "", Theme.bodySize, Color.white, TextAnchor.MiddleCenter, bold: true);
        counter.outlineWidth = 3;
        // The buttons start at the margin plus 20 and are 110 high, so their middle lies at the
        // margin plus 75; the counter's centred pivot puts it on that same line.
        counter.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, MenuKit.Margin + 75), new Vector2(160, 50), new Vector2(0.5f));
        counter.gameObject.AddComponent<ShowroomCounter>(c => { c.controller = controller; c.text = counter; });
        ui.PrevBtn = prev.gameObject;
        ui.NextBtn = next.gameObject;

        ui.InfoText = MenuKit.Outlined(root, "Info", "", Theme.bodySize, Color.white, TextAnchor.MiddleCenter, new Vector2(1000, 60));
        ui.InfoText.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1000, 60));

        var select = Button(root, "Select", "SELECT", ButtonStyle.Primary, new Vector2(440, 130), Sprite.Check);
        select.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin, MenuKit.Margin + 20), new Vector2(440, 130));
        select.GetComponentInChildren<Text>()!.fontSize = 52;
        select.onClick.AddListener(controller.SELECT);
        ui.PlayLevelsBtn = select.gameObject;
        // BUY takes the same corner as SELECT, so the two are meant to be shown in turn; the
        // controller gets both objects to switch them.
        var buy = Button(root, "Buy", "BUY", ButtonStyle.Primary, new Vector2(320, 130), Sprite.Coin);
        buy.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin, MenuKit.Margin + 20), new Vector2(320, 130));
        // The "Icon" child exists because a sprite was passed to Button. The lookup by name is
        // taken as certain, so a renamed or missing icon would throw here.
        buy.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.color = Theme.coin;
        buy.onClick.AddListener(controller.BuyCurrentObjectWithCashPrice);
        ui.buyBtn = buy.gameObject;
        var video = Button(root, "Try Once", "TRY ONCE", ButtonStyle.Success, new Vector2(320, 130), Sprite.Play);
        // Shifted left by 344, which is BUY's width of 320 and a gap of 24. SELECT is 440 wide and
        // would cover 96 of this button if both were visible.
        video.rectTransform.Place(new Vector2(1, 0), new Vector2(-MenuKit.Margin - 344, MenuKit.Margin + 20), new Vector2(320, 130));
        video.onClick.AddListener(controller.OnVideoAdClick);
        ui.unlockbyAdBtn = video.gameObject;

        // Hung under the coin balance, short enough to stay clear of SELECT while a banner takes the top strip.
        var paint = Panel(root, "Paint", new Vector2(136, 540));
        paint.rectTransform.Place(new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin - 112), new Vector2(136, 540), new Vector2(1, 1));
        paint.cornerRadius = 68;
        Text(paint.transform, "Label", "PAINT", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(130, 40));
        for (int i = 0; i < controller.customzetionsColors.Length; i++)
        {
            var swatch = Image(paint.transform, "Colour " + i, Sprite.Circle, controller.customzetionsColors[i]);
            swatch.borderWidth = 4;
            swatch.borderColor = new Color(1, 1, 1, 0.85f);
            // Swatches are 48 across and 56 apart, which leaves gaps of 8. The eighth has its
            // centre at -480 and ends at -504, inside the panel's 540; a ninth would end at -560
            // and stick out.
            swatch.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -88 - i * 56), new Vector2(48, 48), new Vector2(0.5f));
            // A copy for each pass: the lambdas would otherwise share the loop variable and all
            // send its final value, one past the last colour.
            int index = i;
            swatch.gameObject.AddComponent<Button>().onClick.AddListener(() => controller.onSelectColor(index));
        }

        // Sits at nearly the same place as the paint panel and therefore starts hidden; showing
        // both would overlap them.
        controller.videoUnlockCards = MenuKit.FreeCoinsButton(root, new Vector2(1, 1), new Vector2(-MenuKit.Margin, -MenuKit.Margin - 106));
        controller.videoUnlockCards.SetActive(false);
        // Parented to the canvas instead of the safe area, so that it can cover the screen up to
        // its edges.
        var (loading, bar, _) = MenuKit.Loading(canvas);
        ui.LoadingScreen = loading;
        ui.FillBar = MenuKit.FillSlider(bar);
        // The back key takes the same path as the back button, but does nothing while the loading
        // screen is up, so a scene change under way is not interrupted by a second one.
        canvas.gameObject.AddComponent<BackHandler>(b => b.onBack.AddListener(() => { if (!loading.activeSelf) Back(); }));
    }

    /// <summary>Shows which vehicle of the stage is on the turntable ("2 / 6").</summary>
    private sealed class ShowroomCounter : Component
    {
        public HVN_PlayerSelection? controller;
        public Text? text;
        /// <summary>
        /// The key last written to the text. Real keys start at 0, so -1 makes the first Update
        /// write.
        /// </summary>
        private int _shown = -1;

        protected override void Update()
        {
            if (controller == null || text == null) return;
            bool trucks = controller.currentState == states.TruckSelection;
            int index = trucks ? controller.currentTruck : controller.currentTrailer;
            int count = trucks ? controller.Trucks.Length : controller.Trailers.Length;
            // Offsets trailers by 1000 so that the same index in the other stage counts as a
            // change: truck 2 gives 2, trailer 2 gives 1002. The text is rebuilt only when this
            // key changes, not every frame.
            int key = (trucks ? 0 : 1000) + index;
            if (key == _shown) return;
            _shown = key;
            text.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Frames the truck close up and pulls back for the longer trailers.</summary>
    private sealed class ShowroomCamera : Component
    {
        public HVN_PlayerSelection? controller;
        /// <summary>
        /// The two ends of the camera's path: the truck view lies about 15 units from its target
        /// and the trailer view about 23.
        /// </summary>
        private static readonly (Vector3 position, Vector3 target) TruckView = (new Vector3(-11.5f, 4.3f, 9.6f), new Vector3(1.3f, 1.6f, 1.6f));
        private static readonly (Vector3 position, Vector3 target) TrailerView = (new Vector3(-17f, 6.2f, 14.5f), new Vector3(2.2f, 1.4f, 2.6f));
        /// <summary>
        /// 0 is the truck view and 1 the trailer view; a negative value means that no frame has
        /// been placed yet.
        /// </summary>
        private float _blend = -1;

        protected override void LateUpdate()
        {
            // A missing controller compares as not equal and so leads to the trailer view.
            float goal = controller?.currentState == states.TruckSelection ? 0f : 1f;
            // The first frame jumps to its goal; later ones close a share of the gap that depends
            // on elapsed time, so the speed is the same at any frame rate. At 60 frames a second
            // that is about 6 percent a frame, and after one second some 2 percent of the gap is
            // left. Unscaled time keeps it moving while the game's time is stopped.
            _blend = _blend < 0 ? goal : _blend + (goal - _blend) * (1f - MathF.Exp(-Time.unscaledDeltaTime * 4f));
            transform.position = Vector3.Lerp(TruckView.position, TrailerView.position, _blend);
            transform.LookAt(Vector3.Lerp(TruckView.target, TrailerView.target, _blend));
        }
    }
}
