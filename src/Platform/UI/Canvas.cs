using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The root of a UI: its rectangle covers the window, laid out at a reference resolution of 1920x1080 scaled to the
/// window so that the whole reference area always fits (a wider or taller window adds room at the sides or at the top
/// and bottom). Canvases draw in <see cref="sortingOrder"/>, higher over lower; a canvas under another canvas is
/// part of that one.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920, 1080);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public int sortingOrder;

    internal readonly List<Graphic> drawList = new();
    internal readonly List<Selectable> selectables = new();
    internal int registrationOrder;
    /// <summary>The scene's change count when this canvas was last laid out; none yet.</summary>
    internal int? laidOutAt;
    /// <summary>Rectangles under it whose anchored position changed since its last layout.</summary>
    internal readonly List<RectTransform> moved = new();

    /// <summary>Window pixels per reference pixel, from the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;
    public int pixelWidth { get; internal set; }
    public int pixelHeight { get; internal set; }

    /// <summary>The graphics of this canvas in drawing order, from the last layout pass.</summary>
    public IReadOnlyList<Graphic> graphics => drawList;

    internal bool isRoot => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected override void OnEnable() => UiSystem.For(Host).Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Unregister(this);

    /// <summary>Fits the canvas to the window; true when its size or scale changed.</summary>
    internal bool UpdateScale(int screenWidth, int screenHeight)
    {
        int w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float scale = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        if (w == pixelWidth && h == pixelHeight && scale == scaleFactor) return false;
        pixelWidth = w;
        pixelHeight = h;
        scaleFactor = scale;
        return true;
    }
}

/// <summary>Fades and locks a whole subtree: its alpha multiplies the subtree's, and it can stop clicks and focus.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true;

    public float alpha { get => _alpha; set => RectTransform.Set(ref _alpha, value); }
    /// <summary>When false, the selectables below cannot be used and look disabled.</summary>
    public bool interactable { get => _interactable; set => RectTransform.Set(ref _interactable, value); }
    /// <summary>When false, the subtree is invisible to the pointer: clicks go to what lies behind.</summary>
    public bool blocksRaycasts { get => _blocksRaycasts; set => RectTransform.Set(ref _blocksRaycasts, value); }
}

/// <summary>Clips the drawing and the pointer hits of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
