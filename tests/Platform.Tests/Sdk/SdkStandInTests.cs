/*
 * Exercises the local SDK services: fetching remote config, writing analytics events and running
 * adverts through load, show and close. SdkFixture supplies a host, its shared connectivity, queue
 * and advert presenter, a record of log entries and a temporary folder. Time passes for the
 * services as the tests run the host, so a test starts an operation, runs the host and then looks
 * at the outcome. Failures are provoked by switching off the connection, by bad sources, by a
 * silent server or by a folder where a file belongs.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Platform.Engine;
using Platform.Sdk;

namespace Platform.Tests.Sdk;

/// <summary>
/// Owns the host and the temporary folder, so each test must dispose it. The services are taken
/// from the host with Of, which lets a test and the code it exercises share the same connectivity
/// and presenter.
/// </summary>
public sealed class SdkFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new HostOptions { LogToConsole = false });
    public readonly List<LogEntry> Logged = new();
    public readonly Connectivity Net;
    public readonly MainThreadQueue Queue;
    public readonly AdPresenter Presenter;
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "hh-sdk-" + Guid.NewGuid().ToString("N"));

    public SdkFixture()
    {
        // Subscribed before the services are fetched, so that anything they log from then on is
        // recorded.
        Host.Log.Written += Logged.Add;
        Net = Connectivity.Of(Host);
        Queue = MainThreadQueue.Of(Host);
        Presenter = AdPresenter.Of(Host);
        Directory.CreateDirectory(Dir);
    }

    /// <summary>
    /// Writes a file into the temporary folder and returns its full path. The method hides
    /// System.IO.File inside this class, hence the full name in its body.
    /// </summary>
    public string File(string name, string text)
    {
        var path = Path.Combine(Dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // The host goes first, so that whatever it still holds is released before the folder is
        // deleted. A file still in use must not fail the test, so an IOException leaves the folder
        // behind.
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class RemoteConfigServiceTests
{
    /// <summary>
    /// Runs one fetch to its end and returns the values announced by FetchCompleted, or null when
    /// the event was not raised. The handler is attached before the fetch starts so that no
    /// notification is missed. The host has to keep running while the task is pending, with 30 as
    /// the limit, so a caller should also check that the task completed.
    /// </summary>
    private static (RemoteConfigValues? fetched, Task fetch) Fetch(SdkFixture f, string source, int maxBytes = 64 * 1024, double timeout = 5)
    {
        var service = new LocalRemoteConfigService(source, f.Net, f.Queue, f.Host.Log) { MaxBytes = maxBytes, Timeout = TimeSpan.FromSeconds(timeout) };
        RemoteConfigValues? fetched = null;
        service.FetchCompleted += v => fetched = v;
        var task = service.FetchConfigsAsync(new object(), new object());
        f.Host.RunUntil(() => task.IsCompleted, 30);
        return (fetched, task);
    }

    [Fact]
    public void A_file_document_is_read_by_type()
    {
        using var f = new SdkFixture();
        var (values, task) = Fetch(f, f.File("rc.json", """{"On": true, "Count": 30, "Ratio": 0.5, "Name": "x", "Wrong": "7"}"""));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.NotNull(values);
        Assert.True(values.TryGetBool("On", out var on) && on);
        Assert.True(values.TryGetInt("Count", out var count) && count == 30);
        Assert.True(values.TryGetFloat("Ratio", out var ratio) && ratio == 0.5f);
        Assert.True(values.TryGetString("Name", out var name) && name == "x");
        // The key is present, but its value is the text "7". Reading does not convert between
        // types, so asking for an int fails, as it does for the fraction 0.5.
        Assert.True(values.HasKey("Wrong"));
        Assert.False(values.TryGetInt("Wrong", out _));
        Assert.False(values.TryGetInt("Ratio", out _));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("too big")]
    [InlineData("missing")]
    [InlineData("scheme")]
    public void A_failed_fetch_brings_no_notification(string failure)
    {
        using var f = new SdkFixture();
        // The padding makes the document longer than 32 bytes, so the "too big" case can fail on
        // size while the content stays valid JSON.
        string source = f.File("rc.json", """{"On": true, "Pad": "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"}""");
        int max = 64 * 1024;
        switch (failure)
        {
            case "offline": f.Net.IsReachable = false; break;
            case "too big": max = 32; break;
            case "missing": source = Path.Combine(f.Dir, "none.json"); break;
            case "scheme": source = "ftp://example.com/rc.json"; break;
        }
        var (values, task) = Fetch(f, source, max);
        // A failed fetch still has to finish its task, or a caller waiting for it would hang.
        // Failure shows as a missing notification and a warning in the log.
        Assert.True(task.IsCompleted);
        Assert.Null(values);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_http_document_is_fetched_and_a_silent_server_times_out()
    {
        using var f = new SdkFixture();
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The server runs on another thread because Fetch keeps the test thread busy running the
        // host.
        var served = Task.Run(async () =>
        {
            using (var client = await listener.AcceptTcpClientAsync())
            {
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[4096]); // the request line and headers; their content does not matter
                // Encoded before the headers are written, because Content-Length must count bytes
                // and not characters.
                var body = Encoding.UTF8.GetBytes("""{"On": false}""");
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(body);
            }
            // The second client gets no answer at all.
            using var silent = await listener.AcceptTcpClientAsync();
            // Keeps the connection open well beyond the client's 0.5 s limit. Closing it sooner
            // would end the fetch as a broken connection, and the timeout would go untested.
            await Task.Delay(3000);
        });
        var (values, _) = Fetch(f, $"http://127.0.0.1:{port}/rc.json");
        Assert.True(values!.TryGetBool("On", out var on) && !on);
        var (late, _) = Fetch(f, $"http://127.0.0.1:{port}/rc.json", timeout: 0.5);
        Assert.Null(late);
        Assert.Contains(f.Logged, e => e.Message.Contains("no answer within"));
        listener.Stop();
    }
}

public class AnalyticsSinkTests
{
    [Fact]
    public void Events_are_json_lines_with_time_name_and_typed_parameters_once_enabled()
    {
        using var f = new SdkFixture();
        var path = Path.Combine(f.Dir, "analytics.jsonl");
        // The clock is passed in, so the time written to the file can be compared exactly.
        var sink = new JsonLinesAnalytics(path, () => new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero), f.Queue);
        // Collection is still off, so this event must leave no trace. Assert.Single below would
        // find a second line otherwise.
        sink.LogEvent("dropped", new AnalyticsParameter("a", "b"));
        sink.SetAnalyticsCollectionEnabled(true);
        sink.LogEvent("ad_impression", new AnalyticsParameter("ad_format", "INTER"), new AnalyticsParameter("value", 0.0035), new AnalyticsParameter("count", 2L));
        // Checked on the raw bytes because ReadAllLines would silently skip a byte-order mark,
        // which a reader of JSON lines may not accept.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        var line = Assert.Single(File.ReadAllLines(path));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("2026-05-01T10:00:00.000Z", doc.RootElement.GetProperty("time").GetString());
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal("INTER", p.GetProperty("ad_format").GetString());
        Assert.Equal(0.0035, p.GetProperty("value").GetDouble());
        Assert.Equal(2, p.GetProperty("count").GetInt64());
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_dropped_with_one_warning()
    {
        using var f = new SdkFixture();
        // A log of its own keeps entries from the host out of the count of warnings.
        var log = new Log(() => 0) { WriteToConsole = false };
        var warnings = new List<LogEntry>();
        log.Written += warnings.Add;
        var folderInTheWay = Path.Combine(f.Dir, "analytics.jsonl"); // a folder where the file should be
        Directory.CreateDirectory(folderInTheWay);
        var sink = new JsonLinesAnalytics(folderInTheWay, () => DateTimeOffset.UnixEpoch, f.Queue, log);
        sink.SetAnalyticsCollectionEnabled(true);
        // Each of the 5 writes fails and is counted as dropped, but only one warning is logged, so
        // a broken path cannot flood the log. LogEvent must not throw either.
        for (int i = 0; i < 5; i++) sink.LogEvent("level_complete");
        Assert.Equal(5, sink.DroppedEvents);
        Assert.Single(warnings);
    }
}

public class AdStandInTests
{
    [Fact]
    public void Loads_take_their_delay_fill_and_a_rewarded_advert_rewards_only_at_the_end()
    {
        using var f = new SdkFixture();
        var ads = new LocalAdMediation(new AdNetworkSettings { LoadDelay = 2, RewardedSeconds = 10 }, f.Net, f.Presenter);
        // The service has to be a system of the host before time is run, as its start, load delays
        // and countdowns are waited for by running the host.
        f.Host.AddSystem(ads);
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        Assert.True(f.Host.RunUntil(() => ads.IsInitialized, 2));
        ads.Load(AdFormat.Rewarded, "r");
        // The load takes 2 s: at 1.9 s it is not ready, at 2.1 s it is.
        f.Host.RunFor(1.9);
        Assert.False(ads.IsReady(AdFormat.Rewarded, "r"));
        f.Host.RunFor(0.2);
        Assert.True(ads.IsReady(AdFormat.Rewarded, "r"));

        var events = new List<string>();
        ads.Displayed += i => events.Add("displayed");
        ads.RewardReceived += i => events.Add("reward");
        ads.Hidden += i => events.Add("hidden");
        ads.Show(AdFormat.Rewarded, "r");
        // The advert lasts 10 s. At 9.8 s it can already be closed but has brought no reward; at
        // 10.1 s the reward has arrived while the advert is still open. Hidden follows only on
        // Close.
        f.Host.RunFor(9.8);
        Assert.Equal(["displayed"], events);
        Assert.True(f.Presenter.Current!.CanClose);
        f.Host.RunFor(0.3);
        Assert.Equal(["displayed", "reward"], events);
        f.Presenter.Close();
        Assert.Equal(["displayed", "reward", "hidden"], events);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_and_closes_itself_when_unattended()
    {
        using var f = new SdkFixture();
        // Unattended, the advert closes 1 s after its 5 s countdown, at about 6 s. It is therefore
        // still open at 5.5 s and gone at 6.1 s.
        f.Presenter.AutoCloseAfter = 1;
        var ads = new LocalAdMediation(new AdNetworkSettings { LoadDelay = 0.1f, InterstitialSeconds = 5 }, f.Net, f.Presenter);
        f.Host.AddSystem(ads);
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        f.Host.RunUntil(() => ads.IsInitialized, 2);
        ads.Load(AdFormat.Interstitial, "i");
        f.Host.RunFor(0.2);
        ads.Show(AdFormat.Interstitial, "i");
        // Close reports a refusal by returning false and leaves the advert in place, with the full
        // countdown still to run.
        Assert.False(f.Presenter.Close());
        Assert.Equal(5, f.Presenter.Current!.RemainingWholeSeconds);
        f.Host.RunFor(5.5);
        Assert.NotNull(f.Presenter.Current);
        f.Host.RunFor(0.6);
        Assert.Null(f.Presenter.Current);
    }

    [Fact]
    public void Without_a_connection_nothing_starts_and_an_unfilled_load_is_retried()
    {
        using var f = new SdkFixture();
        f.Net.IsReachable = false;
        // A fill rate of 1 rules out an unfilled load by chance, so the lost connection is the
        // only cause of failure here.
        var ads = new LocalAdMediation(new AdNetworkSettings { LoadDelay = 1, FillRate = 1 }, f.Net, f.Presenter);
        f.Host.AddSystem(ads);
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        f.Host.RunFor(2);
        Assert.False(ads.IsInitialized);
        f.Net.IsReachable = true;
        // Initialisation is asked for again once the connection is back; the first call had no
        // effect while offline.
        ads.InitializeSdk();
        f.Host.RunFor(1);
        ads.Load(AdFormat.Interstitial, "i");
        // The connection is lost while the 1 s load is pending, so the load comes back empty. Load
        // is not called again: the later success has to come from the service's own retry.
        f.Net.IsReachable = false;
        f.Host.RunFor(1.1);
        Assert.False(ads.IsReady(AdFormat.Interstitial, "i"));
        f.Net.IsReachable = true;
        Assert.True(f.Host.RunUntil(() => ads.IsReady(AdFormat.Interstitial, "i"), 5));
    }
}
