using System.Numerics;

namespace Platform.UI;

/// <summary>A finger or the mouse as the UI sees it this frame: position in window pixels (origin top-left).</summary>
public readonly record struct UiPointer(int id, Vector2 position, bool isDown);

/// <summary>The keys the UI listens to. The window maps arrows, Tab, Enter/Space, Escape and the gamepad onto them.</summary>
public enum UiKey { Up, Down, Left, Right, Next, Previous, Submit, Back }

/// <summary>
/// The state of the pointers and navigation keys now; the UI works out presses and releases itself by comparing
/// frames. The mouse is pointer 0 and is reported even when no button is down (hover).
/// </summary>
public interface IUiInput
{
    int pointerCount { get; }
    UiPointer GetPointer(int index);
    bool IsKeyHeld(UiKey key);
    /// <summary>Wheel movement this frame (+Y scrolls up).</summary>
    Vector2 scrollDelta { get; }
}

/// <summary>Input that a test or a script sets by hand.</summary>
public sealed class ScriptedUiInput : IUiInput
{
    private readonly List<UiPointer> _pointers = new();
    private readonly HashSet<UiKey> _held = new();

    public int pointerCount => _pointers.Count;
    public UiPointer GetPointer(int index) => _pointers[index];
    public bool IsKeyHeld(UiKey key) => _held.Contains(key);
    public Vector2 scrollDelta { get; set; }

    /// <summary>Moves pointer <paramref name="id"/> (keeping its button state), adding it when it is new.</summary>
    public void Move(Vector2 position, int id = 0) => Set(id, position, Find(id) is { } p && p.isDown);

    public void Press(Vector2 position, int id = 0) => Set(id, position, true);

    public void Release(int id = 0)
    {
        if (Find(id) is { } p) Set(id, p.position, false);
    }

    /// <summary>Takes a finger away entirely (the mouse stays, hovering).</summary>
    public void Lift(int id) => _pointers.RemoveAll(p => p.id == id);

    public void HoldKey(UiKey key) => _held.Add(key);
    public void ReleaseKey(UiKey key) => _held.Remove(key);

    private UiPointer? Find(int id)
    {
        foreach (var p in _pointers) if (p.id == id) return p;
        return null;
    }

    private void Set(int id, Vector2 position, bool down)
    {
        var value = new UiPointer(id, position, down);
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].id == id) { _pointers[i] = value; return; }
        _pointers.Add(value);
    }
}
