/*
 * Settles consent before the splash scene loads, as a chain of steps in which each one schedules
 * or calls the next. Start leads to the connection check, then to the SDK's information update,
 * form load and form display, whose callbacks each read the SDK's consent status afresh.
 * LoadLocalConsent is the shared fallback, and it opens the dialog only if neither consent key is
 * stored. The keys in PlayerPrefs are shared with ConsentScript, so an acceptance stored here also
 * counts there.
 */
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// The consent step through the consent SDK: status, information update and the SDK's own form, falling back to the
/// game's local dialog when the SDK cannot decide; then the splash scene. Every "next" step is a delayed call of 0.1 s.
/// </summary>
public sealed class GDPRScript : Component
{
    private const float Next = 0.1f;

    public GameObject? localConsent;
    public string SplashScreen = "SplashScreen";
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public GameObject? Loading;

    private IConsentForm? _consentForm;
    private IConsentSdk Sdk => ServiceSdks.Of(Host).Consent;

    protected override void Start()
    {
        Host.Screen.sleepTimeout = Screen.NeverSleep;
        Invoke(nameof(Initilize), Next);
    }

    private void Initilize() => checkafterinternetcheck();

    private void checkafterinternetcheck()
    {
        // Offline, the SDK is not asked at all; a stored key still leads straight to the splash
        // scene.
        if (!IsInternetAvailable())
        {
            Invoke(nameof(LoadLocalConsent), Next);
            return;
        }
        var parameters = new ConsentRequestParameters(TagForUnderAgeOfConsent: false);
        switch (Sdk.ConsentStatus)
        {
            // Consent the SDK already holds skips both the update and the form.
            case ConsentStatus.Obtained: Invoke(nameof(SwitchScene), Next); break;
            case ConsentStatus.NotRequired: Invoke(nameof(LoadLocalConsent), Next); break;
            default: Sdk.RequestConsentInfoUpdate(parameters, OnConsentInfoUpdated); break;
        }
    }

    private void OnConsentInfoUpdated(string? error)
    {
        // The answer can arrive after this component is destroyed, when it must no longer schedule
        // steps or load a scene.
        if (IsDestroyed) return;
        if (error != null) Invoke(nameof(SwitchScene), Next);
        else if (Sdk.ConsentStatus == ConsentStatus.Obtained) Invoke(nameof(SwitchScene), Next);
        else if (Sdk.IsConsentFormAvailable()) LoadConsentForm();
        else Invoke(nameof(LoadLocalConsent), Next);
    }

    private void LoadConsentForm() => Sdk.LoadConsentForm(OnLoadConsentForm);

    private void OnLoadConsentForm(IConsentForm? form, string? error)
    {
        if (IsDestroyed) return;
        if (error != null || form == null)
        {
            Invoke(nameof(LoadLocalConsent), Next);
            return;
        }
        _consentForm = form;
        // Only Required shows the form; a status that is neither Required nor Obtained goes to the
        // local dialog even though a form was loaded.
        switch (Sdk.ConsentStatus)
        {
            case ConsentStatus.Obtained: Invoke(nameof(SwitchScene), Next); break;
            case ConsentStatus.Required: form.Show(OnShowForm); break;
            default: Invoke(nameof(LoadLocalConsent), Next); break;
        }
    }

    private void OnShowForm(string? error)
    {
        if (IsDestroyed) return;
        if (error != null) Invoke(nameof(SwitchScene), Next);
        else if (Sdk.ConsentStatus == ConsentStatus.Obtained) Invoke(nameof(SaveFormAndSwtichScene), Next);
        else Invoke(nameof(LoadLocalConsent), Next);
    }

    private void LoadLocalConsent()
    {
        // One key is enough: with IsFirsttime 0 and IsFirsttime1 1 the dialog is skipped. With
        // both 0 the chain stops here until Yes is called.
        if (PlayerPrefs.GetInt(ConsentKeys.IsFirsttime, 0) != 0 || PlayerPrefs.GetInt(ConsentKeys.IsFirsttime1, 0) != 0)
        {
            SwitchScene();
            return;
        }
        localConsent?.SetActive(true);
    }

    public void Yes()
    {
        // Leaves IsFirsttime1 alone, since that key records consent given through the SDK's form.
        PlayerPrefs.SetInt(ConsentKeys.IsFirsttime, 1);
        PlayerPrefs.Save();
        localConsent?.SetActive(false);
        Loading?.SetActive(true);
        Host.Scenes.LoadSceneAsync(SplashScreen);
    }

    private void SaveFormAndSwtichScene()
    {
        Debug.Log("Obtained");
        PlayerPrefs.SetInt(ConsentKeys.IsFirsttime1, 1);
        // ConsentScript reads only this key, so it is set along with IsFirsttime1.
        PlayerPrefs.SetInt(ConsentKeys.IsFirsttime, 1);
        PlayerPrefs.Save();
        Host.Scenes.LoadSceneAsync(SplashScreen);
    }

    private void SwitchScene() => Host.Scenes.LoadSceneAsync(SplashScreen);

    public void openPrivacyPolicy() => Host.Application.OpenURL(PrivacyPolicyLink);
    public void openTermPolicy() => Host.Application.OpenURL(TermConditionsLink);

    public bool IsInternetAvailable() => ServiceSdks.Of(Host).Connectivity.IsReachable;
}
