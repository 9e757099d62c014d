using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutTests
{
    // The reference area always fits: 1280x720 and 1920x1080 scale it exactly; 1024x768 is limited by its width and
    // gains room at the top and bottom.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 1024f / 1920f)]
    public void AnchorsAndPivotsPlaceRectanglesInWindowPixels(int w, int h, float scale)
    {
        using var f = new UiFixture(w, h);
        var topRight = f.Box("TopRight", new Vector2(1, 1), new Vector2(-48, -48), new Vector2(96, 96));
        var bottomLeft = f.Box("BottomLeft", new Vector2(0, 0), new Vector2(48, 48), new Vector2(200, 100));
        var centre = f.Box("Centre", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        centre.rectTransform.pivot = new Vector2(0, 1);
        var stretched = f.Box("Stretched", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        stretched.rectTransform.Stretch(left: 10, right: 20, bottom: 30, top: 40);
        f.Ui.UpdateLayout();

        float canvasH = h / scale;
        AssertRect(topRight.rectTransform.screenRect, w - (48 + 96) * scale, 48 * scale, 96 * scale, 96 * scale);
        AssertRect(bottomLeft.rectTransform.screenRect, 48 * scale, h - (48 + 100) * scale, 200 * scale, 100 * scale);
        AssertRect(centre.rectTransform.screenRect, w / 2f, h / 2f, 400 * scale, 200 * scale);
        AssertRect(stretched.rectTransform.screenRect, 10 * scale, 40 * scale, w - 30 * scale, h - 70 * scale);
        Assert.Equal(canvasH, f.Canvas.rectTransform.worldRect.height, 2);
    }

    [Fact]
    public void ScaleActsAboutThePivotAndReachesChildren()
    {
        using var f = new UiFixture(1920, 1080);
        var parent = f.Box("Parent", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = f.Box("Child", new Vector2(1, 1), Vector2.Zero, new Vector2(20, 10), parent.transform);
        child.rectTransform.pivot = new Vector2(1, 1);
        f.Ui.UpdateLayout();

        AssertRect(parent.rectTransform.worldRect, 760, 440, 400, 200);
        AssertRect(child.rectTransform.worldRect, 1160 - 40, 640 - 20, 40, 20);
    }

    [Fact]
    public void LayoutGroupsRowChildrenAndFitTheirContent()
    {
        using var f = new UiFixture(1920, 1080);
        var row = UiFactory.Rect(f.Root, "Row", new Vector2(0, 100));
        row.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 100));
        row.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 10; l.padding = new Padding(5, 5, 0, 0); l.fitContent = true; });
        var a = f.Box("A", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), row.transform);
        var hidden = f.Box("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(999, 50), row.transform);
        hidden.gameObject.SetActive(false);
        var b = f.Box("B", Vector2.Zero, Vector2.Zero, new Vector2(60, 80), row.transform);
        f.Ui.UpdateLayout();

        Assert.Equal(5 + 100 + 10 + 60 + 5, row.worldRect.width, 2);
        AssertRect(a.rectTransform.worldRect, 5, 540 - 25, 100, 50);
        AssertRect(b.rectTransform.worldRect, 115, 540 - 40, 60, 80);
    }

    private static void AssertRect(UiRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(w, r.width, 1);
        Assert.Equal(h, r.height, 1);
    }
}
