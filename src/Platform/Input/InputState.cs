using System.Numerics;
using Platform.Engine;

namespace Platform.Input;

/// <summary>The raw devices as a backend sees them this frame: what is held now, where the pointers are.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's raw state into <paramref name="frame"/> (cleared before each call).</summary>
    void Poll(RawInput frame);
}

/// <summary>A backend's gamepad motors.</summary>
public interface IGamepadRumble
{
    /// <summary>Runs both motors of <paramref name="pad"/> at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(int pad, float strength, float seconds);
}

/// <summary>One frame of raw device state, filled by an <see cref="IInputSource"/>.</summary>
public sealed class RawInput
{
    public const int MaxGamepads = 4;
    public readonly HashSet<Key> keys = new();
    public Vector2 mousePosition;
    /// <summary>Mouse buttons held: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 wheel;
    /// <summary>Real touch points (not the mouse): finger id and position.</summary>
    public readonly List<(int id, Vector2 position)> touches = new();
    public readonly bool[] gamepadConnected = new bool[MaxGamepads];
    public readonly float[,] gamepadAxes = new float[MaxGamepads, Enum.GetValues<GamepadAxis>().Length];
    public readonly bool[,] gamepadButtons = new bool[MaxGamepads, Enum.GetValues<GamepadButton>().Length];

    public void Clear()
    {
        keys.Clear();
        Array.Clear(mouseButtons);
        wheel = Vector2.Zero;
        touches.Clear();
        Array.Clear(gamepadConnected);
        Array.Clear(gamepadAxes);
        Array.Clear(gamepadButtons);
    }

    public void CopyTo(RawInput other)
    {
        other.keys.Clear();
        other.keys.UnionWith(keys);
        other.mousePosition = mousePosition;
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        other.wheel = wheel;
        other.touches.Clear();
        other.touches.AddRange(touches);
        Array.Copy(gamepadConnected, other.gamepadConnected, gamepadConnected.Length);
        Array.Copy(gamepadAxes, other.gamepadAxes, gamepadAxes.Length);
        Array.Copy(gamepadButtons, other.gamepadButtons, gamepadButtons.Length);
    }
}

