/*
 * Checks how pointer input reaches controls: which graphic a raycast returns, when a press becomes
 * a click, how a drag takes the pointer away from a button, and what a scene load does to canvases
 * and selection. The UI tests build their own UiFixture, script the pointer through f.Input and
 * run a frame after a change so that the UI sees it. Tests that only raycast call UpdateLayout
 * instead, because they need rectangles and no input. Listeners append to a log or counter, and
 * the assertions read order and count from there.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class EventTests
{
    [Fact]
    public void HitsFindTheTopmostTargetFirst()
    {
        using var f = new UiFixture(1920, 1080);
        var under = f.Box("Under", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var over = f.Box("Over", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var child = f.Box("Child", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50), over.transform);
        var centre = new Vector2(960, 540);
        f.Ui.UpdateLayout();

        // At this size one unit is one pixel, so the boxes reach 25, 100 and 200 pixels from the
        // centre. An offset of 60 therefore misses Child but hits Over, and 150 misses Over but
        // hits Under.
        Assert.Same(child, f.Ui.Raycast(centre));
        Assert.Same(over, f.Ui.Raycast(centre + new Vector2(60, 0)));
        Assert.Same(under, f.Ui.Raycast(centre + new Vector2(150, 0)));
        Assert.Null(f.Ui.Raycast(new Vector2(10, 10)));

        // Child is switched off by its own flag and Over by a group; both have to drop out before
        // the hit can fall through to Under.
        child.raycastTarget = false;
        over.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        f.Ui.UpdateLayout();
        Assert.Same(under, f.Ui.Raycast(centre));

        // The higher sorting order puts this canvas in front, so its stretched image takes the hit
        // whatever lies in the fixture's canvas.
        var top = UiFactory.Canvas("Top", sortingOrder: 5);
        var modal = UiFactory.Image(top.transform, "Modal", Sprite.Rect, Color.black);
        modal.rectTransform.Stretch();
        f.Ui.UpdateLayout();
        Assert.Same(modal, f.Ui.Raycast(centre));
    }

    [Fact]
    public void MasksClipHits()
    {
        using var f = new UiFixture(1920, 1080);
        var view = f.Box("View", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask>();
        var wide = f.Box("Wide", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 100), view.transform);
        f.Ui.UpdateLayout();

        Assert.Same(wide, f.Ui.Raycast(new Vector2(960, 540)));
        // Wide reaches 300 pixels from the centre but the mask only 50. The point at 200 is inside
        // Wide's own rectangle, so only the clip can make this null.
        Assert.Null(f.Ui.Raycast(new Vector2(960 + 200, 540)));
    }

    [Fact]
    public void ButtonsClickOnReleaseInsideAndKeepTheirListenersInOrder()
    {
        using var f = new UiFixture();
        var button = UiFactory.Button(f.Root, "Play", "PLAY");
        var log = new List<string>();
        Action a = () => log.Add("a");
        button.onClick.AddListener(a);
        button.onClick.AddListener(() => log.Add("b"));
        int sounds = 0;
        // The hook is static and outlives the fixture, so it counts this button only and is
        // cleared in the finally block even when an assertion fails.
        Button.clickSound = s => { if (s == button) sounds++; };
        try
        {
            var centre = f.CentreOf(button);
            f.Input.Press(centre);
            // The press gets a frame of its own, so the pressed state can be seen before the
            // release produces the click.
            f.Frame();
            Assert.Empty(log);
            Assert.True(button.isPressed);
            f.Input.Release();
            f.Frame();
            Assert.Equal(new[] { "a", "b" }, log);
            Assert.Equal(1, sounds);

            // Released outside: no click.
            f.Input.Press(centre);
            f.Frame();
            f.Input.Move(new Vector2(5, 5));
            f.Frame();
            f.Input.Release();
            f.Frame();
            Assert.Equal(2, log.Count);

            // Removal needs the same delegate instance that was added, which is why this listener
            // was kept in a variable.
            button.onClick.RemoveListener(a);
            f.Click(button);
            Assert.Equal(new[] { "a", "b", "b" }, log);

            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => log.Add("c"));
            // The click on the locked button must leave no trace: of the two clicks that follow,
            // only the one after unlocking adds "c".
            button.interactable = false;
            f.Click(button);
            button.interactable = true;
            f.Click(button);
            Assert.Equal(new[] { "a", "b", "b", "c" }, log);
        }
        finally { Button.clickSound = null; }
    }

    [Fact]
    public void ListenersMayChangeTheListWhileItRuns()
    {
        var e = new UiEvent();
        int calls = 0;
        // Declared before it is assigned because the lambda refers to itself.
        Action? self = null;
        self = () => { calls++; e.RemoveListener(self!); e.AddListener(() => calls += 10); };
        e.AddListener(self);
        // The first call runs self alone, giving 1; the listener it adds must wait for the next
        // call. The second call runs only that one, giving 1 + 10 = 11.
        e.Invoke();
        Assert.Equal(1, calls);
        e.Invoke();
        Assert.Equal(11, calls);
    }

    [Fact]
    public void HoverLiftsAndPressDips()
    {
        using var f = new UiFixture();
        var button = UiFactory.Button(f.Root, "Play", "PLAY");
        var centre = f.CentreOf(button);
        f.Input.Move(centre);
        // Each scale is read after 30 frames, so the check is on the settled value and not on one
        // along the way.
        f.Frame(30);
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.Equal(1.04f, button.rectTransform.interactionScale, 3);
        f.Input.Press(centre);
        f.Frame(30);
        Assert.Equal(0.96f, button.rectTransform.interactionScale, 3);
        // The pointer is still held on the button here, so Disabled has to win over both press and
        // hover.
        button.interactable = false;
        f.Frame(30);
        Assert.Equal(SelectionState.Disabled, button.currentState);
        Assert.Equal(1f, button.rectTransform.interactionScale, 3);
    }

    [Fact]
    public void HoldControlsReportDownAndUp()
    {
        using var f = new UiFixture();
        var pedal = f.Box("Gas", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var trigger = pedal.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.onPointerDown.AddListener(_ => log.Add("down"));
        trigger.onPointerUp.AddListener(_ => log.Add("up"));
        f.Input.Move(new Vector2(5, 5));
        f.Frame();
        Assert.False(f.Ui.IsPointerOverUi());
        f.Input.Press(f.CentreOf(pedal));
        // Ten frames of holding must still log a single "down".
        f.Frame(10);
        Assert.True(trigger.isHeld);
        Assert.True(f.Ui.IsPointerOverUi(), "a tap on a control is not for the 3D view");
        f.Input.Release();
        f.Frame();
        Assert.False(trigger.isHeld);
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void DraggingAStripMovesItsContentAndCancelsTheButtonUnderThePointer()
    {
        using var f = new UiFixture(1920, 1080);
        var strip = UiFactory.Strip(f.Root, "Strip", new Vector2(800, 200));
        Button? first = null;
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            // Ten buttons of 180 units overfill the 800 wide strip, so there is something to
            // scroll. They all share one counter, so zero clicks later covers every button.
            var b = UiFactory.Button(strip.content!.transform, $"L{i}", $"{i}", size: new Vector2(180, 180));
            b.onClick.AddListener(() => clicks++);
            first ??= b;
        }
        f.Frame();
        var start = f.CentreOf(first!);
        float x0 = strip.content!.anchoredPosition.X;
        f.Input.Press(start);
        f.Frame();
        // Ten moves of 20 pixels, one per frame, add up to 200; at scale 1 the content must have
        // followed by the same 200 units.
        for (int i = 1; i <= 10; i++)
        {
            f.Input.Move(start - new Vector2(i * 20, 0));
            f.Frame();
        }
        Assert.Equal(x0 - 200, strip.content.anchoredPosition.X, 0);
        f.Input.Release();
        f.Frame();

        Assert.Equal(0, clicks);
        Assert.False(first!.isPressed);
        Assert.True(strip.velocity.X < 0, "a fling keeps going after the release");
        Assert.True(strip.horizontalNormalizedPosition > 0);

        // The player cannot drag the content past its start.
        strip.StopMovement();
        // The grab point is taken afresh from the strip itself, since the buttons have moved.
        // Pulling 600 to the right is far more than the earlier drag scrolled, so it asks for a
        // position before the start.
        start = f.CentreOf(strip);
        f.Input.Press(start);
        f.Frame();
        f.Input.Move(start + new Vector2(600, 0));
        f.Frame();
        f.Input.Release();
        // The check comes after these frames, so the content must have come to rest at its start.
        f.Frame(30);
        Assert.Equal(0, strip.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void ALoadedSceneReplacesTheUiOfTheOldOne()
    {
        using var f = new UiFixture();
        int clicks = 0;
        // Each load builds a canvas of its own, so any canvas left from before, the fixture's
        // included, would show up as a second entry.
        f.Host.Scenes.Register("Menu", _ =>
        {
            var canvas = UiFactory.Canvas();
            UiFactory.Button(canvas.transform, "Play", "PLAY").onClick.AddListener(() => clicks++);
        });
        f.Host.Scenes.LoadScene("Menu");
        f.Frame();
        Assert.Single(f.Ui.canvases);
        var play = f.Ui.canvases[0].GetComponentInChildren<Button>()!;
        // Gives the second load a selection that belongs to the old scene and has to be dropped.
        play.Select();
        f.Host.Scenes.LoadScene("Menu");
        f.Frame(2);
        Assert.Single(f.Ui.canvases);
        Assert.Null(f.Ui.selected);
        // The button is looked up again because the earlier one belongs to the replaced scene.
        // Both builds add to the same counter, so a total of 1 shows that the old listener did not
        // fire as well.
        f.Click(f.Ui.canvases[0].GetComponentInChildren<Button>()!);
        Assert.Equal(1, clicks);
    }
}
