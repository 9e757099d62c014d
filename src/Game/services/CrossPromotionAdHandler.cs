using System.Collections;
using Game.core;
using Platform.Engine;

namespace Game.services;

/// <summary>One promoted game of the authored list.</summary>
public sealed class CrossPromotionAd
{
    public string title = "";
    /// <summary>The icon's resource name; the view draws a placeholder when it has none.</summary>
    public string icon = "";
    public string url = "";
}

/// <summary>Shows one promoted game picked at random, a new pick every 31 seconds, and opens its page when tapped.</summary>
public sealed class CrossPromotionAdHandler : Component
{
    public CrossPromotionAd[] ads = [];
    public int adIndexToShow;
    public Action<string>? iconHolder;
    public Action<string>? titleText;
    /// <summary>Replaces every listener of the icon button with the given one.</summary>
    public Action<Action>? urlOpenerBtn;

    private readonly Random _random = new();
    private readonly WaitForSecondsRealtime _beforeShow = new(1f), _shown = new(30f);

    protected override void Start()
    {
        if (SaveData.Instance == null)
        {
            SaveData.Instance = new SaveData();
            HVN_SaveLoad.LoadProgress();
        }
        StartCoroutine(Display());
    }

    private IEnumerator Display()
    {
        while (ads.Length > 0)
        {
            adIndexToShow = _random.Next(ads.Length);
            yield return _beforeShow;
            var ad = ads[adIndexToShow];
            iconHolder?.Invoke(ad.icon);
            titleText?.Invoke(ad.title);
            urlOpenerBtn?.Invoke(() => OpenURL(ad.url, ad.title));
            yield return _shown;
        }
    }

    public void OpenURL(string url, string gameName)
    {
        Host.Application.OpenURL(url);
        FirebaseAnalytics.Event("cp_icon_click_name_" + gameName, "cp_icon_click_name_" + gameName, "game_name" + gameName);
    }
}
