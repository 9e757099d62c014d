namespace Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);

/// <summary>The host's log: console and, when a file is given, a log file. Keeps counts so a run can report its health.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly Func<double> _clock;
    private StreamWriter? _file;

    public Log(Func<double> clock) => _clock = clock;

    public bool WriteToConsole { get; set; } = true;
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Every entry, as it is written; tests listen here.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Starts writing to <paramref name="path"/>; the log of the previous run is kept beside it.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"The log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _clock());
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            var line = $"[{entry.GameTime,9:F3}] {Label(level)} {message}";
            if (WriteToConsole && level >= ConsoleLevel)
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}

/// <summary>Short access to the current host's log from game code.</summary>
public static class Debug
{
    public static void Log(string message) => GameHost.Current.Log.Info(message);
    public static void LogWarning(string message) => GameHost.Current.Log.Warning(message);
    public static void LogError(string message) => GameHost.Current.Log.Error(message);
}
