using Platform.Input;

namespace Game.services;

/// <summary>
/// Whether the player is doing anything right now. On the desktop a held key or a gamepad counts as much as a touch:
/// a player steering with the keyboard is not idle.
/// </summary>
public static class PlayerActivity
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    private const float AxisDeadZone = 0.2f;

    public static bool Any(InputState input)
    {
        if (input.touchCount > 0 || input.GetMouseButton(1)) return true;
        foreach (var key in Keys) if (input.GetKey(key)) return true;
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            foreach (var axis in Axes) if (MathF.Abs(input.GetAxis(pad, axis)) > AxisDeadZone) return true;
            foreach (var button in Buttons) if (input.GetButton(pad, button)) return true;
        }
        return false;
    }
}
