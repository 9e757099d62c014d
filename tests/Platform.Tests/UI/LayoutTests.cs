/*
 * Checks where rectangles end up. LayoutTests compares anchors, pivots, scale and layout groups
 * with positions worked out by hand. LayoutSkipTests instead edits a settled scene, lets ordinary
 * frames pick up the change, then forces a full pass and expects the same result, so it needs no
 * expected numbers. Both build on UiFixture, and positions are valid only after a frame or
 * UpdateLayout.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// Two coordinate spaces are read here: screenRect is in window pixels with y running down from the
/// top, worldRect is in canvas units with y running up from the bottom.
/// </summary>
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
        // Without a pivot of its own, a box is pinned by the point matching its anchor: here its
        // top right corner lies 48 units in from the window's, which puts the left edge at w - (48
        // + 96) * scale.
        var topRight = f.Box("TopRight", new Vector2(1, 1), new Vector2(-48, -48), new Vector2(96, 96));
        var bottomLeft = f.Box("BottomLeft", new Vector2(0, 0), new Vector2(48, 48), new Vector2(200, 100));
        var centre = f.Box("Centre", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        // Moving the pivot to the top left corner hangs the box from the window's middle, so its
        // screen position is exactly w / 2, h / 2.
        centre.rectTransform.pivot = new Vector2(0, 1);
        var stretched = f.Box("Stretched", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The insets come off the size in pairs: 10 + 20 = 30 from the width and 30 + 40 = 70 from
        // the height.
        stretched.rectTransform.Stretch(left: 10, right: 20, bottom: 30, top: 40);
        f.Ui.UpdateLayout();

        // The canvas height in its own units: 720 / (2/3) = 1080, but 768 / (1024/1920) = 1440,
        // which is the room gained.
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

        // Doubling about the centre (960, 540) turns 200 x 100 into 400 x 200 starting at (760,
        // 440). The top right corner is then (1160, 640), and the child, pinned there, doubles to
        // 40 x 20.
        AssertRect(parent.rectTransform.worldRect, 760, 440, 400, 200);
        AssertRect(child.rectTransform.worldRect, 1160 - 40, 640 - 20, 40, 20);
    }

    [Fact]
    public void LayoutGroupsRowChildrenAndFitTheirContent()
    {
        using var f = new UiFixture(1920, 1080);
        var row = UiFactory.Rect(f.Root, "Row", new Vector2(0, 100));
        row.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 100));
        // The row starts with zero width, so the width checked below can only come from fitting
        // its children.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 10; l.padding = new Padding(5, 5, 0, 0); l.fitContent = true; });
        var a = f.Box("A", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), row.transform);
        var hidden = f.Box("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(999, 50), row.transform);
        // The width of 999 makes a mistake obvious: an inactive child must add neither its size
        // nor a gap.
        hidden.gameObject.SetActive(false);
        var b = f.Box("B", Vector2.Zero, Vector2.Zero, new Vector2(60, 80), row.transform);
        f.Ui.UpdateLayout();

        // Two active children leave one gap: 5 + 100 + 10 + 60 + 5 = 180. B starts at 5 + 100 + 10
        // = 115, and both are centred on y = 540.
        Assert.Equal(5 + 100 + 10 + 60 + 5, row.worldRect.width, 2);
        AssertRect(a.rectTransform.worldRect, 5, 540 - 25, 100, 50);
        AssertRect(b.rectTransform.worldRect, 115, 540 - 40, 60, 80);
    }

    /// <summary>
    /// Compares to one decimal, since a scale such as 1024/1920 leaves rounding noise in floats.
    /// </summary>
    private static void AssertRect(UiRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(w, r.width, 1);
        Assert.Equal(h, r.height, 1);
    }
}

/// <summary>
/// A canvas is laid out again only after something under it changed: every kind of change must still reach the
/// rectangles, the inherited alpha and locks, the draw list and the controls, exactly as a pass from scratch does.
/// </summary>
public class LayoutSkipTests
{
    /// <summary>
    /// One screen holding a target for each edit below. Each case builds a fresh one, because edits
    /// may destroy or move its parts. The scene owns the fixture but does not dispose it; the test
    /// does.
    /// </summary>
    private sealed class Scene
    {
        public readonly UiFixture f = new(1920, 1080);
        public readonly RectTransform row;
        public readonly Image a, b, inner;
        public readonly CanvasGroup group;
        public readonly Button button;
        public readonly RectTransform safe;
        public readonly Image window;

        public Scene()
        {
            row = UiFactory.Rect(f.Root, "Row", new Vector2(0, 100));
            row.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 100));
            row.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 10; l.fitContent = true; });
            a = f.Box("A", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), row.transform);
            // A group that fits its own content inside the row: the row must see its new width.
            var column = UiFactory.Rect(row.transform, "Column", new Vector2(40, 0));
            column.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.spacing = 4; l.fitContent = true; });
            inner = f.Box("Inner", Vector2.Zero, Vector2.Zero, new Vector2(40, 30), column.transform);
            b = f.Box("B", Vector2.Zero, Vector2.Zero, new Vector2(60, 80), row.transform);
            group = b.gameObject.AddComponent<CanvasGroup>();
            button = UiFactory.Button(f.Root, "Go", "Go");
            button.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 90));
            safe = UiFactory.Rect(f.Root, "Safe").Stretch();
            safe.gameObject.AddComponent<SafeArea>();
            // A clipping window with a picture reaching out of it: moving the window moves the picture and the clip.
            window = f.Box("Window", new Vector2(0.25f, 0.75f), Vector2.Zero, new Vector2(200, 120));
            window.gameObject.AddComponent<RectMask>();
            f.Box("Picture", new Vector2(1, 1), Vector2.Zero, new Vector2(150, 150), window.transform);
        }

        /// <summary>Everything the layout pass hands on, in a form two passes can be compared by.</summary>
        public string Outcome()
        {
            // Inactive nodes are included, so what a switched-off object keeps must match a full
            // pass too.
            var nodes = f.Canvas.GetComponentsInChildren<RectTransform>(includeInactive: true)
                .Select(r => $"{r.name} {r.worldRect} {r.screenRect} {r.clipRect} {r.inheritedAlpha:F3} {r.inheritedInteractable}");
            // The draw list and the controls are written in list order, so a missing entry and a
            // changed order both make the text differ.
            return string.Join("\n", nodes.Concat(f.Canvas.graphics.Select(g => "draw " + g.name)).Concat(f.Canvas.selectables.Select(s => "control " + s.name)));
        }
    }

    /// <summary>
    /// Only the names go to the theory, so a new entry in Edits becomes a test case by itself. As a
    /// computed property it reads Edits on access, when that field is already set.
    /// </summary>
    public static TheoryData<string> Changes => new(Edits.Keys);

    /// <summary>
    /// Each entry changes a settled scene through the public properties and never asks for a layout
    /// pass, so noticing the change is left to the UI.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Edits = new()
    {
        ["size"] = s => s.a.rectTransform.sizeDelta = new Vector2(180, 50),
        ["position tween"] = s => s.button.rectTransform.AnchorPosXTo(300, 0f),
        ["switched off"] = s => s.a.gameObject.SetActive(false),
        ["group alpha"] = s => s.group.alpha = 0.25f,
        ["control locked"] = s => s.button.interactable = false,
        ["scale"] = s => s.row.transform.localScale = new Vector3(1.5f, 1.5f, 1),
        ["spacing"] = s => s.row.GetComponent<HorizontalLayoutGroup>()!.spacing = 40,
        ["nested content"] = s => s.f.Box("Inner 2", Vector2.Zero, Vector2.Zero, new Vector2(70, 30), s.inner.transform.parent),
        ["graphic off"] = s => s.b.enabled = false,
        ["destroyed"] = s => Component.Destroy(s.a.gameObject),
        ["window"] = s => s.f.Host.Screen.SetSize(1280, 720),
        ["banner"] = s => ScreenReservations.Of(s.f.Host).topInset = 120,
        ["moved"] = s => s.b.transform.SetParent(s.f.Root, false),
        ["window slid"] = s => s.window.rectTransform.anchoredPosition = new Vector2(90, -40),
        ["slid and resized"] = s => { s.window.rectTransform.anchoredPosition = new Vector2(90, -40); s.window.rectTransform.sizeDelta = new Vector2(60, 60); },
        // The row places its children itself: what a child's own position says is overruled, as in a full pass.
        ["slid in a row"] = s => s.b.rectTransform.anchoredPosition = new Vector2(300, 300),
    };

    /// <summary>
    /// Edits that must leave the outcome as it was. They are still compared with a full pass; an
    /// edit without visible effect that is not listed here fails the test.
    /// </summary>
    private static readonly HashSet<string> Unchanging = ["slid in a row"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_the_layout_as_a_pass_from_scratch_would(string change)
    {
        var s = new Scene();
        using var _ = s.f;
        // Settled first: a group fitting its content takes a pass or two to reach its size.
        s.f.Frame(3);
        string before = s.Outcome();
        Edits[change](s);
        // Two frames, because a nested group's new size may reach its parent only on the second
        // pass.
        s.f.Frame(2);
        string kept = s.Outcome();
        // Clearing the mark forces the next UpdateLayout to start from scratch. The kept outcome
        // has to be read before this, or both texts would describe the same full pass.
        s.f.Canvas.laidOutAt = null;
        s.f.Ui.UpdateLayout();
        Assert.Equal(s.Outcome(), kept);
        // Without this check an edit that did nothing at all would pass.
        if (!Unchanging.Contains(change)) Assert.NotEqual(before, kept);
    }
}
