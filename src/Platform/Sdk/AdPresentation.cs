using Platform.Engine;

namespace Platform.Sdk;

public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner, MRec, RewardedInterstitial }

public enum BannerPosition { TopCenter, TopLeft, TopRight, Centered, BottomCenter, BottomLeft, BottomRight }

/// <summary>The picture of a house advert: a vehicle on a kind of ground.</summary>
public enum HouseAdArt { Truck, Tractor }

public enum HouseAdGround { Grass, Dirt, Snow, Road }

/// <summary>What a house advert shows: the game supplies these (its own modes and trucks).</summary>
public sealed record HouseAd(string Title, string Tagline, string AccentHex, string Action = "Play now",
    HouseAdArt Art = HouseAdArt.Truck, HouseAdGround Ground = HouseAdGround.Grass);

/// <summary>How a stand-in ad network behaves: load time in real seconds and the share of loads that fill.</summary>
public sealed record AdNetworkSettings
{
    public double FillRate { get; init; } = 1.0;
    public float LoadDelay { get; init; } = 1.0f;
    /// <summary>Seconds an interstitial or app-open advert counts down before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>Seconds a rewarded advert must run before the reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 15f;
    public int Seed { get; init; } = 7;
}

/// <summary>A full-screen advert on screen: a countdown, then the close control (rewarded adverts can always be closed).</summary>
public sealed class FullScreenAd
{
    internal Action? OnReward, OnClosed;
    internal float SinceCountdownEnd;

    internal FullScreenAd(AdFormat format, HouseAd content, float countdown)
    {
        Format = format;
        Content = content;
        CountdownSeconds = countdown;
    }

    public AdFormat Format { get; }
    public HouseAd Content { get; }
    public float CountdownSeconds { get; }
    public float Elapsed { get; internal set; }
    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool RewardEarned { get; internal set; }
    public bool CountdownOver => Elapsed >= CountdownSeconds;
    public float Remaining => MathF.Max(0f, CountdownSeconds - Elapsed);
    /// <summary>Whole seconds left as shown on screen (5, 4, ... 1), 0 once over.</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining - 1e-4f);
    public bool CanClose => IsRewarded || CountdownOver;
}

/// <summary>
/// The one full-screen advert slot of the window and the two banner slots. Both stand-in networks show through it;
/// the overlay view draws it. Countdowns run on real time, so a paused game does not stop them.
/// </summary>
public sealed class AdPresenter : IFrameSystem
{
    private readonly List<HouseAd> _houseAds = new();
    private int _nextHouseAd;

    public FramePhase Phase => FramePhase.Input;
    public FullScreenAd? Current { get; private set; }
    public BannerSlot TopBanner { get; } = new(AdFormat.Banner);
    public BannerSlot RectBanner { get; } = new(AdFormat.MRec);
    /// <summary>When set, an advert closes itself this many seconds after its countdown (unattended runs).</summary>
    public float? AutoCloseAfter { get; set; }
    public int ShownCount { get; private set; }

    public void SetHouseAds(IEnumerable<HouseAd> ads)
    {
        _houseAds.Clear();
        _houseAds.AddRange(ads);
    }

    public HouseAd NextHouseAd()
    {
        if (_houseAds.Count == 0) return new HouseAd("Advertisement", "", "#2F80ED");
        var ad = _houseAds[_nextHouseAd % _houseAds.Count];
        _nextHouseAd++;
        return ad;
    }

    /// <summary>Puts an advert on screen; false when one is already showing.</summary>
    internal bool TryShow(AdFormat format, float countdown, Action? onReward, Action onClosed)
    {
        if (Current != null) return false;
        Current = new FullScreenAd(format, NextHouseAd(), countdown) { OnReward = onReward, OnClosed = onClosed };
        ShownCount++;
        return true;
    }

    /// <summary>The close control: closes when allowed; a rewarded advert closed before its end earns nothing.</summary>
    public bool Close()
    {
        var ad = Current;
        if (ad == null || !ad.CanClose) return false;
        Current = null;
        ad.OnClosed?.Invoke();
        return true;
    }

    public void Run(GameHost host)
    {
        var ad = Current;
        if (ad == null) return;
        float dt = host.Time.unscaledDeltaTime;
        bool wasOver = ad.CountdownOver;
        ad.Elapsed += dt;
        if (!ad.CountdownOver) return;
        if (!wasOver && ad.IsRewarded && !ad.RewardEarned)
        {
            ad.RewardEarned = true;
            ad.OnReward?.Invoke();
        }
        else ad.SinceCountdownEnd += dt;
        if (AutoCloseAfter is { } after && ad.SinceCountdownEnd >= after) Close();
    }

    /// <summary>The host's presenter, installed as a frame system on first use.</summary>
    public static AdPresenter Of(GameHost host)
    {
        var p = host.GetService<AdPresenter>();
        if (p == null)
        {
            host.SetService(p = new AdPresenter());
            host.AddSystem(p);
        }
        return p;
    }
}

/// <summary>A banner's place on screen and whether it is up.</summary>
public sealed class BannerSlot(AdFormat format)
{
    public AdFormat Format { get; } = format;
    public bool Created { get; internal set; }
    public bool Visible { get; internal set; }
    public BannerPosition Position { get; internal set; }
    public HouseAd? Content { get; internal set; }
    public Dictionary<string, string> ExtraParameters { get; } = new();
}
