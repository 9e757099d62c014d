using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The parts of the window that the game's own UI keeps clear, in canvas units: a strip along the top edge while
/// something is shown there (a banner), and a box in the lower-left corner while one is up. Whoever shows those
/// things says so here; <see cref="SafeArea"/> and <see cref="ModalWindow"/> lay the UI out around them.
/// </summary>
public sealed class ScreenReservations
{
    /// <summary>Space between a reserved area and the UI laid out around it.</summary>
    public const float Gap = 16f;

    /// <summary>Height of the strip kept free along the top edge; 0 when nothing is shown there.</summary>
    public float topInset { get => _topInset; set => RectTransform.Set(ref _topInset, value); }
    /// <summary>Size of the box kept free in the lower-left corner, measured from the corner; none when nothing is shown there.</summary>
    public Vector2? cornerBox { get => _cornerBox; set => RectTransform.Set(ref _cornerBox, value); }

    private float _topInset;
    private Vector2? _cornerBox;
    /// <summary>How many modal windows are open: a shade that dims the screen also dims what the reservations hold.</summary>
    public int openModals { get; internal set; }

    public static ScreenReservations Of(GameHost host)
    {
        var r = host.GetService<ScreenReservations>();
        if (r == null) host.SetService(r = new ScreenReservations());
        return r;
    }
}

/// <summary>
/// Keeps a screen's rectangle below the reserved top strip: a screen built inside it (titles, back and coin
/// controls anchored to its top) moves down while a banner shows and back up when it goes.
/// </summary>
public sealed class SafeArea : UiBehaviour
{
    internal void Apply(ScreenReservations reserved, Vector2 canvasSize)
    {
        var rt = rectTransform;
        float top = rt.worldOrigin.Y + rt.localSize.Y * rt.worldScale.Y;
        float limit = canvasSize.Y - reserved.topInset;
        if (reserved.topInset <= 0 || top <= limit || rt.worldScale.Y <= 0) return;
        rt.localSize = new Vector2(rt.localSize.X, MathF.Max(0, rt.localSize.Y - (top - limit) / rt.worldScale.Y));
    }
}

/// <summary>
/// A modal window: while it is shown the reserved areas are dimmed with the screen, and a window that would reach
/// into them is moved and, if it must, scaled down (never up) to lie in the free part of the window.
/// </summary>
public sealed class ModalWindow : UiBehaviour
{
    private ScreenReservations? _reserved;

    protected override void OnEnable()
    {
        _reserved = ScreenReservations.Of(Host);
        _reserved.openModals++;
    }

    protected override void OnDisable()
    {
        if (_reserved != null) _reserved.openModals--;
        _reserved = null;
    }

    internal void Apply(ScreenReservations reserved, Vector2 canvasSize)
    {
        var rt = rectTransform;
        var r = rt.worldRect;
        float m = ScreenReservations.Gap;
        float top = canvasSize.Y - (reserved.topInset > 0 ? reserved.topInset : m);
        // The free areas a centred window can use: beside the corner box (kept symmetric so the window stays
        // centred) or above it, with the whole width.
        Span<UiRect> areas = stackalloc UiRect[2];
        int count = 0;
        if (reserved.cornerBox is { } box)
        {
            float side = box.X + m;
            areas[count++] = UiRect.FromMinMax(new Vector2(side, m), new Vector2(canvasSize.X - side, top));
            areas[count++] = UiRect.FromMinMax(new Vector2(m, box.Y + m), new Vector2(canvasSize.X - m, top));
        }
        else areas[count++] = UiRect.FromMinMax(new Vector2(m, m), new Vector2(canvasSize.X - m, top));

        bool fits = false;
        for (int i = 0; i < count; i++) fits |= Inside(r, areas[i]);
        if (fits || r.width <= 0 || r.height <= 0) return;
        float bestScale = -1;
        UiRect best = default;
        for (int i = 0; i < count; i++)
        {
            var a = areas[i];
            if (a.width <= 0 || a.height <= 0) continue;
            float k = MathF.Min(1f, MathF.Min(a.width / r.width, a.height / r.height));
            if (k > bestScale) { bestScale = k; best = a; }
        }
        if (bestScale <= 0) return;
        var size = r.size * bestScale;
        var centre = Vector2.Clamp(r.center, best.min + size * 0.5f, best.max - size * 0.5f);
        rt.worldScale *= bestScale;
        rt.worldOrigin = centre - size * 0.5f;
    }

    private static bool Inside(UiRect r, UiRect area) =>
        r.x >= area.x - 0.5f && r.y >= area.y - 0.5f && r.xMax <= area.xMax + 0.5f && r.yMax <= area.yMax + 0.5f;
}
