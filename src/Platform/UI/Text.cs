using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One stretch of a laid-out line: codepoints of one look, placed from the rectangle's top-left corner (+Y down).</summary>
public sealed class TextPiece
{
    public required int[] codepoints;
    public Vector2 offset;
    public Color? color;
    public bool bold;
    /// <summary>Index of the piece's first character in the plain text (for typed reveals).</summary>
    public int firstCharacter;
}

/// <summary>The laid-out text of a <see cref="Text"/>: pieces at a font size, in the rectangle's own units.</summary>
public sealed class TextLayout
{
    public readonly List<TextPiece> pieces = new();
    public float fontSize;
    public int lineCount;
    public Vector2 size;
    public int characterCount;
}

/// <summary>
/// A string drawn in the UI font (DejaVu Sans or its bold), laid out in its rectangle: alignment, wrapping at spaces,
/// optional best fit (shrinks from <see cref="fontSize"/> down to <see cref="minFontSize"/>), colour markup, an
/// outline for text over the 3D view, and a typed reveal (<see cref="visibleCharacters"/>).
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Height of a line's box per font size: DejaVu Sans's ascent plus descent (font size is the em).</summary>
    public const float LineBox = 1.164f;

    private string _text = "";
    private readonly TextLayout _layout = new();
    private readonly List<int> _codepoints = new();
    private readonly List<TextRun> _runs = new();
    private LayoutKey _key;

    private readonly record struct LayoutKey(string text, float fontSize, bool bold, Vector2 size, TextAnchor alignment,
        bool wrap, bool bestFit, float minFontSize, float lineSpacing, bool richText, ITextMeasurer? measurer, float pixelsPerUnit);

    // While laying out: window pixels per reference pixel (exact glyph advances at the drawn size), or 0 for estimates.
    private float _pixelsPerUnit;

    public Text() => raycastTarget = false;

    public string text { get => _text; set => _text = value ?? ""; }
    public float fontSize = 32;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces to fit the width; otherwise lines run past the rectangle.</summary>
    public bool wrap = true;
    public bool bestFit;
    public float minFontSize = 12;
    /// <summary>Distance between baselines in line boxes (1 = the font's own line height).</summary>
    public float lineSpacing = 1f;
    public bool richText = true;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth;
    /// <summary>How many characters of the plain text show; negative shows all.</summary>
    public int visibleCharacters = -1;

    /// <summary>Characters in the text without its markup.</summary>
    public int characterCount => GetLayout(UiSystem.MeasurerOf(this)).characterCount;

    /// <summary>Width of the text on one line at <see cref="fontSize"/>, in reference pixels.</summary>
    public float preferredWidth
    {
        get
        {
            var m = UiSystem.MeasurerOf(this);
            RichText.Parse(_text, richText, _codepoints, _runs);
            _key = default;
            float widest = 0, w = 0;
            foreach (var run in _runs)
                for (int i = run.start; i < run.end; i++)
                {
                    if (_codepoints[i] == '\n') { widest = MathF.Max(widest, w); w = 0; continue; }
                    w += m.Advance(_codepoints[i], bold || run.bold, 0) * fontSize;
                }
            return MathF.Max(widest, w);
        }
    }

    /// <summary>The layout for the current rectangle, recomputed only when something it depends on changed.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer)
    {
        float ppu = rectTransform.canvas?.scaleFactor ?? 1f;
        var key = new LayoutKey(_text, fontSize, bold, rectTransform.localSize, alignment, wrap, bestFit, minFontSize, lineSpacing, richText, measurer, ppu);
        if (key == _key) return _layout;
        _key = key;
        RichText.Parse(_text, richText, _codepoints, _runs);
        _layout.characterCount = _codepoints.Count;
        float size = MathF.Max(1, fontSize);
        var box = rectTransform.localSize;
        if (bestFit)
        {
            float min = MathF.Max(1, MathF.Min(minFontSize, size));
            _pixelsPerUnit = 0;
            while (size > min && !Fits(measurer, size, box)) size = MathF.Max(min, size - 1);
        }
        _pixelsPerUnit = ppu;
        Build(measurer, size, box);
        return _layout;
    }

    private readonly List<(int start, int end, float width)> _lines = new();

    private bool Fits(ITextMeasurer m, float size, Vector2 box)
    {
        BreakLines(m, size, box.X);
        float height = ((_lines.Count - 1) * lineSpacing + 1f) * size * LineBox;
        if (height > box.Y + 0.5f) return false;
        foreach (var l in _lines) if (l.width > box.X + 0.5f) return false;
        return true;
    }

    /// <summary>The drawn size in window pixels of a line box at a font size, as the painter rasterises it.</summary>
    public static int PixelSize(float fontSize, float pixelsPerUnit) => (int)MathF.Round(fontSize * LineBox * pixelsPerUnit);

    private float AdvanceAt(ITextMeasurer m, int index, float size)
    {
        bool b = bold || RunAt(index).bold;
        if (_pixelsPerUnit <= 0) return m.Advance(_codepoints[index], b, 0) * size;
        return m.Advance(_codepoints[index], b, PixelSize(size, _pixelsPerUnit)) / _pixelsPerUnit;
    }

    private TextRun RunAt(int index)
    {
        foreach (var r in _runs) if (index >= r.start && index < r.end) return r;
        return default;
    }

    private void BreakLines(ITextMeasurer m, float size, float maxWidth)
    {
        _lines.Clear();
        int n = _codepoints.Count;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < n; i++)
        {
            int c = _codepoints[i];
            if (c == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = i + 1; lastSpace = -1; width = 0;
                continue;
            }
            float adv = AdvanceAt(m, i, size);
            if (wrap && c != ' ' && width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    _lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += AdvanceAt(m, k, size);
                }
                else
                {
                    _lines.Add((lineStart, i, width));
                    lineStart = i; width = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        _lines.Add((lineStart, n, width));
        // Trailing spaces do not count for alignment.
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e, w) = _lines[l];
            while (e > s && _codepoints[e - 1] == ' ') { e--; w -= AdvanceAt(m, e, size); }
            _lines[l] = (s, e, w);
        }
    }

    private void Build(ITextMeasurer m, float size, Vector2 box)
    {
        BreakLines(m, size, box.X);
        _layout.pieces.Clear();
        _layout.fontSize = size;
        _layout.lineCount = _lines.Count;
        float totalHeight = ((_lines.Count - 1) * lineSpacing + 1f) * size * LineBox;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0, 1 => (box.Y - totalHeight) * 0.5f, _ => box.Y - totalHeight };
        float widest = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            widest = MathF.Max(widest, width);
            float x = column switch { 0 => 0, 1 => (box.X - width) * 0.5f, _ => box.X - width };
            float y = top + l * size * LineBox * lineSpacing;
            foreach (var run in _runs)
            {
                int s = Math.Max(start, run.start), e = Math.Min(end, run.end);
                if (e <= s) continue;
                var cps = new int[e - s];
                _codepoints.CopyTo(s, cps, 0, e - s);
                _layout.pieces.Add(new TextPiece { codepoints = cps, offset = new Vector2(x, y), color = run.color, bold = bold || run.bold, firstCharacter = s });
                for (int k = s; k < e; k++) x += AdvanceAt(m, k, size);
            }
        }
        _layout.size = new Vector2(widest, totalHeight);
    }
}
