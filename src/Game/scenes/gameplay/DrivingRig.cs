using System.Globalization;
using System.Numerics;
using Game.gameplay;
using Platform.Animation;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>Follows the player's vehicle from behind and above, with a few distances to cycle through.</summary>
public sealed class ChaseCamera : Component
{
    private static readonly (float back, float up)[] Views = [(24f, 9.5f), (34f, 13f), (14f, 5f)];
    private int _view;

    public void NextView() => _view = (_view + 1) % Views.Length;

    protected override void LateUpdate()
    {
        var v = VehicleSceneManager.For(Host).activePlayerVehicle;
        if (v == null || !v.isActiveAndEnabled) return;
        var t = v.transform;
        var flat = new Vector3(t.forward.X, 0, t.forward.Z);
        flat = flat.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(flat);
        var (back, up) = Views[_view];
        var goal = t.position - flat * back + new Vector3(0, up, 0);
        if (RenderSettings.Of(Host).groundHeight is { } h) goal.Y = MathF.Max(goal.Y, h(goal.X, goal.Z) + 2f);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        float k = 1f - MathF.Exp(-6f * dt);
        var jump = Vector3.Distance(transform.position, goal) > 60f;
        transform.position = jump ? goal : Vector3.Lerp(transform.position, goal, k);
        transform.LookAt(t.position + flat * 10f + new Vector3(0, 1.5f, 0));
    }
}

/// <summary>A press-and-hold control of the on-screen driving buttons.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool isHeld { get; private set; }
    public void OnPointerDown(PointerEventData e) => isHeld = true;
    public void OnPointerUp(PointerEventData e) => isHeld = false;
    protected override void OnDisable() => isHeld = false;
}

/// <summary>
/// Drives the player's vehicle from the keyboard (arrows or WASD, Left Shift handbrake, C camera, R reset), a
/// gamepad, and the on-screen pedals and steering buttons. Off while the automated driver drives.
/// </summary>
public sealed class DriverInput : Component
{
    public HoldButton? left, right, accelerate, brake;
    public ChaseCamera? chaseCamera;
    public HVN_GameController? controller;
    private float _steer;

    protected override void Update()
    {
        var v = VehicleSceneManager.For(Host).activePlayerVehicle;
        var input = InputState.Of(Host);
        if (v == null) return;
        float dt = Time.deltaTime;
        bool l = input.GetKey(Key.Left) || input.GetKey(Key.A) || (left?.isHeld ?? false);
        bool r = input.GetKey(Key.Right) || input.GetKey(Key.D) || (right?.isHeld ?? false);
        float want = (r ? 1 : 0) - (l ? 1 : 0);
        float rate = 2.5f * VehicleSettings.For(Host).touchSensitivity;
        _steer = Mathf.MoveTowards(_steer, want, (want == 0 ? rate * 1.6f : rate) * dt);
        float throttle = input.GetKey(Key.Up) || input.GetKey(Key.W) || (accelerate?.isHeld ?? false) ? 1 : 0;
        float brakePedal = input.GetKey(Key.Down) || input.GetKey(Key.S) || (brake?.isHeld ?? false) ? 1 : 0;
        float steer = _steer;
        bool handbrake = input.GetKey(Key.LeftShift);
        if (input.IsGamepadConnected(0))
        {
            float stick = input.GetAxis(0, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.08f) steer = stick;
            throttle = MathF.Max(throttle, input.GetAxis(0, GamepadAxis.RightTrigger));
            brakePedal = MathF.Max(brakePedal, input.GetAxis(0, GamepadAxis.LeftTrigger));
            handbrake |= input.GetButton(0, GamepadButton.South);
        }
        v.input = new VehicleInput(throttle, brakePedal, steer, handbrake);
        if (input.GetKeyDown(Key.C)) chaseCamera?.NextView();
        if (input.GetKeyDown(Key.R)) controller?.ResetPlayerCar();
        if (input.GetKeyDown(Key.E)) v.ShiftUp();
        if (input.GetKeyDown(Key.Q)) v.ShiftDown();
    }
}

