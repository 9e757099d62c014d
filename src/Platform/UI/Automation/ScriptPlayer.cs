using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace Platform.UI.Automation;

/// <summary>Lays scripted keys and a scripted mouse over the real devices, so a script and a player can share a window.</summary>
public sealed class ScriptedInputLayer(IInputSource inner) : IInputSource
{
    public readonly HashSet<Key> keys = new();
    public Vector2? mousePosition;
    public bool mouseDown;

    public void Poll(RawInput frame)
    {
        inner.Poll(frame);
        frame.keys.UnionWith(keys);
        if (mousePosition is { } p)
        {
            frame.mousePosition = p;
            frame.mouseButtons[0] = mouseDown;
        }
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> with the same inputs a player gives: a click moves the mouse over the named
/// control, presses and releases it; keys are pressed, held and released. A click waits for its control to appear
/// and for nothing (an advert, a dialog) to lie in front of it.
/// </summary>
public sealed class ScriptPlayer : IFrameSystem
{
    /// <summary>How long a click waits for its control before the script gives up on it.</summary>
    public const double ClickWaitSeconds = 15;

    private readonly GameHost _host;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly ScriptedInputLayer _layer;
    private readonly Action<string>? _takeScreenshot;
    private readonly double _start;
    private int _next;
    private int _clickPhase;
    private double _clickSince;
    private Key _tap = Key.None;

    private ScriptPlayer(GameHost host, InputScript script, ScriptedInputLayer layer, Action<string>? takeScreenshot)
    {
        _host = host;
        _steps = script.steps;
        _layer = layer;
        _takeScreenshot = takeScreenshot;
        _start = host.Time.unscaledTimeAsDouble;
    }

    public FramePhase Phase => FramePhase.Input;
    public bool isFinished => _next >= _steps.Count;
    /// <summary>When set, a click whose control never appears ends the run as a failure instead of being skipped.</summary>
    public bool stopOnMissingControl { get; set; }
    /// <summary>Why the script stopped early, or null.</summary>
    public string? failure { get; private set; }

    /// <summary>Starts playing <paramref name="script"/> on the host's input; screenshots go to <paramref name="takeScreenshot"/> when it is given.</summary>
    public static ScriptPlayer Install(GameHost host, InputScript script, Action<string>? takeScreenshot)
    {
        var input = InputState.Of(host);
        var layer = new ScriptedInputLayer(input.source);
        input.source = layer;
        var player = new ScriptPlayer(host, script, layer, takeScreenshot);
        host.AddSystem(player);
        return player;
    }

    public void Run(GameHost host)
    {
        if (_tap != Key.None) { _layer.keys.Remove(_tap); _tap = Key.None; }
        while (_next < _steps.Count)
        {
            var step = _steps[_next];
            if (host.Time.unscaledTimeAsDouble - _start < step.at - 1e-9) return;
            if (!Perform(step)) return;
            _next++;
        }
    }

    /// <summary>Carries out a step, or a frame of it; answers whether the step is done.</summary>
    private bool Perform(ScriptStep step)
    {
        switch (step.verb)
        {
            case ScriptVerb.Click: return Click(step);
            case ScriptVerb.Press:
                _layer.keys.Add(step.key);
                _tap = step.key;
                return true;
            case ScriptVerb.Hold: _layer.keys.Add(step.key); return true;
            case ScriptVerb.Release: _layer.keys.Remove(step.key); return true;
            case ScriptVerb.Screenshot:
                if (_takeScreenshot != null) _takeScreenshot(step.argument);
                else _host.Log.Warning($"Script line {step.line}: screenshots need a window; skipped.");
                return true;
            default:
                _host.Log.Info($"Script line {step.line}: quit.");
                _host.Application.Quit();
                return true;
        }
    }

    private bool Click(ScriptStep step)
    {
        if (_clickPhase == 0)
        {
            var target = Find(step.argument);
            if (target == null)
            {
                if (_clickSince == 0) _clickSince = _host.Time.unscaledTimeAsDouble;
                if (_host.Time.unscaledTimeAsDouble - _clickSince < ClickWaitSeconds) return false;
                _clickSince = 0;
                if (!stopOnMissingControl)
                {
                    _host.Log.Warning($"Script line {step.line}: no control named '{step.argument}' appeared; skipped.");
                    return true;
                }
                failure = $"Script line {step.line}: no control named '{step.argument}' appeared";
                _host.Log.Error(failure + "; the run stops.");
                _next = _steps.Count;
                _host.Application.Quit();
                return false;
            }
            _layer.mousePosition = target.screenRect.center;
            _layer.mouseDown = false;
            _clickPhase = 1;
            return false;
        }
        if (_clickPhase == 1) { _layer.mouseDown = true; _clickPhase = 2; return false; }
        _layer.mouseDown = false;
        _clickPhase = 0;
        _clickSince = 0;
        return true;
    }

    /// <summary>
    /// The control a script names on screen, one that takes clicks first (an icon may share its name). A name may be
    /// a path, "ModeScreen/City Card": the last part names the control, the parts before it objects that enclose it,
    /// in order but not necessarily its direct parents. A clickable control may also be named by the label it shows
    /// ("Yes, let's go"). Case and spaces do not count.
    /// </summary>
    private RectTransform? Find(string name)
    {
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Simplify).ToArray();
        if (parts.Length == 0) return null;
        bool Named(GameObject g) => Simplify(g.name) == parts[^1]
            || (g.GetComponent<Selectable>() != null && g.GetComponentInChildren<Text>() is { } label && Simplify(label.text) == parts[^1]);
        bool OnScreen(GameObject g) => Named(g) && g.activeInHierarchy && g.GetComponent<RectTransform>() is { } r && r.screenRect.width > 0 && InsidePath(g, parts);
        var found = _host.Scenes.Search(g => OnScreen(g) && g.GetComponent<Selectable>() is { interactable: true } && Uncovered(g), false)
                    ?? _host.Scenes.Search(g => OnScreen(g) && Uncovered(g), false);
        return found?.GetComponent<RectTransform>();
    }

    /// <summary>Whether a click at the control's centre reaches it, not an advert or a dialog in front of it.</summary>
    private bool Uncovered(GameObject g)
    {
        var hit = UiSystem.For(_host).Raycast(g.GetComponent<RectTransform>()!.screenRect.center);
        if (hit == null) return g.GetComponent<Graphic>() == null;
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == g.transform) return true;
        return false;
    }

    private static bool InsidePath(GameObject g, string[] parts)
    {
        int i = parts.Length - 2;
        for (var t = g.transform.parent; t != null && i >= 0; t = t.parent)
            if (Simplify(t.gameObject.name) == parts[i]) i--;
        return i < 0;
    }

    private static string Simplify(string name) => name.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
}
