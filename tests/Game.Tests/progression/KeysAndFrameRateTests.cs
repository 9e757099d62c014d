/*
 * Checks the rebindable driving keys and the guard that lowers the render scale when frames come
 * slowly. Each test builds its own GameFixture. Where keys are pressed, a ScriptedInput is given
 * to InputState before the scene or panel is built, and frames are run after a press so that
 * components can read it. Bindings come from DrivingKeyBindings.For(host), so the truck, the
 * settings page and the tests look at the same set.
 */
using Game.core;
using Game.settings;
using Platform.Engine;
using Platform.Input;
using Platform.Vehicles;

namespace Game.Tests.progression;

public class KeysAndFrameRateTests
{
    [Fact]
    public void Brake_rebound_to_another_key_brakes_the_truck_in_the_proving_ground()
    {
        using var f = new GameFixture();
        var keyboard = new ScriptedInput();
        InputState.Of(f.Host, keyboard);
        GameScenes.Register(f.Host);
        f.Host.Scenes.LoadScene(scenes.ProvingGroundScene.Name);
        f.Host.RunFor(0.5);
        var truck = VehicleSceneManager.For(f.Host).activePlayerVehicle!;
        Assert.NotNull(truck.GetComponent<VehicleKeyboardInput>());

        // TryBind answers null when the key was accepted and a message for the player when it was
        // refused.
        Assert.Null(DrivingKeyBindings.For(f.Host).TryBind(DrivingAction.Brake, Key.X));
        keyboard.Press(Key.X);
        f.Host.RunFrames(3);
        Assert.Equal(1, truck.keyInput.brake);
        Assert.Equal(1, truck.appliedInput.brake);
        // X must be up before S goes down; otherwise X would still hold the brake at 1 and hide
        // whether S had lost its binding. Down, pressed last, brakes without having been bound
        // here.
        keyboard.Release(Key.X);
        keyboard.Press(Key.S);
        f.Host.RunFrames(3);
        Assert.Equal(0, truck.keyInput.brake);
        keyboard.Press(Key.Down);
        f.Host.RunFrames(3);
        Assert.Equal(1, truck.keyInput.brake);
    }

    [Theory]
    [InlineData(Key.H, "H is already used for Horn")]
    [InlineData(Key.Escape, "Escape is kept for the menus and the arrow keys")]
    [InlineData(Key.Up, "Up is kept for the menus and the arrow keys")]
    public void A_key_in_use_or_kept_for_the_menus_is_refused(Key key, string message)
    {
        using var f = new GameFixture();
        var b = DrivingKeyBindings.For(f.Host);
        Assert.Equal(message, b.TryBind(DrivingAction.Brake, key));
        Assert.Equal(Key.S, b.KeyFor(DrivingAction.Brake));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_reset_restores_the_standard_keys()
    {
        using var f = new GameFixture();
        DrivingKeyBindings.For(f.Host).TryBind(DrivingAction.Brake, Key.X);
        // The restart keeps the stored data, so the bindings are fetched anew and X can come only
        // from what TryBind stored.
        f.Restart();
        var b = DrivingKeyBindings.For(f.Host);
        Assert.Equal(Key.X, b.KeyFor(DrivingAction.Brake));
        b.ResetToStandard();
        Assert.Equal(Key.S, b.KeyFor(DrivingAction.Brake));
    }

    [Fact]
    public void The_keys_page_listens_for_the_next_key_and_shows_a_refusal()
    {
        using var f = new GameFixture();
        var keyboard = new ScriptedInput();
        InputState.Of(f.Host, keyboard);
        ComfortServices.Create(f.Host);
        var h = scenes.panels.SettingsPanel.Build();
        h.gameObject.SetActive(true);
        h.keys!.isOn = true;
        f.Host.RunFrames(2);
        var buttons = h.KeysScreen!.GetComponentsInChildren<KeyRebindButton>();
        var brake = buttons.Single(b => b.action == DrivingAction.Brake);
        Assert.Equal("S", brake.label!.text);
        brake.button!.onClick.Invoke();
        Assert.Equal("Press a key…", brake.label.text);
        keyboard.Press(Key.H);
        f.Host.RunFrames(2);
        Assert.Contains("H is already used for Horn", brake.message!.text);
        Assert.Equal("S", brake.label.text);
        // H is let go before listening starts again, so that X is the one key down when the button
        // looks for its new key.
        keyboard.Release(Key.H);
        brake.button.onClick.Invoke();
        keyboard.Press(Key.X);
        f.Host.RunFrames(2);
        Assert.Equal("X", brake.label.text);
        // The binding is stored as the number of the key, under the name of the action.
        Assert.Equal((int)Key.X, f.Host.Prefs.GetInt("Key_Brake"));
    }

    /// <summary>
    /// At 25 frames a second the scale falls to 1 / 1.2, about 0.833, and the target to 40. The
    /// same rate during a measurement leaves both at 1 and 60.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 60, false)]
    [InlineData(25f, 1f / 1.2f, 40, false)]
    [InlineData(25f, 1f, 60, true)]
    public void The_frame_rate_guard_lowers_the_resolution_once_when_the_frame_rate_stays_low_unless_a_benchmark_measures(float fps, float scale, int target, bool measuring)
    {
        using var f = new GameFixture(frameTime: 1f / fps);
        // The counter is static and outlives a test, so it starts from zero here for the count at
        // the end to belong to this run.
        ResolutionHandler.atempts = 0;
        f.Host.Screen.measuring = measuring;
        new GameObject("Guard").AddComponent<ResolutionHandler>();
        f.Host.RunFor(60);
        Assert.Equal(scale, f.Host.Screen.renderScale, 3);
        Assert.Equal(target, f.Host.Application.targetFrameRate);
        Assert.Equal(1280, f.Host.Screen.width);
        // A second slow minute shows that the step is not repeated: another division by 1.2 would
        // give about 0.694.
        f.Host.RunFor(60);
        Assert.Equal(scale, f.Host.Screen.renderScale, 3);
        Assert.Equal(fps < 40 && !measuring ? 1 : 0, ResolutionHandler.atempts);
    }
}
