using System.Collections;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// Holds the remote switches and numbers: loads the values kept from the last run, fetches current ones, keeps them
/// in the preference store and answers typed lookups by placeholder. The first instance wins and lives for the run.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    /// <summary>One variable per placeholder (authored by the scene that hosts the manager).</summary>
    public List<RemoteConfigVariable> remoteConfigVariables = new();

    private IRemoteConfigService? _service;

    public static RemoteConfigManager? Instance => InstanceSlot<RemoteConfigManager>.Live;

    /// <summary>True once a fetch has completed; never reset.</summary>
    public bool isInitialized { get; private set; }

    private struct EmptyAttributes;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        InstanceSlot<RemoteConfigManager>.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Instance == this) StartCoroutine(StartSequence());
    }

    protected override void OnDestroy()
    {
        if (_service != null) _service.FetchCompleted -= ApplyRemoteConfig;
    }

    public void InitializeAfterInternet()
    {
        if (!isInitialized) StartCoroutine(StartSequence());
    }

    private IEnumerator StartSequence()
    {
        UpdateRemoteConfigVariableValues();
        _service = ServiceSdks.Of(Host).RemoteConfig;
        if (_service.CheckForInternetConnection())
        {
            bool started = false;
            yield return InitializeRemoteConfigAsync(ok => started = ok);
            if (!started) yield break;
        }
        _service.FetchCompleted += ApplyRemoteConfig;
        var fetch = _service.FetchConfigsAsync(new EmptyAttributes(), new EmptyAttributes());
        yield return new WaitUntil(() => fetch.IsCompleted);
    }

    /// <summary>Starts the service platform and signs in anonymously when nobody is signed in.</summary>
    private IEnumerator InitializeRemoteConfigAsync(Action<bool> done)
    {
        var service = _service!;
        var start = service.InitializePlatformAsync();
        yield return new WaitUntil(() => start.IsCompleted);
        if (!start.IsCompletedSuccessfully)
        {
            Debug.LogWarning($"Remote configuration could not start: {start.Exception?.GetBaseException().Message}");
            done(false);
            yield break;
        }
        if (!service.IsSignedIn)
        {
            var signIn = service.SignInAnonymouslyAsync();
            yield return new WaitUntil(() => signIn.IsCompleted);
            if (!signIn.IsCompletedSuccessfully)
            {
                Debug.LogWarning($"Remote configuration sign-in failed: {signIn.Exception?.GetBaseException().Message}");
                done(false);
                yield break;
            }
        }
        done(true);
    }

    private void ApplyRemoteConfig(RemoteConfigValues fetched)
    {
        // A server's error answer or an empty document would read as "every switch dropped" and zero them all.
        if (fetched.HasKey("error") || !remoteConfigVariables.Any(v => fetched.HasKey(v.Key)))
        {
            Debug.LogWarning("Remote configuration ignored: the document " + (fetched.HasKey("error") ? "is an error answer" : "names none of the known switches") + "; the kept values stay in force.");
            return;
        }
        isInitialized = true;
        GetRemoteConfigValues(fetched, remoteConfigVariables);
        SaveRemoteConfigValues();
        Debug.Log("RemoteConfigInIt");
    }

    /// <summary>Preference store → variables; a key never stored leaves the authored value.</summary>
    private void UpdateRemoteConfigVariableValues()
    {
        var prefs = Host.Prefs;
        foreach (var v in remoteConfigVariables)
        {
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType: v.boolValue = ConvertIntegerToBool(prefs.GetInt(v.Key, ConvertBoolToInteger(v.boolValue))); break;
                case RemoteConfigVariableType.IntegerType: v.integerValue = prefs.GetInt(v.Key, v.integerValue); break;
                case RemoteConfigVariableType.FloatType: v.floatValue = prefs.GetFloat(v.Key, v.floatValue); break;
                case RemoteConfigVariableType.StringType: v.stringValue = prefs.GetString(v.Key, v.stringValue); break;
            }
        }
    }

    /// <summary>
    /// Fetched configuration → variables. A key the server dropped takes its type's zero value; a value of the wrong
    /// type is ignored with a warning and the variable keeps what it had.
    /// </summary>
    private static void GetRemoteConfigValues(RemoteConfigValues fetched, List<RemoteConfigVariable> variables)
    {
        foreach (var v in variables)
        {
            bool present = fetched.HasKey(v.Key), ok;
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType:
                    ok = fetched.TryGetBool(v.Key, out var b);
                    if (ok || !present) v.boolValue = b;
                    break;
                case RemoteConfigVariableType.IntegerType:
                    ok = fetched.TryGetInt(v.Key, out var i);
                    if (ok || !present) v.integerValue = i;
                    break;
                case RemoteConfigVariableType.FloatType:
                    ok = fetched.TryGetFloat(v.Key, out var f);
                    if (ok || !present) v.floatValue = f;
                    break;
                default:
                    ok = fetched.TryGetString(v.Key, out var t);
                    if (ok || !present) v.stringValue = t;
                    break;
            }
            if (present && !ok) Debug.LogWarning($"Remote value '{v.Key}' is not of type {v.variableType}; it was ignored.");
        }
    }

    /// <summary>Variables → preference store, in list order.</summary>
    private void SaveRemoteConfigValues()
    {
        var prefs = Host.Prefs;
        foreach (var v in remoteConfigVariables)
        {
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType: prefs.SetInt(v.Key, ConvertBoolToInteger(v.boolValue)); break;
                case RemoteConfigVariableType.IntegerType: prefs.SetInt(v.Key, v.integerValue); break;
                case RemoteConfigVariableType.FloatType: prefs.SetFloat(v.Key, v.floatValue); break;
                case RemoteConfigVariableType.StringType: prefs.SetString(v.Key, v.stringValue); break;
            }
        }
        prefs.Save();
    }

    /// <summary>The first entry of the placeholder, in list order (a plain loop: lookups come often and must not allocate).</summary>
    private RemoteConfigVariable? Find(AD_Placeholders placeholder)
    {
        var list = remoteConfigVariables;
        for (int i = 0; i < list.Count; i++)
            if (list[i].AD_Placeholders == placeholder) return list[i];
        return null;
    }

    public bool GetRemoteConfigBoolValue(AD_Placeholders placeholder) => Find(placeholder)?.boolValue ?? false;
    public int GetRemoteConfigIntegerValue(AD_Placeholders placeholder) => Find(placeholder)?.integerValue ?? 0;
    public float GetRemoteConfigFloatValue(AD_Placeholders placeholder) => Find(placeholder)?.floatValue ?? 0f;
    public string GetRemoteConfigStringValue(AD_Placeholders placeholder) => Find(placeholder)?.stringValue ?? "";

    public static int ConvertBoolToInteger(bool value) => value ? 1 : 0;
    public static bool ConvertIntegerToBool(int value) => value != 0;
}
