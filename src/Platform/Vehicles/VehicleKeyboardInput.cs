using Platform.Engine;
using Platform.Input;

namespace Platform.Vehicles;

/// <summary>
/// Keyboard and gamepad driving for the vehicle on its object: arrows or WASD, Space handbrake, E/Q (or the
/// shoulders) gear up/down in manual mode, H horn, C camera, R reset. Keys steer progressively, a stick directly.
/// </summary>
public sealed class VehicleKeyboardInput : Component
{
    public VehicleCamera? cameraRig;
    /// <summary>Steering travel per second when a key is held.</summary>
    public float steerRate = 2.5f;

    private VehicleController? _vehicle;
    private float _steer;

    public event Action? HornPressed;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        var v = _vehicle;
        var input = Host.GetService<InputState>();
        if (v == null || input == null) return;
        float dt = Time.deltaTime;

        bool up = input.GetKey(Key.Up) || input.GetKey(Key.W);
        bool down = input.GetKey(Key.Down) || input.GetKey(Key.S);
        bool left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        bool right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        float keySteer = (right ? 1 : 0) - (left ? 1 : 0);
        float rate = steerRate * VehicleSettings.For(Host).touchSensitivity;
        _steer = keySteer != 0 ? Mathf.MoveTowards(_steer, keySteer, rate * dt) : Mathf.MoveTowards(_steer, 0, rate * 1.6f * dt);

        float throttle = up ? 1 : 0, brake = down ? 1 : 0, steer = _steer;
        bool handbrake = input.GetKey(Key.Space);
        if (input.IsGamepadConnected(0))
        {
            float stick = input.GetAxis(0, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.08f) steer = stick;
            throttle = MathF.Max(throttle, input.GetAxis(0, GamepadAxis.RightTrigger));
            brake = MathF.Max(brake, input.GetAxis(0, GamepadAxis.LeftTrigger));
            handbrake |= input.GetButton(0, GamepadButton.South);
            if (input.GetButtonDown(0, GamepadButton.RightShoulder)) v.ShiftUp();
            if (input.GetButtonDown(0, GamepadButton.LeftShoulder)) v.ShiftDown();
            if (input.GetButtonDown(0, GamepadButton.North)) cameraRig?.NextView();
        }
        v.keyInput = new VehicleInput(throttle, brake, steer, handbrake);

        if (input.GetKeyDown(Key.E)) v.ShiftUp();
        if (input.GetKeyDown(Key.Q)) v.ShiftDown();
        if (input.GetKeyDown(Key.C)) cameraRig?.NextView();
        if (input.GetKeyDown(Key.R)) v.ResetUpright();
        if (input.GetKeyDown(Key.H)) HornPressed?.Invoke();
    }
}
