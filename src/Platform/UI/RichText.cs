/*
 * Turns marked-up text into two parallel results: a flat list of codepoints and a list of runs
 * that index into it. Parse scans once, handing each possible tag to TryTag, which calls back to
 * close the current run before it changes the colour stack or bold depth. The runs are in order,
 * without gaps or overlaps, and together cover every codepoint. Strip reuses Parse and keeps only
 * the codepoints.
 */
using Platform.Engine;

namespace Platform.UI;

/// <summary>A stretch of characters with the same look: an index range of the plain text, its colour override and weight.</summary>
public readonly record struct TextRun(int start, int end, Color? color, bool bold);

/// <summary>
/// Reads the small markup that texts may carry: &lt;color=red&gt;...&lt;/color&gt;, &lt;color=#RRGGBB&gt; or
/// #RRGGBBAA, and &lt;b&gt;...&lt;/b&gt;. Tags may nest; anything that is not a known tag stays as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["green"] = "#008000", ["blue"] = "#0000FF", ["yellow"] = "#FFFF00", ["white"] = "#FFFFFF",
        ["black"] = "#000000", ["orange"] = "#FFA500", ["grey"] = "#808080", ["gray"] = "#808080", ["cyan"] = "#00FFFF",
        ["aqua"] = "#00FFFF", ["magenta"] = "#FF00FF", ["fuchsia"] = "#FF00FF", ["lime"] = "#00FF00", ["brown"] = "#A52A2A",
        ["purple"] = "#800080", ["silver"] = "#C0C0C0", ["navy"] = "#000080", ["teal"] = "#008080", ["olive"] = "#808000",
        ["maroon"] = "#800000", ["darkblue"] = "#0000A0", ["lightblue"] = "#ADD8E6",
    };

    /// <summary>Splits marked-up text into its plain codepoints and the runs that colour them.</summary>
    public static void Parse(string text, bool markup, List<int> codepoints, List<TextRun> runs)
    {
        codepoints.Clear();
        runs.Clear();
        var colors = new Stack<Color>();
        int boldDepth = 0;
        int runStart = 0;
        // Ends the current run with the look in force now, so it must run before a tag changes
        // that look. Adjacent tags add no empty run. For "a<b>bc</b>" the runs are 0 to 1 plain
        // and 1 to 3 bold, end exclusive.
        void Close()
        {
            if (codepoints.Count > runStart)
                runs.Add(new TextRun(runStart, codepoints.Count, colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
            runStart = codepoints.Count;
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (markup && text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // On refusal only the '<' is kept as text and scanning resumes just after it,
                    // so in "a<b<b>c" the second '<' still opens bold.
                    if (TryTag(tag, colors, ref boldDepth, Close))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            int cp = text[i];
            // A surrogate pair becomes one codepoint, so run indices can be lower than string
            // indices.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            codepoints.Add(cp);
        }
        Close();
    }

    /// <summary>
    /// Returns false before touching any state, which lets the caller keep the tag as text. Bold
    /// and colour are tracked separately, so their closing tags may cross.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, ref int boldDepth, Action close)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { close(); boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0) return false;
            close(); boldDepth--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            close(); colors.Pop(); return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[6..].Trim().Trim('"').ToString();
        if (Named.TryGetValue(value, out var hex)) value = hex;
        if (!Color.TryParseHex(value, out var color)) return false;
        // Closes only once the colour has parsed; an unknown colour must not split the run.
        close();
        colors.Push(color);
        return true;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var cps = new List<int>();
        Parse(text, true, cps, new List<TextRun>());
        var sb = new System.Text.StringBuilder(cps.Count);
        foreach (var cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }
}
