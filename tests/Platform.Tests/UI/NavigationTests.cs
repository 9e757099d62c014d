/*
 * Checks keyboard focus: arrows by direction, Next and Previous in order, dialogs that hold the
 * focus, sliders that use arrows themselves, and the back key. Each f.Key call holds the key for
 * one frame and releases it for another, so one call is one step. The tests then read
 * f.Ui.selected or what the listeners recorded, and most of them start from the four buttons of
 * Grid.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>Three buttons in a row and one below the middle one.</summary>
    private static (UiFixture f, Button left, Button mid, Button right, Button below) Grid()
    {
        var f = new UiFixture(1920, 1080);
        Button Make(string name, float x, float y)
        {
            var b = UiFactory.Button(f.Root, name, name, size: new Vector2(200, 96));
            b.rectTransform.anchoredPosition = new Vector2(x, y);
            return b;
        }
        // Tuple elements are evaluated left to right, so the buttons are created as Left, Mid,
        // Right, Below, the order the Tab test expects. The fixture is handed over undisposed, and
        // the caller must dispose it.
        return (f, Make("Left", -300, 100), Make("Mid", 0, 100), Make("Right", 300, 100), Make("Below", 20, -100));
    }

    [Fact]
    public void ArrowsMoveTheFocusToTheNearestControlThatWay()
    {
        var (f, left, mid, right, below) = Grid();
        using var _ = f;
        f.Frame();
        // With nothing selected, the first arrow only brings the focus to the first control,
        // whatever its direction.
        f.Key(UiKey.Right);
        Assert.Same(left, f.Ui.selected);
        Assert.True(f.Ui.showFocus);
        f.Key(UiKey.Right);
        Assert.Same(mid, f.Ui.selected);
        f.Key(UiKey.Down);
        Assert.Same(below, f.Ui.selected);
        // Nothing lies further down, so the focus stays and does not wrap.
        f.Key(UiKey.Down);
        Assert.Same(below, f.Ui.selected);
        // Below sits at x = 20, nearest to Mid at 0, so Up returns there. Had it gone to Left, the
        // next Right would stop at Mid.
        f.Key(UiKey.Up);
        f.Key(UiKey.Right);
        Assert.Same(right, f.Ui.selected);
    }

    [Fact]
    public void TabCyclesInOrderAndSubmitClicks()
    {
        var (f, left, mid, right, below) = Grid();
        using var _ = f;
        int clicks = 0;
        right.onClick.AddListener(() => clicks++);
        // A locked button is skipped, so two steps lead from nothing to Left and then to Right.
        mid.interactable = false;
        f.Frame();
        f.Key(UiKey.Next);
        f.Key(UiKey.Next);
        Assert.Same(right, f.Ui.selected);
        f.Key(UiKey.Submit);
        Assert.Equal(1, clicks);
        // Two steps from Right go to Below and wrap round to Left; Previous then wraps back to
        // Below.
        f.Key(UiKey.Next);
        f.Key(UiKey.Next);
        Assert.Same(left, f.Ui.selected);
        f.Key(UiKey.Previous);
        Assert.Same(below, f.Ui.selected);
    }

    [Fact]
    public void ADialogOverTheScreenKeepsTheFocusToItself()
    {
        var (f, left, _, _, _) = Grid();
        using var __ = f;
        var shade = f.Box("Shade", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretched over the whole canvas, the shade covers the four buttons, while Ok is its
        // child and stays reachable.
        shade.rectTransform.Stretch();
        var ok = UiFactory.Button(shade.transform, "Ok", "OK");
        ok.rectTransform.anchoredPosition = new Vector2(0, -300);
        f.Frame();
        f.Key(UiKey.Next);
        Assert.Same(ok, f.Ui.selected);
        // The grid lies above Ok, yet neither Up nor Next may leave the dialog.
        f.Key(UiKey.Up);
        f.Key(UiKey.Next);
        Assert.Same(ok, f.Ui.selected);
        shade.gameObject.SetActive(false);
        f.Frame();
        f.Key(UiKey.Next);
        Assert.Same(left, f.Ui.selected);
    }

    [Fact]
    public void SlidersTakeTheArrowsAlongThem()
    {
        using var f = new UiFixture(1920, 1080);
        var slider = UiFactory.Slider(f.Root, "Volume", 0, 1, 0.5f);
        var other = UiFactory.Button(f.Root, "Other", "OTHER");
        other.rectTransform.anchoredPosition = new Vector2(0, -200);
        slider.Select();
        // Right runs along the slider, so it adds a tenth of the range (0.5 to 0.6) and keeps the
        // focus; Down runs across it and moves on.
        f.Key(UiKey.Right);
        Assert.Equal(0.6f, slider.value, 3);
        f.Key(UiKey.Down);
        Assert.Same(other, f.Ui.selected);
    }

    [Fact]
    public void EscapeGoesToTheNewestActiveBackHandler()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var menu = f.Root.gameObject.AddComponent<BackHandler>();
        menu.onBack.AddListener(() => log.Add("menu"));
        var dialog = f.Box("Dialog", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var close = UiFactory.Button(dialog.transform, "Close", "CLOSE");
        close.onClick.AddListener(() => { log.Add("close"); dialog.gameObject.SetActive(false); });
        // Back clicks the linked button, which logs "close" and hides the dialog. The second Back
        // therefore reaches the menu, and the third, with the menu disabled too, ends in
        // backPressed.
        dialog.gameObject.AddComponent<BackHandler>(b => b.button = close);
        int fallback = 0;
        f.Ui.backPressed += () => fallback++;

        f.Key(UiKey.Back);
        f.Key(UiKey.Back);
        menu.enabled = false;
        f.Key(UiKey.Back);

        Assert.Equal(new[] { "close", "menu" }, log);
        Assert.Equal(1, fallback);
    }
}
