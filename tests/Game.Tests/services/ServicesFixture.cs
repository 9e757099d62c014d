/*
 * Sets up a headless host with the service SDKs for a test and collects its log entries in memory.
 * The constructor installs the SDKs only; Started then creates the service objects and runs the
 * host until they are up, so Config, which reads the manager's Instance, is meant for use after
 * it. WithRemote prepares a folder with an adjusted copy of the shipped remote document, and
 * Started repeats the same overrides on the authored variables. Dispose shuts the host down and
 * deletes the data folder if the fixture owns it.
 */
using Game.services;
using Platform.Engine;
using Platform.Sdk;

namespace Game.Tests.services;

/// <summary>A headless host with the service stand-ins and, on request, the service objects; its log is readable.</summary>
public sealed class ServicesFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logged = new();
    public readonly ServiceSdks Sdks;
    public readonly string DataDir;
    /// <summary>
    /// True when Dispose has to delete DataDir: the fixture made up the folder itself, or the
    /// creator handed over ownership.
    /// </summary>
    private readonly bool _ownsDir;

    /// <summary>
    /// Overrides by remote key, filled by WithRemote and read by Started; empty for a fixture built
    /// directly.
    /// </summary>
    private readonly Dictionary<string, object> _remote = new();

    /// <summary>Serves the shipped remote document with <paramref name="overrides"/> applied, and authors the same values.</summary>
    public static ServicesFixture WithRemote(params (string key, object value)[] overrides)
    {
        var dir = TempDir.New();
        Directory.CreateDirectory(dir);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RemoteConfigDefaults.DocumentPath))!.AsObject();
        // Replaces the key's value or adds the key if the shipped document lacks it.
        foreach (var (k, v) in overrides) doc[k] = System.Text.Json.JsonSerializer.SerializeToNode(v);
        var path = Path.Combine(dir, "remote.json");
        File.WriteAllText(path, doc.ToJsonString());
        // Ownership is passed explicitly, because a given folder would otherwise be left for the
        // caller to delete.
        var f = new ServicesFixture(new ServiceSettings { RemoteConfigSource = path, Ads = new AdNetworkSettings { LoadDelay = 0.5f } }, dir, ownsDir: true);
        foreach (var (k, v) in overrides) f._remote[k] = v;
        return f;
    }

    public ServicesFixture(ServiceSettings? settings = null, string? dataDir = null, ManualWallClock? clock = null, bool ownsDir = false)
    {
        _ownsDir = ownsDir || dataDir == null;
        DataDir = dataDir ?? TempDir.New();
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, LogToConsole = false, WallClock = clock });
        // Subscribed before the SDKs are installed, so entries written during installation are
        // collected too.
        Host.Log.Written += Logged.Add;
        Sdks = ServiceSdks.Install(Host, settings ?? new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 0.5f } });
    }

    /// <summary>
    /// The cast throws if another mediation was installed.
    /// </summary>
    public LocalAdMediation Mediation => (LocalAdMediation)Sdks.Mediation;
    public AdPresenter Presenter => Sdks.Presenter;
    public bool Online { get => Sdks.Connectivity.IsReachable; set => Sdks.Connectivity.IsReachable = value; }

    /// <summary>Creates the service objects and runs until remote values, analytics and the ad SDK are up.</summary>
    public ServicesFixture Started()
    {
        ServiceObjects.Create(Host);
        // Runs before this method advances the host, so an override is already in force while the
        // fetch is pending and does not change when the document arrives.
        foreach (var v in RemoteConfigManager.Instance!.remoteConfigVariables)
        {
            if (!_remote.TryGetValue(v.Key, out var value)) continue;
            // Anything that is not a bool goes through Convert.ToInt32, so a fraction is rounded
            // and text that is no number throws.
            if (value is bool b) v.boolValue = b; else v.integerValue = Convert.ToInt32(value);
        }
        // The result is dropped on purpose: offline, or with an unusable document, the condition
        // never comes true and the run goes on when the limit of 10 is reached.
        Host.RunUntil(() => RemoteConfigManager.Instance?.isInitialized == true && FirebaseAnalytics.isReady
                            && AdsManagerWrapper.Instance?.InitSucceded == true, 10);
        Host.RunFor(1.5);
        return this;
    }

    public RemoteConfigManager Config => RemoteConfigManager.Instance!;

    /// <summary>Sets a remote variable in place, as a fetch would have left it.</summary>
    public void Set(AD_Placeholders p, bool value) => Config.remoteConfigVariables.Find(v => v.AD_Placeholders == p)!.boolValue = value;
    /// <summary>
    /// Changes the first entry of the placeholder, the one the getters answer from. A placeholder
    /// missing from the list throws.
    /// </summary>
    public void Set(AD_Placeholders p, int value) => Config.remoteConfigVariables.Find(v => v.AD_Placeholders == p)!.integerValue = value;

    /// <summary>
    /// Matches the whole message, not a part of it.
    /// </summary>
    public bool LoggedLine(string message) => Logged.Exists(e => e.Message == message);

    public string AnalyticsPath => Path.Combine(DataDir, "analytics.jsonl");
    /// <summary>
    /// Gives an empty array while no analytics file has been written.
    /// </summary>
    public string[] AnalyticsLines => File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];

    public void Dispose()
    {
        // The host goes first, so the folder is removed only after the host has shut down.
        Host.Dispose();
        if (_ownsDir) TempDir.Delete(DataDir);
    }
}

public static class TempDir
{
    /// <summary>
    /// Only composes a unique path; whoever uses it has to create the folder.
    /// </summary>
    public static string New() => Path.Combine(Path.GetTempPath(), "hh-services-" + Guid.NewGuid().ToString("N"));

    public static void Delete(string dir)
    {
        // A missing folder is fine, and an IOException, such as from a file still in use, is
        // swallowed so that cleanup does not fail a test. Other exceptions still get through.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
