/*
 * Copies the input state raylib holds into a RawInput once per Poll, translating raylib's keys,
 * axes and buttons into the engine's own through three static tables. Poll only adds keys and
 * touches and only writes connected pads, clearing nothing, so it expects a frame already reset by
 * its caller. Rumble goes the other way, straight to the pad.
 */
using Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PadAxis = Platform.Input.GamepadAxis;
using PadButton = Platform.Input.GamepadButton;

namespace Platform.Raylib;

/// <summary>Reads the keyboard, mouse, touch points and gamepads that raylib polled for this frame.</summary>
internal sealed class RaylibInput : IInputSource, IGamepadRumble
{
    /// <summary>
    /// Both motors get the same strength.
    /// </summary>
    public void Rumble(int pad, float strength, float seconds) => RL.SetGamepadVibration(pad, strength, strength, seconds);

    /// <summary>
    /// Pairs are tested one by one in Poll, so a raylib key absent from this table never reaches
    /// the engine.
    /// </summary>
    private static readonly (KeyboardKey from, Key to)[] Keys = BuildKeys();

    /// <summary>
    /// Values pass through Poll unscaled, triggers included; the target member's number is the
    /// column written in gamepadAxes.
    /// </summary>
    private static readonly (Raylib_cs.GamepadAxis from, PadAxis to)[] Axes =
    {
        (Raylib_cs.GamepadAxis.LeftX, PadAxis.LeftX), (Raylib_cs.GamepadAxis.LeftY, PadAxis.LeftY),
        (Raylib_cs.GamepadAxis.RightX, PadAxis.RightX), (Raylib_cs.GamepadAxis.RightY, PadAxis.RightY),
        (Raylib_cs.GamepadAxis.LeftTrigger, PadAxis.LeftTrigger), (Raylib_cs.GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    };

    /// <summary>
    /// Face buttons are matched by position rather than by printed letter, so the lowest one is
    /// South on any make of pad.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton from, PadButton to)[] Buttons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, PadButton.South), (Raylib_cs.GamepadButton.RightFaceRight, PadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, PadButton.West), (Raylib_cs.GamepadButton.RightFaceUp, PadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (Raylib_cs.GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, PadButton.Back), (Raylib_cs.GamepadButton.MiddleRight, PadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, PadButton.LeftStick), (Raylib_cs.GamepadButton.RightThumb, PadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, PadButton.DpadUp), (Raylib_cs.GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    public void Poll(RawInput frame)
    {
        // The state is whether a key is held now, not whether it was just pressed; presses and
        // releases have to be found by comparing frames.
        foreach (var (from, to) in Keys)
            if (RL.IsKeyDown(from)) frame.keys.Add(to);
        frame.mousePosition = RL.GetMousePosition();
        // Slots are fixed as 0 left, 1 right and 2 middle.
        frame.mouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        frame.mouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        frame.mouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        frame.wheel = RL.GetMouseWheelMoveV();
        // On the desktop raylib mirrors the mouse into touch point 0; only further points are real fingers.
        int points = RL.GetTouchPointCount();
        // Starting at 1 means a count of 3 adds points 1 and 2, while a count of 0 or 1 adds none.
        // The id travels with the position so a finger can be followed when its index shifts.
        for (int i = 1; i < points; i++) frame.touches.Add((RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            // An absent pad is skipped with its flag, axes and buttons left as the frame had them.
            if (!RL.IsGamepadAvailable(pad)) continue;
            frame.gamepadConnected[pad] = true;
            foreach (var (from, to) in Axes) frame.gamepadAxes[pad, (int)to] = RL.GetGamepadAxisMovement(pad, from);
            foreach (var (from, to) in Buttons) frame.gamepadButtons[pad, (int)to] = RL.IsGamepadButtonDown(pad, from);
        }
    }

    /// <summary>
    /// Builds the key table once, when the type is initialised. Several raylib keys may lead to one
    /// engine key, as both Enter keys do.
    /// </summary>
    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        // These three loops add the same offset to both enums, so each must number its letters,
        // digits and function keys consecutively and in the same order. For instance, i = 2 pairs
        // C with C; a member inserted inside a run would shift the pairs after it.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Keys outside those runs share no common numbering and are paired by name.
        list.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash),
        });
        return list.ToArray();
    }
}
