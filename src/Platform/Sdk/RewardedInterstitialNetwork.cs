using Platform.Engine;

namespace Platform.Sdk;

/// <summary>A loaded rewarded interstitial of the second ad network. Its events may arrive on a thread of the SDK's own.</summary>
public interface IRewardedInterstitialAd
{
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    /// <summary>Paid revenue in micro-units of the currency.</summary>
    event Action<long, string>? Paid;
    void Show(Action onRewardEarned);
    void Destroy();
}

/// <summary>The second ad network: start, then load rewarded interstitials. Answers may arrive on a thread of its own.</summary>
public interface IRewardedInterstitialNetwork
{
    void Initialize(Action onComplete);
    void Load(string adUnit, Action<IRewardedInterstitialAd?, string?> onLoaded);
}

/// <summary>
/// The second network with house adverts. Like the real SDK it answers on a worker thread; a load takes
/// <see cref="AdNetworkSettings.LoadDelay"/> real seconds and fills with <see cref="AdNetworkSettings.FillRate"/>.
/// </summary>
public sealed class LocalRewardedInterstitialNetwork : IRewardedInterstitialNetwork, IFrameSystem, IDisposable
{
    /// <summary>The network's published sample unit for rewarded interstitials.</summary>
    public const string SampleAdUnit = "ca-app-pub-3940256099942544/5354046379";
    private const long PaidMicros = 9500;

    private readonly AdNetworkSettings _settings;
    private readonly Connectivity _connectivity;
    private readonly AdPresenter _presenter;
    private readonly Random _random;
    private readonly List<(double due, Action answer)> _pending = new();
    private readonly CallbackThread _thread = new("second ad network");
    private double _now;

    public LocalRewardedInterstitialNetwork(AdNetworkSettings settings, Connectivity connectivity, AdPresenter presenter)
    {
        _settings = settings;
        _connectivity = connectivity;
        _presenter = presenter;
        _random = new Random(settings.Seed + 1);
    }

    public FramePhase Phase => FramePhase.Input;
    public bool IsInitialized { get; private set; }
    /// <summary>The managed thread id of the last callback; tests check it is not the main thread.</summary>
    public int LastCallbackThread { get; private set; }

    public void Initialize(Action onComplete) => Later(0.3f, () => { IsInitialized = true; OnWorker(onComplete); });

    public void Load(string adUnit, Action<IRewardedInterstitialAd?, string?> onLoaded) => Later(_settings.LoadDelay, () =>
    {
        if (!IsInitialized || !_connectivity.IsReachable) OnWorker(() => onLoaded(null, "Network error"));
        else if (_random.NextDouble() >= _settings.FillRate) OnWorker(() => onLoaded(null, "No fill"));
        else OnWorker(() => onLoaded(new Ad(this), null));
    });

    public void Run(GameHost host)
    {
        _now = host.Time.unscaledTimeAsDouble;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_now < _pending[i].due) continue;
            var answer = _pending[i].answer;
            _pending.RemoveAt(i--);
            answer();
        }
    }

    public void Dispose() => _thread.Dispose();

    private void Later(float seconds, Action answer) => _pending.Add((_now + seconds, answer));

    /// <summary>Delivers a callback on the SDK's own thread and waits for it, so answers keep the order of the requests.</summary>
    private void OnWorker(Action callback) => _thread.Run(() =>
    {
        LastCallbackThread = Environment.CurrentManagedThreadId;
        callback();
    });

    private sealed class Ad(LocalRewardedInterstitialNetwork network) : IRewardedInterstitialAd
    {
        private bool _destroyed;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToShow;
        public event Action<long, string>? Paid;

        public void Show(Action onRewardEarned)
        {
            if (_destroyed || !network._presenter.TryShow(AdFormat.RewardedInterstitial, network._settings.RewardedSeconds,
                    () => network.OnWorker(onRewardEarned), () => network.OnWorker(() => Closed?.Invoke())))
            {
                network.OnWorker(() => FailedToShow?.Invoke(_destroyed ? "The ad has been destroyed" : "Another ad is showing"));
                return;
            }
            network.OnWorker(() =>
            {
                Opened?.Invoke();
                Paid?.Invoke(PaidMicros, "USD");
            });
        }

        public void Destroy() => _destroyed = true;
    }
}
