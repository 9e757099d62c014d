using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Canvas space is in reference pixels with the origin at
/// the lower-left corner and +Y up. Anchors are fractions of the parent's rectangle: with both anchors at one point the
/// object keeps its own size (<see cref="sizeDelta"/>) at <see cref="anchoredPosition"/> from that point; with anchors
/// apart it spans them, <see cref="sizeDelta"/> added to the span. The <see cref="pivot"/> (fractions of the object's
/// rectangle) is the point that the anchored position places and about which the transform's local scale (x, y) scales.
/// Children are drawn after (over) their parent, siblings in order. The transform's local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100, 100);
    private float _interactionScale = 1f;

    // Each change is noted so the layout pass runs again; setting the value a rectangle already has is not a change.
    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            // A laid-out rectangle that only moves (a minimap's dots, every frame) is placed again on its own, with
            // what it holds, instead of the whole canvas being laid out.
            if (canvas == null) SceneChanges.Note();
            else if (movedIn != canvas)
            {
                canvas.moved.Add(this);
                movedIn = canvas;
            }
        }
    }

    /// <summary>The canvas whose list of moved rectangles holds this one until its next layout.</summary>
    internal Canvas? movedIn;
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Sets a layout input, noting the change when there is one.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SceneChanges.Note();
    }

    // Results of the layout pass (see UiSystem): where the rectangle is on its canvas, and what it inherits.
    internal Vector2 worldOrigin;
    internal Vector2 worldScale = Vector2.One;
    internal Vector2 localSize;
    internal float inheritedAlpha = 1f;
    internal bool inheritedInteractable = true;
    internal bool inheritedRaycasts = true;
    internal UiRect clip;
    internal Canvas? canvas;

    /// <summary>The hover lift and press dip of a selectable, on top of the transform's scale.</summary>
    internal float interactionScale { get => _interactionScale; set => Set(ref _interactionScale, value); }

    // Components on this object that the UI cares about, refreshed when the object's component list changes.
    private int _cachedCount = -1;
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal Selectable? selectable;
    internal RectMask? mask;
    internal LayoutGroup? layoutGroup;
    internal UIShiny? shiny;
    internal SafeArea? safeArea;
    internal ModalWindow? modalWindow;

    /// <summary>The rectangle in its own space: size from the layout, position relative to the pivot.</summary>
    public UiRect rect => new(-localSize.X * pivot.X, -localSize.Y * pivot.Y, localSize.X, localSize.Y);

    /// <summary>The rectangle in canvas space after the last layout pass (scales of this object and its parents applied).</summary>
    public UiRect worldRect => new(worldOrigin.X, worldOrigin.Y, localSize.X * worldScale.X, localSize.Y * worldScale.Y);

    /// <summary>The canvas-space area its parents' masks let it show in, from the last layout pass.</summary>
    public UiRect clipRect => clip;

    /// <summary>The rectangle in window pixels (origin top-left, +Y down) after the last layout pass.</summary>
    public UiRect screenRect
    {
        get
        {
            var w = worldRect;
            float s = canvas?.scaleFactor ?? 1f;
            float screenH = canvas?.pixelHeight ?? w.yMax;
            return new UiRect(w.x * s, screenH - w.yMax * s, w.width * s, w.height * s);
        }
    }

    /// <summary>Sets the anchors, pivot and offsets so that the object fills its parent inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivots the object at one point of its parent (fractions), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    internal RectTransform? parentRect => transform.parent is { } p ? Of(p.gameObject) : null;

    /// <summary>The object's rectangle, if it has one: what the layout pass asks of every child, every frame.</summary>
    internal static RectTransform? Of(GameObject go)
    {
        // A plain type test: the generic lookup goes through the runtime's shared-generic cast for every component.
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }

    internal void RefreshComponents()
    {
        var list = gameObject.components;
        if (list.Count == _cachedCount) return;
        _cachedCount = list.Count;
        graphic = null; group = null; selectable = null; mask = null; layoutGroup = null; shiny = null; safeArea = null; modalWindow = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case { IsDestroyed: true }: break;
                case Graphic g: graphic ??= g; break;
                case CanvasGroup cg: group ??= cg; break;
                case Selectable s: selectable ??= s; break;
                case RectMask m: mask ??= m; break;
                case LayoutGroup l: layoutGroup ??= l; break;
                case UIShiny sh: shiny ??= sh; break;
                case SafeArea sa: safeArea ??= sa; break;
                case ModalWindow mw: modalWindow ??= mw; break;
            }
        }
    }

    /// <summary>Places this rectangle inside a parent of the given size and canvas mapping.</summary>
    internal void Resolve(Vector2 parentOrigin, Vector2 parentScale, Vector2 parentSize)
    {
        var span = (anchorMax - anchorMin) * parentSize;
        localSize = Vector2.Max(Vector2.Zero, span + sizeDelta);
        var pivotInParent = anchorMin * parentSize + span * pivot + anchoredPosition;
        var ls = transform.localScale;
        var s = new Vector2(ls.X, ls.Y) * interactionScale;
        worldScale = parentScale * s;
        worldOrigin = parentOrigin + parentScale * (pivotInParent - s * localSize * pivot);
    }

    /// <summary>Converts a canvas-space point into this rectangle's own space (relative to its lower-left corner).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        new((canvasPoint.X - worldOrigin.X) / SafeScale(worldScale.X), (canvasPoint.Y - worldOrigin.Y) / SafeScale(worldScale.Y));

    private static float SafeScale(float s) => MathF.Abs(s) < 1e-6f ? 1e-6f : s;
}
