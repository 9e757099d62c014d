namespace Platform.Engine;

/// <summary>A list of actions wired in a scene (button clicks, enable/disable hooks) and invoked together.</summary>
public class GameEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may change the list (a button rewiring itself); run the ones present when invoked.
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>A list of actions that take a value, such as a slider's or toggle's change listeners.</summary>
public class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}
