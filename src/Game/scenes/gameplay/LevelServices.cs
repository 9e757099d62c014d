using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.services;
using Game.settings;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// What every level scene carries besides its own screens, for the truck and the farming levels alike: the idle-time
/// advert over the level's canvas, and on the completion panel the rewarded offer and the rating check (which runs
/// when the panel goes away with the level), plus the level tools: a radio, a hint and the control-type switch.
/// </summary>
public static class LevelServices
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>The idle-time advert with its countdown card on <paramref name="canvas"/>.</summary>
    public static InteractiveAd IdleAdvert(Transform canvas) => AdScreens.InteractiveOverlay(canvas);

    /// <summary>
    /// The level-complete offer and the rating check on <paramref name="completionPanel"/> (its screen fills the
    /// panel, so the panel should be full-screen); the offer runs when the panel is first shown and
    /// <paramref name="reward"/> is what watching the advert to the end grants.
    /// </summary>
    public static InterstitialRewardedWork CompletionOffer(GameObject completionPanel, Action reward)
    {
        completionPanel.AddComponent<CheckRateUs>();
        return AdScreens.RewardedOffer(completionPanel.transform, reward);
    }

    /// <summary>
    /// The radio, hint and control-type buttons in a column on the left edge of the driving screen.
    /// <paramref name="nextStation"/> changes the music; <paramref name="hint"/> shows the way to the next point.
    /// </summary>
    public static void Tools(Transform hud, AdsCalling ads, Action nextStation, RouteHint hint)
    {
        var column = UiFactory.Rect(hud, "Level Tools", new Vector2(110, 360));
        column.Place(new Vector2(0, 0.5f), new Vector2(T.safeMargin, 120), new Vector2(110, 360), new Vector2(0, 0.5f));
        var toast = Toast(hud);
        var radio = ToolButton(column.transform, "Radio", "FM", 120);
        radio.onClick.AddListener(() =>
        {
            nextStation();
            Helper.ShowMessage(toast, "Radio: next station", Color.white, 1.2f);
            ads.Radio();
        });
        var hintButton = ToolButton(column.transform, "Hint", "?", 0);
        hintButton.onClick.AddListener(() => { hint.Show(); ads.Hint(); });
        var controls = ToolButton(column.transform, "Control Type", "", -120, Sprite.Ring);
        controls.onClick.AddListener(() =>
        {
            var next = ControlTypeSwitch.Next(VehicleSettings.For(hud.gameObject.host).controllerType);
            ControlTypeSetting.Choose(controls, next);
            Helper.ShowMessage(toast, "Controls: " + ControlTypeSwitch.Label(next), Color.white, 1.2f);
            ads.ControlsChange();
        });
    }

    private static Button ToolButton(Transform column, string name, string label, float y, Sprite? icon = null)
    {
        var b = UiFactory.Button(column, name, label, ButtonStyle.Neutral, new Vector2(96), icon);
        var img = b.GetComponent<Image>()!;
        img.sprite = Sprite.Circle;
        img.color = img.color.WithAlpha(0.88f);
        img.borderWidth = 0;
        b.rectTransform.Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(96));
        return b;
    }

    private static Text Toast(Transform hud)
    {
        var t = UiFactory.Text(hud, "Tool Message", "", T.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true, rectSize: new Vector2(700, 60));
        t.outlineWidth = 3;
        t.raycastTarget = false;
        t.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(T.safeMargin + 130, 240), new Vector2(700, 60), new Vector2(0, 0.5f));
        t.gameObject.SetActive(false);
        return t;
    }
}

/// <summary>The order in which the level's switch steps through the on-screen control types.</summary>
public static class ControlTypeSwitch
{
    public static MobileControllerType Next(MobileControllerType now) => now switch
    {
        MobileControllerType.TouchButtons => MobileControllerType.SteeringWheel,
        MobileControllerType.SteeringWheel => MobileControllerType.Tilt,
        _ => MobileControllerType.TouchButtons,
    };

    public static string Label(MobileControllerType type) => type switch
    {
        MobileControllerType.SteeringWheel => "steering wheel",
        MobileControllerType.Tilt => "tilt",
        MobileControllerType.Joystick => "joystick",
        _ => "buttons",
    };
}

