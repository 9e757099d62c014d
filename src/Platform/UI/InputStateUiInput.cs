using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// The game's input as the UI sees it: the mouse as pointer 0 (hovering too), real touches after it, and the arrow
/// keys, Tab, Enter and Escape with the gamepad's d-pad or left stick, A and B as navigation. Space is left to the game (a
/// handbrake must not press the focused button).
/// </summary>
public sealed class InputStateUiInput(InputState input) : IUiInput
{
    public int pointerCount
    {
        get
        {
            int n = 1;
            var touches = input.touches;
            for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId != 0) n++;
            return n;
        }
    }

    public UiPointer GetPointer(int index)
    {
        if (index == 0) return new UiPointer(0, input.mousePosition, input.GetMouseButton(0));
        var touches = input.touches;
        for (int i = 0, seen = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0 || ++seen != index) continue;
            return new UiPointer(t.fingerId, t.position, t.phase is not (TouchPhase.Ended or TouchPhase.Canceled));
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public Vector2 scrollDelta => input.mouseScrollDelta;

    public bool IsKeyHeld(UiKey key)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        return key switch
        {
            UiKey.Up => input.GetKey(Key.Up) || Pad(GamepadButton.DpadUp) || Stick(GamepadAxis.LeftY, -1),
            UiKey.Down => input.GetKey(Key.Down) || Pad(GamepadButton.DpadDown) || Stick(GamepadAxis.LeftY, +1),
            UiKey.Left => input.GetKey(Key.Left) || Pad(GamepadButton.DpadLeft) || Stick(GamepadAxis.LeftX, -1),
            UiKey.Right => input.GetKey(Key.Right) || Pad(GamepadButton.DpadRight) || Stick(GamepadAxis.LeftX, +1),
            UiKey.Next => input.GetKey(Key.Tab) && !shift,
            UiKey.Previous => input.GetKey(Key.Tab) && shift,
            // Alt+Enter is the window's full-screen switch, not a press of the focused control.
            UiKey.Submit => input.GetKey(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt) || Pad(GamepadButton.South),
            UiKey.Back => input.GetKey(Key.Escape) || Pad(GamepadButton.East),
            _ => false,
        };
    }

    /// <summary>The left stick pushed well over to one side (stick Y grows downwards, like the window's).</summary>
    private bool Stick(GamepadAxis axis, int sign)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (input.GetAxis(pad, axis) * sign > 0.6f) return true;
        return false;
    }

    private bool Pad(GamepadButton b)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (input.GetButton(pad, b)) return true;
        return false;
    }
}
