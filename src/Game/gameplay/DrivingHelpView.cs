using Game.settings;
using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace Game.gameplay;

/// <summary>
/// Keeps the help panel's lines, or the key-hint strip, in step with the key bindings and the device in use: a
/// rebinding or a first gamepad press rewrites them at once.
/// </summary>
public sealed class DrivingHelpView : Component
{
    /// <summary>The help panel's lines, one text each; empty for the strip.</summary>
    public Text[] lines = [];
    /// <summary>The one-line strip; null for the panel.</summary>
    public Text? strip;

    private DrivingKeyBindings? _keys;
    private bool _dirty = true, _gamepad;

    protected override void OnEnable()
    {
        _keys = DrivingKeyBindings.For(Host);
        _keys.Changed += MarkDirty;
        _dirty = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_keys != null) _keys.Changed -= MarkDirty;
    }

    private void MarkDirty()
    {
        _dirty = true;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool gamepad = DrivingHelp.GamepadInUse(Host.GetService<InputState>());
        if (!_dirty && gamepad == _gamepad || _keys == null) return;
        _dirty = false;
        _gamepad = gamepad;
        if (strip != null) strip.text = DrivingHelp.Strip(_keys, gamepad);
        var text = DrivingHelp.Lines(_keys, gamepad);
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i].text = i < text.Length ? text[i] : "";
            lines[i].gameObject.SetActive(i < text.Length);
        }
    }
}

/// <summary>Shows its group for the first seconds after it opens, then fades it out (real time, so a pause does not hold it).</summary>
public sealed class FadeAfterSeconds : Component
{
    public CanvasGroup? group;
    public float visibleSeconds = 6f, fadeSeconds = 1f;
    private float _shownFor;

    protected override void OnEnable()
    {
        _shownFor = 0;
        if (group != null) group.alpha = 1;
    }

    protected override void Update()
    {
        if (group == null) return;
        _shownFor += Time.unscaledDeltaTime;
        group.alpha = Math.Clamp(1f - (_shownFor - visibleSeconds) / fadeSeconds, 0f, 1f);
    }
}

/// <summary>The horn and headlights of the player's truck for the HUD buttons; the lights key (L unless rebound) toggles them too.</summary>
public sealed class HornAndLights : Component
{
    private Platform.Vehicles.VehicleController? Truck => Platform.Vehicles.VehicleSceneManager.For(Host).activePlayerVehicle;

    protected override void Update()
    {
        // The bindings hand the player's lights key on as the standard one.
        if (Host.GetService<InputState>()?.GetKeyDown(DrivingKeyBindings.StandardKey(DrivingAction.Lights)) == true) Toggle();
    }

    public void Toggle()
    {
        if (Truck?.GetComponent<Headlights>() is { } lights) lights.switchedOn = !lights.isOn;
    }

    public void Honk() => Truck?.gameObject.GetComponentInChildren<Platform.Vehicles.VehicleSounds>()?.Honk();
}
