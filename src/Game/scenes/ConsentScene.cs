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
        root.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = links.privacyPolicy;
            c.TermConditionsLink = links.terms;
            c.dialog = dialog;
            c.logo = logo;
        });
    }
}
