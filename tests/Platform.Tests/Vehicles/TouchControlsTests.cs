/*
 * Exercises the on-screen driving controls through the handlers and input state that a player
 * would trigger. Controls stores the visibility setting and builds the controls on a fresh canvas.
 * They are never given a truck, and work on the active vehicle of the host. Tests then press
 * pedals, script mouse, key and gamepad input or move the lever, and read the result from the
 * truck or from which groups are active.
 */
using System.Numerics;
using Platform.UI;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class TouchControlsTests : IDisposable
{
    private readonly DrivingFixture _f = new();
    public void Dispose() => _f.Dispose();

    private VehicleTouchControls Controls(bool leftHanded = false, OnScreenControls shown = OnScreenControls.Always)
    {
        VehicleSettings.For(_f.Host).onScreenControls = shown;
        var canvas = UiFactory.Canvas("HUD");
        return VehicleTouchControls.Build(canvas.transform, leftHanded);
    }

    /// <summary>
    /// One event object serves all presses because the tests call the pointer handlers directly,
    /// with no pointer position involved.
    /// </summary>
    private static readonly PointerEventData Press = new();

    [Fact]
    public void Held_pedals_and_arrows_drive_the_active_vehicle()
    {
        var truck = _f.Truck();
        var controls = Controls();
        _f.Host.RunFrames(2);
        controls.gasPedal!.OnPointerDown(Press);
        controls.steerRight!.OnPointerDown(Press);
        _f.Host.RunFor(3);
        Assert.Equal(1f, truck.touchInput.throttle);
        Assert.True(truck.touchInput.steer > 0.9f);
        // A right turn gives a small positive heading. A left turn would wrap round to nearly 360°
        // and fail the upper bound.
        Assert.True(truck.speedKmh > 10 && truck.transform.eulerAngles.Y is > 5 and < 180);
        controls.gasPedal.OnPointerUp(Press);
        controls.steerRight.OnPointerUp(Press);
        controls.brakePedal!.OnPointerDown(Press);
        _f.Host.RunFrames(2);
        Assert.Equal((0f, 1f), (truck.touchInput.throttle, truck.touchInput.brake));
    }

    [Theory]
    [InlineData(MobileControllerType.TouchButtons, "Arrows")]
    [InlineData(MobileControllerType.SteeringWheel, "Steering Wheel")]
    [InlineData(MobileControllerType.Joystick, "Joystick")]
    [InlineData(MobileControllerType.Tilt, null)]
    public void The_controller_type_shows_its_own_steering_control(MobileControllerType type, string? shown)
    {
        _f.Truck();
        var controls = Controls(leftHanded: true);
        VehicleSettings.For(_f.Host).controllerType = type;
        _f.Host.RunFrames(2);
        // Tilt passes null, which matches no group name, so all three groups must then be hidden.
        foreach (var group in new[] { controls.arrowsGroup!, controls.wheelGroup!, controls.joystickGroup! })
            Assert.Equal(group.name == shown, group.activeSelf);
    }

    [Fact]
    public void Automatic_controls_show_after_a_click_on_the_driving_view_and_hide_at_the_next_key_or_gamepad_press()
    {
        _f.Truck();
        var controls = Controls(shown: OnScreenControls.Automatic);
        // The headless host's input source is scripted, which lets the test set mouse, key and
        // gamepad state between frames.
        var input = (Platform.Input.ScriptedInput)Platform.Input.InputState.Of(_f.Host).source;
        _f.Host.RunFrames(2);
        bool Shown() => controls.arrowsGroup!.activeSelf && controls.gasPedal!.gameObject.activeSelf;
        Assert.False(Shown());
        Assert.False(controls.brakePedal!.gameObject.activeSelf);

        input.MoveMouse(new Vector2(640, 200));
        // Press and release are separated by frames so that the controls see the button go down
        // and come up again.
        input.SetMouseButton(0, true);
        _f.Host.RunFrames(2);
        input.SetMouseButton(0, false);
        _f.Host.RunFrames(2);
        Assert.True(Shown());

        input.Press(Platform.Input.Key.W);
        _f.Host.RunFrames(2);
        Assert.False(Shown());
        input.Release(Platform.Input.Key.W);

        // This second click asks for the controls again, so that the hidden state checked below
        // tests the gamepad button and not just the earlier key press.
        input.SetMouseButton(0, true);
        _f.Host.RunFrames(2);
        input.SetMouseButton(0, false);
        input.ConnectGamepad(0);
        input.SetButton(0, Platform.Input.GamepadButton.South, true);
        _f.Host.RunFrames(2);
        Assert.False(Shown());

        VehicleSettings.For(_f.Host).onScreenControls = OnScreenControls.Always;
        _f.Host.RunFrames(2);
        Assert.True(Shown());
        VehicleSettings.For(_f.Host).onScreenControls = OnScreenControls.Never;
        // With Never, even the mouse press that shows the controls in Automatic must leave them
        // hidden.
        input.SetMouseButton(0, true);
        _f.Host.RunFrames(2);
        Assert.False(Shown());
    }

    [Fact]
    public void The_gear_lever_selects_gears_in_manual_mode()
    {
        VehicleSettings.For(_f.Host).automaticGear = false;
        var truck = _f.Truck();
        var controls = Controls();
        _f.Host.RunFrames(2);
        Assert.True(controls.gearGroup!.activeSelf);
        controls.gearLever!.value = 1;
        Assert.Equal(truck.gearbox.TopGear, truck.currentGear);
        controls.gearLever.value = 0;
        Assert.Equal("R", truck.gearLabel);
        // The lever runs from R at 0 through N and the forward gears to top gear at 1, which makes
        // TopGear + 1 equal steps. With six gears, N would be at 1/7. No frame runs between
        // setting the value and the check, so the gear must change within the setter.
        controls.gearLever.value = 1f / (truck.gearbox.TopGear + 1);
        Assert.Equal("N", truck.gearLabel);
    }
}
