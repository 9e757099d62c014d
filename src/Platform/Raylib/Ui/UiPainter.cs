using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UiImage = Platform.UI.Image;
using UiText = Platform.UI.Text;
using EColor = Platform.Engine.Color;

namespace Platform.Raylib.Ui;

/// <summary>
/// Draws the canvases over the 3D view, each in its order: images as shapes, texts from cached font atlases at their
/// pixel size, clipping by scissor, the shine bands, and a ring around the control with the keyboard focus. What has
/// stopped changing is drawn once and kept (<see cref="UiLayerCache"/>).
/// </summary>
public sealed class UiPainter : IFrameSystem, IDisposable
{
    private readonly UiFonts _fonts = new();
    private readonly UiSdf _sdf = new();
    private readonly UiShapes _shapes;
    private readonly UiLayerCache _layers = new();
    private readonly UiFontPreparation _preparation;
    private bool _loading;
    private Selectable? _focused;
    private int _focusAfter;
    private UiRect _scissor;
    private bool _scissorOn;
    private int _screenW, _screenH;

    public FramePhase Phase => FramePhase.Overlay;

    /// <summary>Makes the host's UI measure text with the real fonts.</summary>
    public UiPainter(GameHost host)
    {
        _shapes = new UiShapes(_sdf);
        UiSystem.For(host).textMeasurer = _fonts;
        _preparation = new UiFontPreparation(host);
        host.Scenes.AddLoadWork(() => _preparation.pending);
    }

    /// <summary>The fonts the painter draws with (tests read them).</summary>
    internal UiFonts fonts => _fonts;

