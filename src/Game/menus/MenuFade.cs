using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>
/// The full-screen black overlay of a menu scene: fades from one alpha to another on game time and switches itself
/// off at the end. <see cref="Current"/> is the fader of the scene on show.
/// </summary>
public sealed class MenuFade : Component
{
    public static MenuFade? Current;
    public Image? overlay;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    public void DoFade(float from, float to, float duration)
    {
        if (overlay == null) return;
        overlay.gameObject.SetActive(true);
        Tweens.For(Host).Kill(overlay);
        overlay.alpha = from;
        overlay.FadeTo(to, duration).SetEase(Ease.OutQuad).OnComplete(() => overlay.gameObject.SetActive(false));
    }
}
