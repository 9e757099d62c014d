using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>How the command line sets up the service stand-ins.</summary>
public sealed record ServiceSettings
{
    public bool Offline { get; init; }
    /// <summary>File or http(s) address of the remote document; the shipped defaults when null.</summary>
    public string? RemoteConfigSource { get; init; }
    /// <summary>The attribution's "media_source"; an organic install when null.</summary>
    public string? InstallSource { get; init; }
    public AdNetworkSettings Ads { get; init; } = new();
    /// <summary>Closes adverts and the review dialog by themselves (runs without a player).</summary>
    public float? AutoCloseAfter { get; init; }
    public string? ContentPath { get; init; }

    /// <summary>No player is there to answer: adverts and dialogs close themselves.</summary>
    public bool Unattended => AutoCloseAfter != null;
}

/// <summary>The SDKs the services talk to, one set per host; the local stand-ins unless a test installs others.</summary>
public sealed class ServiceSdks
{
    public required Connectivity Connectivity { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    public required AdPresenter Presenter { get; init; }
    public required IAdMediationSdk Mediation { get; init; }
    public required IRewardedInterstitialNetwork SecondNetwork { get; init; }
    public required IRemoteConfigService RemoteConfig { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required IPushMessaging Push { get; init; }
    public required IAttributionSdk Attribution { get; init; }
    public required IReviewFlow Review { get; init; }
    public required IConsentSdk Consent { get; init; }
    public required ServicesContent Content { get; init; }
    public required ServiceSettings Settings { get; init; }

    /// <summary>The host's SDKs, installing the default stand-ins on first use.</summary>
    public static ServiceSdks Of(GameHost host) => host.GetService<ServiceSdks>() ?? Install(host, new ServiceSettings());

    public static ServiceSdks Install(GameHost host, ServiceSettings settings)
    {
        var connectivity = Connectivity.Of(host);
        connectivity.IsReachable = !settings.Offline;
        var queue = MainThreadQueue.Of(host);
        var presenter = AdPresenter.Of(host);
        presenter.AutoCloseAfter = settings.AutoCloseAfter;
        var content = ServicesContent.Load(settings.ContentPath ?? ServicesContent.DefaultPath, host.Log);
        presenter.SetHouseAds(content.houseAds.Select(h => new HouseAd(h.title, h.tagline, h.accent, h.action,
            Enum.TryParse<HouseAdArt>(h.art, out var art) ? art : HouseAdArt.Truck,
            Enum.TryParse<HouseAdGround>(h.ground, out var ground) ? ground : HouseAdGround.Grass)));

        var mediation = new LocalAdMediation(settings.Ads, connectivity, presenter);
        var second = new LocalRewardedInterstitialNetwork(settings.Ads, connectivity, presenter);
        var review = new LocalReviewDialog(connectivity) { AutoCloseAfter = settings.AutoCloseAfter };
        host.AddSystem(mediation);
        host.AddSystem(second);
        host.SetService(second); // disposed with the host: it owns the SDK thread
        host.AddSystem(review);
        var sdks = new ServiceSdks
        {
            Connectivity = connectivity,
            MainThread = queue,
            Presenter = presenter,
            Mediation = mediation,
            SecondNetwork = second,
            RemoteConfig = new LocalRemoteConfigService(settings.RemoteConfigSource ?? RemoteConfigDefaults.DocumentPath, connectivity, queue, host.Log),
            Analytics = new JsonLinesAnalytics(Path.Combine(host.Application.persistentDataPath, "analytics.jsonl"), () => host.WallClock.Now, queue, host.Log),
            Push = new LocalPushMessaging(),
            Attribution = new LocalAttribution(settings.InstallSource, queue),
            Review = review,
            Consent = new LocalConsent(queue),
            Content = content,
            Settings = settings,
        };
        host.SetService(sdks);
        return sdks;
    }
}
