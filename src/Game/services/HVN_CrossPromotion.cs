using System.Xml;
using Platform.Engine;

namespace Game.services;

/// <summary>The partner studios whose games can be promoted; each name is also the name of its promotion list.</summary>
public enum Developer { NorthRidgeGames, BlueHarborStudio, IronValleyWorks, SunfieldPlay, RedCanyonLabs }

public enum Promo { Banner = 0, Frame = 1 }

/// <summary>One promoted game of a partner studio.</summary>
public sealed class Games
{
    public string Name = "";
    /// <summary>The icon's resource path, empty when the studio ships none.</summary>
    public string Icon = "";
    public string BundleID = "";
    public string AppID = "";
}

/// <summary>
/// Promotes the games of one partner studio from its list (content/CrossPromotion/Developers/&lt;studio&gt;.xml),
/// cycling through them as a banner or a frame, and opens the current game's store page when tapped.
/// </summary>
public sealed class HVN_CrossPromotion : Component
{
    private sealed class State
    {
        public bool Initialized;
        public readonly List<Games> PromoGames = new();
    }

    private static State S => HostState<State>.Current;

    public bool EnabePromotion = true;
    public Developer Developr = Developer.NorthRidgeGames;
    public Promo PromoType = Promo.Banner;
    public float RepeatRate = 5f;
    public GameObject? PromotionPanel, BannerPanel, FramePanel;
    public Action<string>? Icon_banner, Icon_frame, Name_banner;
    public string DeveloperFile = "";
    public string promoLink = "";
    public string promoName = "";
    public int index;

    public static bool Initialized => S.Initialized;
    public static List<Games> PromoGames => S.PromoGames;

    /// <summary>Folder of the promotion lists and icons.</summary>
    public string resourceFolder = Path.Combine(AppContext.BaseDirectory, "content", "CrossPromotion");

    protected override void Start()
    {
        if (!Initialized) GetGames();
        if (!EnabePromotion)
        {
            PromotionPanel?.SetActive(false);
            return;
        }
        InvokeRepeating(nameof(RepeatPromo), 1f, RepeatRate);
        PromotionPanel?.SetActive(true);
        FramePanel?.SetActive(PromoType == Promo.Frame);
        BannerPanel?.SetActive(PromoType == Promo.Banner);
    }

    /// <summary>Reads the studio's list once per run. DTDs and external entities are refused: the file is data, not a program.</summary>
    public void GetGames()
    {
        var path = Path.Combine(resourceFolder, "Developers", Developr + ".xml");
        try
        {
            DeveloperFile = File.ReadAllText(path);
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 1_000_000 };
            using var reader = XmlReader.Create(new StringReader(DeveloperFile), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            foreach (var node in doc.DocumentElement?.ChildNodes.OfType<XmlElement>() ?? [])
            {
                var bundle = node["bundleid"]?.InnerText.Trim() ?? "";
                var icon = Path.Combine(resourceFolder, "Icons", Developr.ToString(), bundle + ".png");
                PromoGames.Add(new Games
                {
                    Name = node["name"]?.InnerText.Trim() ?? "",
                    BundleID = bundle,
                    AppID = node["appid"]?.InnerText.Trim() ?? "",
                    Icon = File.Exists(icon) ? icon : "",
                });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            Debug.LogWarning($"The promotion list of {Developr} could not be read: {e.Message}");
        }
        S.Initialized = true;
    }

    public void RepeatPromo()
    {
        if (PromoGames.Count == 0) return;
        if (index >= PromoGames.Count) index = 0;
        var game = PromoGames[index];
        if (PromoType == Promo.Banner)
        {
            Icon_banner?.Invoke(game.Icon);
            promoName = game.Name;
            Name_banner?.Invoke(game.Name);
        }
        else
        {
            Icon_frame?.Invoke(game.Icon);
            promoName = game.Name;
        }
        promoLink = ServiceSdks.Of(Host).Content.links.storePage + game.BundleID;
        index = (index + 1) % PromoGames.Count;
    }

    public void OpenPromoGame() => Host.Application.OpenURL(promoLink);
}
