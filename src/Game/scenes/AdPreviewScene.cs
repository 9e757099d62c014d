using System.Collections;
using System.Numerics;
using Game.services;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// A development scene to review the advert stand-ins: both banners over a field, then an interstitial, then a
/// rewarded video watched to its reward (`--scene AdPreview`, see the timeline in <see cref="AdPreviewScript"/>).
/// </summary>
public static class AdPreviewScene
{
    public const string Name = "AdPreview";

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        ServiceObjects.Create(host);
        var canvas = Canvas("Preview Canvas");
        Image(canvas.transform, "Sky", Sprite.Rect, Color.Hex("#5FA8E8")).rectTransform.Stretch();
        Image(canvas.transform, "Horizon", Sprite.Rect, Color.Hex("#CFE8F7")).rectTransform.Stretch(0, 0, 300, 560);
        Image(canvas.transform, "Field", Sprite.Rect, Color.Hex("#6BA34A")).rectTransform.Stretch(0, 0, 0, 700);
        Image(canvas.transform, "Track", Sprite.Rect, Color.Hex("#9C7A54")).rectTransform.Stretch(0, 0, 120, 840);
        var title = Text(canvas.transform, "Title", "Level Complete", UiTheme.Default.titleSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        title.outlineWidth = 3;
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(1000, 100));
        canvas.gameObject.AddComponent<AdPreviewScript>();
    }
}

/// <summary>
/// Timeline after the ad SDK has started: banners at 1 s, an interstitial at 3 s (closed at 9 s), a rewarded video
/// at 10 s whose reward comes at 25 s; it closes at 27 s and the timeline starts again.
/// </summary>
public sealed class AdPreviewScript : Component
{
    protected override void Start() => StartCoroutine(Timeline());

    private IEnumerator Timeline()
    {
        var presenter = ServiceSdks.Of(Host).Presenter;
        yield return new WaitUntil(() => AdsManagerWrapper.Instance?.InitSucceded == true);
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            HVN_AdsManager.ShowBanner();
            HVN_AdsManager.ShowAdaptiveBanner();
            yield return new WaitForSecondsRealtime(2f);
            AdsManagerWrapper.Instance!.isInterstitialShow = true;
            HVN_AdsManager.ShowInterstitial(AD_Placeholders.LevelSelection, false, "AdPreviewAD");
            yield return new WaitForSecondsRealtime(6f);
            presenter.Close();
            yield return new WaitForSecondsRealtime(1f);
            HVN_AdsManager.ShowRewardedVideo(() => Debug.Log("Preview reward paid"));
            yield return new WaitForSecondsRealtime(17f);
            presenter.Close();
            HVN_AdsManager.HideBanner();
            HVN_AdsManager.HideAdaptiveBanner();
        }
    }
}
