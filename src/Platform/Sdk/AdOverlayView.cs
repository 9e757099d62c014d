/*
 * Mirrors the state of the AdPresenter and the review dialog on screen. Create builds the whole
 * hierarchy once with its layers hidden, and LateUpdate then polls that state and switches, fills
 * and recolours the existing objects. Input goes the other way: buttons and the back handler call
 * the presenter or the dialog, and the result shows at the next poll. ScreenReservations is shared
 * with the rest of the UI: the view reads the count of open modals from it and writes back the
 * space its banners take. AdArt draws the picture in each of the three advert layouts.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Platform.Sdk;

/// <summary>
/// Draws what the stand-in networks show: the full-screen advert with its countdown ring and close control, the top
/// banner and the rectangle banner at their places, and the review dialog. One canvas above everything, kept across
/// scene loads; the full-screen layer takes every pointer while it is up.
/// </summary>
public sealed class AdOverlayView : Component
{
    /// <summary>
    /// Has to stay higher than the sorting order of the game's other canvases for the overlay to
    /// lie above them.
    /// </summary>
    private const int SortingOrder = 1000;
    // The banners' slots at the reference size: the top banner 12 px below the top edge, the rectangle banner drawn
    // at three quarters of its layout size in the lower-left corner. The UI keeps both clear (ScreenReservations).
    private static readonly Vector2 TopBannerSize = new(1040, 128);
    /// <summary>
    /// The scale turns the 480 x 400 layout into 360 x 300 on screen. Create and CornerSlotSize
    /// both use these constants, so the drawn banner and the reserved box change together.
    /// </summary>
    private const float TopBannerMargin = 12, RectBannerScale = 0.75f;
    private static readonly Vector2 RectBannerLayout = new(480, 400);
    /// <summary>The strip the top banner takes, from the top edge, with the gap the UI leaves below it.</summary>
    public static float TopSlotHeight => TopBannerMargin + TopBannerSize.Y + ScreenReservations.Gap;
    /// <summary>The box the rectangle banner takes, measured from the lower-left corner.</summary>
    public static Vector2 CornerSlotSize => new Vector2(Theme.safeMargin) + RectBannerLayout * RectBannerScale;
    private static readonly UiTheme Theme = UiTheme.Default;
    /// <summary>
    /// Texts for 0 to 120, made once so that the countdown creates no number strings while it runs.
    /// ShowFullScreen clamps to the last entry.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// While this is null LateUpdate does nothing and the advert's buttons have no effect.
    /// </summary>
    public AdPresenter? presenter;
    public LocalReviewDialog? review;

    private FullScreenParts _full = null!;
    private BannerParts _top = null!, _rect = null!;
    private ReviewParts _review = null!;
    private ScreenReservations _reserved = null!;
    private GameObject _topShade = null!;
    /// <summary>
    /// The advert the layer was last filled for; a different one from the presenter triggers a
    /// refill.
    /// </summary>
    private FullScreenAd? _shown;
    /// <summary>
    /// Together with the two flags below, the last state written to the countdown, close control
    /// and reward label. The value -1 matches no real second and so forces a write.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownCanClose, _shownReward;

    private sealed class FullScreenParts
    {
        public GameObject Root = null!;
        public AdArt Art = null!;
        public Text Title = null!, Tagline = null!, Cta = null!, Number = null!, RewardLabel = null!;
        public Image Ring = null!, RewardPill = null!, Card = null!;
        public GameObject RingGroup = null!, Close = null!, RewardGroup = null!;
    }

    private sealed class BannerParts
    {
        public GameObject Root = null!;
        public AdArt Art = null!;
        public Text Title = null!, Tagline = null!, Cta = null!;
        public Image Stripe = null!;
        /// <summary>
        /// The advert last copied into these parts. It is kept while the banner is hidden, so
        /// showing the same advert again costs no refill.
        /// </summary>
        public HouseAd? Content;
    }

    private sealed class ReviewParts
    {
        public GameObject Root = null!;
        public Image[] Stars = [];
    }

    /// <summary>Builds the overlay for <paramref name="presenter"/> on a canvas that survives scene loads.</summary>
    public static AdOverlayView Create(GameHost host, AdPresenter presenter, LocalReviewDialog? review, string appName)
    {
        var canvas = new GameObject(host, "AdOverlay");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        DontDestroyOnLoad(canvas);
        // LateUpdate uses the parts and _reserved without null checks, so all of them must be
        // assigned here before the first frame reaches the view.
        var view = canvas.AddComponent<AdOverlayView>(v => { v.presenter = presenter; v.review = review; });
        view._reserved = ScreenReservations.Of(host);
        view._top = BuildBanner(canvas.transform, "TopBanner", TopBannerSize, wide: true);
        // Canvas units from the top edge: 12 of margin and then 128 of banner, which is the 140
        // that TopSlotHeight adds its gap to.
        view._top.Root.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -TopBannerMargin), TopBannerSize);
        // A modal window dims the screen; the same shade lies over the top banner while one is open.
        view._topShade = Image(view._top.Root.transform, "Shade", Sprite.RoundedPanel, new Color(0.02f, 0.04f, 0.08f, 0.74f)).gameObject;
        view._topShade.GetComponent<Image>()!.cornerRadius = 20;
        view._topShade.GetComponent<RectTransform>()!.Stretch();
        view._rect = BuildBanner(canvas.transform, "RectBanner", RectBannerLayout, wide: false);
        view._rect.Root.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(Theme.safeMargin, Theme.safeMargin), RectBannerLayout);
        // Contents are laid out at 480 x 400 and shrunk as a whole, so the positions in
        // BuildBanner are in unscaled units.
        view._rect.Root.transform.localScale = new Vector3(RectBannerScale, RectBannerScale, 1);
        view._full = view.BuildFullScreen(canvas.transform);
        view._review = view.BuildReview(canvas.transform, appName);
        return view;
    }

    protected override void LateUpdate()
    {
        if (presenter == null) return;
        ShowBanner(_top, presenter.TopBanner);
        // The rectangle banner has a free slot only beside a modal window; over a full screen it would hide controls.
        ShowBanner(_rect, presenter.RectBanner, _reserved.openModals > 0);
        // Read after both ShowBanner calls, so the reservation matches what is visible in this
        // frame. A hidden banner gives its space back.
        _reserved.topInset = _top.Root.activeSelf ? TopSlotHeight : 0;
        _reserved.cornerBox = _rect.Root.activeSelf ? CornerSlotSize : null;
        bool dimmed = _reserved.openModals > 0;
        // Switched only on a change, as this runs each frame.
        if (_topShade.activeSelf != dimmed) _topShade.SetActive(dimmed);
        ShowFullScreen(presenter.Current);
        _review.Root.SetActive(review?.IsOpen == true);
        // Star i lights when i is below the rating: a rating of 3 colours indexes 0, 1 and 2, and
        // a rating of 0 leaves all five neutral.
        if (review?.IsOpen == true)
            for (int i = 0; i < _review.Stars.Length; i++) _review.Stars[i].color = i < review.Stars ? Theme.coin : Theme.neutral;
    }

    // Full-screen advert ------------------------------------------------------------------------

    private FullScreenParts BuildFullScreen(Transform parent)
    {
        // Builds the layer with empty texts, which ShowFullScreen fills for each advert. It is an
        // instance method because its handlers read the presenter field at the moment of the
        // press.
        var p = new FullScreenParts();
        var backdrop = Image(parent, "FullScreenAd", Sprite.Rect, Color.Hex("#0B1533"));
        backdrop.rectTransform.Stretch();
        p.Root = backdrop.gameObject;
        // Back takes the same route as the close button: it asks the presenter to close, and the
        // layer goes only when Current changes.
        p.Root.AddComponent<BackHandler>(b => b.onBack.AddListener(() => presenter?.Close()));
        p.Root.AddComponent<ViewCover>();

        p.Card = Panel(p.Root.transform, "Card", new Vector2(1400, 700));
        // The card is split in two columns. The art has 24 of margin, hence its height of 700 - 48
        // = 652, and ends at 24 + 640 = 664; the text column starts at 712, 48 further on.
        p.Card.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1400, 700));
        var art = Rect(p.Card.transform, "Art");
        art.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(640, 652));
        p.Art = AdArt.Build(art, new Vector2(640, 652), 28);

        var badge = Image(p.Card.transform, "Badge", Sprite.RoundedPanel, Theme.coin, new Vector2(92, 48));
        badge.cornerRadius = 12;
        badge.rectTransform.Place(new Vector2(0, 1), new Vector2(712, -56), new Vector2(92, 48));
        Text(badge.transform, "Text", "AD", Theme.smallSize, Color.Hex("#1E1E1E"), TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();

        p.Title = Text(p.Card.transform, "Title", "", Theme.titleSize, Color.white, TextAnchor.UpperLeft, bold: true);
        p.Title.rectTransform.Place(new Vector2(0, 1), new Vector2(712, -136), new Vector2(640, 180));
        p.Title.bestFit = true;
        p.Tagline = Text(p.Card.transform, "Tagline", "", Theme.bodySize + 4, Theme.mutedText, TextAnchor.UpperLeft);
        p.Tagline.rectTransform.Place(new Vector2(0, 1), new Vector2(712, -330), new Vector2(620, 150));

        var cta = Button(p.Card.transform, "Cta", "Play now", ButtonStyle.Primary, new Vector2(440, 112));
        cta.rectTransform.Place(new Vector2(0, 0), new Vector2(712, 56), new Vector2(440, 112));
        cta.onClick.AddListener(() => presenter?.Close());
        // The button's label is kept because each advert brings its own action text.
        p.Cta = cta.GetComponentInChildren<Text>()!;

        // Top right: the countdown ring, then the close control.
        p.RingGroup = Rect(p.Root.transform, "Countdown", new Vector2(120, 120)).gameObject;
        p.RingGroup.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-Theme.safeMargin, -Theme.safeMargin), new Vector2(120, 120));
        var track = Image(p.RingGroup.transform, "Track", Sprite.Ring, Color.white.WithAlpha(0.18f));
        track.rectTransform.Stretch();
        p.Ring = Image(p.RingGroup.transform, "Ring", Sprite.Ring, Theme.primary);
        p.Ring.rectTransform.Stretch();
        // Radial fill from the top lets ShowFullScreen drive the ring with one fraction between 0
        // and 1.
        p.Ring.fillMethod = FillMethod.Radial;
        p.Ring.fillOrigin = FillOrigin.Top;
        p.Number = Text(p.RingGroup.transform, "Seconds", "", Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        p.Number.rectTransform.Stretch();
        p.Number.wrap = false;

        var close = Button(p.Root.transform, "Advert Close", "", ButtonStyle.Neutral, new Vector2(104, 104), Sprite.Cross);
        // Sits left of the ring: 120 of ring plus a gap of 20 makes 140. The extra 8 down centres
        // a 104 high button on the 120 high ring.
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.safeMargin - 140, -Theme.safeMargin - 8), new Vector2(104, 104));
        close.onClick.AddListener(() => presenter?.Close());
        p.Close = close.gameObject;

        // Top left, rewarded only: what the player gets for watching.
        p.RewardGroup = Rect(p.Root.transform, "Reward", new Vector2(560, 88)).gameObject;
        // The extra 16 down centres the 88 high pill on the 120 high countdown ring opposite.
        p.RewardGroup.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(Theme.safeMargin, -Theme.safeMargin - 16), new Vector2(560, 88));
        p.RewardPill = Image(p.RewardGroup.transform, "Pill", Sprite.RoundedPanel, Theme.neutral);
        // Half the pill's height of 88, which makes its ends round.
        p.RewardPill.cornerRadius = 44;
        p.RewardPill.rectTransform.Stretch();
        Image(p.RewardGroup.transform, "Icon", Sprite.Star, Theme.coin).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56));
        p.RewardLabel = Text(p.RewardGroup.transform, "Label", "", Theme.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true);
        // The inset of 92 clears the icon, which ends at 20 + 56 = 76, and leaves 16 between them.
        p.RewardLabel.rectTransform.Stretch(92, 24, 0, 0);
        p.RewardLabel.wrap = false;

        var footer = Text(p.Root.transform, "Footer", "Advertisement", Theme.smallSize, Theme.mutedText, TextAnchor.MiddleCenter);
        footer.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 40));
        // Must start hidden: _shown is null at first, so ShowFullScreen sees no change for a null
        // advert and would not hide it.
        p.Root.SetActive(false);
        return p;
    }

    /// <summary>
    /// Works in two stages: a change of advert refills the whole layer, and after that the ring
    /// follows each frame while texts and switches wait for a visible change.
    /// </summary>
    private void ShowFullScreen(FullScreenAd? ad)
    {
        if (ad != _shown)
        {
            _shown = ad;
            // The new advert may start with the same second and flags as the last one left behind,
            // so the status block below has to be forced to run.
            _shownSeconds = -1;
            _full.Root.SetActive(ad != null);
            if (ad == null) return;
            _full.Title.text = ad.Content.Title;
            _full.Tagline.text = ad.Content.Tagline;
            _full.Cta.text = ad.Content.Action;
            _full.Art.Show(ad.Content);
            _full.RewardGroup.SetActive(ad.IsRewarded);
            // Done only when the advert changes, so the card pops in once per advert and not each
            // frame.
            _full.Card.transform.localScale = new Vector3(0.94f, 0.94f, 1);
            _full.Card.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (ad == null) return;
        // With 6 of 15 seconds left the ring is 0.4 full. A countdown of zero length gives an
        // empty ring instead of a division by zero.
        _full.Ring.fillAmount = ad.CountdownSeconds > 0 ? ad.Remaining / ad.CountdownSeconds : 0;
        // A longer countdown shows 120 until it drops below that, so the index stays inside the
        // prepared texts.
        int seconds = Math.Min(ad.RemainingWholeSeconds, Numbers.Length - 1);
        if (seconds != _shownSeconds || ad.CanClose != _shownCanClose || ad.RewardEarned != _shownReward)
        {
            _shownSeconds = seconds;
            _shownCanClose = ad.CanClose;
            _shownReward = ad.RewardEarned;
            _full.Number.text = Numbers[seconds];
            _full.RingGroup.SetActive(!ad.CountdownOver);
            _full.Close.SetActive(ad.CanClose);
            // Once the countdown is over the ring is gone and the close control takes its corner;
            // an advert that can be closed earlier shows it beside the ring.
            _full.Close.GetComponent<RectTransform>()!.anchoredPosition = ad.CountdownOver
                ? new Vector2(-Theme.safeMargin, -Theme.safeMargin - 8)
                : new Vector2(-Theme.safeMargin - 140, -Theme.safeMargin - 8);
            // The reward group is hidden for other adverts, so their label and pill colour are
            // left alone.
            if (ad.IsRewarded)
            {
                _full.RewardLabel.text = ad.RewardEarned ? "Reward earned!" : "Reward in " + Numbers[seconds] + " s";
                _full.RewardPill.color = ad.RewardEarned ? Theme.success : Theme.neutral;
            }
        }
    }

    // Banners -----------------------------------------------------------------------------------

    private static BannerParts BuildBanner(Transform parent, string name, Vector2 size, bool wide)
    {
        var b = new BannerParts();
        var panel = Panel(parent, name, size);
        panel.cornerRadius = wide ? 20 : 24;
        panel.color = Color.Hex("#1E2A38");
        b.Root = panel.gameObject;
        // The wide layout is one row: stripe from 16 to 28, art from 40 to 216, text from 236 to
        // 756, and the button at the right edge.
        if (wide)
        {
            b.Stripe = Image(panel.transform, "Stripe", Sprite.RoundedPanel, Theme.primary, new Vector2(12, size.Y - 32));
            b.Stripe.cornerRadius = 6;
            b.Stripe.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(12, size.Y - 32));
            var art = Rect(panel.transform, "Art");
            art.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(176, size.Y - 24));
            b.Art = AdArt.Build(art, new Vector2(176, size.Y - 24), 14);
            b.Title = Text(panel.transform, "Title", "", 38, Color.white, TextAnchor.LowerLeft, bold: true);
            b.Title.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(236, 4), new Vector2(520, 52), new Vector2(0, 0));
            b.Title.wrap = false;
            // Title and tagline come from the advert with no length limit here; no wrapping plus
            // best fit keeps them on one line in the box.
            b.Title.bestFit = true;
            b.Tagline = Text(panel.transform, "Tagline", "", Theme.smallSize, Theme.mutedText, TextAnchor.UpperLeft);
            b.Tagline.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(236, -4), new Vector2(520, 48), new Vector2(0, 1));
            b.Tagline.wrap = false;
            b.Tagline.bestFit = true;
            var cta = Button(panel.transform, "Cta", "Play", ButtonStyle.Primary, new Vector2(200, 80));
            cta.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(200, 80));
            b.Cta = cta.GetComponentInChildren<Text>()!;
        }
        else
        {
            // The other layout is a stack. From the top of the 400 high panel: art 16 to 196,
            // stripe 200 to 206, title 214 to 266, tagline 266 to 306 and button 316 to 380.
            var art = Rect(panel.transform, "Art");
            art.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(size.X - 32, 180));
            b.Art = AdArt.Build(art, new Vector2(size.X - 32, 180), 16);
            b.Stripe = Image(panel.transform, "Stripe", Sprite.Rect, Theme.primary, new Vector2(size.X - 32, 6));
            b.Stripe.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(size.X - 32, 6));
            b.Title = Text(panel.transform, "Title", "", 40, Color.white, TextAnchor.MiddleLeft, bold: true);
            b.Title.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -214), new Vector2(size.X - 48, 52));
            b.Title.wrap = false;
            b.Title.bestFit = true;
            b.Tagline = Text(panel.transform, "Tagline", "", Theme.smallSize, Theme.mutedText, TextAnchor.UpperLeft);
            b.Tagline.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -266), new Vector2(size.X - 48, 40));
            b.Tagline.wrap = false;
            b.Tagline.bestFit = true;
            var cta = Button(panel.transform, "Cta", "Play", ButtonStyle.Primary, new Vector2(size.X - 48, 64));
            cta.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(size.X - 48, 64));
            b.Cta = cta.GetComponentInChildren<Text>()!;
        }
        // Shared by both layouts and created after the art, so that it lies over the picture.
        var badge = Image(panel.transform, "Badge", Sprite.RoundedPanel, Theme.coin, new Vector2(56, 32));
        badge.cornerRadius = 8;
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(56, 32));
        Text(badge.transform, "Text", "AD", 20, Color.Hex("#1E1E1E"), TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        b.Root.SetActive(false);
        return b;
    }

    /// <summary>
    /// Brings one banner in line with its slot. The roomForIt flag lets the caller hold back a
    /// banner that the slot wants visible, without touching the slot.
    /// </summary>
    private static void ShowBanner(BannerParts parts, BannerSlot slot, bool roomForIt = true)
    {
        bool visible = slot.Visible && slot.Content != null && roomForIt;
        if (parts.Root.activeSelf != visible) parts.Root.SetActive(visible);
        // Content that changes while the banner is hidden is picked up here at the next showing,
        // since the parts still hold the old advert.
        if (!visible || parts.Content == slot.Content) return;
        var content = slot.Content!;
        parts.Content = content;
        parts.Title.text = content.Title;
        parts.Tagline.text = content.Tagline;
        parts.Cta.text = content.Action;
        parts.Stripe.color = Color.Hex(content.AccentHex);
        parts.Art.Show(content);
    }

    // Review dialog -----------------------------------------------------------------------------

    private ReviewParts BuildReview(Transform parent, string appName)
    {
        // The app name is fixed into the title at build time; star colours and visibility come
        // from LateUpdate.
        var r = new ReviewParts();
        var shade = Image(parent, "ReviewDialog", Sprite.Rect, Color.black.WithAlpha(0.55f));
        shade.rectTransform.Stretch();
        r.Root = shade.gameObject;
        var panel = Panel(r.Root.transform, "Panel", new Vector2(900, 560));
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 560));
        Text(panel.transform, "Title", "Rate " + appName, Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(820, 64));
        Text(panel.transform, "Body", "Tell others what you think. Your review is public.", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(820, 80));
        r.Stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // A fresh local for each pass, so each handler keeps its own rating. Capturing i would
            // give all five handlers its final value, 5.
            int stars = i + 1;
            var star = Button(panel.transform, "Star" + stars, "", ButtonStyle.Neutral, new Vector2(104, 104));
            // The button's own image goes clear so that only the star shape shows.
            star.GetComponent<Image>()!.color = Color.clear;
            // Offsets are -248, -124, 0, 124 and 248, which centres the row and leaves 20 between
            // buttons 104 wide.
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 124, -10), new Vector2(104, 104));
            star.onClick.AddListener(() => { if (review != null) review.Stars = stars; });
            r.Stars[i] = Image(star.transform, "Shape", Sprite.Star, Theme.coin, new Vector2(96, 96));
            // Keeps the shape from taking the pointer, so the press reaches the button beneath it.
            r.Stars[i].raycastTarget = false;
        }
        var later = Button(panel.transform, "NotNow", "Not now", ButtonStyle.Neutral, new Vector2(360, 96));
        // Offsets of -200 and, for Submit, 200 with widths of 360 leave 40 between the two
        // buttons.
        later.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 40), new Vector2(360, 96));
        later.onClick.AddListener(() => review?.NotNow());
        var submit = Button(panel.transform, "Submit", "Submit", ButtonStyle.Primary, new Vector2(360, 96));
        submit.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 40), new Vector2(360, 96));
        submit.onClick.AddListener(() => review?.Submit());
        r.Root.SetActive(false);
        return r;
    }
}

/// <summary>The picture of a house advert drawn with shapes: sky, ground and a truck with its trailer or a tractor.</summary>
internal sealed class AdArt
{
    /// <summary>
    /// Shapes are made once and reused for each advert; Show only moves, recolours and switches
    /// them.
    /// </summary>
    private Image _sky = null!, _sun = null!, _ground = null!, _groundTop = null!, _hill = null!, _marking = null!;
    private Image _cab = null!, _window = null!, _box = null!, _chassis = null!;
    private Image[] _wheels = [], _rims = [];
    /// <summary>
    /// Size of the picture, fixed at Build. Show derives all positions from it, so the root must
    /// keep this size.
    /// </summary>
    private Vector2 _size;
    private float _radius;

    /// <summary>
    /// Creates the shapes from back to front but gives only the frame its place. Show has to run
    /// before the picture makes sense.
    /// </summary>
    public static AdArt Build(RectTransform root, Vector2 size, float radius)
    {
        var a = new AdArt { _size = size };
        var frame = UiFactory.Image(root.transform, "Frame", Sprite.RoundedPanel, Color.Hex("#5FA8E8"));
        frame.rectTransform.Stretch();
        frame.cornerRadius = radius;
        a._sky = frame;
        a._sun = UiFactory.Image(root.transform, "Sun", Sprite.Circle, Color.Hex("#FFE08A"));
        a._hill = UiFactory.Image(root.transform, "Hill", Sprite.Circle, Color.Hex("#5C8F3F"));
        // Rounded below like the frame, straight along the horizon.
        a._ground = UiFactory.Image(root.transform, "Ground", Sprite.RoundedPanel, Color.Hex("#6BA34A"));
        a._ground.cornerRadius = radius;
        a._groundTop = UiFactory.Image(root.transform, "GroundTop", Sprite.Rect, Color.Hex("#6BA34A"));
        a._marking = UiFactory.Image(root.transform, "Marking", Sprite.Rect, Color.Hex("#EDEDED"));
        a._radius = radius;
        a._box = UiFactory.Image(root.transform, "Trailer", Sprite.RoundedPanel, Color.Hex("#F4F4F4"));
        a._chassis = UiFactory.Image(root.transform, "Chassis", Sprite.Rect, Color.Hex("#2B2B2E"));
        a._cab = UiFactory.Image(root.transform, "Cab", Sprite.RoundedPanel, Color.Hex("#D7263D"));
        a._window = UiFactory.Image(root.transform, "Window", Sprite.RoundedPanel, Color.Hex("#CFE8F7"));
        // Three are enough for the truck; the tractor uses the first two and hides the third.
        a._wheels = new Image[3];
        a._rims = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            a._wheels[i] = UiFactory.Image(root.transform, "Wheel" + i, Sprite.Circle, Color.Hex("#1A1A1C"));
            a._rims[i] = UiFactory.Image(root.transform, "Rim" + i, Sprite.Circle, Color.Hex("#C8CDD2"));
        }
        // Comes last so that it reaches all the shapes made above. The picture is decoration and
        // must not catch presses.
        foreach (var g in root.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        return a;
    }

    public void Show(HouseAd ad)
    {
        // Vehicles are drawn on a 640 x 420 design, and u is the smaller ratio so that they fit
        // both ways. The 640 x 652 art gives 1, and the 448 x 180 art gives min(0.7, 0.43) = 0.43.
        float w = _size.X, h = _size.Y, u = MathF.Min(w / 640f, h / 420f);
        var accent = Color.Hex(ad.AccentHex);
        var (sky, ground, hill) = ad.Ground switch
        {
            HouseAdGround.Snow => (Color.Hex("#A9B8C6"), Color.Hex("#EEF3F7"), Color.Hex("#DDE5EC")),
            HouseAdGround.Dirt => (Color.Hex("#F4A261"), Color.Hex("#9C7A54"), Color.Hex("#8A8A86")),
            HouseAdGround.Road => (Color.Hex("#5FA8E8"), Color.Hex("#3C3F44"), Color.Hex("#8C9BA8")),
            _ => (Color.Hex("#5FA8E8"), Color.Hex("#6BA34A"), Color.Hex("#5C8F3F")),
        };
        _sky.color = sky;
        _ground.color = _groundTop.color = ground;
        _hill.color = hill;
        float groundTop = h * 0.34f;
        Place(_ground, Vector2.Zero, new Vector2(w, groundTop));
        // Covers the rounded upper corners of the ground. With a radius of 28 it is 29 high and
        // ends exactly at the horizon, leaving the lower corners round.
        Place(_groundTop, new Vector2(0, groundTop - _radius - 1), new Vector2(w, _radius + 1));
        _marking.gameObject.SetActive(ad.Ground == HouseAdGround.Road);
        // The floor of 2 keeps the line visible in small pictures: in the top banner's 176 x 104
        // art, 8 * u is just under 2.
        Place(_marking, new Vector2(w * 0.06f, groundTop * 0.45f), new Vector2(w * 0.88f, MathF.Max(2, 8 * u)));
        float hillSize = h * 0.5f;
        // The circle's centre is at 70% of the width. It starts 55% of its height below the
        // horizon, where the ground covers it, so the upper 45% shows as a hill.
        Place(_hill, new Vector2(w * 0.70f - hillSize * 0.5f, groundTop - hillSize * 0.55f), new Vector2(hillSize, hillSize));
        Place(_sun, new Vector2(w * 0.10f, h * 0.72f), new Vector2(h * 0.15f, h * 0.15f));

        // baseY is where the wheels touch the ground; the vehicle is centred on the picture.
        float baseY = groundTop - 4 * u, cx = w * 0.5f;
        bool tractor = ad.Art == HouseAdArt.Tractor;
        // Set both ways on each call, because the same shapes may have drawn the other vehicle
        // before.
        _box.gameObject.SetActive(!tractor);
        _wheels[2].gameObject.SetActive(!tractor);
        _rims[2].gameObject.SetActive(!tractor);
        if (tractor)
        {
            Place(_cab, new Vector2(cx - 190 * u, baseY + 70 * u), new Vector2(170 * u, 200 * u));
            Place(_window, new Vector2(cx - 170 * u, baseY + 170 * u), new Vector2(130 * u, 80 * u));
            // Each wheel's centre is half its size above baseY, 85 for 170 and 45 for 90, so both
            // stand on the same line.
            Wheel(0, new Vector2(cx - 105 * u, baseY + 85 * u), 170 * u);
            Wheel(1, new Vector2(cx + 120 * u, baseY + 45 * u), 90 * u);
            // The hood runs forward from the cab to the front wheel.
            Place(_chassis, new Vector2(cx - 30 * u, baseY + 70 * u), new Vector2(200 * u, 80 * u));
            // The chassis shape serves as the hood here, in the accent colour darkened by a
            // quarter. The truck branch sets its own colour again.
            _chassis.color = Color.Lerp(accent, Color.black, 0.25f);
        }
        else
        {
            Place(_box, new Vector2(cx - 270 * u, baseY + 56 * u), new Vector2(330 * u, 150 * u));
            // Runs from cx - 270u to cx + 240u, from the trailer's rear to the front of the cab,
            // and bridges the gap of 20u between them.
            Place(_chassis, new Vector2(cx - 270 * u, baseY + 34 * u), new Vector2(510 * u, 24 * u));
            Place(_cab, new Vector2(cx + 80 * u, baseY + 44 * u), new Vector2(160 * u, 166 * u));
            Place(_window, new Vector2(cx + 160 * u, baseY + 122 * u), new Vector2(64 * u, 62 * u));
            Wheel(0, new Vector2(cx - 210 * u, baseY + 34 * u), 68 * u);
            Wheel(1, new Vector2(cx - 130 * u, baseY + 34 * u), 68 * u);
            Wheel(2, new Vector2(cx + 170 * u, baseY + 34 * u), 68 * u);
            _chassis.color = Color.Hex("#2B2B2E");
        }
        _cab.color = accent;
        // Radii scale with u like the shapes, so corners keep their proportions in small pictures.
        _cab.cornerRadius = 18 * u;
        _window.cornerRadius = 10 * u;
        _box.cornerRadius = 10 * u;
    }

    /// <summary>
    /// Takes the centre and diameter and converts them to the lower-left corner that Place expects.
    /// The rim is 44% of the tyre, hence the offset of 0.22: a size of 68 gives a rim of about 30.
    /// </summary>
    private void Wheel(int i, Vector2 centre, float size)
    {
        Place(_wheels[i], centre - new Vector2(size * 0.5f), new Vector2(size));
        Place(_rims[i], centre - new Vector2(size * 0.22f), new Vector2(size * 0.44f));
    }

    /// <summary>Places a shape by its lower-left corner in the picture's own pixels.</summary>
    private static void Place(Graphic g, Vector2 lowerLeft, Vector2 size) =>
        g.rectTransform.Place(Vector2.Zero, lowerLeft, size, Vector2.Zero);
}
