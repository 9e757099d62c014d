/*
 * Simulates an advert mediation network inside the game, behind the interface its callers use. Run
 * is the per-frame step: it moves the clock, completes a pending start and settles the loads that
 * are due. Load queues a request, Run turns it into a ready advert, and Show hands that to the
 * shared AdPresenter, whose callbacks come back out as events. Banners skip the queue and write
 * straight to the presenter's two slots. A key and a reachable network must be in place before
 * InitializeSdk, and Load and CreateBanner do nothing until the start has completed.
 */
using Platform.Engine;

namespace Platform.Sdk;

/// <summary>What an advert callback tells about the advert: its unit, format, the network that filled it and its revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, double Revenue)
{
    /// <summary>
    /// A format without an arm of its own falls through to the rewarded interstitial name, so a new
    /// enum value needs an arm here.
    /// </summary>
    public string AdFormatName => Format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        AdFormat.MRec => "MREC",
        _ => "REWARDED_INTER",
    };
}

/// <summary>
/// The ad mediation SDK: start with a key and a consent flag; load, readiness and show of full-screen formats;
/// banners and medium rectangles at fixed positions; display, hide, reward and revenue callbacks on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    bool IsInitialized { get; }
    event Action? Initialized;
    event Action<AdInfo>? Displayed;
    event Action<AdInfo>? Hidden;
    event Action<AdInfo>? RewardReceived;
    event Action<AdInfo>? RevenuePaid;

    void SetHasUserConsent(bool consent);
    void SetSdkKey(string key);
    void InitializeSdk();
    void ShowMediationDebugger();

    void Load(AdFormat format, string adUnit);
    bool IsReady(AdFormat format, string adUnit);
    void Show(AdFormat format, string adUnit, string? placement = null);

    void CreateBanner(AdFormat format, string adUnit, BannerPosition position);
    void SetBannerExtraParameter(AdFormat format, string adUnit, string key, string value);
    void ShowBanner(AdFormat format, string adUnit);
    void HideBanner(AdFormat format, string adUnit);
}

/// <summary>
/// A mediation network that fills every request with the game's house adverts: a load takes
/// <see cref="AdNetworkSettings.LoadDelay"/> real seconds and fills with <see cref="AdNetworkSettings.FillRate"/>;
/// an unfilled load is retried with a growing delay, as the real SDKs do. Nothing loads while the network is unreachable.
/// </summary>
public sealed class LocalAdMediation : IAdMediationSdk, IFrameSystem
{
    public const string NetworkName = "HouseAds";
    private const float StartupSeconds = 0.5f;

    private sealed class PendingLoad
    {
        public required AdFormat Format;
        public required string Unit;
        /// <summary>
        /// Moment of the next try, in unscaled seconds on the same clock as _now.
        /// </summary>
        public double Due;
        public int Attempts;
    }

    private readonly AdNetworkSettings _settings;
    private readonly Connectivity _connectivity;
    private readonly AdPresenter _presenter;
    private readonly Random _random;
    private readonly List<PendingLoad> _loads = new();
    private readonly HashSet<(AdFormat, string)> _ready = new();
    /// <summary>
    /// Refreshed only in Run, so calls made between frames measure their delays from the last
    /// frame's time.
    /// </summary>
    private double _now;
    /// <summary>
    /// Null when no start is pending; InitializeSdk also uses it to ignore a second call during the
    /// startup wait.
    /// </summary>
    private double? _initialisesAt;
    private string _sdkKey = "";

    public LocalAdMediation(AdNetworkSettings settings, Connectivity connectivity, AdPresenter presenter)
    {
        _settings = settings;
        _connectivity = connectivity;
        _presenter = presenter;
        _random = new Random(settings.Seed);
    }

    public FramePhase Phase => FramePhase.Input;
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool DebuggerShown { get; private set; }
    public event Action? Initialized;
    public event Action<AdInfo>? Displayed;
    public event Action<AdInfo>? Hidden;
    public event Action<AdInfo>? RewardReceived;
    public event Action<AdInfo>? RevenuePaid;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void InitializeSdk()
    {
        // A call without a key or a reachable network is dropped, not queued, so the caller has to
        // call again once both are there.
        if (IsInitialized || _initialisesAt != null || !_connectivity.IsReachable || _sdkKey.Length == 0) return;
        _initialisesAt = _now + StartupSeconds;
    }

