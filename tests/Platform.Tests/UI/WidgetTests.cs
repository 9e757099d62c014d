/*
 * Checks the value widgets and canvas groups: what a toggle, slider or scrollbar stores, what it
 * shows, and when it tells its listeners. Values are set both from code and through the fixture's
 * pointer and keys, and a list of heard values shows which changes were announced. The
 * WithoutNotify setters change the value silently, so later steps start from a value the list does
 * not contain.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void TogglesNotifyOnlyRealChanges()
    {
        using var f = new UiFixture();
        var toggle = UiFactory.Toggle(f.Root, "Auto", "Auto gears", isOn: false);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        toggle.isOn = true;
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;
        f.Click(toggle);
        f.Key(UiKey.Next);
        f.Key(UiKey.Submit);

        // Only three changes are heard: the first assignment, the click that turns it on again,
        // and the key press that turns it off. Setting the current value again is silent.
        Assert.Equal(new[] { true, true, false }, heard);
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AToggleGroupKeepsOneOn(bool allowSwitchOff)
    {
        using var f = new UiFixture();
        var group = f.Root.gameObject.AddComponent<ToggleGroup>(g => g.allowSwitchOff = allowSwitchOff);
        var a = UiFactory.Toggle(f.Root, "A", "km/h", isOn: true, group);
        var b = UiFactory.Toggle(f.Root, "B", "mph", isOn: false, group);
        // Moved down so that a click on its centre does not land on A.
        b.rectTransform.anchoredPosition = new Vector2(0, -100);
        var heardA = new List<bool>();
        a.onValueChanged.AddListener(heardA.Add);

        f.Click(b);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // A was not clicked, yet it hears that the group switched it off.
        Assert.Equal(new[] { false }, heardA);

        // Clicking the toggle that is already on either turns it off, leaving none on, or is
        // refused, depending on allowSwitchOff.
        f.Click(b);
        Assert.Equal(!allowSwitchOff, b.isOn);
        Assert.Equal(allowSwitchOff ? 0 : 1, group.AnyTogglesOn() ? 1 : 0);
    }

    [Fact]
    public void SlidersClampRoundAndNotifyOnlyRealChanges()
    {
        using var f = new UiFixture(1920, 1080);
        var slider = UiFactory.Slider(f.Root, "Volume", 0, 10, 5, new Vector2(1000, 50));
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = 5;
        slider.value = 12;
        slider.SetValueWithoutNotify(3);
        slider.wholeNumbers = true;
        slider.value = 6.4f;

        // Setting 5 again is silent, 12 is clamped to 10, 3 is set without notice, and 6.4 is
        // rounded to 6. The fill then ends at 6 / 10 = 0.6.
        Assert.Equal(new[] { 10f, 6f }, heard);
        Assert.Equal(0.6f, slider.fillRect!.anchorMax.X, 3);

        // A press at a quarter of the track, then a drag to three quarters.
        f.Ui.UpdateLayout();
        var r = slider.rectTransform.screenRect;
        // The pointer goes down at 0.3 of the width, which on a range of 0 to 10 gives 3.
        f.Input.Press(new Vector2(r.x + r.width * 0.3f, r.y + r.height / 2));
        f.Frame();
        Assert.Equal(3f, slider.value);
        // Each step of 0.1 is one whole number, so the drag to 0.8 announces 4 to 8 once each.
        for (int i = 1; i <= 5; i++)
        {
            f.Input.Move(new Vector2(r.x + r.width * (0.3f + 0.1f * i), r.y + r.height / 2));
            f.Frame();
        }
        f.Input.Release();
        f.Frame();
        Assert.Equal(8f, slider.value);
        Assert.Equal(new[] { 10f, 6f, 3f, 4f, 5f, 6f, 7f, 8f }, heard);
    }

    [Fact]
    public void ScrollbarsMoveTheirHandleAndNotifyChanges()
    {
        using var f = new UiFixture();
        var bar = UiFactory.Scrollbar(f.Root, "Bar");
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.size = 0.25f;
        bar.value = 1f;
        bar.value = 1f;
        bar.SetValueWithoutNotify(0f);
        Assert.Equal(new[] { 1f }, heard);
        // The silent setter must still move the handle: at value 0 and size 0.25 it spans the
        // first quarter of the track.
        Assert.Equal(0f, bar.handleRect!.anchorMin.X, 3);
        Assert.Equal(0.25f, bar.handleRect.anchorMax.X, 3);
    }

    [Fact]
    public void CanvasGroupsFadeAndLockTheirSubtree()
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0.5f; g.interactable = false; });
        var button = UiFactory.Button(panel.transform, "Ok", "OK");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The layout pass hands the group's alpha and lock down to the button, so it must run
        // before the colour is read: 0.5 * 0.6 = 0.3.
        f.Ui.UpdateLayout();
        // Half the group's alpha, and the locked button looks disabled.
        Assert.Equal(0.5f * 0.6f, button.targetGraphic!.drawColor.a, 3);
        f.Click(button);
        Assert.Equal(0, clicks);
        group.interactable = true;
        // The group is still at half alpha, so this also shows that fading alone does not stop
        // clicks.
        f.Click(button);
        Assert.Equal(1, clicks);
    }
}
