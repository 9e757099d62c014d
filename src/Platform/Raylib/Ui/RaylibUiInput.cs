/*
 * Answers the UI's input queries by polling raylib's current state on each call; it stores nothing
 * itself, so every answer is as fresh as raylib's last event poll.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Ui;

/// <summary>The mouse as pointer 0, and the keyboard and first gamepad as the UI's navigation keys.</summary>
public sealed class RaylibUiInput : IUiInput
{
    /// <summary>
    /// Raylib closes the window on Escape by default; clearing the exit key leaves Escape free to
    /// mean Back.
    /// </summary>
    public RaylibUiInput() => RL.SetExitKey(KeyboardKey.Null);

    public int pointerCount => 1;

    /// <summary>
    /// The index is ignored: any value yields the mouse, with id 0.
    /// </summary>
    public UiPointer GetPointer(int index) => new(0, RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));

    public Vector2 scrollDelta => RL.GetMouseWheelMoveV();

    /// <summary>
    /// Reports the level, not the press: it stays true for as long as the key is down, and unmapped
    /// keys give false.
    /// </summary>
    public bool IsKeyHeld(UiKey key)
    {
        // Shift splits Tab in two, so Next and Previous are not both held in one state.
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool pad = RL.IsGamepadAvailable(0);
        return key switch
        {
            UiKey.Up => RL.IsKeyDown(KeyboardKey.Up) || pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
            UiKey.Down => RL.IsKeyDown(KeyboardKey.Down) || pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
            UiKey.Left => RL.IsKeyDown(KeyboardKey.Left) || pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
            UiKey.Right => RL.IsKeyDown(KeyboardKey.Right) || pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
            UiKey.Next => RL.IsKeyDown(KeyboardKey.Tab) && !shift,
            UiKey.Previous => RL.IsKeyDown(KeyboardKey.Tab) && shift,
            UiKey.Submit => RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter) || RL.IsKeyDown(KeyboardKey.Space)
                || pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            UiKey.Back => RL.IsKeyDown(KeyboardKey.Escape) || pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
            _ => false,
        };
    }
}
