using Platform.Input;

namespace Game.settings;

/// <summary>
/// What the help panel and the key-hint strip say, written from the live key bindings, so a key the player moves
/// is the key the game names. With a gamepad in use the face buttons are named in their own colours.
/// </summary>
public static class DrivingHelp
{
    /// <summary>The lines of the help panel: every driving action with its key or button.</summary>
    public static string[] Lines(DrivingKeyBindings keys, bool gamepad)
    {
        if (gamepad)
            return
            [
                Pad("RT") + ": accelerate · " + Pad("LT") + ": brake, then reverse",
                Pad("Left stick") + ": steer",
                Pad("A") + ": handbrake",
                Pad("RB") + " / " + Pad("LB") + ": gear up / down (manual gears)",
                Pad("Y") + ": change camera",
                Pad("Start") + ": pause · " + Pad("B") + ": back in menus",
            ];
        return
        [
            Key(keys, DrivingAction.Accelerate) + " or Up: accelerate · " + Key(keys, DrivingAction.Brake) + " or Down: brake, then reverse",
            Key(keys, DrivingAction.SteerLeft) + " and " + Key(keys, DrivingAction.SteerRight) + " or Left and Right: steer",
            Key(keys, DrivingAction.Handbrake) + ": handbrake",
            Key(keys, DrivingAction.GearUp) + " / " + Key(keys, DrivingAction.GearDown) + ": gear up / down (manual gears)",
            Key(keys, DrivingAction.Camera) + ": change camera · " + Key(keys, DrivingAction.Reset) + ": reset truck",
            Key(keys, DrivingAction.Horn) + ": horn · " + Key(keys, DrivingAction.Lights) + ": lights",
            "Esc: pause · F11: full screen · F12: screenshot",
        ];
    }

    /// <summary>The one-line reminder shown along the bottom of the first seconds of a level.</summary>
    public static string Strip(DrivingKeyBindings keys, bool gamepad)
    {
        if (gamepad)
            return string.Join(" · ", Pad("RT") + " drive", Pad("LT") + " brake", Pad("A") + " handbrake", Pad("Y") + " camera", Pad("Start") + " pause");
        return string.Join(" · ",
            Key(keys, DrivingAction.Accelerate) + " " + Key(keys, DrivingAction.SteerLeft) + " " + Key(keys, DrivingAction.Brake) + " " + Key(keys, DrivingAction.SteerRight) + " drive",
            Key(keys, DrivingAction.Handbrake) + " handbrake", Key(keys, DrivingAction.Camera) + " camera", Key(keys, DrivingAction.Reset) + " reset",
            Key(keys, DrivingAction.Horn) + " horn", "Esc pause");
    }

    private static string Key(DrivingKeyBindings keys, DrivingAction action) => DrivingKeyBindings.NameOf(keys.KeyFor(action));

    /// <summary>A gamepad control, the face buttons in the colours printed on them.</summary>
    private static string Pad(string button) => button switch
    {
        "A" => "<color=#2EB872>(A)</color>",
        "B" => "<color=#E5484D>(B)</color>",
        "X" => "<color=#2F80ED>(X)</color>",
        "Y" => "<color=#F2C230>(Y)</color>",
        _ => "<color=#AFC0D2>" + button + "</color>",
    };

    /// <summary>Whether the player is on a gamepad now: hints follow the device last pressed.</summary>
    public static bool GamepadInUse(InputState? input) => input?.lastDevice == InputDevice.Gamepad;
}
