using Platform.Engine;

namespace Game.services;

/// <summary>
/// The services' authored settings (content/services.json): SDK key and ad units, attribution keys, links and the
/// house adverts. Keys and identifiers are secrets: they are handed to the SDKs and never written to a log.
/// </summary>
public sealed class ServicesContent
{
    public sealed class Mediation
    {
        public string adType = "LiveAds";
        public string sdkKey = "";
        public string interstitial = "";
        public string rewarded = "";
        public string banner = "";
        public string rectBanner = "";
        public string appOpen = "";
    }

    public sealed class SecondNetwork
    {
        public string adType = "LiveAds";
        public string rewardedInterstitial = "";
    }

    public sealed class Attribution
    {
        public string devKey = "";
        public string appId = "";
        public bool isDebug;
        public bool getConversionData = true;
    }

    public sealed class Links
    {
        public string privacyPolicy = "";
        public string terms = "";
        public string storePage = "";
    }

    public sealed class HouseAdText
    {
        public string title = "";
        public string tagline = "";
        public string accent = "#2F80ED";
        public string action = "Play now";
        public string art = "Truck";
        public string ground = "Grass";
    }

    public Mediation mediation = new();
    public SecondNetwork secondNetwork = new();
    public Attribution attribution = new();
    public Links links = new();
    public List<HouseAdText> houseAds = new();
    /// <summary>The games the menu's promotion card cycles through.</summary>
    public List<CrossPromotionAd> crossPromotion = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "services.json");

    public static ServicesContent Load(string path, Log log)
    {
        var content = new ServicesContent();
        try { JsonRecords.FromJsonOverwrite(core.ContentFiles.ReadAllText(path), content, m => log.Warning($"services.json: {m} was ignored")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.Warning($"The service settings could not be read from {path}: {e.Message}; adverts and attribution stay off.");
        }
        return content;
    }
}