/// <summary>Fades and scales a panel in whenever it is switched on (real time, so it works while paused).</summary>
public sealed class PanelIntro : Component
{
    public float duration = 0.25f;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        transform.localScale = new Vector3(0.92f);
        Tweens.For(Host).Kill(group);
        Tweens.For(Host).Kill(transform);
        group.FadeTo(1f, duration).SetEase(Ease.OutQuad).SetUpdate(true);
        transform.ScaleTo(1f, duration).SetEase(Ease.OutBack).SetUpdate(true);
    }
}

/// <summary>The speed, gear and engine-speed arc of the driving screen, and the timer's last-seconds colour.</summary>
public sealed class HudView : Component
{
    public Text? speedText, unitText, gearText, timerText;
    public Image? rpmArc;
    public HVN_GameController? controller;
    private int _shownSpeed = -1;
    private string _shownGear = "";
    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void LateUpdate()
    {
        var v = VehicleSceneManager.For(Host).activePlayerVehicle;
        if (v == null) return;
        int speed = Math.Clamp((int)MathF.Round(v.speed), 0, Numbers.Length - 1);
        if (speed != _shownSpeed && speedText != null) { speedText.text = Numbers[speed]; _shownSpeed = speed; }
        var unit = VehicleSettings.For(Host).SpeedUnitLabel;
        if (unitText != null && !ReferenceEquals(unitText.text, unit)) unitText.text = unit;
        if (gearText != null && v.gearLabel != _shownGear) { _shownGear = v.gearLabel; gearText.text = _shownGear; }
        if (rpmArc != null)
        {
            float share = Math.Clamp(v.engineRpm / MathF.Max(1, v.spec.MaxRpm), 0, 1);
            rpmArc.fillAmount = share * 0.75f;
            rpmArc.color = share > 0.88f ? Color.Hex("#E5484D") : Color.Hex("#F2A007");
        }
    }
}

/// <summary>
/// The minimap: the route ahead as dots around the followed object, north up, the finish as a flag and the
/// truck as an arrow-tipped dot in the middle. Reuses its dots every frame.
/// </summary>
public sealed class MiniMapView : Component, IFollowTarget
{
    public Transform? target { get; set; }
    public RectTransform? area;
    public Image? finishMarker, headingMarker;
    public HVN_GameController? controller;
    public float metresAcross = 360f;
    private readonly List<Image> _dots = new();
    private Vector3[] _samples = [];
    private Level_Data? _sampledFor;

    public void AddDot(Image dot) => _dots.Add(dot);

    protected override void LateUpdate()
    {
        if (target == null || area == null || controller?.CurrentLevelData is not { } level) return;
        if (_sampledFor != level) { _samples = Resample(level.route, metresAcross / 40f); _sampledFor = level; }
        var centre = target.position;
        float size = area.sizeDelta.X;
        float scale = size / metresAcross;
        int used = 0;
        for (int i = 0; i < _samples.Length && used < _dots.Count; i++)
        {
            var p = (_samples[i] - centre) * scale;
            var local = new Vector2(p.X, p.Z);
            if (MathF.Abs(local.X) > size * 0.46f || MathF.Abs(local.Y) > size * 0.46f) continue;
            var dot = _dots[used++];
            dot.enabled = true;
            dot.rectTransform.anchoredPosition = local;
        }
        for (int i = used; i < _dots.Count; i++) _dots[i].enabled = false;
        if (finishMarker != null && level.FinishPoint != null)
        {
            var f = (level.FinishPoint.transform.position - centre) * scale;
            var half = size * 0.44f;
            finishMarker.rectTransform.anchoredPosition = new Vector2(Math.Clamp(f.X, -half, half), Math.Clamp(f.Z, -half, half));
        }
        if (headingMarker != null)
        {
            var fwd = target.forward;
            var dir = new Vector2(fwd.X, fwd.Z);
            if (dir.LengthSquared() > 1e-4f) headingMarker.rectTransform.anchoredPosition = Vector2.Normalize(dir) * 22f;
        }
    }

    private static Vector3[] Resample(Vector3[] route, float step)
    {
        var list = new List<Vector3>();
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            int n = Math.Max(1, (int)(len / step));
            for (int k = 0; k < n; k++) list.Add(Vector3.Lerp(route[i], route[i + 1], k / (float)n));
        }
        if (route.Length > 0) list.Add(route[^1]);
        return list.ToArray();
    }
}
