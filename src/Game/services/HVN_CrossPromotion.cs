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
    /// <summary>The list's file; it is read as a stream, never held whole.</summary>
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

    /// <summary>Largest promotion list read; a bigger file is refused before it is read.</summary>
    public const int MaxListCharacters = 1_000_000;

    /// <summary>
    /// Reads the studio's list once per run, streamed so a huge file costs no memory before its size limit applies.
    /// DTDs and external entities are refused (the file is data, not a program), and so is a game whose bundle id is
    /// not a plain identifier, because the id becomes part of the icon's path and of the store address.
    /// </summary>
    public void GetGames()
    {
        var path = Path.Combine(resourceFolder, "Developers", Developr + ".xml");
        try
        {
            if (new FileInfo(path).Length > MaxListCharacters * 4L) throw new XmlException($"the list is larger than {MaxListCharacters} characters");
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxListCharacters, IgnoreComments = true };
            using var reader = XmlReader.Create(core.ContentFiles.OpenRead(path), settings);
            reader.MoveToContent();
            DeveloperFile = path;
            foreach (var game in ReadGames(reader))
            {
                if (!IsPlainIdentifier(game.BundleID))
                {
                    Debug.LogWarning($"The promotion list of {Developr} names a game with the bundle id '{game.BundleID}', which is not a plain identifier; it is left out.");
                    continue;
                }
                var icon = Path.Combine(resourceFolder, "Icons", Developr.ToString(), game.BundleID + ".png");
                game.Icon = File.Exists(icon) ? icon : "";
                PromoGames.Add(game);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            PromoGames.Clear();
            Debug.LogWarning($"The promotion list of {Developr} could not be read: {e.Message}");
        }
        S.Initialized = true;
    }

    /// <summary>Each child element of the root, in order, with the inner text of its "name", "bundleid" and "appid".</summary>
    private static IEnumerable<Games> ReadGames(XmlReader reader)
    {
        if (reader.IsEmptyElement) yield break;
        int depth = reader.Depth;
        reader.Read();
        while (reader.Depth > depth)
        {
            if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
            var game = new Games();
            using (var entry = reader.ReadSubtree())
            {
                entry.Read();
                entry.Read();
                while (!entry.EOF)
                {
                    if (entry.NodeType != XmlNodeType.Element || entry.Depth != 1) { entry.Read(); continue; }
                    switch (entry.Name)
                    {
                        case "name": game.Name = entry.ReadElementContentAsString().Trim(); break;
                        case "bundleid": game.BundleID = entry.ReadElementContentAsString().Trim(); break;
                        case "appid": game.AppID = entry.ReadElementContentAsString().Trim(); break;
                        default: entry.Skip(); break;
                    }
                }
            }
            reader.Read();
            yield return game;
        }
    }

    /// <summary>Dot-separated words of letters, digits and underscores, such as "com.studio.game".</summary>
    public static bool IsPlainIdentifier(string id) =>
        id.Length is > 0 and <= 200 && id.Split('.').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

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