/// <summary>
/// Shows for a few seconds which way the next point of the route lies from the vehicle, and how far it is: an
/// arrow turned towards it and a line such as "Turn left · 120 m".
/// </summary>
public sealed class RouteHint : Component
{
    public Func<Transform?>? vehicle;
    /// <summary>The next point to head for, or null when there is none.</summary>
    public Func<Vector3?>? nextPoint;
    public RectTransform? arrow;
    public Text? text;
    public GameObject? card;
    public float showFor = 4f;

    public string lastHint { get; private set; } = "";

    public void Show()
    {
        if (vehicle?.Invoke() is not { } v || nextPoint?.Invoke() is not { } target || card == null) return;
        var to = target - v.position;
        var forward = v.forward;
        float angle = MathF.Atan2(to.X * forward.Z - to.Z * forward.X, to.X * forward.X + to.Z * forward.Z) * Mathf.Rad2Deg;
        float metres = new Vector2(to.X, to.Z).Length();
        lastHint = Describe(angle) + " · " + ((int)MathF.Round(metres)).ToString(CultureInfo.InvariantCulture) + " m";
        if (text != null) text.text = lastHint;
        // Screen rotations turn counter-clockwise; a point to the right turns the arrow clockwise.
        if (arrow != null) arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathf.Deg2Rad);
        StopAllCoroutines();
        StartCoroutine(ShowCard());
    }

    /// <summary>The turn for a point <paramref name="angle"/> degrees to the right (positive) or left of the heading.</summary>
    public static string Describe(float angle) => MathF.Abs(angle) < 20f ? "Straight on" : MathF.Abs(angle) > 150f ? "Turn around" : angle > 0 ? "Turn right" : "Turn left";

    private IEnumerator ShowCard()
    {
        card!.SetActive(true);
        yield return new WaitForSecondsRealtime(showFor);
        card.SetActive(false);
    }

    /// <summary>The hint card under the top centre of the driving screen.</summary>
    public static RouteHint Build(Transform hud)
    {
        var card = UiFactory.Panel(hud, "Route Hint", new Vector2(620, 120));
        card.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(620, 120), new Vector2(0.5f, 1));
        var arrow = UiFactory.Image(card.transform, "Arrow", Sprite.ArrowUp, UiTheme.Default.primary, new Vector2(84));
        arrow.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84));
        var text = UiFactory.Text(card.transform, "Text", "", UiTheme.Default.bodySize + 4, Color.white, TextAnchor.MiddleLeft, bold: true, rectSize: new Vector2(460, 90));
        text.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(460, 90), new Vector2(0, 0.5f));
        foreach (var g in card.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        card.gameObject.SetActive(false);
        return new GameObject("RouteHint", hud).AddComponent<RouteHint>(h => { h.card = card.gameObject; h.arrow = arrow.rectTransform; h.text = text; });
    }
}

/// <summary>
/// The on-screen driving controls laid out as the player chose: pedals on the left for the left-handed layout, a
/// gas slider in place of the pedal. A change of either setting, also from the pause menu's settings, lays them
/// out again at once.
/// </summary>
public sealed class TouchControlsLayout : Component
{
    public Transform? hud;
    public VehicleTouchControls? controls;
    /// <summary>The settings panel of the level, whose gear reset needs the current gear lever.</summary>
    public Game.settings.SettingsHandler? settings;
    public bool hidden;
    private (bool leftHanded, bool gasSlider) _built;

    private static (bool, bool) Chosen => (PlayerPrefs.GetInt("LEFT_HANDED", 0) == 1, PlayerPrefs.GetInt("GasSlider", 0) == 1);

    public VehicleTouchControls Build()
    {
        if (controls != null) Destroy(controls.transform.parent!.gameObject);
        _built = Chosen;
        controls = VehicleTouchControls.Build(hud!, leftHanded: _built.leftHanded, gasSliderInsteadOfPedal: _built.gasSlider);
        controls.transform.parent!.gameObject.SetActive(!hidden);
        if (settings != null)
        {
            settings.mobileButton = controls;
            settings.gearSlider = controls.gearGroup;
        }
        return controls;
    }

    protected override void Update()
    {
        if (hud != null && Chosen != _built) Build();
    }
}
