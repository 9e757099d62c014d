using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine;

namespace Platform.Sdk;

/// <summary>The remote configuration service: start, anonymous sign-in, a connectivity test, a fetch, typed reads.</summary>
public interface IRemoteConfigService
{
    bool CheckForInternetConnection();
    Task InitializePlatformAsync();
    bool IsSignedIn { get; }
    Task SignInAnonymouslyAsync();
    /// <summary>Raised on the main thread when a fetch has brought a configuration.</summary>
    event Action<RemoteConfigValues>? FetchCompleted;
    /// <summary>Fetches the configuration; the task ends on the main thread after <see cref="FetchCompleted"/>, or when the fetch failed.</summary>
    Task FetchConfigsAsync(object userAttributes, object appAttributes);
    RemoteConfigValues AppConfig { get; }
}

/// <summary>A fetched configuration: keys with JSON values, read by type. A value of another type is not taken.</summary>
public sealed class RemoteConfigValues
{
    private readonly JsonObject _values;

    public RemoteConfigValues(JsonObject values) => _values = values;
    public static RemoteConfigValues Empty => new(new JsonObject());

    public bool HasKey(string key) => _values.ContainsKey(key);
    public IEnumerable<string> Keys => _values.Select(p => p.Key);

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        var kind = Kind(key);
        if (kind is JsonValueKind.True or JsonValueKind.False) { value = kind == JsonValueKind.True; return true; }
        return false;
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return Kind(key) == JsonValueKind.Number && _values[key]!.AsValue().TryGetValue(out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (Kind(key) != JsonValueKind.Number) return false;
        var d = _values[key]!.GetValue<double>();
        value = (float)d;
        return float.IsFinite(value);
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (Kind(key) != JsonValueKind.String) return false;
        value = _values[key]!.GetValue<string>();
        return true;
    }

    private JsonValueKind Kind(string key) =>
        _values.TryGetPropertyValue(key, out var node) && node != null ? node.GetValueKind() : JsonValueKind.Undefined;
}

/// <summary>
/// Serves a JSON document of keys and values from a file or an http(s) address. The read runs off the main thread
/// with a time-out and a size limit; the result is handed back to the main thread. An unreachable network, a
/// missing or oversized document or one that is not a JSON object fails the fetch without a notification, so the
/// values kept from an earlier run stay in force.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private static readonly HttpClient Http = new();
    private readonly string _source;
    private readonly Connectivity _connectivity;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;

    public LocalRemoteConfigService(string source, Connectivity connectivity, MainThreadQueue mainThread, Log log)
    {
        _source = source;
        _connectivity = connectivity;
        _mainThread = mainThread;
        _log = log;
    }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
    public int MaxBytes { get; init; } = 64 * 1024;
    public bool IsSignedIn { get; private set; }
    public RemoteConfigValues AppConfig { get; private set; } = RemoteConfigValues.Empty;
    public event Action<RemoteConfigValues>? FetchCompleted;

    public bool CheckForInternetConnection() => _connectivity.IsReachable;

    public Task InitializePlatformAsync() =>
        _connectivity.IsReachable ? Task.CompletedTask : Task.FromException(new IOException("the network is unreachable"));

    public Task SignInAnonymouslyAsync()
    {
        if (!_connectivity.IsReachable) return Task.FromException(new IOException("the network is unreachable"));
        IsSignedIn = true;
        return Task.CompletedTask;
    }

    public Task FetchConfigsAsync(object userAttributes, object appAttributes)
    {
        if (!_connectivity.IsReachable)
        {
            _log.Warning("Remote configuration not fetched: the network is unreachable.");
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = _mainThread.RunOnWorker<bool>(async () =>
        {
            JsonObject? document = null;
            string? failure = null;
            try { document = await ReadDocumentAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or HttpRequestException or TaskCanceledException or JsonException or UnauthorizedAccessException or InvalidDataException)
            {
                failure = e is TaskCanceledException ? $"no answer within {Timeout.TotalSeconds:0.#} s" : e.Message;
            }
            _mainThread.Post(() =>
            {
                if (document != null)
                {
                    AppConfig = new RemoteConfigValues(document);
                    FetchCompleted?.Invoke(AppConfig);
                }
                else _log.Warning($"Remote configuration from {Describe()} could not be fetched: {failure}");
                done.SetResult();
            });
            return document != null;
        }, 0.2f);
        return done.Task;
    }

    private async Task<JsonObject> ReadDocumentAsync()
    {
        byte[] bytes;
        if (Uri.TryCreate(_source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                throw new InvalidDataException($"only http and https addresses are fetched, not '{uri.Scheme}'");
            using var cts = new CancellationTokenSource(Timeout);
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            bytes = await ReadLimitedAsync(stream, cts.Token).ConfigureAwait(false);
        }
        else
        {
            var path = uri?.IsFile == true ? uri.LocalPath : _source;
            if (new FileInfo(path) is { Exists: true, Length: var length } && length > MaxBytes)
                throw new InvalidDataException($"the document is larger than {MaxBytes} bytes");
            using var cts = new CancellationTokenSource(Timeout);
            await using var stream = File.OpenRead(path);
            bytes = await ReadLimitedAsync(stream, cts.Token).ConfigureAwait(false);
        }
        return JsonNode.Parse(bytes) as JsonObject ?? throw new JsonException("the document is not a JSON object");
    }

    private async Task<byte[]> ReadLimitedAsync(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes) throw new InvalidDataException($"the document is larger than {MaxBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>The source without query or credentials, safe for the log.</summary>
    private string Describe() =>
        Uri.TryCreate(_source, UriKind.Absolute, out var uri) && !uri.IsFile ? $"{uri.Scheme}://{uri.Host}{uri.AbsolutePath}" : _source;
}
