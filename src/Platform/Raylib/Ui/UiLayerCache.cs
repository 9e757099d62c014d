using System.Numerics;
using Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Ui;

/// <summary>
/// Keeps the drawing of UI that has stopped changing, because a software renderer spends most of a menu frame filling
/// the same rounded cards and outlined titles again. The painter tells it what each graphic would draw (a hash of its
/// drawn state); a run of graphics that have all stayed the same for <see cref="SettleTime"/> is drawn once into a
/// window-sized texture and from then on copied over the view, only where it covers, until one of them changes. A
/// graphic that changed is drawn directly in that same frame, so hover, press and animations show at once.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>
    /// How long (real seconds) a graphic must draw the same before it joins a kept run: longer than a clock's tick,
    /// so a timer or counter that changes every second stays out of the runs instead of cutting them again and again.
    /// </summary>
    public const double SettleTime = 1.5;
    /// <summary>How long a run must stay the same before it is recorded, so a passing arrangement costs no layer.</summary>
    public const double RunSettleTime = 0.25;
    /// <summary>Shorter runs cost less to draw than to keep.</summary>
    public const int MinRun = 3;
    private const int MaxLayers = 6, MaxSpare = 2, Cell = 8;
    // OpenGL blend factors for drawing into a layer with its alpha kept as coverage (premultiplied colour).
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>A run of graphics in a canvas's draw order: its first graphic, its length and the hash of what they draw.</summary>
    public readonly record struct RunKey(Graphic first, int count, ulong hash);

    private sealed class Layer
    {
        public RunKey key;
        public RenderTexture2D target;
        public readonly List<Rectangle> cover = new();
        /// <summary>Font sizes its texts use, kept loaded while the layer shows.</summary>
        public readonly List<(bool bold, int pixels)> fonts = new();
    }

    private Dictionary<Graphic, (ulong hash, double since)> _seen = new(), _now = new();
    private Dictionary<RunKey, double> _runsSeen = new(), _runsNow = new();
    private bool _recordedThisFrame;
    private List<Layer> _shown = new(), _kept = new();
    private readonly Stack<Layer> _spare = new();
    private Layer? _recording;
    private bool[] _cells = Array.Empty<bool>();
    /// <summary>The cover rectangles that reach down to the row being gathered, left to right, and those reaching the next.</summary>
    private List<int> _reachingRow = new(), _reachingNext = new();
    private int _width, _height, _columns, _rows;
    private double _time;

    public bool isRecording => _recording != null;

    /// <summary>Starts a frame of a window of this size (a new size drops every layer).</summary>
    public void BeginFrame(int width, int height, double time)
    {
        _time = time;
        _recordedThisFrame = false;
        if (width == _width && height == _height) return;
        ReleaseAll();
        _width = width;
        _height = height;
        _columns = (width + Cell - 1) / Cell;
        _rows = (height + Cell - 1) / Cell;
        _cells = new bool[_columns * _rows];
    }

    /// <summary>Notes what <paramref name="g"/> draws this frame; true when it has drawn the same for the settle time.</summary>
    public bool Settled(Graphic g, ulong hash)
    {
        double since = _seen.TryGetValue(g, out var last) && last.hash == hash ? last.since : _time;
        _now[g] = (hash, since);
        return _time - since >= SettleTime;
    }

    /// <summary>
    /// Copies the layer of this run over the view, if it was kept from the last frame, and answers the fonts it uses;
    /// otherwise says whether the run may be recorded now (it has stayed the same a while, and at most one layer is
    /// recorded per frame, to spread the cost).
    /// </summary>
    public IReadOnlyList<(bool bold, int pixels)>? Show(RunKey key, out bool mayRecord)
    {
        double since = _runsSeen.TryGetValue(key, out var seen) ? seen : _time;
        _runsNow[key] = since;
        mayRecord = !_recordedThisFrame && _kept.Count < MaxLayers && _time - since >= RunSettleTime;
        for (int i = 0; i < _shown.Count; i++)
        {
            var layer = _shown[i];
            if (layer.key != key) continue;
            _shown.RemoveAt(i);
            _kept.Add(layer);
            Composite(layer);
            return layer.fonts;
        }
        return null;
    }

    /// <summary>Sends the draws that follow into a cleared layer, until <see cref="EndRecording"/>.</summary>
    public void BeginRecording(RunKey key)
    {
        _recordedThisFrame = true;
        var layer = _spare.Count > 0 ? _spare.Pop() : new Layer();
        if (layer.target.Id == 0) layer.target = ColourTarget(_width, _height);
        layer.key = key;
        layer.cover.Clear();
        layer.fonts.Clear();
        Array.Clear(_cells);
        _recording = layer;
        RL.BeginTextureMode(layer.target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Marks a window-pixel area that the draws being recorded may touch.</summary>
    public void Covers(Rectangle r)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.X / Cell)), x1 = Math.Min(_columns - 1, (int)MathF.Floor((r.X + r.Width) / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor(r.Y / Cell)), y1 = Math.Min(_rows - 1, (int)MathF.Floor((r.Y + r.Height) / Cell));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _cells[y * _columns + x] = true;
    }

    /// <summary>Notes a font size a recorded text uses.</summary>
    public void UsesFont(bool bold, int pixels)
    {
        var fonts = _recording!.fonts;
        if (!fonts.Contains((bold, pixels))) fonts.Add((bold, pixels));
    }

    /// <summary>Ends the layer being recorded and copies it over the view.</summary>
    public void EndRecording()
    {
        var layer = _recording!;
        _recording = null;
        RL.EndBlendMode();
        RL.EndTextureMode();
        // The covered cells as rectangles: a stretch of a row, grown down while the rows below stretch the same, so a
        // panel is copied as one quad rather than one per row of cells (a software renderer fills few large quads faster).
        var cover = layer.cover;
        _reachingRow.Clear();
        for (int y = 0; y < _rows; y++)
        {
            float top = y * Cell, bottom = MathF.Min(_height, top + Cell);
            int x = 0, above = 0;
            _reachingNext.Clear();
            while (x < _columns)
            {
                if (!_cells[y * _columns + x]) { x++; continue; }
                int start = x;
                while (x < _columns && _cells[y * _columns + x]) x++;
                float left = start * Cell, width = MathF.Min(_width, x * Cell) - left;
                while (above < _reachingRow.Count && cover[_reachingRow[above]].X < left) above++;
                if (above < _reachingRow.Count && cover[_reachingRow[above]] is var r && r.X == left && r.Width == width)
                {
                    cover[_reachingRow[above]] = r with { Height = bottom - r.Y };
                    _reachingNext.Add(_reachingRow[above]);
                }
                else
                {
                    _reachingNext.Add(cover.Count);
                    cover.Add(new Rectangle(left, top, width, bottom - top));
                }
            }
            (_reachingRow, _reachingNext) = (_reachingNext, _reachingRow);
        }
        _kept.Add(layer);
        Composite(layer);
    }

    /// <summary>A render target with only a colour texture: UI needs no depth, and a window-sized depth buffer per layer adds up.</summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return new RenderTexture2D { Id = fbo, Texture = texture };
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(texture.Id);
        return RL.LoadRenderTexture(width, height);
    }

    private void Composite(Layer layer)
    {
        var texture = layer.target.Texture;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in layer.cover)
        {
            // Render targets are stored bottom-up: the source rectangle is flipped.
            var source = new Rectangle(r.X, texture.Height - r.Y - r.Height, r.Width, -r.Height);
            RL.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, Color.White);
        }
        RL.EndBlendMode();
    }

    /// <summary>Ends the frame: layers not shown in it are freed (a few kept for reuse), and the graphics seen become the last frame's.</summary>
    public void EndFrame()
    {
        foreach (var layer in _shown)
        {
            if (_spare.Count < MaxSpare) _spare.Push(layer);
            else RL.UnloadRenderTexture(layer.target);
        }
        _shown.Clear();
        (_shown, _kept) = (_kept, _shown);
        (_seen, _now) = (_now, _seen);
        _now.Clear();
        (_runsSeen, _runsNow) = (_runsNow, _runsSeen);
        _runsNow.Clear();
    }

    private void ReleaseAll()
    {
        foreach (var layer in _shown.Concat(_kept).Concat(_spare)) RL.UnloadRenderTexture(layer.target);
        _shown.Clear();
        _kept.Clear();
        _spare.Clear();
    }

    public void Dispose() => ReleaseAll();
}

/// <summary>A 64-bit hash built field by field (FNV-1a over 32-bit words), for telling whether a graphic's drawing changed.</summary>
internal struct DrawHash
{
    private ulong _h;

    public DrawHash(ulong seed) => _h = 14695981039346656037UL ^ seed;

    public readonly ulong value => _h;

    public void Add(uint v)
    {
        _h = (_h ^ v) * 1099511628211UL;
        _h ^= _h >> 29;
    }

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(params ReadOnlySpan<float> values)
    {
        foreach (float v in values) Add(v);
    }

    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(UiRect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    public void Add(Engine.Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(ulong v) { Add((uint)v); Add((uint)(v >> 32)); }

    public void Add(string s)
    {
        Add((uint)s.Length);
        foreach (char c in s) Add((uint)c);
    }
}
