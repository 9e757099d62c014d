using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace Game.settings;

/// <summary>
/// The key of one driving action on the controls page: a click makes it listen, the next key pressed becomes the
/// action's key (a clash is refused with a message), Escape stops listening.
/// </summary>
public sealed class KeyRebindButton : Component
{
    public DrivingAction action;
    public Text? label;
    public Text? message;
    public Button? button;
    /// <summary>Active while listening, so that Escape cancels the listening rather than closing the panel.</summary>
    public BackHandler? cancel;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _held = new();
    private DrivingKeyBindings? _bindings;

    public bool isListening { get; private set; }

    protected override void Awake()
    {
        _bindings = DrivingKeyBindings.For(Host);
        _bindings.Changed += Refresh;
        button?.onClick.AddListener(Listen);
        cancel?.onBack.AddListener(StopListening);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_bindings != null) _bindings.Changed -= Refresh;
    }

    protected override void OnDisable() => StopListening();

    public void Listen()
    {
        if (isListening) return;
        isListening = true;
        CopyHeld();
        if (label != null) label.text = "Press a key…";
        if (message != null) message.text = "Press the new key for " + DrivingKeyBindings.Label(action) + ", or Escape to keep it.";
        cancel?.gameObject.SetActive(true);
    }

    public void StopListening()
    {
        if (!isListening) return;
        isListening = false;
        cancel?.gameObject.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        if (!isListening) return;
        var keys = PhysicalKeys();
        if (keys == null) return;
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !keys.Contains(key) || _held.Contains(key)) continue;
            if (key == Key.Escape) { StopListening(); return; }
            string? refusal = _bindings!.TryBind(action, key);
            if (message != null)
                message.text = refusal ?? DrivingKeyBindings.Label(action) + " is now on " + DrivingKeyBindings.NameOf(key) + ".";
            if (message != null && refusal != null) message.text = "<color=#E5484D>" + refusal + "</color>";
            StopListening();
            return;
        }
        CopyHeld();
    }

    private void CopyHeld()
    {
        _held.Clear();
        if (PhysicalKeys() is { } keys) _held.UnionWith(keys);
    }

    /// <summary>The keys really held, before the bindings turn them into the standard ones.</summary>
    private IReadOnlySet<Key>? PhysicalKeys()
    {
        var input = Host.GetService<InputState>();
        if (input?.source is KeyRemapSource remap) return remap.physicalKeys;
        if (input == null) return null;
        _scratch.Clear();
        foreach (var key in AllKeys) if (input.GetKey(key)) _scratch.Add(key);
        return _scratch;
    }

    private readonly HashSet<Key> _scratch = new();

    private void Refresh()
    {
        if (label != null && !isListening && _bindings != null) label.text = DrivingKeyBindings.NameOf(_bindings.KeyFor(action));
    }
}
