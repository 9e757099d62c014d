/*
 * Checks text from markup to layout: RichText.Parse splits a string into code points and styled
 * runs, and GetLayout wraps, aligns and shrinks the result inside a rectangle. The layout tests
 * pass the approximate measurer explicitly, so their limits depend on its widths.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class TextTests
{
    [Fact]
    public void MarkupColoursRunsAndUnknownTagsStayAsWritten()
    {
        var cps = new List<int>();
        var runs = new List<TextRun>();
        RichText.Parse("Go <color=red>now</color>, <b>fast</b> <color=#00FF00>a<i>b</color>", true, cps, runs);

        Assert.Equal("Go now, fast a<i>b", string.Concat(cps.Select(c => (char)c)));
        Assert.Equal(new TextRun(0, 3, null, false), runs[0]);
        // A run covers a start and an exclusive end in the stripped text: "now" is 3 to 6 and
        // "fast" 8 to 12. The ", " between them is runs[2].
        Assert.Equal(new TextRun(3, 6, Color.red, false), runs[1]);
        Assert.Equal(new TextRun(8, 12, null, true), runs[3]);
        Assert.Equal(Color.Hex("#00FF00"), runs[^1].color);
        // A tag that is never closed by ">" is kept as plain text.
        Assert.Equal("<color=blue", RichText.Strip("<color=blue"));
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndAligns()
    {
        using var f = new UiFixture(1920, 1080);
        var text = UiFactory.Text(f.Root, "Body", "one two three four five six seven eight", 32, Color.white,
            TextAnchor.MiddleCenter, rectSize: new Vector2(200, 400));
        f.Ui.UpdateLayout();
        var layout = text.GetLayout(ApproximateTextMeasurer.Instance);

        Assert.True(layout.lineCount >= 3);
        Assert.True(layout.size.X <= 200);
        // Vertically centred: the block's top sits as far from the top as its bottom from the bottom.
        float top = layout.pieces[0].offset.Y;
        Assert.Equal((400 - layout.size.Y) / 2, top, 1);
        // Every line is horizontally centred.
        Assert.All(layout.pieces, p => Assert.True(p.offset.X >= 0 && p.offset.X < 100));

        // No layout pass follows, so GetLayout itself has to notice the change.
        text.wrap = false;
        Assert.Equal(1, text.GetLayout(ApproximateTextMeasurer.Instance).lineCount);
    }

    [Fact]
    public void BestFitShrinksTheFontUntilTheTextFits()
    {
        using var f = new UiFixture(1920, 1080);
        var text = UiFactory.Text(f.Root, "Label", "A rather long button label", 40, Color.white, rectSize: new Vector2(240, 60));
        // With wrapping off, shrinking the font is the only way to fit the width.
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = 10;
        f.Ui.UpdateLayout();
        var layout = text.GetLayout(ApproximateTextMeasurer.Instance);
        Assert.True(layout.fontSize < 40);
        Assert.True(layout.size.X <= 240.5f);
        // The preferred width still exceeds the box, so it is measured at the full font size, not
        // the shrunken one.
        Assert.True(text.preferredWidth > 240);
    }
}
