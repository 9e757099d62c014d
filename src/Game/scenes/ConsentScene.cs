using Game.services;
using Platform.Engine;

namespace Game.scenes;

/// <summary>
/// The first scene of every start. It creates the service objects that live for the whole run (remote values,
/// analytics, attribution, adverts, rating) and the consent step, which opens "SplashScreen".
/// </summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        ServiceObjects.Create(host);
        var links = ServiceSdks.Of(host).Content.links;
        var root = new GameObject(host, "Consent");
        var dialog = new GameObject("ConsentDialog", root.transform);
        var logo = new GameObject("Logo", root.transform);
        dialog.SetActive(false);
        logo.SetActive(false);
        var consent = root.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = links.privacyPolicy;
            c.TermConditionsLink = links.terms;
            c.dialog = dialog;
            c.logo = logo;
        });
        if (ServiceSdks.Of(host).Settings.Unattended) root.AddComponent<UnattendedConsent>(u => u.consent = consent);
    }
}

/// <summary>In a run without a player (headless), accepts the consent dialog a second after it appears.</summary>
public sealed class UnattendedConsent : Component
{
    public ConsentScript? consent;
    private float _shownFor;

    protected override void Update()
    {
        if (consent?.dialog is not { activeSelf: true }) return;
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor < 1f) return;
        Debug.Log("Consent accepted for an unattended run.");
        consent.Yes();
        enabled = false;
    }
}
