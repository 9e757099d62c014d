using Platform.Engine;

namespace Platform.UI;

/// <summary>Something drawn in a UI rectangle: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color color = Color.white;
    /// <summary>Whether pointer hits stop here (and go to the handlers on this object and its parents).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable that uses this graphic to show its state (hover, pressed, disabled).</summary>
    internal Color stateTint = Color.white;
    internal bool stateDisabled;

    /// <summary>The colour as drawn: own colour, state tint and the alpha of the canvas groups above.</summary>
    public Color drawColor
    {
        get
        {
            var rt = rectTransform;
            var c = new Color(MathF.Min(1, color.r * stateTint.r), MathF.Min(1, color.g * stateTint.g), MathF.Min(1, color.b * stateTint.b),
                Math.Clamp(color.a * stateTint.a * rt.inheritedAlpha, 0, 1));
            if (!stateDisabled) return c;
            float grey = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
            return Color.Lerp(c, new Color(grey, grey, grey, c.a), 0.75f);
        }
    }

    /// <summary>Sets only the alpha of <see cref="color"/>.</summary>
    public float alpha { get => color.a; set => color = color.WithAlpha(value); }
}

/// <summary>Shapes drawn in code. <see cref="Sprite.Rect"/> fills the rectangle; the others fit its shorter side.</summary>
public enum Sprite
{
    Rect, RoundedPanel, Circle, Ring, Coin, Lock, Star,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Check, Gear, Pause, Play, Cross,
    /// <summary>A circular arrow (reset), a camera, a horn with sound waves, a headlamp with beams.</summary>
    Reset, Camera, Horn, Lights,
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Where a fill starts: Left/Bottom for the straight fills; Top, Right, Bottom, Left for radial fills.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A coloured shape, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite sprite = Sprite.Rect;
    /// <summary>Corner radius of <see cref="Sprite.RoundedPanel"/> in reference pixels.</summary>
    public float cornerRadius = 24f;
    public float borderWidth;
    public Color borderColor = Color.clear;
    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float ringThickness = 0.2f;

    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.Left;
    public bool fillClockwise = true;
    private float _fillAmount = 1f;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
}

/// <summary>
/// A picture made elsewhere (a minimap or a vehicle preview rendered to a texture), tinted by its colour. The window
/// backend draws the texture objects it knows (its own textures and render targets); anything else draws nothing.
/// </summary>
public sealed class RawImage : Graphic
{
    public object? texture;
    /// <summary>The part of the texture shown, in fractions of it (origin top-left).</summary>
    public UiRect uvRect = new(0, 0, 1, 1);
}
