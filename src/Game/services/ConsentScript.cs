using System.Collections;
using Game.core;
using Game.settings;
using Platform.Engine;

namespace Game.services;

/// <summary>The consent keys both consent components keep.</summary>
public static class ConsentKeys
{
    /// <summary>1 once the player accepted; despite its name, 1 marks a returning player.</summary>
    public const string IsFirsttime = "IsFirsttime";
    /// <summary>1 once the consent SDK's form was completed with consent obtained.</summary>
    public const string IsFirsttime1 = "IsFirsttime1";
}

/// <summary>
/// The first screen of every start: a local consent dialog with links to the privacy policy and the terms on an
/// install's first start, the logo on later ones; it picks the default graphics quality and opens the splash scene.
/// </summary>
public sealed class ConsentScript : Component
{
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public string SplashScreen = "SplashScreen";
    public GameObject? dialog;
    public GameObject? logo;

    protected override void Start()
    {
        // A player reading the dialog must not find the screen gone dark.
        Host.Screen.sleepTimeout = Screen.NeverSleep;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        if (PlayerPrefs.GetInt(ConsentKeys.IsFirsttime, 0) != 0)
        {
            No();
            yield return new WaitForSecondsRealtime(0.2f);
            SetQualitySettingByDefault();
            yield return new WaitForSecondsRealtime(0.3f);
            LoadSplash();
            yield break;
        }
        dialog?.SetActive(true);
        logo?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.2f);
        SetQualitySettingByDefault();
    }

    public void Yes()
    {
        PlayerPrefs.SetInt(ConsentKeys.IsFirsttime, 1);
        PlayerPrefs.Save();
        dialog?.SetActive(false);
        LoadSplash();
    }

    /// <summary>Hides the dialog and shows the logo; the dialog comes back at the next start.</summary>
    public void No()
    {
        dialog?.SetActive(false);
        logo?.SetActive(true);
    }

    public void openPrivacyPolicy() => Host.Application.OpenURL(PrivacyPolicyLink);
    public void openTermPolicy() => Host.Application.OpenURL(TermConditionsLink);

    /// <summary>
    /// Low below 2560 MB, medium up to 4067 MB, high from 4068 MB: the first start's choice. Once a quality is
    /// stored it is the player's, and every later start applies it instead of choosing again.
    /// </summary>
    public void SetQualitySettingByDefault()
    {
        if (QualitySetting.IsChosen) QualitySetting.Apply(Host);
        else QualitySetting.Choose(Host, QualityForMemory(Host.Application.systemMemorySize));
    }

    public static int QualityForMemory(int megabytes) => megabytes < 2560 ? 0 : megabytes < 4068 ? 1 : 2;

    private void LoadSplash() => Host.Scenes.LoadSceneAsync(SplashScreen);
}