/// <summary>The kind of device a player last used: hints and on-screen controls follow it.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>
/// The game's view of its input, one snapshot per frame: keys down, held and released this frame, the mouse as
/// touch 0 (press, drag, release, movement per frame) followed by real touches, the wheel and gamepads.
/// A host service updated in the input phase from its <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private RawInput _now = new(), _before = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouchPositions = new();
    private Vector2 _lastMouse;
    private bool _hasMouse;

    public InputState(IInputSource source) => this.source = source;

    public IInputSource source { get; set; }
    public FramePhase Phase => FramePhase.Input;

    /// <summary>The input of a host, installing <paramref name="source"/> (or a scripted one) on first use.</summary>
    public static InputState Of(GameHost host, IInputSource? source = null)
    {
        var s = host.GetService<InputState>();
        if (s != null) return s;
        s = new InputState(source ?? new ScriptedInput());
        host.SetService(s);
        host.AddSystem(s);
        return s;
    }

    public static InputState current => Of(GameHost.Current);

    /// <summary>The motors of the connected gamepads, when the backend has any.</summary>
    public IGamepadRumble? rumble { get; set; }

    /// <summary>The last rumble asked for, as (strength, seconds); null before the first.</summary>
    public (float strength, float seconds)? lastRumble { get; private set; }

    /// <summary>Rumbles every connected gamepad; nothing happens without one.</summary>
    public void Rumble(float strength, float seconds)
    {
        lastRumble = (Math.Clamp(strength, 0f, 1f), seconds);
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (IsGamepadConnected(pad)) rumble?.Rumble(pad, lastRumble.Value.strength, seconds);
    }

    public void Run(GameHost host) => Update();

    /// <summary>Takes the next frame from the source.</summary>
    public void Update()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        source.Poll(_now);
        mouseDelta = _hasMouse ? _now.mousePosition - _lastMouse : Vector2.Zero;
        _lastMouse = _now.mousePosition;
        _hasMouse = true;
        BuildTouches();
        NoteDevice();
    }

    /// <summary>The device of the newest press: a key, a mouse button or touch, or a gamepad button or stick.</summary>
    public InputDevice lastDevice { get; private set; }

    private void NoteDevice()
    {
        foreach (var k in _now.keys)
            if (!_before.keys.Contains(k)) { lastDevice = InputDevice.Keyboard; return; }
        if (GetMouseButtonDown(0) || GetMouseButtonDown(1) || _now.touches.Count > _before.touches.Count) { lastDevice = InputDevice.Pointer; return; }
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!_now.gamepadConnected[pad]) continue;
            foreach (var b in GamepadButtons)
                if (GetButtonDown(pad, b)) { lastDevice = InputDevice.Gamepad; return; }
            // Sticks only: a trigger's resting value differs between pads.
            for (int a = (int)GamepadAxis.LeftX; a <= (int)GamepadAxis.RightY; a++)
                if (MathF.Abs(_now.gamepadAxes[pad, a]) > 0.5f && MathF.Abs(_before.gamepadAxes[pad, a]) <= 0.5f) { lastDevice = InputDevice.Gamepad; return; }
        }
    }

    private static readonly GamepadButton[] GamepadButtons = Enum.GetValues<GamepadButton>();

    public bool GetKey(Key key) => _now.keys.Contains(key);
    public bool GetKeyDown(Key key) => _now.keys.Contains(key) && !_before.keys.Contains(key);
    public bool GetKeyUp(Key key) => !_now.keys.Contains(key) && _before.keys.Contains(key);
    public bool anyKeyDown
    {
        get
        {
            foreach (var k in _now.keys) if (!_before.keys.Contains(k)) return true;
            return GetMouseButtonDown(0) || GetMouseButtonDown(1);
        }
    }

    public Vector2 mousePosition => _now.mousePosition;
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta => _now.wheel;
    public bool GetMouseButton(int button) => _now.mouseButtons[button];
    public bool GetMouseButtonDown(int button) => _now.mouseButtons[button] && !_before.mouseButtons[button];
    public bool GetMouseButtonUp(int button) => !_now.mouseButtons[button] && _before.mouseButtons[button];

    public int touchCount => _touches.Count;
    public IReadOnlyList<Touch> touches => _touches;
    public Touch GetTouch(int index) => _touches[index];

    public bool IsGamepadConnected(int pad) => pad >= 0 && pad < RawInput.MaxGamepads && _now.gamepadConnected[pad];
    public float GetAxis(int pad, GamepadAxis axis) => IsGamepadConnected(pad) ? _now.gamepadAxes[pad, (int)axis] : 0f;
    public bool GetButton(int pad, GamepadButton b) => IsGamepadConnected(pad) && _now.gamepadButtons[pad, (int)b];
    public bool GetButtonDown(int pad, GamepadButton b) => GetButton(pad, b) && !WasHeld(pad, b);
    public bool GetButtonUp(int pad, GamepadButton b) => !GetButton(pad, b) && WasHeld(pad, b);

    private bool WasHeld(int pad, GamepadButton b) =>
        pad >= 0 && pad < RawInput.MaxGamepads && _before.gamepadConnected[pad] && _before.gamepadButtons[pad, (int)b];

    private void BuildTouches()
    {
        _touches.Clear();
        bool held = _now.mouseButtons[0], was = _before.mouseButtons[0];
        if (held || was)
        {
            var phase = !was ? TouchPhase.Began : !held ? TouchPhase.Ended : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _now.mousePosition, phase == TouchPhase.Began ? Vector2.Zero : mouseDelta, phase));
        }
        foreach (var (id, pos) in _now.touches)
        {
            int finger = id + 1;
            bool known = _lastTouchPositions.TryGetValue(finger, out var last);
            var delta = known ? pos - last : Vector2.Zero;
            _touches.Add(new Touch(finger, pos, delta, !known ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary));
        }
        foreach (var (id, pos) in _before.touches)
            if (!_now.touches.Exists(t => t.id == id)) _touches.Add(new Touch(id + 1, pos, Vector2.Zero, TouchPhase.Ended));
        _lastTouchPositions.Clear();
        foreach (var (id, pos) in _now.touches) _lastTouchPositions[id + 1] = pos;
    }
}
