using Platform.Engine;
using Platform.Input;

namespace Game.settings;

/// <summary>The driving actions a player can put on keys of their choice.</summary>
public enum DrivingAction
{
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake, GearUp, GearDown, Horn, Camera, Reset, Lights,
}

/// <summary>
/// The player's keys for driving, one per action, stored as preferences "Key_" + action. The vehicle package reads
/// its standard keys; <see cref="KeyRemapSource"/> turns the player's keys into those, so every driving control
/// follows the bindings. A key already used by another action, or one the menus need, is refused.
/// </summary>
public sealed class DrivingKeyBindings
{
    public static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    /// <summary>The keys the vehicle package listens to, which are also the defaults.</summary>
    private static readonly Key[] Standard = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.E, Key.Q, Key.H, Key.C, Key.R, Key.L];

    /// <summary>Fixed second keys and the gamepad, shown next to each binding.</summary>
    private static readonly string[] SecondKey = ["Up", "Down", "Left", "Right", "", "", "", "", "", "", ""];
    private static readonly string[] Gamepad = ["RT", "LT", "Left stick", "Left stick", "A", "RB", "LB", "", "Y", "", ""];

    /// <summary>Keys that stay with the menus and the fixed arrow driving.</summary>
    private static readonly HashSet<Key> Reserved = [Key.None, Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right];

    private readonly Key[] _keys = new Key[Standard.Length];
    private readonly Preferences _prefs;

    private DrivingKeyBindings(Preferences prefs)
    {
        _prefs = prefs;
        for (int i = 0; i < _keys.Length; i++)
        {
            int stored = prefs.GetInt(PrefKey((DrivingAction)i), (int)Standard[i]);
            _keys[i] = Enum.IsDefined(typeof(Key), stored) && !Reserved.Contains((Key)stored) ? (Key)stored : Standard[i];
        }
    }

    public static DrivingKeyBindings For(GameHost host)
    {
        var b = host.GetService<DrivingKeyBindings>();
        if (b == null) host.SetService(b = new DrivingKeyBindings(host.Prefs));
        return b;
    }

    /// <summary>Routes the host's keyboard through the bindings (once per host).</summary>
    public static DrivingKeyBindings Install(GameHost host)
    {
        var bindings = For(host);
        var input = InputState.Of(host);
        if (input.source is not KeyRemapSource) input.source = new KeyRemapSource(input.source, bindings);
        return bindings;
    }

    public event Action? Changed;

    public static string PrefKey(DrivingAction action) => "Key_" + action;
    public static Key StandardKey(DrivingAction action) => Standard[(int)action];
    public static string SecondKeyOf(DrivingAction action) => SecondKey[(int)action];
    public static string GamepadOf(DrivingAction action) => Gamepad[(int)action];

    public Key KeyFor(DrivingAction action) => _keys[(int)action];

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/>; answers null, or why it was refused.</summary>
    public string? TryBind(DrivingAction action, Key key)
    {
        if (Reserved.Contains(key)) return NameOf(key) + " is kept for the menus and the arrow keys";
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key && i != (int)action) return NameOf(key) + " is already used for " + Label((DrivingAction)i);
        _keys[(int)action] = key;
        _prefs.SetInt(PrefKey(action), (int)key);
        Changed?.Invoke();
        return null;
    }

    public void ResetToStandard()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = Standard[i];
            _prefs.SetInt(PrefKey((DrivingAction)i), (int)Standard[i]);
        }
        Changed?.Invoke();
    }

    public static string Label(DrivingAction action) => action switch
    {
        DrivingAction.Accelerate => "Accelerate",
        DrivingAction.Brake => "Brake / reverse",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Handbrake => "Handbrake",
        DrivingAction.GearUp => "Gear up",
        DrivingAction.GearDown => "Gear down",
        DrivingAction.Horn => "Horn",
        DrivingAction.Camera => "Camera",
        DrivingAction.Lights => "Lights",
        _ => "Reset truck",
    };

    public static string NameOf(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    internal void Translate(HashSet<Key> physical, HashSet<Key> into)
    {
        for (int i = 0; i < Standard.Length; i++) into.Remove(Standard[i]);
        for (int i = 0; i < _keys.Length; i++)
            if (physical.Contains(_keys[i])) into.Add(Standard[i]);
    }
}

/// <summary>Wraps the keyboard so that the player's driving keys arrive as the standard keys the vehicle reads.</summary>
public sealed class KeyRemapSource(IInputSource inner, DrivingKeyBindings bindings) : IInputSource
{
    private readonly HashSet<Key> _physical = new();

    public IInputSource inner { get; } = inner;
    /// <summary>The keys really held this frame, before the bindings (what a rebinding listens to).</summary>
    public IReadOnlySet<Key> physicalKeys => _physical;

    public void Poll(RawInput frame)
    {
        inner.Poll(frame);
        _physical.Clear();
        _physical.UnionWith(frame.keys);
        bindings.Translate(_physical, frame.keys);
    }
}
