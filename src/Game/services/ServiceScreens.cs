/*
 * Builds the panels in code, hidden, and hands them to the two services that show them later.
 * Build creates the canvas, then NoConnection returns its root for the wrapper, while BuildRating
 * fills the panel, star and callback fields of RateUsManager. Both get their shaded window from
 * Dialog and their text from Line. Control runs back through the button listeners, which call the
 * wrapper or the rating manager, so both must exist before Build is called.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.services;

/// <summary>
/// The service screens that live for the whole run on a canvas of their own: the no-connection panel of the ad
/// wrapper and the rating prompt with its thank-you screen.
/// </summary>
public static class ServiceScreens
{
    private const int SortingOrder = 900;
    private static readonly UiTheme Theme = UiTheme.Default;

    public static void Build(GameHost host, AdsManagerWrapper wrapper, RateUsManager rating)
    {
        var canvas = new GameObject(host, "ServicesCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        // The wrapper and the rating manager keep references to objects under this canvas, so it
        // has to survive scene loads along with them.
        Component.DontDestroyOnLoad(canvas);
        wrapper.NoInternetPanel = NoConnection(canvas.transform, wrapper);
        BuildRating(canvas.transform, rating);
    }

    /// <summary>
    /// Returns a full-size shade with a centred panel inside it. Only the shade is switched off, so
    /// activating it reveals the panel as well, unless the panel has been switched off separately.
    /// </summary>
    private static (GameObject shade, Image panel) Dialog(Transform parent, string name, Vector2 size)
    {
        var shade = Image(parent, name, Sprite.Rect, Color.black.WithAlpha(0.6f));
        shade.rectTransform.Stretch();
        var panel = Panel(shade.transform, "Panel", size);
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        panel.gameObject.AddComponent<ModalWindow>();
        shade.gameObject.SetActive(false);
        return (shade.gameObject, panel);
    }

    private static Text Line(Transform panel, string name, string text, float size, Color color, float y, float height, bool bold = false)
    {
        var t = Text(panel, name, text, size, color, TextAnchor.MiddleCenter, bold);
        t.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(820, height));
        return t;
    }

    private static GameObject NoConnection(Transform parent, AdsManagerWrapper wrapper)
    {
        var (root, panel) = Dialog(parent, "NoInternetPanel", new Vector2(920, 520));
        var icon = Image(panel.transform, "Icon", Sprite.Cross, Theme.danger, new Vector2(88, 88));
        icon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(88, 88));
        Line(panel.transform, "Title", "No connection", Theme.headingSize, Color.white, -140, 64, bold: true);
        Line(panel.transform, "Body", "Check your internet connection. Rewards and offers need it; you can keep driving meanwhile.",
            Theme.bodySize, Theme.mutedText, -210, 120);
        var close = Button(panel.transform, "No Connection Close", "Close", ButtonStyle.Neutral, new Vector2(340, 96));
        // The two buttons mirror each other at -190 and 190. With a width of 340 they cover -360
        // to -20 and 20 to 360, leaving a gap of 40.
        close.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 40), new Vector2(340, 96));
        close.onClick.AddListener(() => wrapper.EnableDisableNoInternetPopup(false));
        var retry = Button(panel.transform, "Retry", "Retry", ButtonStyle.Primary, new Vector2(340, 96));
        retry.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 40), new Vector2(340, 96));
        retry.onClick.AddListener(wrapper.CheckInternetConnectivity);
        // Ties the back action to the Close button, so both ways out go through the wrapper.
        root.AddComponent<BackHandler>(b => b.button = close);
        return root;
    }

    private static void BuildRating(Transform parent, RateUsManager rating)
    {
        var (all, panel) = Dialog(parent, "RateUs", new Vector2(1000, 600));
        rating.AllCanvas = all;
        // Kept apart from AllCanvas because a high rating hides only this panel while the shade
        // and the loading text stay up. ShowLocalRateUsScreen therefore switches both on again.
        rating.localReviewPanel = panel.gameObject;
        Line(panel.transform, "Title", "Enjoying Haul & Harvest?", Theme.headingSize, Color.white, -48, 64, bold: true);
        Line(panel.transform, "Body", "Click a star to rate your drive.", Theme.bodySize, Theme.mutedText, -124, 56);
        var stars = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // Each listener needs its own copy: a for loop has a single i, so listeners capturing
            // it would all pass 5 after the loop ends.
            int index = i;
            // The dim star is the button's own shape; its first child is the lit look drawn over it.
            var shape = Image(panel.transform, "Star" + (i + 1), Sprite.Star, Theme.neutral, new Vector2(120, 120));
            // Centres the row on the middle star: i = 0 gives -288, i = 2 gives 0 and i = 4 gives
            // 288. A step of 144 with stars 120 wide leaves gaps of 24.
            shape.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 2) * 144, -6), new Vector2(120, 120));
            var star = shape.gameObject.AddComponent<Button>(bt => bt.targetGraphic = shape);
            var lit = Image(shape.transform, "Lit", Sprite.Star, Theme.coin, null);
            lit.rectTransform.Stretch();
            // Lets clicks pass through the lit image to the star button beneath it.
            lit.raycastTarget = false;
            lit.gameObject.SetActive(false);
            // The index counts from zero, so the fourth star passes 3, the lowest value
            // OnStarClick sends to the store review.
            star.onClick.AddListener(() => rating.OnStarClick(index));
            stars[i] = star.gameObject;
        }
        // Must stay in left-to-right order, because OnStarClick lights every entry up to the
        // clicked index.
        rating.starsObjects = stars;
        var later = Button(panel.transform, "NoThanks", "No thanks", ButtonStyle.Neutral, new Vector2(360, 96));
        later.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(360, 96));
        later.onClick.AddListener(rating.NoThanks);

        // A child of the shade, not of the panel, so it stays visible when the panel is hidden. At
        // -340 it sits just below the panel, whose lower edge is at -300.
        var loading = Text(all.transform, "Loading", "One moment…", Theme.bodySize, Color.white, TextAnchor.MiddleCenter);
        loading.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -340), new Vector2(600, 60));
        loading.gameObject.SetActive(false);
        rating.loadingImage = loading.gameObject;

        // Placed beside the rating dialog instead of inside it, because DisableSelf hides that
        // dialog and then shows this one.
        var (thanks, thanksPanel) = Dialog(parent, "ThankYou", new Vector2(860, 420));
        Line(thanksPanel.transform, "Title", "Thank you!", Theme.headingSize, Color.white, -56, 64, bold: true);
        Line(thanksPanel.transform, "Body", "Your feedback helps us build better roads.", Theme.bodySize, Theme.mutedText, -136, 80);
        var ok = Button(thanksPanel.transform, "Ok", "OK", ButtonStyle.Primary, new Vector2(320, 96));
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(320, 96));
        // Clearing the flag matters: DisableSelf shows this screen whenever thank is set, so a
        // later "No thanks" would otherwise bring it up again.
        ok.onClick.AddListener(() => { thanks.SetActive(false); rating.thank = false; });
        rating.thankYouScreen = thanks;
        // DisableSelf invokes this each time the prompt closes, not only after a failure, and it
        // is what removes the shade.
        rating.OnFailedAction = () => all.SetActive(false);
    }
}
