using System.Text;

namespace Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);

/// <summary>
/// The host's log: console and, when a file is given, a log file. Keeps counts so a run can report its health.
/// Writing never throws: a line that cannot be written is dropped and counted. The file is capped; when it is full it
/// becomes the previous log and a new one starts. Paths in the data folder are written relative to it and the home
/// folder as "~", so a shared log does not carry the player's user name.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxFileBytes = 5 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Func<double> _clock;
    private IFileSystem _fs = DiskFileSystem.Instance;
    private string? _path;
    private Stream? _file;
    private long _fileBytes;
    private int _unreported;
    private string? _dataDir;
    private System.Text.RegularExpressions.Regex? _dataDirAlone;
    private readonly string? _home = HomeFolder();

    public Log(Func<double> clock) => _clock = clock;

    public bool WriteToConsole { get; set; } = true;
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>Lines that could not be written to the file (a full disk, a vanished folder).</summary>
    public int DroppedLines { get; private set; }
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Every entry, as it is written; tests listen here.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Starts writing to <paramref name="path"/>; the log of the previous run is kept beside it.</summary>
    public void OpenFile(string path, IFileSystem? fileSystem = null)
    {
        _fs = fileSystem ?? DiskFileSystem.Instance;
        _dataDir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        _dataDirAlone = new System.Text.RegularExpressions.Regex(System.Text.RegularExpressions.Regex.Escape(_dataDir) + @"(?![\w.\-])");
        lock (_gate)
        {
            _path = path;
            if (!StartFile(out var reason, keepPrevious: true)) WriteConsole(LogLevel.Warning, Format(LogLevel.Warning, $"The log file {Shorten(path)} could not be opened: {reason}"));
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message = Shorten(message);
        var entry = new LogEntry(level, message, _clock());
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            var line = Format(level, message, entry.GameTime);
            if (WriteToConsole && level >= ConsoleLevel) WriteConsole(level, line);
            WriteFile(line);
        }
        try { Written?.Invoke(entry); }
        catch (Exception e) { WriteConsole(LogLevel.Error, $"A log listener failed: {e.Message}"); }
    }

    /// <summary>The message with the data folder's paths made relative and the home folder written as "~".</summary>
    public string Shorten(string message)
    {
        if (_dataDir != null)
        {
            message = message.Replace(_dataDir + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
            // The folder itself becomes ".", but "/data2" is another folder, not "./2".
            message = _dataDirAlone!.Replace(message, ".");
        }
        if (_home != null) message = message.Replace(_home, "~", StringComparison.Ordinal);
        return message;
    }

    private string Format(LogLevel level, string message) => Format(level, message, _clock());

    private static string Format(LogLevel level, string message, double time) => $"[{time,9:F3}] {Label(level)} {message}";

    private static void WriteConsole(LogLevel level, string line)
    {
        try { (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line); }
        catch (IOException) { } // a closed terminal must not stop the game
    }

    private void WriteFile(string line)
    {
        if (_path == null) return;
        if (_file == null && !StartFile(out _, keepPrevious: false)) { Drop(); return; }
        if (_unreported > 0)
        {
            if (!TryWrite(Format(LogLevel.Warning, $"{_unreported} log lines could not be written and were dropped."))) { Drop(); return; }
            _unreported = 0;
        }
        if (!TryWrite(line)) Drop();
        else if (_fileBytes >= MaxFileBytes) Rotate();
    }

    private void Drop()
    {
        DroppedLines++;
        _unreported++;
    }

    private bool TryWrite(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            _file!.Write(bytes);
            _fileBytes += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
    }

    private void Rotate()
    {
        CloseFile();
        StartFile(out _, keepPrevious: true);
    }

    /// <summary>Opens the file, first moving an existing one to the previous log's name when asked; answers whether one is open.</summary>
    private bool StartFile(out string reason, bool keepPrevious)
    {
        reason = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path!))!);
            if (keepPrevious && File.Exists(_path)) _fs.Move(_path!, Path.ChangeExtension(_path!, ".previous.log"), overwrite: true);
            _file = _fs.Append(_path!);
            _fileBytes = _file.CanSeek ? _file.Length : 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            reason = e.Message;
            return false;
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
    }

    private static string? HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) || home == "/" ? null : home.TrimEnd(Path.DirectorySeparatorChar);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (_gate) { CloseFile(); _path = null; }
    }
}

/// <summary>Short access to the current host's log from game code.</summary>
public static class Debug
{
    public static void Log(string message) => GameHost.Current.Log.Info(message);
    public static void LogWarning(string message) => GameHost.Current.Log.Warning(message);
    public static void LogError(string message) => GameHost.Current.Log.Error(message);
}
