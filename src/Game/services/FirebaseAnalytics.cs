using System.Collections;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// The analytics wrapper: starts the analytics SDK and logs events with one text parameter. Events are dropped
/// while analytics is not ready, so game code never waits for it. The first wrapper object becomes the instance.
/// </summary>
public sealed class FirebaseAnalytics : Component
{
    private sealed class State
    {
        public FirebaseAnalytics? Instance;
        public bool isReady, isInitialized, resolutionFailed;
    }

    private static State S => HostState<State>.Current;

    public static FirebaseAnalytics? Instance => GameHost.HasCurrent && S.Instance is { IsDestroyed: false } i ? i : null;
    public static bool isReady => GameHost.HasCurrent && S.isReady;
    public static bool isInitialized => GameHost.HasCurrent && S.isInitialized;
    public static bool resolutionFailed => GameHost.HasCurrent && S.resolutionFailed;

    protected override void Start()
    {
        if (Instance == null)
        {
            S.Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        StartCoroutine(CheckDependencies());
    }

    private IEnumerator CheckDependencies()
    {
        var sdk = ServiceSdks.Of(Host).Analytics;
        Task<DependencyStatus> check;
        try { check = sdk.CheckAndFixDependenciesAsync(); }
        catch (Exception e) when (e is InvalidOperationException or IOException or NotSupportedException)
        {
            S.resolutionFailed = true;
            yield break;
        }
        // The answer comes on a worker thread; everything that follows runs here, on the main thread.
        yield return new WaitUntil(() => check.IsCompleted);
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            S.resolutionFailed = true;
            Debug.LogWarning($"Could not resolve all analytics dependencies: {status}");
            yield break;
        }
        sdk.SetAnalyticsCollectionEnabled(true);
        S.isReady = true;
        S.isInitialized = true;
        Debug.Log("Analytics initialised");
        InitilizeMessaging();
    }

    /// <summary>Registers for push messaging on the first start of an install with enough memory.</summary>
    public void InitilizeMessaging()
    {
        if (Host.Application.systemMemorySize < 2561) return;
        if (PlayerPrefs.GetInt("FirebaseNotifications", 0) != 0) return;
        PlayerPrefs.SetInt("FirebaseNotifications", 1);
        var push = ServiceSdks.Of(Host).Push;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, string token) { }
    public void OnMessageReceived(object? sender, string message) { }

    /// <summary>Logs an event with one text parameter once analytics is ready; drops it before.</summary>
    public static void Event(string name, string parameterName, string parameterValue)
    {
        if (Instance != null) EventDelay(name, parameterName, parameterValue);
    }

    public static void EventDelay(string name, string parameterName, string parameterValue)
    {
        if (!isReady) return;
        try { ServiceSdks.Of(GameHost.Current).Analytics.LogEvent(name, new AnalyticsParameter(parameterName, parameterValue)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.Log("Failed to log event");
        }
    }

    public static void SetUserProperty(string name, string property)
    {
        if (isReady) ServiceSdks.Of(GameHost.Current).Analytics.SetUserProperty(name, property);
    }
}
