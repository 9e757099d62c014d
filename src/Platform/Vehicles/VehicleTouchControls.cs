using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Platform.Vehicles;

/// <summary>
/// The on-screen driving controls: reads held pedals and arrows, a dragged steering wheel or joystick, tilt (the
/// mouse's horizontal position or a gamepad stick), an optional gas slider and a gear lever into the active player
/// vehicle's <see cref="VehicleController.touchInput"/>. Shows the group that the settings' controller type needs.
/// <see cref="Build"/> lays them out on a canvas, mirrored for the left-handed layout.
/// </summary>
public sealed class VehicleTouchControls : Component
{
    public VehicleController? vehicle;
    public EventTrigger? gasPedal, brakePedal, steerLeft, steerRight, handbrake;
    public Slider? gasSlider;
    public Button? gearUp, gearDown;
    /// <summary>A lever from reverse (0) through neutral to the top gear (1), used with manual gears.</summary>
    public Scrollbar? gearLever;
    public DragArea? steeringWheel, joystick;
    public RectTransform? wheelGraphic, joystickKnob;
    public GameObject? arrowsGroup, wheelGroup, joystickGroup, gearGroup;
    /// <summary>Canvas units of drag for full lock (wheel) or full deflection (joystick).</summary>
    public float wheelTravel = 160f, joystickRadius = 110f;

    private float _buttonSteer;

    /// <summary>Whether the controls are on screen now (the HUD makes room for them).</summary>
    public bool showing { get; private set; }
    private bool _pointerDriving;

    private VehicleController? Target => vehicle ?? VehicleSceneManager.For(Host).activePlayerVehicle;

    protected override void Start()
    {
        gearUp?.onClick.AddListener(() => Target?.ShiftUp());
        gearDown?.onClick.AddListener(() => Target?.ShiftDown());
        gearLever?.onValueChanged.AddListener(OnLever);
    }

    private void OnLever(float value)
    {
        var v = Target;
        if (v == null) return;
        int positions = v.gearbox.TopGear + 2;
        v.ChangeGear((int)MathF.Round(Mathf.Clamp01(value) * (positions - 1)) - 1);
    }

