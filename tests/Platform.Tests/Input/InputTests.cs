/*
 * Checks how raw device state becomes per-frame input. The tests change a ScriptedInput, run one
 * host frame so that InputState takes in the change, and then read keys, touches, wheel and
 * gamepads. A change shows after the next frame, and down, up and wheel readings last for that one
 * frame, so the order of script call, Frame and read matters throughout.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.Engine;

namespace Platform.Tests.Input;

public class InputTests
{
    private readonly EngineFixture _f = new();
    private readonly ScriptedInput _script = new();
    private readonly InputState _input;

    /// <summary>
    /// Ties the scripted source to the fixture's host, so that running a host frame is what
    /// refreshes _input.
    /// </summary>
    public InputTests() => _input = InputState.Of(_f.Host, _script);

    private void Frame() => _f.Host.RunFrames(1);

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var seen = new List<(bool down, bool held, bool up)>();
        // Reads all three states together after each frame, so each tuple in the list is one
        // frame's view of the key.
        void Note() => seen.Add((_input.GetKeyDown(Key.Space), _input.GetKey(Key.Space), _input.GetKeyUp(Key.Space)));
        _script.Press(Key.Space);
        Frame(); Note();
        Frame(); Note();
        _script.Release(Key.Space);
        Frame(); Note();
        Frame(); Note();
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(_input.GetKey(Key.A));
    }

    [Fact]
    public void The_mouse_is_touch_zero_through_press_drag_and_release()
    {
        _script.MoveMouse(new Vector2(100, 100));
        Frame();
        // A mouse that moves with no button pressed is not a touch.
        Assert.Equal(0, _input.touchCount);
        _script.SetMouseButton(0, true);
        Frame();
        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), _input.GetTouch(0));
        Assert.True(_input.GetMouseButtonDown(0));
        _script.MoveMouse(new Vector2(130, 90));
        Frame();
        // The delta is measured from the previous frame's position: (130 - 100, 90 - 100) = (30,
        // -10). With no movement in the next frame the phase turns Stationary.
        Assert.Equal(new Touch(0, new Vector2(130, 90), new Vector2(30, -10), TouchPhase.Moved), _input.GetTouch(0));
        Assert.Equal(new Vector2(30, -10), _input.mouseDelta);
        Frame();
        Assert.Equal(TouchPhase.Stationary, _input.GetTouch(0).phase);
        _script.SetMouseButton(0, false);
        Frame();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).phase);
        Assert.True(_input.GetMouseButtonUp(0));
        // The ended touch stays readable for one frame and then leaves the list.
        Frame();
        Assert.Equal(0, _input.touchCount);
    }

    [Fact]
    public void Real_touches_follow_the_mouse_with_their_own_ids()
    {
        _script.SetTouch(3, new Vector2(10, 10));
        Frame();
        // Device touch 3 is reported with id 4, since id 0 belongs to the mouse. The argument of
        // GetTouch is a position in the list, not an id.
        Assert.Equal(new Touch(4, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), _input.GetTouch(0));
        _script.SetTouch(3, new Vector2(20, 10));
        Frame();
        Assert.Equal(new Vector2(10, 0), _input.GetTouch(0).deltaPosition);
        _script.LiftTouch(3);
        Frame();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).phase);
    }

    [Fact]
    public void The_wheel_reports_one_frame_and_gamepads_report_only_when_connected()
    {
        _script.Scroll(new Vector2(0, 2));
        _script.SetAxis(1, GamepadAxis.LeftX, -0.5f);
        _script.SetButton(1, GamepadButton.South, true);
        Frame();
        Assert.Equal(new Vector2(0, 2), _input.mouseScrollDelta);
        Assert.Equal(0f, _input.GetAxis(1, GamepadAxis.LeftX));
        // The axis and button were set while the pad was disconnected and read as idle. Once it
        // connects, the stored axis value appears and the held button counts as newly pressed for
        // one frame.
        _script.ConnectGamepad(1);
        Frame();
        Assert.Equal(Vector2.Zero, _input.mouseScrollDelta);
        Assert.Equal(-0.5f, _input.GetAxis(1, GamepadAxis.LeftX));
        Assert.True(_input.GetButtonDown(1, GamepadButton.South));
        Frame();
        Assert.False(_input.GetButtonDown(1, GamepadButton.South));
        Assert.True(_input.GetButton(1, GamepadButton.South));
    }
}
