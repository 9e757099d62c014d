using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Engine;
using Platform.Input;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Game.settings;

/// <summary>
/// The desktop's own keys, on every screen: F11 or Alt+Enter switch full screen, F12 saves a screenshot into the
/// data folder's <see cref="ScreenshotFolder"/> and says so in a short toast. Also the one place that sets the
/// window's size and full-screen state, storing them for the next start.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public const string ScreenshotFolder = "screenshots";
    public const string WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight", FullScreenKey = "FullScreen";
    /// <summary>The window sizes the graphics tab offers.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    private const float ToastSeconds = 2.5f;

    public Text? toast;
    public CanvasGroup? toastGroup;
    private float _toastLeft;
    private IScreenshots? _screenshots;
    private readonly HashSet<string> _asked = new();

    public static DesktopShortcuts Create(GameHost host)
    {
        if (FindObjectOfType<DesktopShortcuts>() is { } existing) return existing;
        var canvas = UiFactory.Canvas("Desktop Toasts", 950);
        DontDestroyOnLoad(canvas.gameObject);
        var area = UiFactory.Rect(canvas.transform, "Screen");
        area.Stretch();
        area.gameObject.AddComponent<SafeArea>();
        var pill = UiFactory.Panel(area.transform, "Toast", new Vector2(900, 76));
        pill.cornerRadius = 38;
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -UiTheme.Default.safeMargin), new Vector2(900, 76), new Vector2(0.5f, 1));
        var text = UiFactory.Text(pill.transform, "Text", "", UiTheme.Default.smallSize + 2, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch(24, 24, 0, 0);
        text.wrap = false;
        text.bestFit = true;
        var group = pill.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0; g.blocksRaycasts = false; });
        pill.gameObject.SetActive(false);
        return canvas.gameObject.AddComponent<DesktopShortcuts>(d => { d.toast = text; d.toastGroup = group; });
    }

    protected override void OnEnable()
    {
        _screenshots = Host.GetService<IScreenshots>();
        if (_screenshots != null) _screenshots.ScreenshotSaved += OnScreenshotSaved;
    }

    protected override void OnDisable()
    {
        if (_screenshots != null) _screenshots.ScreenshotSaved -= OnScreenshotSaved;
    }

    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (input != null)
        {
            bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
            if (input.GetKeyDown(Key.F11) || alt && input.GetKeyDown(Key.Enter)) ToggleFullScreen();
            if (input.GetKeyDown(Key.F12)) SaveScreenshot();
        }
        if (_toastLeft <= 0 || toastGroup == null) return;
        _toastLeft -= Time.unscaledDeltaTime;
        toastGroup.alpha = Math.Clamp(_toastLeft / 0.4f, 0f, 1f);
        if (_toastLeft <= 0) toastGroup.gameObject.SetActive(false);
    }

    public void ToggleFullScreen() => SetWindow(Host, StoredSize(Host), !Host.Screen.fullScreen);

    /// <summary>Resizes the window or switches full screen, and stores both for the next start.</summary>
    public static void SetWindow(GameHost host, (int width, int height) size, bool fullScreen)
    {
        host.Prefs.SetInt(WindowWidthKey, size.width);
        host.Prefs.SetInt(WindowHeightKey, size.height);
        host.Prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        host.Screen.SetResolution(size.width, size.height, fullScreen);
    }

    /// <summary>The windowed size last chosen, or the window's size now.</summary>
    public static (int width, int height) StoredSize(GameHost host)
    {
        int w = host.Prefs.GetInt(WindowWidthKey, 0), h = host.Prefs.GetInt(WindowHeightKey, 0);
        return w >= 640 && h >= 360 ? (w, h) : host.Screen.fullScreen ? WindowSizes[0] : (host.Screen.width, host.Screen.height);
    }

    /// <summary>Applies the window stored by the graphics tab or F11; the command line calls it only when it chose none itself.</summary>
    public static void ApplyStoredWindow(GameHost host)
    {
        if (!host.Prefs.HasKey(FullScreenKey)) return;
        var size = StoredSize(host);
        bool full = host.Prefs.GetInt(FullScreenKey, 0) == 1;
        if (full != host.Screen.fullScreen || !full && size != (host.Screen.width, host.Screen.height)) host.Screen.SetResolution(size.width, size.height, full);
    }

    public void SaveScreenshot()
    {
        if (_screenshots == null) { Show("Screenshots need a window"); return; }
        string name = "haul-and-harvest-" + Host.WallClock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.GetFullPath(Path.Combine(Host.Application.persistentDataPath, ScreenshotFolder, name));
        _asked.Add(path);
        _screenshots.TakeScreenshot(path);
    }

    // Only the player's own screenshots get a toast; a script's pictures stay clean.
    private void OnScreenshotSaved(string path, bool saved)
    {
        if (!_asked.Remove(path)) return;
        Show(saved ? "Screenshot saved: " + ScreenshotFolder + "/" + Path.GetFileName(path) : "The screenshot could not be saved");
    }

    /// <summary>A short message at the top of the screen that fades after a moment.</summary>
    public void Show(string message)
    {
        if (toast == null || toastGroup == null) return;
        toast.text = message;
        toastGroup.gameObject.SetActive(true);
        toastGroup.alpha = 1;
        _toastLeft = ToastSeconds;
    }
}
