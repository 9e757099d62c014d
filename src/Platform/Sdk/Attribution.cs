using System.Text.Json;

namespace Platform.Sdk;

/// <summary>Receives the attribution SDK's conversion data and app-open attribution.</summary>
public interface IConversionDataListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>The attribution SDK's codes of the mediation networks that report ad revenue.</summary>
public static class AttributionMediationNetwork
{
    public const int GoogleAdMob = 1;
    public const int ApplovinMax = 3;
}

/// <summary>One ad-revenue report: mediation network code, revenue in the currency, and extra text parameters.</summary>
public sealed record AdRevenueReport(string EventName, int MediationNetwork, double Revenue, string Currency, IReadOnlyDictionary<string, string> Additional);

/// <summary>The attribution SDK: start with a developer key and app identifier, conversion data, ad-revenue reports.</summary>
public interface IAttributionSdk
{
    void SetIsDebug(bool debug);
    /// <summary>The status code of each in-app event response.</summary>
    event Action<int>? InAppEventResponse;
    void InitSdk(string devKey, string appId, IConversionDataListener? listener);
    void StartSdk();
    void EnableAdRevenue();
    void LogAdRevenue(AdRevenueReport report);
    Dictionary<string, object?> CallbackStringToDictionary(string data);
}

/// <summary>
/// Attribution whose install source is a setting: once started it delivers conversion data on the main thread,
/// with "media_source" set to <see cref="MediaSource"/> when one is given (a non-organic install) and absent otherwise.
/// Revenue reports are kept in <see cref="Reports"/>.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk
{
    private readonly MainThreadQueue _mainThread;
    private IConversionDataListener? _listener;
    private bool _initialised;

    public LocalAttribution(string? mediaSource, MainThreadQueue mainThread)
    {
        MediaSource = mediaSource;
        _mainThread = mainThread;
    }

    public string? MediaSource { get; set; }
    public bool IsDebug { get; private set; }
    public bool IsStarted { get; private set; }
    public bool AdRevenueEnabled { get; private set; }
    public List<AdRevenueReport> Reports { get; } = new();
    public event Action<int>? InAppEventResponse;

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void InitSdk(string devKey, string appId, IConversionDataListener? listener)
    {
        _initialised = !string.IsNullOrEmpty(devKey) && !string.IsNullOrEmpty(appId);
        _listener = listener;
    }

    public void StartSdk()
    {
        if (!_initialised || IsStarted) return;
        IsStarted = true;
        var listener = _listener;
        if (listener == null) return;
        var data = new Dictionary<string, object?> { ["af_status"] = MediaSource == null ? "Organic" : "Non-organic", ["is_first_launch"] = true };
        if (MediaSource != null) data["media_source"] = MediaSource;
        var text = JsonSerializer.Serialize(data);
        _mainThread.Post(() => listener.onConversionDataSuccess(text));
    }

    public void EnableAdRevenue() => AdRevenueEnabled = true;

    public void LogAdRevenue(AdRevenueReport report)
    {
        Reports.Add(report);
        InAppEventResponse?.Invoke(200);
    }

    public Dictionary<string, object?> CallbackStringToDictionary(string data)
    {
        var result = new Dictionary<string, object?>();
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
        }
        catch (JsonException) { }
        return result;
    }
}