    protected override void Update()
    {
        var v = Target;
        if (v == null) return;
        var settings = VehicleSettings.For(Host);
        var type = settings.controllerType;
        bool visible = Visible(settings.onScreenControls);
        showing = visible;
        ShowControls(visible);
        arrowsGroup?.SetActive(visible && type == MobileControllerType.TouchButtons);
        wheelGroup?.SetActive(visible && type == MobileControllerType.SteeringWheel);
        joystickGroup?.SetActive(visible && type == MobileControllerType.Joystick);
        gearGroup?.SetActive(visible && !settings.automaticGear);

        float throttle = Held(gasPedal) ? 1 : gasSlider is { isActiveAndEnabled: true } ? gasSlider.normalizedValue : 0;
        float brake = Held(brakePedal) ? 1 : 0;
        float steer = 0;
        float dt = Time.deltaTime;
        switch (type)
        {
            case MobileControllerType.TouchButtons:
                float wanted = (Held(steerRight) ? 1 : 0) - (Held(steerLeft) ? 1 : 0);
                _buttonSteer = Mathf.MoveTowards(_buttonSteer, wanted, 2.5f * settings.touchSensitivity * dt);
                steer = _buttonSteer;
                break;
            case MobileControllerType.SteeringWheel when steeringWheel != null:
                steer = Math.Clamp(steeringWheel.offset.X / wheelTravel, -1, 1);
                if (wheelGraphic != null) wheelGraphic.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steer * MathF.PI * 0.75f);
                break;
            case MobileControllerType.Joystick when joystick != null:
                var o = joystick.offset;
                if (o.Length() > joystickRadius) o = Vector2.Normalize(o) * joystickRadius;
                steer = o.X / joystickRadius;
                throttle = MathF.Max(throttle, MathF.Max(0, o.Y / joystickRadius));
                brake = MathF.Max(brake, MathF.Max(0, -o.Y / joystickRadius));
                if (joystickKnob != null) joystickKnob.anchoredPosition = o;
                break;
            case MobileControllerType.Tilt:
                steer = TiltSteer(settings.tiltSensitivity);
                break;
        }
        v.touchInput = new VehicleInput(throttle, brake, steer, Held(handbrake));
    }

    /// <summary>
    /// Automatic: shown from the first touch or click on the driving view, hidden again by the first key or gamepad
    /// press, so a keyboard player drives with a clean view.
    /// </summary>
    private bool Visible(OnScreenControls mode)
    {
        if (mode != OnScreenControls.Automatic) return mode == OnScreenControls.Always;
        var input = Host.GetService<InputState>();
        if (input == null) return _pointerDriving;
        bool pressed = input.GetMouseButtonDown(0) || input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began;
        if (pressed && input.lastDevice == InputDevice.Pointer && !OverOtherControl()) _pointerDriving = true;
        else if (input.lastDevice != InputDevice.Pointer) _pointerDriving = false;
        return _pointerDriving;
    }

    /// <summary>A press on a HUD button (pause, camera) is not driving by touch.</summary>
    private bool OverOtherControl()
    {
        var ui = UiSystem.For(Host);
        var hit = ui.Raycast(Host.GetService<InputState>()!.mousePosition);
        if (hit?.GetComponentInParent<Selectable>() == null) return false;
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == transform.parent) return false;
        return true;
    }

    /// <summary>The pedals and the handbrake, which every controller type shows.</summary>
    private void ShowControls(bool visible)
    {
        foreach (var t in new Component?[] { gasPedal, brakePedal, handbrake, gasSlider })
            if (t != null && t.gameObject.activeSelf != visible) t.gameObject.SetActive(visible);
    }

    /// <summary>Tilt on the desktop: the pointer's horizontal position across the window, or the left stick.</summary>
    private float TiltSteer(float sensitivity)
    {
        var input = Host.GetService<InputState>();
        if (input == null) return 0;
        if (input.IsGamepadConnected(0)) return Math.Clamp(input.GetAxis(0, GamepadAxis.LeftX) * sensitivity, -1, 1);
        float width = MathF.Max(1, Host.Screen.width);
        return Math.Clamp((input.mousePosition.X / width * 2 - 1) * sensitivity * 1.5f, -1, 1);
    }

    private static bool Held(EventTrigger? t) => t is { isActiveAndEnabled: true, isHeld: true };

    // Layout --------------------------------------------------------------------------------------

    /// <summary>Creates every control on <paramref name="canvas"/> (pedals on the right unless left-handed) and the component that reads them.</summary>
    public static VehicleTouchControls Build(Transform canvas, bool leftHanded = false, bool gasSliderInsteadOfPedal = false)
    {
        float side = leftHanded ? -1 : 1;   // +1: pedals at the right edge
        var root = UiFactory.Rect(canvas, "Driving Controls");
        root.anchorMin = Vector2.Zero; root.anchorMax = Vector2.One; root.sizeDelta = Vector2.Zero;
        var rootT = root.transform;
        var pedalCorner = new Vector2(leftHanded ? 0 : 1, 0);
        var steerCorner = new Vector2(leftHanded ? 1 : 0, 0);
        var dim = new Color(0.12f, 0.16f, 0.22f, 0.55f);

        EventTrigger HoldButton(Transform parent, string name, Sprite? icon, Vector2 corner, Vector2 offset, Vector2 size, Color color, string? label = null)
        {
            var img = UiFactory.Image(parent, name, Sprite.RoundedPanel, color, size);
            img.rectTransform.Place(corner, offset, size, corner);
            if (icon is { } sprite) UiFactory.Image(img.transform, "Icon", sprite, Color.white, size * 0.45f);
            if (label != null) UiFactory.Text(img.transform, "Label", label, 56, Color.white, bold: true, rectSize: size);
            return img.gameObject.AddComponent<EventTrigger>();
        }

        var c = new GameObject("Touch Controls", rootT).AddComponent<VehicleTouchControls>();
        // Pedals.
        c.brakePedal = HoldButton(rootT, "Brake", Sprite.ArrowDown, pedalCorner, new Vector2(-side * 300, 60), new Vector2(150, 180), new Color(0.9f, 0.28f, 0.3f, 0.75f));
        if (gasSliderInsteadOfPedal)
        {
            c.gasSlider = UiFactory.Slider(rootT, "Gas Slider", 0, 1, 0, new Vector2(300, 64));
            c.gasSlider.direction = SliderDirection.BottomToTop;
            c.gasSlider.rectTransform.Place(pedalCorner, new Vector2(-side * 100, 60), new Vector2(90, 320), pedalCorner);
        }
        else c.gasPedal = HoldButton(rootT, "Gas", Sprite.ArrowUp, pedalCorner, new Vector2(-side * 80, 60), new Vector2(170, 260), new Color(0.18f, 0.72f, 0.45f, 0.75f));
        c.handbrake = HoldButton(rootT, "Handbrake", null, pedalCorner, new Vector2(-side * 300, 270), new Vector2(150, 110), dim, label: "P");

        // Arrows.
        var arrows = UiFactory.Rect(rootT, "Arrows", new Vector2(420, 200));
        arrows.Place(steerCorner, new Vector2(side * 60, 60), new Vector2(420, 200), steerCorner);
        c.arrowsGroup = arrows.gameObject;
        c.steerLeft = HoldButton(arrows.transform, "Left", Sprite.ArrowLeft, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(190, 190), dim);
        c.steerRight = HoldButton(arrows.transform, "Right", Sprite.ArrowRight, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(190, 190), dim);

        // Steering wheel: a ring dragged sideways.
        var wheel = UiFactory.Image(rootT, "Steering Wheel", Sprite.Circle, new Color(0, 0, 0, 0.01f), new Vector2(340, 340));
        wheel.rectTransform.Place(steerCorner, new Vector2(side * 60, 40), new Vector2(340, 340), steerCorner);
        c.steeringWheel = wheel.gameObject.AddComponent<DragArea>();
        c.wheelGraphic = UiFactory.Image(wheel.transform, "Rim", Sprite.Ring, new Color(0.95f, 0.95f, 0.95f, 0.8f), new Vector2(320, 320)).rectTransform;
        UiFactory.Image(c.wheelGraphic.transform, "Spoke", Sprite.Rect, new Color(0.95f, 0.95f, 0.95f, 0.8f), new Vector2(300, 26));
        c.wheelGroup = wheel.gameObject;

        // Joystick: a base with a knob that follows the drag.
        var stick = UiFactory.Image(rootT, "Joystick", Sprite.Circle, dim, new Vector2(300, 300));
        stick.rectTransform.Place(steerCorner, new Vector2(side * 70, 60), new Vector2(300, 300), steerCorner);
        c.joystick = stick.gameObject.AddComponent<DragArea>();
        c.joystickKnob = UiFactory.Image(stick.transform, "Knob", Sprite.Circle, new Color(0.95f, 0.95f, 0.95f, 0.85f), new Vector2(120, 120)).rectTransform;
        c.joystickGroup = stick.gameObject;

        // Gears for the manual box: up and down buttons and a lever.
        var gears = UiFactory.Rect(rootT, "Gears", new Vector2(120, 420));
        gears.Place(pedalCorner, new Vector2(-side * 520, 60), new Vector2(120, 420), pedalCorner);
        c.gearGroup = gears.gameObject;
        c.gearUp = UiFactory.Button(gears.transform, "Gear Up", "+", ButtonStyle.Secondary, new Vector2(110, 90));
        c.gearUp.rectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(110, 90), new Vector2(0.5f, 1));
        c.gearDown = UiFactory.Button(gears.transform, "Gear Down", "-", ButtonStyle.Secondary, new Vector2(110, 90));
        c.gearDown.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(110, 90), new Vector2(0.5f, 0));
        c.gearLever = UiFactory.Scrollbar(gears.transform, "Gear Lever", vertical: true, size: new Vector2(56, 200));
        c.gearLever.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 200));
        return c;
    }
}
