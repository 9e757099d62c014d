using System.Diagnostics;
using System.Reflection;

namespace Platform.Engine;

/// <summary>Opens addresses in the user's browser; a seam so tests see what would have been opened.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Hands the address to the desktop's opener without a shell, so the text cannot become a command.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }
}

/// <summary>Facts about the running game and its place on the machine.</summary>
public sealed class Application
{
    private readonly GameHost _host;

    internal Application(GameHost host, string dataDir, IUrlOpener urlOpener)
    {
        _host = host;
        persistentDataPath = dataDir;
        UrlOpener = urlOpener;
        var asm = Assembly.GetEntryAssembly();
        version = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
                  ?? asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Folder for the player's files (preferences, log, analytics).</summary>
    public string persistentDataPath { get; }
    public string identifier { get; set; } = "com.haulharvest.game";
    public string version { get; set; }
    public IUrlOpener UrlOpener { get; set; }

    /// <summary>Frames per second the window host aims for; -1 means as fast as the display allows.</summary>
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Installed memory in megabytes.</summary>
    public int systemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    private volatile bool _quitting;
    /// <summary>Set by <see cref="Quit"/>, also from a signal's thread; the frame loop ends when it sees it.</summary>
    public bool isQuitting => _quitting;

    /// <summary>Opens a web address in the browser; anything but http and https is refused.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _host.Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _host.Log.Warning($"No browser could open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => _quitting = true;

    /// <summary>True while the player is away from the game (window minimised or in the background).</summary>
    public bool isPaused { get; private set; }

    /// <summary>Raised with true when the player leaves the game and with false when they come back.</summary>
    public event Action<bool>? pauseChanged;

    /// <summary>Called by the window host when the game goes to the background or returns.</summary>
    public void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        pauseChanged?.Invoke(paused);
    }

    /// <summary>True while the game's window has the keyboard focus; the player may be in another window otherwise.</summary>
    public bool isFocused { get; private set; } = true;

    /// <summary>Raised with false when the window loses the focus and with true when it gets it back.</summary>
    public event Action<bool>? focusChanged;

    /// <summary>Called by the window host when its window gains or loses the focus.</summary>
    public void SetFocused(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    /// <summary>The default folder for the game's files: the XDG data folder of the user.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "haul-and-harvest");
    }
}