    public void ShowMediationDebugger() => DebuggerShown = true;

    public void Load(AdFormat format, string adUnit)
    {
        // One advert per format and unit is held at a time: a request is ignored while one is
        // ready or, by the next check, still queued.
        if (!IsInitialized || string.IsNullOrEmpty(adUnit) || _ready.Contains((format, adUnit))) return;
        if (_loads.Exists(l => l.Format == format && l.Unit == adUnit)) return;
        _loads.Add(new PendingLoad { Format = format, Unit = adUnit, Due = _now + _settings.LoadDelay });
    }

    public bool IsReady(AdFormat format, string adUnit) => IsInitialized && _ready.Contains((format, adUnit));

    public void Show(AdFormat format, string adUnit, string? placement = null)
    {
        if (!IsReady(format, adUnit)) return;
        bool rewarded = format == AdFormat.Rewarded;
        var info = Info(format, adUnit);
        float countdown = rewarded ? _settings.RewardedSeconds : _settings.InterstitialSeconds;
        // The reward callback is passed for the Rewarded format alone. If the presenter refuses,
        // the advert stays ready and no event is raised, so Show can be tried again later.
        if (!_presenter.TryShow(format, countdown, rewarded ? () => RewardReceived?.Invoke(info) : null, () => Hidden?.Invoke(info)))
            return;
        // Taken off the ready set before the events, so that a Displayed handler can already Load
        // the same unit again.
        _ready.Remove((format, adUnit));
        Displayed?.Invoke(info);
        RevenuePaid?.Invoke(info);
    }

    public void CreateBanner(AdFormat format, string adUnit, BannerPosition position)
    {
        var slot = Slot(format);
        if (slot == null || !IsInitialized) return;
        slot.Created = true;
        // Creating again hides the slot and picks new content; a ShowBanner call must follow to
        // bring it up.
        slot.Visible = false;
        slot.Position = position;
        slot.Content = _presenter.NextHouseAd();
    }

    public void SetBannerExtraParameter(AdFormat format, string adUnit, string key, string value) => Slot(format)?.ExtraParameters.TryAdd(key, value);

    public void ShowBanner(AdFormat format, string adUnit)
    {
        var slot = Slot(format);
        // A request that fails here is not remembered. The Visible check keeps repeated calls from
        // reporting revenue twice for one showing, but a hide followed by a show reports it again.
        if (slot is not { Created: true } || slot.Visible || !_connectivity.IsReachable) return;
        slot.Visible = true;
        RevenuePaid?.Invoke(Info(format, adUnit));
    }

    public void HideBanner(AdFormat format, string adUnit)
    {
        if (Slot(format) is { } slot) slot.Visible = false;
    }

    public void Run(GameHost host)
    {
        // The clock moves first, because Initialized handlers may call Load, which computes its
        // due time from it.
        _now = host.Time.unscaledTimeAsDouble;
        if (_initialisesAt is { } at && _now >= at)
        {
            _initialisesAt = null;
            IsInitialized = true;
            Initialized?.Invoke();
        }
        // Runs backwards so that RemoveAt does not shift the entries still to be visited.
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            var load = _loads[i];
            if (_now < load.Due) continue;
            // NextDouble lies in [0, 1), so a FillRate of 1 fills each time and 0 not at all.
            // Reachability is tested first, so no random number is drawn while offline.
            if (_connectivity.IsReachable && _random.NextDouble() < _settings.FillRate)
            {
                _loads.RemoveAt(i);
                _ready.Add((load.Format, load.Unit));
            }
            else load.Due = _now + Math.Min(30.0, _settings.LoadDelay * Math.Pow(2, ++load.Attempts));
        }
    }

    /// <summary>
    /// Null for full-screen formats, which turns the banner calls into no-ops for them. Slots go by
    /// format, not by advert unit.
    /// </summary>
    private BannerSlot? Slot(AdFormat format) => format switch
    {
        AdFormat.Banner => _presenter.TopBanner,
        AdFormat.MRec => _presenter.RectBanner,
        _ => null,
    };

    private static AdInfo Info(AdFormat format, string unit) => new(unit, format, NetworkName, format switch
    {
        AdFormat.Interstitial => 0.0035,
        AdFormat.Rewarded => 0.012,
        AdFormat.AppOpen => 0.002,
        AdFormat.Banner => 0.0004,
        _ => 0.0008,
    });
}
