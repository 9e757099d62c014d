/*
 * Builds the start screen's canvas in code and wires its buttons to ConsentScript, which receives
 * the player's answer. Build creates the service objects first, then the logo and the dialog, both
 * inactive, and gives them to the script before it attaches the listeners. Refusing shows a note
 * under the logo, and the note's button brings the dialog back, so the player can go round that
 * loop repeatedly. In a run marked unattended, UnattendedConsent watches the same script's dialog
 * and answers yes in the player's place.
 */
using System.Numerics;
using Game.services;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// The first scene of every start. It creates the service objects that live for the whole run (remote values,
/// analytics, attribution, adverts, rating) and the consent step, which opens "SplashScreen". It carries
/// <see cref="ConsentScript"/>: the desktop has no consent SDK, and the player's answer is the local dialog's.
/// </summary>
public static class ConsentScene
{
    public const string Name = "Consent";
    private static readonly UiTheme Theme = UiTheme.Default;

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        ServiceObjects.Create(host);
        var links = ServiceSdks.Of(host).Content.links;

        var canvas = Canvas("Consent Canvas");
        Image(canvas.transform, "Backdrop", Sprite.Rect, Color.Hex("#1B2D45")).rectTransform.Stretch();
        Image(canvas.transform, "Field", Sprite.Rect, Color.Hex("#24384F")).rectTransform.Stretch(0, 0, 0, 760);
        // The inner controls come back through out parameters because their listeners need the
        // ConsentScript, which is created only after both objects exist. Neither object is active
        // yet, and Build does not show them itself.
        var logo = Logo(canvas.transform, out var declined, out var askAgain);
        var dialog = Dialog(canvas.transform, out var yes, out var no, out var privacy, out var terms);
        var consent = canvas.gameObject.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = links.privacyPolicy;
            c.TermConditionsLink = links.terms;
            c.dialog = dialog;
            c.logo = logo;
        });
        yes.onClick.AddListener(consent.Yes);
        // The note is a child of the logo object, so switching it on makes it visible only while
        // the logo is active too.
        no.onClick.AddListener(() => { consent.No(); declined.SetActive(true); });
        // The note is switched off along with the logo because it keeps its own active flag; left
        // on, it would reappear the next time the logo is shown, even without a new refusal.
        askAgain.onClick.AddListener(() => { declined.SetActive(false); logo.SetActive(false); dialog.SetActive(true); });
        privacy.onClick.AddListener(consent.openPrivacyPolicy);
        terms.onClick.AddListener(consent.openTermPolicy);
        // Added only for unattended runs, so a played run has no timer that answers for the
        // player.
        if (ServiceSdks.Of(host).Settings.Unattended) canvas.gameObject.AddComponent<UnattendedConsent>(u => u.consent = consent);
    }

    /// <summary>The logo, and under it what a player who said no can do: read the choice again.</summary>
    private static GameObject Logo(Transform parent, out GameObject declined, out Button askAgain)
    {
        var root = Rect(parent, "Logo", new Vector2(1200, 300));
        root.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(1200, 300));
        var title = Text(root.transform, "Title", "HAUL & HARVEST", 120, Color.white, TextAnchor.MiddleCenter, bold: true, rectSize: new Vector2(1200, 160));
        title.outlineWidth = 4;
        title.rectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1200, 160));
        // The offsets run down from the logo's top edge: the title takes 160, this line sits at
        // 176 and the tagline at 210, so a taller title means moving the other two.
        var line = Image(root.transform, "Line", Sprite.RoundedPanel, Theme.primary, new Vector2(420, 10));
        line.cornerRadius = 5;
        line.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(420, 10));
        Text(root.transform, "Tagline", "Trucks, trailers and a farm to run", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(1000, 56));
        var note = Rect(root.transform, "Declined", new Vector2(1200, 260));
        note.Place(new Vector2(0.5f, 0), new Vector2(0, -300), new Vector2(1200, 260));
        Text(note.transform, "Text", "The game needs your consent to start. You can change your mind at any time.", Theme.bodySize, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1200, 80));
        askAgain = Button(note.transform, "AskAgain", "Show the choice again", ButtonStyle.Primary, new Vector2(560, 104));
        askAgain.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(560, 104));
        declined = note.gameObject;
        // Switched off separately from the root, so that showing the logo alone does not show the
        // refusal note.
        declined.SetActive(false);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static GameObject Dialog(Transform parent, out Button yes, out Button no, out Button privacy, out Button terms)
    {
        var size = new Vector2(1240, 720);
        var panel = Panel(parent, "ConsentDialog", size);
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        Text(panel.transform, "Title", "Before you drive", Theme.titleSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(1100, 96));
        var body = Text(panel.transform, "Body",
            "Haul & Harvest is free because it shows adverts. To choose them and to improve the game we and our partners "
            + "use data about how you play, such as the levels you finish and the adverts you see.\n\n"
            + "Read how we handle it in our Privacy Policy and Terms of Use. Click \"Yes, let's go\" to agree.",
            Theme.bodySize, Theme.mutedText, TextAnchor.UpperCenter);
        body.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(1100, 260));
        privacy = Button(panel.transform, "PrivacyPolicy", "Privacy Policy", ButtonStyle.Secondary, new Vector2(420, 88));
        // The two link buttons are 420 wide with centres 460 apart (-230 and 230), which leaves a
        // gap of 40.
        privacy.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-230, 184), new Vector2(420, 88));
        terms = Button(panel.transform, "Terms", "Terms of Use", ButtonStyle.Secondary, new Vector2(420, 88));
        terms.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(230, 184), new Vector2(420, 88));
        yes = Button(panel.transform, "Yes", "Yes, let's go", ButtonStyle.Primary, new Vector2(520, 104));
        yes.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 48), new Vector2(520, 104));
        no = Button(panel.transform, "No", "No", ButtonStyle.Neutral, new Vector2(360, 104));
        // Yes and No differ in width, so their centres are not symmetric: 520 apart, less half
        // widths of 260 and 180, leaves a gap of 80.
        no.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-330, 48), new Vector2(360, 104));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

/// <summary>In a run without a player (headless), accepts the consent dialog a second after it appears.</summary>
public sealed class UnattendedConsent : Component
{
    public ConsentScript? consent;
    /// <summary>
    /// Seconds the dialog has been active, summed over frames. It is not reset when the dialog
    /// closes, so two showings of 0.6 seconds add up to 1.2 and pass the limit.
    /// </summary>
    private float _shownFor;

    protected override void Update()
    {
        // The pattern fails alike for a missing consent, a missing dialog and an inactive one, so
        // time before the dialog is shown does not count.
        if (consent?.dialog is not { activeSelf: true }) return;
        // Unscaled time goes on counting even when the game's time scale is zero.
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor < 1f) return;
        Debug.Log("Consent accepted for an unattended run.");
        consent.Yes();
        // The total stays above the limit, so without this Yes would be called again on every
        // frame in which the dialog is still active.
        enabled = false;
    }
}
