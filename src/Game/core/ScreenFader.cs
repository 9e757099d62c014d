using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.core;

/// <summary>
/// A full-screen overlay that fades the screen to its colour and back. The first fader lives across scenes; a later
/// one removes itself. Fades are tweens of the overlay's alpha in game time, so they go on while the overlay's own
/// object is switched off and on.
/// </summary>
public sealed class ScreenFader : Component
{
    public static ScreenFader? Instance;

    public Image? _image;

    protected override void Awake()
    {
        var holder = transform.parent?.gameObject ?? gameObject;
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(holder);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(holder);
        _image ??= GetComponent<Image>();
        _image?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void DoFade(float from, float to, float duration, Action? onEnd, bool disableFaderOnEnd)
    {
        var image = _image;
        if (image == null) { onEnd?.Invoke(); return; }
        Tweens.For(Host).Kill(image);
        image.gameObject.SetActive(true);
        image.alpha = from;
        image.FadeTo(to, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (disableFaderOnEnd) image.gameObject.SetActive(false);
            onEnd?.Invoke();
        });
    }

    public void FadeIn(float duration, Action? onEnd, bool disableFaderOnEnd) => DoFade(0, 1, duration, onEnd, disableFaderOnEnd);
    public void FadeOut(float duration, Action? onEnd, bool disableFaderOnEnd) => DoFade(1, 0, duration, onEnd, disableFaderOnEnd);

    /// <summary>Goes dark over half the duration, stays dark <paramref name="inBwDelay"/> seconds, runs the action, and clears.</summary>
    public void FadeInOut(float duration, float inBwDelay, Action? inBwAction, Action? onEnd)
    {
        float half = duration / 2f;
        DoFade(0, 1, half, null, false);
        Tweens.For(Host).DelayedCall(half + inBwDelay, () =>
        {
            inBwAction?.Invoke();
            DoFade(1, 0, half, onEnd, true);
        });
    }
}
