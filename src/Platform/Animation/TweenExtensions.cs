using System.Globalization;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Platform.Animation;

/// <summary>Tweens of the usual things, each targeted at the animated component so that Kill(component) stops it.</summary>
public static class TweenExtensions
{
    private static Tweens Of(Component c) => Tweens.For(c.Host);

    public static Tween FillTo(this Image image, float to, float duration) =>
        Of(image).To(() => image.fillAmount, v => image.fillAmount = v, to, duration).SetTarget(image);

    /// <summary>Fades the alpha of an image's or a text's colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float to, float duration) =>
        Of(graphic).To(() => graphic.alpha, v => graphic.alpha = v, to, duration).SetTarget(graphic);

    public static Tween FadeTo(this CanvasGroup group, float to, float duration) =>
        Of(group).To(() => group.alpha, v => group.alpha = v, to, duration).SetTarget(group);

    public static Tween ColorTo(this Graphic graphic, Color to, float duration) =>
        Of(graphic).To(() => graphic.color, v => graphic.color = v, to, duration).SetTarget(graphic);

    /// <summary>Fades an audio source's own volume (0..1); other volumes tween through Tweens.To with a getter and setter.</summary>
    public static Tween VolumeTo(this AudioSource source, float to, float duration) =>
        Of(source).To(() => source.volume, v => source.volume = v, to, duration).SetTarget(source);

    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.For(transform.gameObject.host).To(() => transform.position, v => transform.position = v, to, duration).SetTarget(transform);

    public static Tween LocalMoveTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.For(transform.gameObject.host).To(() => transform.localPosition, v => transform.localPosition = v, to, duration).SetTarget(transform);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.For(transform.gameObject.host).To(() => transform.localScale, v => transform.localScale = v, to, duration).SetTarget(transform);

    public static Tween ScaleTo(this Transform transform, float to, float duration) => transform.ScaleTo(new Vector3(to), duration);

    public static Tween AnchorPosTo(this RectTransform rect, Vector2 to, float duration) =>
        Of(rect).To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, duration).SetTarget(rect);

    public static Tween AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        Of(rect).To(() => rect.anchoredPosition.X, v => rect.anchoredPosition = rect.anchoredPosition with { X = v }, x, duration).SetTarget(rect);

    public static Tween AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        Of(rect).To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = rect.anchoredPosition with { Y = v }, y, duration).SetTarget(rect);

    /// <summary>Counts the text up (or down) through the whole numbers to <paramref name="to"/>; linear unless set otherwise.</summary>
    public static Tween CountTo(this Text text, int from, int to, float duration, string format = "N0")
    {
        int shown = from;
        text.text = from.ToString(format, CultureInfo.InvariantCulture);
        return Of(text).Float(from, to, duration, v =>
        {
            int n = (int)MathF.Round(v);
            if (n == shown) return;
            shown = n;
            text.text = n.ToString(format, CultureInfo.InvariantCulture);
        }).SetEase(Ease.Linear).SetTarget(text);
    }

    /// <summary>
    /// Writes <paramref name="full"/> into the text and reveals it character by character over the time (markup
    /// is never cut in half). The easing is linear unless set otherwise.
    /// </summary>
    public static Tween TypeText(this Text text, string full, float duration)
    {
        text.text = full;
        text.visibleCharacters = 0;
        int count = text.characterCount;
        return Of(text).Float(0, count, duration, v => text.visibleCharacters = (int)MathF.Floor(v + 1e-4f))
            .SetEase(Ease.Linear).SetTarget(text).OnComplete(() => text.visibleCharacters = -1);
    }
}
