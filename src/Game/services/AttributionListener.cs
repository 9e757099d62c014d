using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>Where an install came from, as the attribution reports it.</summary>
public enum UserType { Organic = 0, Mintegral = 1, GoogleAds = 2 }

/// <summary>
/// Starts the attribution SDK and classifies the install source from its conversion data. The classification is
/// stored under "UserType" and decides which interstitial placements are shown at all.
/// </summary>
public sealed class AttributionListener : Component, IConversionDataListener
{
    public const string UserTypeKey = "UserType";

    public string devKey = "";
    public string appID = "";
    public bool isDebug;
    public bool getConversionData = true;

    public static AttributionListener? Instance => InstanceSlot<AttributionListener>.Live;

    protected override void Awake()
    {
        if (Instance == null)
        {
            InstanceSlot<AttributionListener>.Set(this);
            DontDestroyOnLoad(gameObject);
        }
        var sdk = ServiceSdks.Of(Host).Attribution;
        sdk.SetIsDebug(isDebug);
        sdk.InAppEventResponse += code => Debug.Log($"In-app event response: {code}");
        sdk.InitSdk(devKey, appID, getConversionData ? this : null);
        sdk.StartSdk();
        sdk.EnableAdRevenue();
    }

    /// <summary>The stored install source, "Organic" when none is stored.</summary>
    public static string GetUserType() => PlayerPrefs.GetString(UserTypeKey, nameof(UserType.Organic));

    public static bool isMintegral() => GameHost.HasCurrent && GetUserType() == nameof(UserType.Mintegral);

    public void onConversionDataSuccess(string conversionData)
    {
        Debug.Log("Conversion Data: " + conversionData);
        var data = ServiceSdks.Of(Host).Attribution.CallbackStringToDictionary(conversionData);
        // Diagnostic pairs, at info level: an error line would mark every healthy run as failed.
        foreach (var (key, value) in data) Debug.Log($"Key: {key}, Value: {value}");
        Classify(data);
    }

    /// <summary>Stores "Mintegral" when the media source names that network (either spelling), "Organic" otherwise.</summary>
    internal static void Classify(IReadOnlyDictionary<string, object?> data)
    {
        if (!data.TryGetValue("media_source", out var raw))
        {
            Debug.LogWarning("media_source not found in attribution data");
            return;
        }
        var source = raw?.ToString() ?? "";
        Debug.Log("Media Source: " + source);
        if (source.Contains("mintegral", StringComparison.Ordinal) || source.Contains("Mintegral", StringComparison.Ordinal))
        {
            Debug.Log("User came from Mintegral");
            PlayerPrefs.SetString(UserTypeKey, nameof(UserType.Mintegral));
        }
        else
        {
            Debug.Log("User came from: " + source);
            PlayerPrefs.SetString(UserTypeKey, nameof(UserType.Organic));
        }
    }

    public void onConversionDataFail(string error) => Debug.Log("Conversion data failed: " + error);
    public void onAppOpenAttribution(string attributionData) => Debug.Log("App open attribution: " + attributionData);
    public void onAppOpenAttributionFailure(string error) => Debug.Log("App open attribution failed: " + error);
}
