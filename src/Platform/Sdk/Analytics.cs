using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Sdk;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>One event parameter: a text, a whole number or a floating-point number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
}

/// <summary>The analytics SDK: a dependency check answered on a worker thread, then events and user properties.</summary>
public interface IAnalyticsSdk
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
}

/// <summary>
/// Appends every event as one JSON line {"time": ISO-8601, "name": ..., "params": {...}} to a file, typically
/// &lt;data dir&gt;/analytics.jsonl. Nothing is written until collection has been enabled. An event that cannot be
/// written (a full disk) is dropped and counted, with one warning, so a failing disk never breaks the game's code
/// that logged it.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private readonly string _path;
    private readonly Func<DateTimeOffset> _clock;
    private bool _enabled;

    private readonly MainThreadQueue _mainThread;

    private readonly Log? _log;

    public JsonLinesAnalytics(string path, Func<DateTimeOffset> clock, MainThreadQueue mainThread, Log? log = null)
    {
        _path = path;
        _clock = clock;
        _mainThread = mainThread;
        _log = log;
    }

    /// <summary>Events that could not be written.</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>What the dependency check answers; tests make it fail.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public Dictionary<string, string> UserProperties { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Status;
        return _mainThread.RunOnWorker(() => Task.FromResult(status), 0.1f);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!_enabled) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case double d: w.WriteNumber(p.Name, d); break;
                    case long l: w.WriteNumber(p.Name, l); break;
                    default: w.WriteString(p.Name, p.Value?.ToString() ?? ""); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
                File.AppendAllText(_path, line, NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (DroppedEvents++ == 0) _log?.Warning($"Analytics events could not be written to {_path} ({e.Message}); they are dropped until it works again.");
            }
        }
    }

    public void SetUserProperty(string name, string value) => UserProperties[name] = value;
}

/// <summary>Push messaging: token and message notifications. The local stand-in only records that somebody listens.</summary>
public interface IPushMessaging
{
    event EventHandler<string>? TokenReceived;
    event EventHandler<string>? MessageReceived;
    bool IsRegistered { get; }
}

public sealed class LocalPushMessaging : IPushMessaging
{
    private EventHandler<string>? _token, _message;

    public bool IsRegistered => _token != null || _message != null;

    public event EventHandler<string>? TokenReceived { add => _token += value; remove => _token -= value; }
    public event EventHandler<string>? MessageReceived { add => _message += value; remove => _message -= value; }
}
