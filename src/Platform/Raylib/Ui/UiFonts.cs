using Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Ui;

/// <summary>
/// The UI fonts: DejaVu Sans and DejaVu Sans Bold from the system, rasterised once per pixel size that the canvases
/// use (so text is drawn 1:1 and crisp) and kept; raylib's built-in font when the files are missing.
/// Also measures glyph advances for the UI's text layout.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
        "/Library/Fonts", "C:/Windows/Fonts",
    };

    /// <summary>The size text is measured at before its own size is known (fitting it to a box).</summary>
    public const int MeasureSize = 116;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath, _boldPath;
    /// <summary>Frames a rasterised size may go unused before it is dropped (a window being resized visits many).</summary>
    private const int KeepUnusedFrames = 600;

    private readonly Dictionary<int, (Font font, int lastUse)> _fonts = new();
    private readonly List<int> _stale = new();
    private readonly HashSet<int> _held = new();
    private int _frame;
    private readonly Dictionary<long, float> _advances = new();

    public UiFonts()
    {
        _regularPath = Find("DejaVuSans.ttf");
        _boldPath = Find("DejaVuSans-Bold.ttf") ?? _regularPath;
    }

    public bool hasTrueType => _regularPath != null;

    private static string? Find(string file)
    {
        foreach (var dir in Folders)
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>How many sizes are rasterised now (tests read it).</summary>
    public int count => _fonts.Count;

    /// <summary>Whether the font at <paramref name="pixelSize"/> is rasterised already.</summary>
    public bool Ready(bool bold, int pixelSize) => _fonts.ContainsKey(Key(bold, pixelSize));

    private static int Key(bool bold, int pixelSize) => Math.Clamp(pixelSize, 6, 400) * 2 + (bold ? 1 : 0);

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (line box height in pixels).</summary>
    public Font Get(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 400);
        int key = Key(bold, pixelSize);
        if (_fonts.TryGetValue(key, out var entry))
        {
            if (entry.lastUse != _frame) _fonts[key] = (entry.font, _frame);
            return entry.font;
        }
        var path = bold ? _boldPath : _regularPath;
        var font = path == null ? RL.GetFontDefault() : RL.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (path != null) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = (font, _frame);
        return font;
    }

    /// <summary>Rasterises the font at <paramref name="pixelSize"/> if need be and keeps it until <see cref="ReleaseHeld"/>, drawn or not.</summary>
    public void Hold(bool bold, int pixelSize)
    {
        Get(bold, pixelSize);
        _held.Add(Key(bold, pixelSize));
    }

    /// <summary>Lets the held sizes go when they are no longer drawn, like any other.</summary>
    public void ReleaseHeld() => _held.Clear();

    /// <summary>Counts a drawn frame and now and then unloads the sizes that are no longer drawn.</summary>
    public void EndFrame()
    {
        if (++_frame % KeepUnusedFrames != 0 || _regularPath == null) return;
        _stale.Clear();
        foreach (var (key, entry) in _fonts)
            if (_frame - entry.lastUse > KeepUnusedFrames && key / 2 != MeasureSize && !_held.Contains(key)) _stale.Add(key);
        foreach (var key in _stale)
        {
            RL.UnloadFont(_fonts[key].font);
            _fonts.Remove(key);
        }
    }

    public float Advance(int codepoint, bool bold, int pixelSize)
    {
        long key = ((long)Math.Max(0, pixelSize) << 22) | ((long)codepoint << 1) | (bold ? 1L : 0L);
        if (_advances.TryGetValue(key, out var a)) return a;
        var font = Get(bold, pixelSize <= 0 ? MeasureSize : pixelSize);
        var glyph = RL.GetGlyphInfo(font, codepoint);
        float px = glyph.AdvanceX != 0 ? glyph.AdvanceX : RL.GetGlyphAtlasRec(font, codepoint).Width;
        // Without a size, the advance per em: a font's base size is its line box.
        a = pixelSize <= 0 ? px * Text.LineBox / font.BaseSize : px * pixelSize / font.BaseSize;
        _advances[key] = a;
        return a;
    }

    public void Dispose()
    {
        if (_regularPath == null) return;
        foreach (var (font, _) in _fonts.Values) RL.UnloadFont(font);
        _fonts.Clear();
    }
}
