/*
 * Checks how the game behaves as a desktop window: pausing on lost focus, switching full screen,
 * and keeping Alt+Enter away from the menus. Focus and keys are simulated through the host's
 * Application and its ScriptedInput, and frames must run after a change before its effect is
 * asserted. The full-screen tests create DesktopShortcuts on the host first, as it handles those
 * keys.
 */
using Game.core;
using Game.settings;
using Platform.Input;

namespace Game.Tests.gameplay;

public class DesktopConventionsTests
{
    [Fact]
    public void A_level_pauses_when_the_window_loses_the_focus_while_driving_but_not_on_its_objective_screen()
    {
        // No Confirm yet, so the level still shows its objective screen when the focus goes.
        using var f = new GameplayFixture(1);
        var pause = f.Controller.Game_Elements.PauseMenu!;
        f.Host.Application.SetFocused(false);
        f.Host.RunFrames(2);
        Assert.False(pause.activeSelf);
        // The focus has to come back first, or the second loss below would be no change.
        f.Host.Application.SetFocused(true);

        f.Confirm();
        f.Host.RunFor(1);
        f.Host.Application.SetFocused(false);
        f.Host.RunFrames(2);
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, f.Host.Time.timeScale);
        f.Host.Application.SetFocused(true);
        f.Host.RunFrames(2);
        Assert.True(pause.activeSelf); // the player resumes when ready
    }

    [Theory]
    [InlineData(Key.F11, false)]
    [InlineData(Key.Enter, true)]
    public void F11_and_Alt_Enter_switch_full_screen_and_the_choice_is_stored(Key key, bool withAlt)
    {
        using var g = new GameFixture();
        var shortcuts = DesktopShortcuts.Create(g.Host);
        var input = (ScriptedInput)InputState.Of(g.Host).source;
        Assert.False(g.Host.Screen.fullScreen);
        // Alt stays down through both presses, so the second Enter is again an Alt+Enter.
        if (withAlt) input.Press(Key.LeftAlt);
        input.Press(key);
        g.Host.RunFrames(2);
        Assert.True(g.Host.Screen.fullScreen);
        // The default is the opposite of the expected value, here and in the later read, so a
        // missing entry cannot pass for a stored choice.
        Assert.Equal(1, g.Host.Prefs.GetInt(DesktopShortcuts.FullScreenKey, 0));
        input.Release(key);
        // A frame with the key up makes the next press count as a new one.
        g.Host.RunFrames(1);
        input.Press(key);
        g.Host.RunFrames(2);
        Assert.False(g.Host.Screen.fullScreen);
        Assert.Equal(0, g.Host.Prefs.GetInt(DesktopShortcuts.FullScreenKey, 1));
        Assert.Equal((1280, 720), DesktopShortcuts.StoredSize(g.Host));
    }

    [Fact]
    public void Alt_Enter_does_not_press_the_focused_control_but_Enter_does()
    {
        using var g = new GameFixture();
        DesktopShortcuts.Create(g.Host);
        var input = (ScriptedInput)InputState.Of(g.Host).source;
        var canvas = Platform.UI.UiFactory.Canvas("Menu");
        var button = Platform.UI.UiFactory.Button(canvas.transform, "Play", "PLAY");
        int pressed = 0;
        button.onClick.AddListener(() => pressed++);
        g.Host.RunFrames(2);
        Platform.UI.UiSystem.For(g.Host).SetSelected(button);

        input.Press(Key.LeftAlt);
        input.Press(Key.Enter);
        g.Host.RunFrames(2);
        Assert.Equal(0, pressed);
        Assert.True(g.Host.Screen.fullScreen);
        // Both keys go up before Enter is pressed alone, which proves the button was selected and
        // able to react all along.
        input.Release(Key.Enter);
        input.Release(Key.LeftAlt);
        g.Host.RunFrames(2);
        input.Press(Key.Enter);
        g.Host.RunFrames(2);
        Assert.Equal(1, pressed);
    }
}
