/*
 * Builds the update panel and two promotion cards, and connects each to the component that drives
 * it. Card makes the shared layout with empty texts; OurGames and PartnerBanner then give their
 * component callbacks that fill in the title and its initials. The components decide what is shown
 * and when, while the code here only supplies the views and the click wiring. BuildVersion turns
 * the app's version into the number that the update component receives.
 */
using System.Globalization;
using System.Numerics;
using Game.services;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.menus;

/// <summary>
/// The menus' talk about the game itself: the update panel (when the remote configuration announces a newer
/// version), the card that promotes one of our other games, and the partner studio's banner.
/// </summary>
public static class PromotionViews
{
    private static UiTheme Theme => MenuKit.Theme;

    /// <summary>The build's version as the remote "CurrentVersion" counts it: major.minor of the app's version.</summary>
    public static float BuildVersion(string version)
    {
        // "2.3.1" becomes "2.3" and then 2.3, and "4" stays 4. Text that is no number, including
        // an empty version, gives 1. The invariant culture keeps the dot a decimal point on
        // devices that use a comma.
        var parts = version.Split('.');
        string majorMinor = parts.Length > 1 ? parts[0] + "." + parts[1] : parts[0];
        return float.TryParse(majorMinor, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1f;
    }

    /// <summary>
    /// Returns the component that holds the panel and the build's version, so the caller can reach
    /// both through it.
    /// </summary>
    public static UpdateNotification UpdatePanel(Transform root)
    {
        var (layer, box) = MenuKit.Modal(root, "Update Panel", new Vector2(960, 520));
        MenuKit.Heading(box.transform, "UPDATE AVAILABLE");
        Text(box.transform, "Body", "A new version of Haul & Harvest is ready, with new roads and trucks. Update from the store page.",
                Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(840, 150));
        var later = Button(box.transform, "Later", "LATER", ButtonStyle.Neutral, new Vector2(340, 104));
        later.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 48), new Vector2(340, 104));
        // Hides only the layer; the UpdateNotification object stays active because it is not a
        // child of it.
        later.onClick.AddListener(() => layer.SetActive(false));
        var now = Button(box.transform, "Update", "UPDATE NOW", ButtonStyle.Primary, new Vector2(340, 104));
        now.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 48), new Vector2(340, 104));
        // The back action is tied to the Later button, so it dismisses the panel and does not
        // start an update.
        layer.AddComponent<BackHandler>(h => h.button = later);
        // Lives on its own object under the root, so hiding the panel does not switch this
        // component off.
        var notice = new GameObject("UpdateNotification", root).AddComponent<UpdateNotification>(u =>
        {
            u.updatePanel = layer;
            u.currentVersion = BuildVersion(GameHost.Current.Application.version);
        });
        // Wired last because the handler is a method of the component created just above.
        now.onClick.AddListener(notice.UpdateNow);
        return notice;
    }

    /// <summary>A card with a game's initials for an icon, its title and a PLAY button; <paramref name="at"/> is its top-right corner.</summary>
    private static (Text initials, Text title, Button open) Card(Transform root, string name, string caption, Vector2 anchor, Vector2 at)
    {
        var size = new Vector2(470, 130);
        var card = Panel(root, name, size);
        // The anchor is also passed as the pivot, so the offset is measured from the same corner
        // of the parent and the card: (1, 1) pins top right to top right.
        card.rectTransform.Place(anchor, at, size, anchor);
        var icon = Image(card.transform, "Icon", Sprite.RoundedPanel, Theme.secondary, new Vector2(96));
        icon.cornerRadius = 20;
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(96), new Vector2(0, 0.5f));
        var initials = Text(icon.transform, "Initials", "", Theme.headingSize - 8, Color.white, TextAnchor.MiddleCenter, bold: true);
        initials.rectTransform.Stretch();
        Text(card.transform, "Caption", caption, Theme.smallSize, Theme.mutedText, TextAnchor.LowerLeft, bold: true)
            .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(132, 6), new Vector2(320, 40), new Vector2(0, 0));
        var title = Text(card.transform, "Title", "", Theme.bodySize, Color.white, TextAnchor.UpperLeft, bold: true);
        title.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(132, -2), new Vector2(320, 50), new Vector2(0, 1));
        // The whole card is the button, with its own panel as the graphic that reacts; the texts
        // are returned for the caller to fill.
        var open = card.gameObject.AddComponent<Button>(b => b.targetGraphic = card);
        return (initials, title, open);
    }

    /// <summary>
    /// Takes the first letters of at most two words: "farm road trip" gives "FR" and one word gives
    /// one letter. Dropping empty entries keeps w[0] valid when spaces are doubled, and an empty
    /// title gives an empty string.
    /// </summary>
    private static string InitialsOf(string title) =>
        string.Concat(title.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2).Select(w => char.ToUpperInvariant(w[0])));

    /// <summary>The card of the menu that cycles through our other games and opens the picked one's page.</summary>
    public static CrossPromotionAdHandler OurGames(Transform root, Vector2 anchor, Vector2 at)
    {
        var (initials, title, open) = Card(root, "Cross Promotion", "MORE FROM US", anchor, at);
        return open.gameObject.AddComponent<CrossPromotionAdHandler>(h =>
        {
            // The list is copied into an array here, so games added to the content afterwards do
            // not reach this card.
            h.ads = ServiceSdks.Of(GameHost.Current).Content.crossPromotion.ToArray();
            // Title and initials change together, so the icon cannot keep the letters of the
            // previous game.
            h.titleText = t => { title.text = t; initials.text = InitialsOf(t); };
            // Each new action replaces the former one; without the removal a click would also open
            // the games shown earlier. Any other listener put on this button is lost at the next
            // change.
            h.urlOpenerBtn = action => { open.onClick.RemoveAllListeners(); open.onClick.AddListener(() => action()); };
        });
    }

    /// <summary>The partner studio's banner, one of its games at a time.</summary>
    public static HVN_CrossPromotion PartnerBanner(Transform root, Vector2 anchor, Vector2 at)
    {
        var (initials, title, open) = Card(root, "Partner Promotion", "PARTNER GAMES", anchor, at);
        var promo = open.gameObject.AddComponent<HVN_CrossPromotion>(p =>
        {
            p.PromoType = Promo.Banner;
            // The card serves as both the promotion panel and the banner panel, so switching
            // either off hides the same object, which also holds this component.
            p.PromotionPanel = open.gameObject;
            p.BannerPanel = open.gameObject;
            p.Name_banner = n => { title.text = n; initials.text = InitialsOf(n); };
        });
        // One lasting listener is enough here, because the component is asked at the moment of the
        // click which game to open.
        open.onClick.AddListener(promo.OpenPromoGame);
        return promo;
    }
}
