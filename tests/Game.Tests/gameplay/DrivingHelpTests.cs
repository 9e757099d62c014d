/*
 * Checks that the driving help shows the controls in force, both in the help panel and in the key
 * strip on the driving screen. A test confirms the objective screen, opens the panel, then changes
 * a binding or the device in use and reads the texts again. Device changes come through
 * ScriptedInput and need frames to take effect, while a new binding must show without one.
 */
using Game.gameplay;
using Game.settings;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.gameplay;

public class DrivingHelpTests
{
    /// <summary>
    /// Reads the texts afresh on each call and leaves out inactive lines, so a line the view has
    /// hidden cannot satisfy a check.
    /// </summary>
    private static string[] Lines(GameplayFixture f) =>
        f.Controller.Game_Elements.HelpScreen!.GetComponentInChildren<DrivingHelpView>()!.lines.Where(l => l.gameObject.activeSelf).Select(l => l.text).ToArray();

    [Fact]
    public void The_help_panel_and_the_key_strip_name_the_live_bindings_and_change_at_once_when_a_key_moves()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        f.Controller.Game_Elements.HelpScreen!.SetActive(true);
        f.Host.RunFrames(2);
        var lines = Lines(f);
        Assert.Contains(lines, l => l.Contains("Space: handbrake"));
        Assert.Contains(lines, l => l.Contains("E / Q: gear up / down"));
        Assert.Contains(lines, l => l.Contains("C: change camera") && l.Contains("R: reset truck"));
        Assert.Contains(lines, l => l.Contains("H: horn"));
        Assert.DoesNotContain(lines, l => l.Contains("Shift"));
        var strip = f.Host.Scenes.Search(g => g.name == "Key Hints", true)!.GetComponent<DrivingHelpView>()!.strip!;
        Assert.Contains("Space handbrake", strip.text);

        // TryBind returns null when the key was accepted. No frame runs before the next two
        // checks, so the view has to update during the call itself.
        Assert.Null(DrivingKeyBindings.For(f.Host).TryBind(DrivingAction.Handbrake, Key.B));
        Assert.Contains(Lines(f), l => l.Contains("B: handbrake"));
        Assert.Contains("B handbrake", strip.text);
        DrivingKeyBindings.For(f.Host).ResetToStandard();
    }

    [Fact]
    public void With_a_gamepad_in_use_the_help_names_its_buttons_and_the_key_strip_fades_after_the_first_seconds()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        f.Controller.Game_Elements.HelpScreen!.SetActive(true);
        var input = (ScriptedInput)InputState.Of(f.Host).source;
        input.ConnectGamepad(0);
        // Using a button makes the gamepad the current device; the W key below hands that role
        // back to the keyboard.
        input.SetButton(0, GamepadButton.North, true);
        f.Host.RunFrames(3);
        Assert.Contains(Lines(f), l => l.Contains("(A)") && l.Contains("handbrake"));
        input.Press(Key.W);
        f.Host.RunFrames(3);
        Assert.Contains(Lines(f), l => l.Contains("Space: handbrake"));

        var hints = f.Host.Scenes.Search(g => g.name == "Key Hints", true)!.GetComponent<CanvasGroup>()!;
        Assert.True(hints.gameObject.activeInHierarchy);
        Assert.Equal(1f, hints.alpha);
        // Only the alpha is checked at the end: the strip fades out, starting from the full 1
        // asserted just before.
        f.Host.RunFor(8);
        Assert.Equal(0f, hints.alpha);
    }
}
