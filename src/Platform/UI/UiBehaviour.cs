using Platform.Engine;

namespace Platform.UI;

/// <summary>A component of a UI object: it lives in a <see cref="RectTransform"/>, added on first use when missing.</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform is { IsDestroyed: false }
        ? _rectTransform
        : _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
