namespace Platform.Engine;

/// <summary>
/// Short messages for the player that no scene owns, such as files that could not be read or saved. Each has a key,
/// so a repeated problem replaces its message instead of piling up; a notice lasts a number of seconds of real time
/// or until it is hidden.
/// </summary>
public sealed class PlayerNotices(Time time)
{
    public readonly record struct Notice(string Key, string Text, double Until);

    private readonly List<Notice> _notices = new();

    public void Show(string key, string text, double seconds = double.PositiveInfinity)
    {
        Hide(key);
        _notices.Add(new Notice(key, text, time.unscaledTimeAsDouble + seconds));
        Version++;
    }

    public void Hide(string key)
    {
        if (_notices.RemoveAll(n => n.Key == key) > 0) Version++;
    }

    /// <summary>Changes whenever the notices showing change; a display redraws its text only then.</summary>
    public int Version
    {
        get
        {
            double now = time.unscaledTimeAsDouble;
            for (int i = _notices.Count - 1; i >= 0; i--)
                if (_notices[i].Until <= now) { _notices.RemoveAt(i); field++; }
            return field;
        }
        private set => field = value;
    }

    /// <summary>The notices still showing, oldest first.</summary>
    public IReadOnlyList<Notice> Current
    {
        get
        {
            _ = Version;
            return _notices;
        }
    }
}
