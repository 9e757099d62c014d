/*
 * Supplies what engine tests share: a host that runs without a window, and a component that writes
 * down its lifecycle calls. A test creates objects through the fixture, steps the host, then reads
 * the journal or the log entries. Disposing the fixture disposes its host.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>A headless host with in-memory preferences and a log that the test can read.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logged = new();

    public EngineFixture(string? dataDir = null)
    {
        Host = new HeadlessHost(new HostOptions { DataDir = dataDir, LogToConsole = false });
        // The handler is attached after the host is built, so entries written during construction
        // are not in the list.
        Host.Log.Written += Logged.Add;
    }

    public GameObject Object(string name = "obj") => new(Host, name);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list. To see the order across several, assign them one
    /// list and give each its own label.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string what) => Journal.Add($"{Label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
