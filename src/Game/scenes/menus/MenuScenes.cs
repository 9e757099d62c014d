using Game.core;
using Game.services;
using Platform.Engine;
using Platform.UI;

namespace Game.scenes.menus;

/// <summary>What every menu scene needs before its controller starts.</summary>
public static class MenuScenes
{
    public const string DeveloperPage = "https://play.google.com/store/apps/dev?id=HaulHarvestStudio";

    /// <summary>
    /// The shared mode and level holder and the screen fader (a black overlay over every canvas), created when no
    /// earlier scene made them (a menu opened directly). Both then live across scene loads.
    /// </summary>
    public static void EnsureShared()
    {
        if (DataSetter.Instance == null) new GameObject("DataSetter").AddComponent<DataSetter>();
        // A fader left by a host that has ended (tests run many in one process) no longer counts.
        if (ScreenFader.Instance is { } old && old.gameObject.host != GameHost.Current) ScreenFader.Instance = null;
        if (ScreenFader.Instance is not { IsDestroyed: false })
        {
            var canvas = UiFactory.Canvas("Screen Fader", sortingOrder: 100);
            var overlay = UiFactory.Image(canvas.transform, "Fader", Sprite.Rect, Color.black);
            overlay.rectTransform.Stretch();
            overlay.raycastTarget = false;
            overlay.gameObject.AddComponent<ScreenFader>(f => f._image = overlay);
        }
    }

    public static ServicesContent.Links Links => ServiceSdks.Of(GameHost.Current).Content.links;
}
