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

    /// <summary>Window pixels per reference pixel, from the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;
    public int pixelWidth { get; internal set; }
    public int pixelHeight { get; internal set; }

    /// <summary>The graphics of this canvas in drawing order, from the last layout pass.</summary>
    public IReadOnlyList<Graphic> graphics => drawList;

    internal bool isRoot => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected override void OnEnable() => UiSystem.For(Host).Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Unregister(this);

    internal void UpdateScale(int screenWidth, int screenHeight)
    {
        pixelWidth = Math.Max(1, screenWidth);
        pixelHeight = Math.Max(1, screenHeight);
        scaleFactor = MathF.Min(pixelWidth / referenceResolution.X, pixelHeight / referenceResolution.Y);
    }
}

/// <summary>Fades and locks a whole subtree: its alpha multiplies the subtree's, and it can stop clicks and focus.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>When false, the selectables below cannot be used and look disabled.</summary>
    public bool interactable = true;
    /// <summary>When false, the subtree is invisible to the pointer: clicks go to what lies behind.</summary>
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer hits of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
