/*
 * Drives the UI from the game's own input state instead of a scripted UI input, so touch, mouse
 * and keys pass through the adapter between the two. One test runs a single sequence: a finger
 * holds a pedal while the mouse clicks a button, then the keys take over. Each change to the
 * source is followed by frames, because the UI reacts only when the host runs.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class InputAdapterTests
{
    [Fact]
    public void TheGameInputDrivesTheUiWithAFingerAndTheMouseAtOnce()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var source = new ScriptedInput();
        InputState.Of(host, source);
        var ui = UiSystem.For(host);
        var canvas = UiFactory.Canvas();
        var pedal = UiFactory.Image(canvas.transform, "Gas", Sprite.RoundedPanel, Color.white);
        // The pedal fills the bottom right corner and the button sits near the top left, so the
        // two pointers never share a target.
        pedal.rectTransform.Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(200, 200), new Vector2(0.5f));
        var trigger = pedal.gameObject.AddComponent<EventTrigger>();
        var pause = UiFactory.Button(canvas.transform, "Pause", "", size: new Vector2(96, 96));
        pause.rectTransform.Place(new Vector2(0, 1), new Vector2(48, -48), new Vector2(96, 96));
        int paused = 0;
        pause.onClick.AddListener(() => paused++);
        host.RunFrames(1);
        var pedalAt = Centre(pedal.rectTransform);

        source.SetTouch(0, pedalAt);
        host.RunFrames(2);
        Assert.True(trigger.isHeld);

        source.MoveMouse(Centre(pause.rectTransform));
        source.SetMouseButton(0, true);
        host.RunFrames(1);
        source.SetMouseButton(0, false);
        host.RunFrames(1);
        Assert.Equal(1, paused);
        // The mouse's release must end only its own press, not the finger's hold.
        Assert.True(trigger.isHeld);

        source.LiftTouch(0);
        host.RunFrames(2);
        Assert.False(trigger.isHeld);

        // Tab shows the focus, Enter presses the focused control, Space is left to the game.
        source.Press(Key.Tab); host.RunFrames(1); source.Release(Key.Tab); host.RunFrames(1);
        Assert.Same(pause, ui.selected);
        source.Press(Key.Space); host.RunFrames(1); source.Release(Key.Space); host.RunFrames(1);
        Assert.Equal(1, paused);
        source.Press(Key.Enter); host.RunFrames(1); source.Release(Key.Enter); host.RunFrames(1);
        Assert.Equal(2, paused);
    }

    /// <summary>
    /// Reads the rectangle left by the last layout pass, so a frame must have run first.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        var r = rt.screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }
}
