using System.Numerics;

namespace Platform.Input;

/// <summary>Input that tests and scripts set by hand: what they hold stays held until released.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly RawInput _state = new();

    public void Poll(RawInput frame)
    {
        _state.CopyTo(frame);
        _state.wheel = Vector2.Zero;
    }

    public void Press(Key key) => _state.keys.Add(key);
    public void Release(Key key) => _state.keys.Remove(key);
    public void MoveMouse(Vector2 position) => _state.mousePosition = position;
    public void SetMouseButton(int button, bool held) => _state.mouseButtons[button] = held;
    /// <summary>Scrolls once: the next frame reports it, then the wheel is still again.</summary>
    public void Scroll(Vector2 amount) => _state.wheel += amount;

    public void SetTouch(int id, Vector2 position)
    {
        _state.touches.RemoveAll(t => t.id == id);
        _state.touches.Add((id, position));
    }

    public void LiftTouch(int id) => _state.touches.RemoveAll(t => t.id == id);

    public void ConnectGamepad(int pad, bool connected = true) => _state.gamepadConnected[pad] = connected;
    public void SetAxis(int pad, GamepadAxis axis, float value) => _state.gamepadAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
    public void SetButton(int pad, GamepadButton button, bool held) => _state.gamepadButtons[pad, (int)button] = held;
}
