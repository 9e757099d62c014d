/*
 * Turns a sprite kind, a pixel rectangle and a colour into draw calls, where later pieces paint
 * over earlier ones. Draw picks the sprite and builds the icons from a few primitives (Rounded,
 * Circle, Ring, Polyline) plus plain raylib rectangles and triangles. The round primitives hand
 * over to UiSdf while it reports itself available, and otherwise fall back to raylib shapes with a
 * clamped segment count. RadialRound and RadialRect are separate entry points for partial fills
 * and take their angles from Angles. Star and RadialRect share one point buffer, which each fills
 * and draws within a single call.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = Platform.UI.Image;

namespace Platform.Raylib.Ui;

/// <summary>
/// The procedural sprites, drawn into a window-pixel rectangle: round parts as smooth distance-field quads when the
/// UI shader is available, the rest (and everything without the shader) as raylib shapes.
/// </summary>
internal sealed class UiShapes(UiSdf sdf)
{
    /// <summary>
    /// Scratch points reused between calls: the centre goes first, then the rim. Its length caps
    /// the steps in RadialRect, and the star needs 12 entries.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[64];

    public void Draw(Sprite sprite, Rectangle r, Color color, Image image, float pxScale)
    {
        // Icons are sized from the shorter side and centred, so a wide or tall rectangle does not
        // stretch them; Rect and RoundedPanel fill the whole rectangle.
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        switch (sprite)
        {
            case Sprite.Rect:
                sdf.Plain();
                RL.DrawRectangleRec(r, color);
                break;
            case Sprite.RoundedPanel: Rounded(r, image.cornerRadius * pxScale, color); break;
            case Sprite.Circle: Circle(c, s * 0.5f, color); break;
            // ringThickness is a fraction of the outer radius: 0.25 on a 40 pixel square gives
            // radii 15 and 20.
            case Sprite.Ring: Ring(c, s * 0.5f * (1f - image.ringThickness), s * 0.5f, 0, 360, color); break;
            case Sprite.Coin: Coin(c, s * 0.5f, color); break;
            case Sprite.Lock: Lock(c, s, color); break;
            case Sprite.Star: Star(c, s * 0.5f, color); break;
            case Sprite.ArrowLeft: Chevron(c, s, new Vector2(-1, 0), color); break;
            case Sprite.ArrowRight: Chevron(c, s, new Vector2(1, 0), color); break;
            case Sprite.ArrowUp: Chevron(c, s, new Vector2(0, -1), color); break;
            case Sprite.ArrowDown: Chevron(c, s, new Vector2(0, 1), color); break;
            case Sprite.Check: Polyline(color, s * 0.13f, P(c, s, 0.2f, 0.52f), P(c, s, 0.42f, 0.72f), P(c, s, 0.8f, 0.3f)); break;
            case Sprite.Cross:
                Polyline(color, s * 0.13f, P(c, s, 0.25f, 0.25f), P(c, s, 0.75f, 0.75f));
                Polyline(color, s * 0.13f, P(c, s, 0.75f, 0.25f), P(c, s, 0.25f, 0.75f));
                break;
            case Sprite.Gear: Gear(c, s * 0.5f, color); break;
            case Sprite.Pause:
                Rounded(new Rectangle(c.X - s * 0.26f, c.Y - s * 0.32f, s * 0.18f, s * 0.64f), s * 0.05f, color);
                Rounded(new Rectangle(c.X + s * 0.08f, c.Y - s * 0.32f, s * 0.18f, s * 0.64f), s * 0.05f, color);
                break;
            case Sprite.Play:
                // raylib expects triangle corners counter-clockwise on screen, here top left,
                // bottom left, right; reversed, back-face culling would drop the triangle.
                RL.DrawTriangle(P(c, s, 0.32f, 0.2f), P(c, s, 0.32f, 0.8f), P(c, s, 0.82f, 0.5f), color);
                break;
            case Sprite.Reset:
                // Angles run clockwise from +X, so starting at 60 leaves the gap at the lower
                // right, with the arrowhead above it.
                Ring(c, s * 0.24f, s * 0.34f, 60, 360, color);
                RL.DrawTriangle(P(c, s, 0.72f, 0.12f), P(c, s, 0.62f, 0.42f), P(c, s, 0.94f, 0.36f), color);
                break;
            case Sprite.Camera:
                Rounded(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.22f, s * 0.8f, s * 0.52f), s * 0.08f, color);
                Rounded(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.32f, s * 0.32f, s * 0.14f), s * 0.04f, color);
                // The smaller disc covers the middle of the shaded one, leaving a dark lens ring
                // between 0.1 and 0.17 of the side.
                Circle(new Vector2(c.X, c.Y + s * 0.04f), s * 0.17f, Shade(color, 0.35f));
                Circle(new Vector2(c.X, c.Y + s * 0.04f), s * 0.1f, color);
                break;
            case Sprite.Horn:
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.38f, c.Y - s * 0.1f, s * 0.16f, s * 0.2f), color);
                RL.DrawTriangle(P(c, s, 0.24f, 0.4f), P(c, s, 0.24f, 0.6f), P(c, s, 0.56f, 0.78f), color);
                RL.DrawTriangle(P(c, s, 0.24f, 0.4f), P(c, s, 0.56f, 0.78f), P(c, s, 0.56f, 0.22f), color);
                Ring(new Vector2(c.X + s * 0.06f, c.Y), s * 0.26f, s * 0.31f, -40, 40, color);
                Ring(new Vector2(c.X + s * 0.06f, c.Y), s * 0.38f, s * 0.43f, -40, 40, color);
                break;
            case Sprite.Lights:
                // An inner radius of 0 turns the ring into a solid half disc, and 90 to 270
                // degrees is its left half.
                Ring(new Vector2(c.X - s * 0.1f, c.Y), 0, s * 0.26f, 90, 270, color);
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.1f, c.Y - s * 0.26f, s * 0.06f, s * 0.52f), color);
                // The beams spread because their ends are spaced wider than their starts: the top
                // one goes from 0.34 to 0.30 of the height.
                for (int i = -1; i <= 1; i++)
                    Polyline(color, s * 0.07f, P(c, s, 0.56f, 0.5f + i * 0.16f), P(c, s, 0.88f, 0.5f + i * 0.2f));
                break;
        }
    }

    /// <summary>A point at fractions of a square of side <paramref name="s"/> centred on <paramref name="c"/>.</summary>
    private static Vector2 P(Vector2 c, float s, float fx, float fy) => new(c.X + (fx - 0.5f) * s, c.Y + (fy - 0.5f) * s);

    public void Rounded(Rectangle r, float radius, Color color)
    {
        if (sdf.available) { sdf.Box(r, radius, color); return; }
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0) return;
        // raylib takes roundness as a share of half the short side, so radius 10 on a short side
        // of 40 becomes 0.5. The check above keeps a zero side out of the division.
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        if (roundness <= 0.001f) RL.DrawRectangleRec(r, color);
        else RL.DrawRectangleRounded(r, roundness, Segments(radius), color);
    }

    /// <summary>A border of <paramref name="thickness"/> pixels inside the edge of a rounded rectangle.</summary>
    public void RoundedBorder(Rectangle r, float radius, float thickness, Color color)
    {
        if (sdf.available) { sdf.Box(r, radius, color, thickness); return; }
        // raylib draws this outline outside the rectangle it is given, so the rectangle shrinks by
        // the thickness and the radius with it: radius 12 and thickness 3 give an inner arc of 9
        // and an outer one of 12.
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        float shortSide = MathF.Min(inner.Width, inner.Height);
        if (shortSide <= 0) return;
        float innerRadius = MathF.Max(0, radius - thickness);
        float roundness = Math.Clamp(innerRadius * 2f / shortSide, 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(inner, roundness, Segments(radius), thickness, color);
    }

    /// <summary>
    /// One segment per two pixels of radius: below 14 gives 6, from 48 up gives 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 6, 24);

    public void Circle(Vector2 c, float radius, Color color)
    {
        if (sdf.available) sdf.Circle(c, radius, color);
        else RL.DrawCircleSector(c, radius, 0, 360, Math.Clamp((int)radius, 24, 96), color);
    }

    public void Ring(Vector2 c, float inner, float outer, float start, float end, Color color)
    {
        // The shader call takes a start and a sweep, raylib a start and an end: 200 to 250 is
        // passed as 200 and 50.
        if (sdf.available) sdf.Ring(c, inner, outer, color, start, end - start);
        else RL.DrawRing(c, inner, outer, start, end, Math.Clamp((int)outer, 24, 96), color);
    }

    /// <summary>
    /// Alpha is kept, so shaded parts fade with the sprite. The factor must stay within 0 to 1 for
    /// the products to fit a byte.
    /// </summary>
    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    private void Coin(Vector2 c, float r, Color color)
    {
        Circle(c, r, Shade(color, 0.7f));
        Circle(c, r * 0.84f, color);
        Ring(c, r * 0.6f, r * 0.67f, 0, 360, Shade(color, 0.82f));
        // 200 to 250 degrees lies at the upper left, and the glint's alpha follows the coin's.
        Ring(c, r * 0.7f, r * 0.78f, 200, 250, new Color(255, 255, 255, (int)(color.A * 0.45f)));
    }

    private void Lock(Vector2 c, float s, Color color)
    {
        float bodyTop = c.Y - s * 0.05f;
        var shackleCentre = new Vector2(c.X, bodyTop - s * 0.02f);
        Ring(shackleCentre, s * 0.15f, s * 0.25f, 180, 360, color);
        // The legs continue the arc's two ends, matching its radii of 0.15 and 0.25. They start
        // one pixel above the centre and run on below the body's top, so no seam shows at either
        // joint.
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.25f, shackleCentre.Y - 1, s * 0.1f, s * 0.06f), color);
        RL.DrawRectangleRec(new Rectangle(c.X + s * 0.15f, shackleCentre.Y - 1, s * 0.1f, s * 0.06f), color);
        var body = new Rectangle(c.X - s * 0.36f, bodyTop, s * 0.72f, s * 0.5f);
        Rounded(body, s * 0.08f, color);
        var hole = Shade(color, 0.45f);
        Circle(new Vector2(c.X, bodyTop + s * 0.2f), s * 0.07f, hole);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.03f, bodyTop + s * 0.22f, s * 0.06f, s * 0.14f), hole);
    }

    private void Star(Vector2 c, float r, Color color)
    {
        if (sdf.available) { sdf.Star(c, r, color); return; }
        _fan[0] = c;
        // Eleven rim points for ten corners: the last repeats the first to close the outline,
        // which with the centre makes 12.
        for (int i = 0; i <= 10; i++)
        {
            // Starts at the top and steps back 36 degrees at a time, giving the counter-clockwise
            // order raylib's fan needs. Even points are tips, odd ones notches.
            float angle = -MathF.PI / 2f - i * MathF.PI / 5f;
            float radius = (i & 1) == 0 ? r : r * 0.45f;
            _fan[i + 1] = new Vector2(c.X + MathF.Cos(angle) * radius, c.Y + MathF.Sin(angle) * radius);
        }
        RL.DrawTriangleFan(_fan, 12, color);
    }

    private void Chevron(Vector2 c, float s, Vector2 dir, Color color)
    {
        // dir must have length 1, as it scales the offsets. For a right arrow with side 100, the
        // tip lies 22 right of the centre and the arms end 14 left of it, 32 above and below.
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * (s * 0.22f);
        var a = c - dir * (s * 0.14f) + side * (s * 0.32f);
        var b = c - dir * (s * 0.14f) - side * (s * 0.32f);
        Polyline(color, s * 0.14f, a, tip, b);
    }

    private void Polyline(Color color, float thickness, params ReadOnlySpan<Vector2> points)
    {
        for (int i = 0; i + 1 < points.Length; i++) RL.DrawLineEx(points[i], points[i + 1], thickness, color);
        // A disc on each point rounds the ends and fills the notch where two segments meet at an
        // angle.
        foreach (var p in points) Circle(p, thickness * 0.5f, color);
    }

    private void Gear(Vector2 c, float r, Color color)
    {
        float body = r * 0.74f;
        Ring(c, r * 0.32f, body, 0, 360, color);
        float tooth = r * 0.3f;
        for (int i = 0; i < 8; i++)
        {
            var rec = new Rectangle(c.X, c.Y, tooth, tooth);
            // The origin is the pivot inside the tooth, placed on the gear's centre, so the
            // tooth's outer edge sits at r. It reaches in to 0.7 r, overlapping the body's 0.74 r
            // so that no gap opens.
            RL.DrawRectanglePro(rec, new Vector2(tooth * 0.5f, r), i * 45f, color);
        }
    }

    /// <summary>Radial fill of a round sprite: the sector from the origin through the filled fraction.</summary>
    public void RadialRound(Sprite sprite, Rectangle r, Color color, Image image, float amount)
    {
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var (start, end) = Angles(image, amount);
        float inner = sprite == Sprite.Ring ? s * (1f - image.ringThickness) : 0f;
        // A hollow shape needs Ring on either path; a solid one uses it only with the shader, as a
        // ring of inner radius 0.
        if (inner > 0 || sdf.available) Ring(c, inner, s, start, end, color);
        else RL.DrawCircleSector(c, s, start, end, Math.Clamp((int)s, 24, 96), color);
    }

    /// <summary>Radial fill of a rectangle: a fan from the centre to the edge points between the two angles.</summary>
    public void RadialRect(Rectangle r, Color color, Image image, float amount)
    {
        var (start, end) = Angles(image, amount);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // About one step per 6 degrees: a full turn takes 60 steps and 62 points. An amount of 0
        // still gets one step, which keeps the division by steps valid.
        int steps = Math.Clamp((int)MathF.Ceiling((end - start) / 6f), 1, _fan.Length - 2);
        _fan[0] = c;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance to the nearer edge along the ray. For a 40 by 20 rectangle at 45 degrees
            // the candidates are 28.3 and 14.1, so the ray stops at the bottom edge. A near-zero
            // component means that pair of edges is never met, and the huge value leaves the
            // choice to the other.
            float k = MathF.Min(MathF.Abs(d.X) < 1e-5f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(d.X),
                                MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(d.Y));
            _fan[i + 1] = c + d * k;
        }
        RL.DrawTriangleFan(_fan, steps + 2, color);
    }

    /// <summary>Screen angles (degrees, clockwise from +X) of a radial fill, lowest first.</summary>
    private static (float start, float end) Angles(Image image, float amount)
    {
        float origin = image.fillOrigin switch { FillOrigin.Top => -90f, FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, _ => 180f };
        float sweep = 360f * amount;
        // From the top with amount 0.25, clockwise gives -90 to 0 and counter-clockwise -180 to
        // -90. The amount is not clamped here.
        return image.fillClockwise ? (origin, origin + sweep) : (origin - sweep, origin);
    }
}