    public void Run(GameHost host)
    {
        var ui = UiSystem.For(host);
        ui.UpdateLayout();
        // Behind a loading screen the fonts of the level's screens are rasterised a few a frame, after the meshes.
        _loading = host.Scenes.loadingScreenShown;
        if (_loading) _preparation.Run(_fonts, LoadFrameBudget.Of(host).Left(loading: true));
        _screenW = RL.GetScreenWidth();
        _screenH = RL.GetScreenHeight();
        _layers.BeginFrame(_screenW, _screenH, host.Time.unscaledTimeAsDouble);
        Rlgl.DisableBackfaceCulling();
        var canvases = ui.canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.isActiveAndEnabled || canvas.drawList.Count == 0 && canvas.selectables.Count == 0) continue;
            var list = canvas.drawList;
            _focused = ui.showFocus && ui.selected is { } sel && sel.rectTransform.canvas == canvas ? ui.selected : null;
            // The focus ring goes right after the control's own drawing, so a dialog drawn later covers it too.
            _focusAfter = _focused == null ? -2 : LastDrawnOf(_focused, list);
            if (_focusAfter == -1) DrawFocus(_focused!, canvas);
            DrawCanvas(list, canvas);
        }
        SetScissor(null);
        _sdf.Plain();
        Rlgl.EnableBackfaceCulling();
        _layers.EndFrame();
        (_fromLayers, _fromLayersNow) = (_fromLayersNow, _fromLayers);
        _fromLayersNow.Clear();
        _fonts.EndFrame();
    }

    /// <summary>How each graphic of a canvas is drawn this frame.</summary>
    private enum Part : byte
    {
        /// <summary>Unchanged for a while: drawn as part of a kept run.</summary>
        Kept,
        /// <summary>Changing, but nothing drawn after it reaches its area, so it is drawn after everything else.</summary>
        Lifted,
        /// <summary>Changing: drawn in its place, ending the run before it.</summary>
        Direct,
        /// <summary>Hidden under a loading screen with its font not rasterised yet: not drawn this frame.</summary>
        Deferred,
    }

    /// <summary>A graphic's part this frame, the hash of what it draws, the area a layer copies for it and the area it must not share with what follows to be lifted.</summary>
    private readonly record struct ItemPart(Part part, ulong hash, Rectangle area, Rectangle core);

    private readonly List<ItemPart> _parts = new();
    private HashSet<Graphic> _fromLayers = new(), _fromLayersNow = new();

    /// <summary>The graphics that the last frame drew from kept layers rather than one by one.</summary>
    public IReadOnlySet<Graphic> drawnFromLayers => _fromLayers;

    /// <summary>Draws a canvas's graphics in order: runs that have stopped changing from their kept layers, the rest directly.</summary>
    private void DrawCanvas(IReadOnlyList<Graphic> list, Canvas canvas)
    {
        _parts.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            if (Deferred(list[i], canvas))
            {
                _parts.Add(new ItemPart(Part.Deferred, 0, default, default));
                continue;
            }
            bool settled = Settled(list, i, canvas, out ulong hash);
            _parts.Add(new ItemPart(settled ? Part.Kept : Part.Direct, hash, DrawnArea(list, i, canvas, 2f, 0.15f), DrawnArea(list, i, canvas, 1f, 0.05f)));
        }
        // A pulsing badge or a hovered button would otherwise cut the run around it in two layers. Lifted graphics keep
        // their order among themselves, so only what stays behind must keep clear of them; hence from the end.
        bool lifted = false;
        for (int i = _parts.Count - 1; i >= 0; i--)
            if (_parts[i].part == Part.Direct && !ReachedLater(i))
            {
                _parts[i] = _parts[i] with { part = Part.Lifted };
                lifted = true;
            }
        int at = 0;
        while (at < _parts.Count)
        {
            var part = _parts[at].part;
            if (part != Part.Kept)
            {
                if (part == Part.Direct) DrawItem(list, at, canvas);
                at++;
                continue;
            }
            int start = at, count = 0;
            var run = new DrawHash();
            for (; at < _parts.Count && _parts[at].part != Part.Direct; at++)
                if (_parts[at].part == Part.Kept)
                {
                    run.Add(_parts[at].hash);
                    count++;
                }
            DrawRun(list, start, at, count, run.value, canvas);
        }
        if (!lifted) return;
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i].part == Part.Lifted) DrawItem(list, i, canvas);
    }

    private bool ReachedLater(int i)
    {
        var a = _parts[i].core;
        for (int j = i + 1; j < _parts.Count; j++)
        {
            if (_parts[j].part is Part.Lifted or Part.Deferred) continue;
            var b = _parts[j].core;
            if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a text is left out of this frame: under a loading screen, a text waits for its font rather than have it
    /// rasterised in the frame (the preparation gets to it within the load, the loading screen's own texts first).
    /// </summary>
    private bool Deferred(Graphic g, Canvas canvas) =>
        _loading && g is UiText text && !_fonts.Ready(text.bold, UiText.PixelSize(text.fontSize, canvas.scaleFactor));

    /// <summary>The kept graphics in [start, end) (the lifted ones left out) from their layer, recorded first if need be.</summary>
    private void DrawRun(IReadOnlyList<Graphic> list, int start, int end, int count, ulong hash, Canvas canvas)
    {
        if (count >= UiLayerCache.MinRun)
        {
            // A layer is copied whole; its own draws were clipped as they were recorded.
            SetScissor(null);
            _sdf.Plain();
            var key = new UiLayerCache.RunKey(list[start], count, hash);
            if (_layers.Show(key, out bool mayRecord) is { } fonts)
            {
                for (int f = 0; f < fonts.Count; f++) _fonts.Get(fonts[f].bold, fonts[f].pixels);
                NoteFromLayer(list, start, end);
                return;
            }
            if (mayRecord)
            {
                _layers.BeginRecording(key);
                for (int i = start; i < end; i++)
                {
                    if (_parts[i].part != Part.Kept) continue;
                    _layers.Covers(_parts[i].area);
                    DrawItem(list, i, canvas);
                }
                SetScissor(null);
                _sdf.Plain();
                _layers.EndRecording();
                NoteFromLayer(list, start, end);
                return;
            }
        }
        for (int i = start; i < end; i++)
            if (_parts[i].part == Part.Kept) DrawItem(list, i, canvas);
    }

    private void NoteFromLayer(IReadOnlyList<Graphic> list, int start, int end)
    {
        for (int i = start; i < end; i++)
            if (_parts[i].part == Part.Kept) _fromLayersNow.Add(list[i]);
    }

    private void DrawItem(IReadOnlyList<Graphic> list, int i, Canvas canvas)
    {
        var g = list[i];
        if (!g.IsDestroyed)
        {
            if (g is UiImage img) DrawImage(img, canvas);
            else if (g is UiText text) DrawText(text, canvas);
            else if (g is RawImage raw) DrawRaw(raw, canvas);
        }
        if (i == _focusAfter) DrawFocus(_focused!, canvas);
    }

    /// <summary>
    /// Whether the graphic at <paramref name="i"/> has drawn the same for a while, with the hash of what it draws: every
    /// field the drawing below reads. A picture made elsewhere may change without notice, so it never settles.
    /// </summary>
    private bool Settled(IReadOnlyList<Graphic> list, int i, Canvas canvas, out ulong hash)
    {
        var g = list[i];
        hash = 0;
        if (g is RawImage) return false;
        var rt = g.rectTransform;
        var h = new DrawHash((ulong)RuntimeHelpers.GetHashCode(g));
        h.Add([g.IsDestroyed ? 1 : 0, canvas.scaleFactor, canvas.pixelHeight, rt.inheritedAlpha]);
        h.Add(rt.worldRect);
        h.Add(rt.worldScale);
        h.Add(rt.clip);
        h.Add(g.drawColor);
        if (g is UiImage img)
        {
            h.Add(img.borderColor);
            h.Add([(int)img.sprite, img.cornerRadius, img.borderWidth, img.ringThickness, (int)img.fillMethod, (int)img.fillOrigin, img.fillClockwise ? 1 : 0, img.fillAmount]);
            if (rt.shiny is { isVisible: true } shiny) h.Add([shiny.effectFactor, shiny.width, shiny.slant, shiny.brightness]);
        }
        else if (g is UiText t)
        {
            h.Add(t.text);
            h.Add(t.outlineColor);
            h.Add([t.fontSize, t.bold ? 1 : 0, (int)t.alignment, t.wrap ? 1 : 0, t.bestFit ? 1 : 0, t.minFontSize, t.lineSpacing, t.richText ? 1 : 0, t.outlineWidth, t.visibleCharacters]);
        }
        if (i == _focusAfter)
        {
            var focus = _focused!.rectTransform;
            h.Add((ulong)RuntimeHelpers.GetHashCode(_focused));
            h.Add(focus.worldRect);
            h.Add(focus.clip);
            h.Add(_focused.targetGraphic is UiImage { sprite: Sprite.RoundedPanel } target ? target.cornerRadius : -1f);
        }
        hash = h.value;
        return _layers.Settled(g, hash);
    }

    /// <summary>
    /// The window pixels the graphic at <paramref name="i"/> (and a focus ring after it) may touch, with
    /// <paramref name="margin"/> pixels of room for soft edges; a text's are its glyphs' boxes, which may overhang
    /// their line boxes by a <paramref name="overhang"/> of the font size (and the outline further).
    /// </summary>
    private Rectangle DrawnArea(IReadOnlyList<Graphic> list, int i, Canvas canvas, float margin, float overhang)
    {
        var g = list[i];
        var rt = g.rectTransform;
        var r = ToScreen(rt.worldRect, canvas);
        if (g is UiText text)
        {
            var layout = text.GetLayout(_fonts);
            if (layout.pieces.Count == 0) return default;
            float sx = canvas.scaleFactor * rt.worldScale.X, sy = canvas.scaleFactor * rt.worldScale.Y;
            float left = float.MaxValue, top = float.MaxValue;
            foreach (var piece in layout.pieces)
            {
                left = MathF.Min(left, piece.offset.X);
                top = MathF.Min(top, piece.offset.Y);
            }
            r = Grow(new Rectangle(r.X + left * sx, r.Y + top * sy, layout.size.X * sx, layout.size.Y * sy), text.outlineWidth * sy + layout.fontSize * sy * overhang);
        }
        r = Grow(r, margin);
        if (i == _focusAfter) r = Union(r, Grow(ToScreen(_focused!.rectTransform.worldRect, canvas), 6f * canvas.scaleFactor + margin));
        return r;
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static Raylib_cs.Color ToRl(EColor c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    private static Rectangle ToScreen(UiRect r, Canvas canvas)
    {
        float s = canvas.scaleFactor;
        return new Rectangle(r.x * s, canvas.pixelHeight - r.yMax * s, r.width * s, r.height * s);
    }

    /// <summary>Sets the scissor to a canvas-space clip (null: none), skipping the change when it is the same.</summary>
    private void SetScissor(UiRect? clip, Canvas? canvas = null)
    {
        if (clip is not { } c || canvas == null || Covers(c, canvas))
        {
            if (_scissorOn) RL.EndScissorMode();
            _scissorOn = false;
            return;
        }
        if (_scissorOn && c == _scissor) return;
        var r = ToScreen(c, canvas);
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.X + r.Width) - x, h = (int)MathF.Ceiling(r.Y + r.Height) - y;
        RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        _scissor = c;
        _scissorOn = true;
    }

    private static bool Covers(UiRect clip, Canvas canvas)
    {
        var size = new Vector2(canvas.pixelWidth, canvas.pixelHeight) / canvas.scaleFactor;
        return clip.x <= 0 && clip.y <= 0 && clip.xMax >= size.X - 0.01f && clip.yMax >= size.Y - 0.01f;
    }

    private void DrawImage(UiImage img, Canvas canvas)
    {
        var rt = img.rectTransform;
        var color = img.drawColor;
        bool border = img.borderWidth > 0 && img.borderColor.a > 0;
        if (color.a <= 0.002f && !border) return;
        var world = rt.worldRect;
        if (world.width <= 0 || world.height <= 0) return;
        float pxScale = canvas.scaleFactor * MathF.Min(rt.worldScale.X, rt.worldScale.Y);
        var r = ToScreen(world, canvas);
        var rl = ToRl(color);

        bool filled = img.fillMethod != FillMethod.None && img.fillAmount < 1f;
        if (filled && img.fillAmount <= 0f) { SetScissor(rt.clip, canvas); return; }
        if (filled && img.fillMethod == FillMethod.Radial)
        {
            SetScissor(rt.clip, canvas);
            if (img.sprite is Sprite.Circle or Sprite.Ring or Sprite.Coin) _shapes.RadialRound(img.sprite, r, rl, img, img.fillAmount);
            else _shapes.RadialRect(r, rl, img, img.fillAmount);
        }
        else if (filled)
        {
            SetScissor(rt.clip.Intersect(FillPart(world, img)), canvas);
            _shapes.Draw(img.sprite, r, rl, img, pxScale);
        }
        else
        {
            SetScissor(rt.clip, canvas);
            if (color.a > 0.002f) _shapes.Draw(img.sprite, r, rl, img, pxScale);
        }
        if (border)
        {
            SetScissor(rt.clip, canvas);
            var bc = img.borderColor;
            var borderColor = ToRl(bc with { a = bc.a * rt.inheritedAlpha });
            float radius = img.sprite == Sprite.RoundedPanel ? img.cornerRadius * pxScale : 0f;
            _shapes.RoundedBorder(r, radius, MathF.Max(1f, img.borderWidth * pxScale), borderColor);
        }
        if (rt.shiny is { isVisible: true } shiny) DrawShine(shiny, img, r, pxScale, canvas);
    }

    private void DrawRaw(RawImage raw, Canvas canvas)
    {
        // A render target's picture is stored upside down.
        var (texture, flip) = raw.texture switch
        {
            Texture2D t => (t, false),
            RenderTexture2D rt => (rt.Texture, true),
            _ => (default(Texture2D), false),
        };
        if (texture.Id == 0) return;
        var color = raw.drawColor;
        if (color.a <= 0.002f) return;
        _sdf.Plain();
        SetScissor(raw.rectTransform.clip, canvas);
        var uv = raw.uvRect;
        float top = flip ? 1f - uv.y - uv.height : uv.y;
        var source = new Rectangle(uv.x * texture.Width, top * texture.Height, uv.width * texture.Width, uv.height * texture.Height * (flip ? -1 : 1));
        RL.DrawTexturePro(texture, source, ToScreen(raw.rectTransform.worldRect, canvas), Vector2.Zero, 0f, ToRl(color));
    }

    /// <summary>The filled part of a straight fill, in canvas space.</summary>
    private static UiRect FillPart(UiRect w, UiImage img)
    {
        float a = img.fillAmount;
        if (img.fillMethod == FillMethod.Horizontal)
            return img.fillOrigin == FillOrigin.Right ? new UiRect(w.xMax - w.width * a, w.y, w.width * a, w.height) : w with { width = w.width * a };
        return img.fillOrigin == FillOrigin.Top ? new UiRect(w.x, w.yMax - w.height * a, w.width, w.height * a) : w with { height = w.height * a };
    }

    private void DrawShine(UIShiny shiny, UiImage img, Rectangle r, float pxScale, Canvas canvas)
    {
        _sdf.Plain();
        SetScissor(shiny.rectTransform.clip.Intersect(img.rectTransform.worldRect), canvas);
        float radius = img.sprite == Sprite.RoundedPanel ? MathF.Min(img.cornerRadius * pxScale, MathF.Min(r.Width, r.Height) * 0.5f) : 0f;
        float band = MathF.Max(4f, shiny.width * r.Width);
        float slant = shiny.slant * r.Height;
        float left = r.X - band - slant, right = r.X + r.Width;
        float x0 = left + (right - left) * shiny.effectFactor;
        const int strips = 12;
        float stripW = band / strips;
        float alpha = Math.Clamp(shiny.brightness, 0, 1) * img.rectTransform.inheritedAlpha;
        for (int i = 0; i < strips; i++)
        {
            float u = (i + 0.5f) / strips;
            float profile = 1f - MathF.Abs(2f * u - 1f);
            var col = new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha * profile * profile));
            float bx0 = x0 + i * stripW, bx1 = bx0 + stripW + 0.5f;
            float tx0 = bx0 + slant, tx1 = bx1 + slant;
            var b0 = new Vector2(bx0, r.Y + r.Height - Inset(r, radius, bx0));
            var b1 = new Vector2(bx1, r.Y + r.Height - Inset(r, radius, bx1));
            var t0 = new Vector2(tx0, r.Y + Inset(r, radius, tx0));
            var t1 = new Vector2(tx1, r.Y + Inset(r, radius, tx1));
            RL.DrawTriangle(b0, b1, t1, col);
            RL.DrawTriangle(b0, t1, t0, col);
        }
    }

    /// <summary>How far a rounded rectangle's top (or bottom) edge is pushed in at window x by its corners.</summary>
    private static float Inset(Rectangle r, float radius, float x)
    {
        if (radius <= 0) return 0;
        x = Math.Clamp(x, r.X, r.X + r.Width);
        float d = x < r.X + radius ? r.X + radius - x : x > r.X + r.Width - radius ? x - (r.X + r.Width - radius) : 0f;
        return d <= 0 ? 0 : radius - MathF.Sqrt(MathF.Max(0, radius * radius - d * d));
    }

    private unsafe void DrawText(UiText text, Canvas canvas)
    {
        var color = text.drawColor;
        if (color.a <= 0.002f || text.text.Length == 0) return;
        var rt = text.rectTransform;
        var layout = text.GetLayout(_fonts);
        float scale = canvas.scaleFactor;
        int restPixels = UiText.PixelSize(layout.fontSize, scale);
        float drawPixels = restPixels * rt.worldScale.Y;
        if (drawPixels < 2f) return;
        SetScissor(rt.clip, canvas);
        _sdf.Plain();
        var origin = ToScreen(rt.worldRect, canvas);
        var sx = scale * rt.worldScale.X;
        var sy = scale * rt.worldScale.Y;
        bool atRest = MathF.Abs(rt.worldScale.X - 1f) < 1e-3f && MathF.Abs(rt.worldScale.Y - 1f) < 1e-3f;
        int visible = text.visibleCharacters < 0 ? int.MaxValue : text.visibleCharacters;
        float outline = text.outlineWidth * scale * rt.worldScale.Y;
        var outlineColor = ToRl(text.outlineColor with { a = text.outlineColor.a * color.a });
        var pieces = layout.pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            int count = Math.Min(piece.codepoints.Length, visible - piece.firstCharacter);
            if (count <= 0) continue;
            var font = _fonts.Get(piece.bold, restPixels);
            if (_layers.isRecording) _layers.UsesFont(piece.bold, restPixels);
            var pos = new Vector2(origin.X + piece.offset.X * sx, origin.Y + piece.offset.Y * sy);
            if (atRest) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var pc = piece.color is { } runColor ? ToRl(runColor with { a = runColor.a * color.a }) : ToRl(color);
            fixed (int* cps = piece.codepoints)
            {
                if (outline >= 0.5f)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var o = new Vector2(MathF.Round(MathF.Cos(a) * outline), MathF.Round(MathF.Sin(a) * outline));
                        RL.DrawTextCodepoints(font, cps, count, pos + o, drawPixels, 0, outlineColor);
                    }
                }
                RL.DrawTextCodepoints(font, cps, count, pos, drawPixels, 0, pc);
            }
        }
    }

    /// <summary>The index of the last graphic drawn for <paramref name="sel"/> or inside it, -1 when none is.</summary>
    private static int LastDrawnOf(Selectable sel, IReadOnlyList<Graphic> list)
    {
        int last = -1;
        var root = sel.transform;
        for (int i = 0; i < list.Count; i++)
            for (var t = list[i].transform; t != null; t = t.parent)
                if (t == root) { last = i; break; }
        return last;
    }

    private void DrawFocus(Selectable sel, Canvas canvas)
    {
        var rt = sel.rectTransform;
        SetScissor(rt.clip, canvas);
        var r = ToScreen(rt.worldRect, canvas);
        float pad = 6f * canvas.scaleFactor;
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = (sel.targetGraphic is UiImage { sprite: Sprite.RoundedPanel } im ? im.cornerRadius * canvas.scaleFactor : 8f * canvas.scaleFactor) + pad;
        _shapes.RoundedBorder(ring, radius, MathF.Max(2f, 4f * canvas.scaleFactor), new Raylib_cs.Color(255, 255, 255, 230));
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sdf.Dispose();
        _layers.Dispose();
    }
}
