namespace Platform.Engine;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait }

/// <summary>The display surface as game code sees it. The window host keeps the size current and applies requests.</summary>
public sealed class Screen
{
    public const int NeverSleep = -1;

    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;
    public bool fullScreen { get; set; }
    public ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public int sleepTimeout { get; set; } = NeverSleep;
    /// <summary>Share of the window's size at which the 3D view is drawn (then scaled up to fill it), 0.25..1.</summary>
    public float renderScale { get => _renderScale; set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f; }
    private float _renderScale = 1f;
    /// <summary>True while a benchmark measures frames: nothing may then shrink the view to save time, so a slow frame shows as slow.</summary>
    public bool measuring { get; set; }
    /// <summary>Whether UI that hides the whole 3D view is shown (<see cref="ViewCover"/>): the view is then not drawn.</summary>
    public bool viewCovered => _covers > 0;
    private int _covers;

    internal void CountCover(int change) => _covers = Math.Max(0, _covers + change);

    /// <summary>Raised when game code asks for another resolution; the window host applies it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) return;
        fullScreen = full;
        ResolutionRequested?.Invoke(w, h, full);
        width = w;
        height = h;
    }

    /// <summary>Called by the window host when the window's size changes.</summary>
    public void SetSize(int w, int h) { width = w; height = h; }
}

/// <summary>Graphics quality 0 (low), 1 (medium) or 2 (high); renderers follow <see cref="Changed"/>.</summary>
public sealed class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };
    private int _level = 1;

    public int level => _level;
    public event Action<int>? Changed;

    public void SetQualityLevel(int index)
    {
        index = Math.Clamp(index, 0, names.Length - 1);
        if (index == _level) return;
        _level = index;
        Changed?.Invoke(index);
    }
}

/// <summary>Wall-clock dates for calendar rules (daily rewards, achievements); injectable so tests set the date.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
