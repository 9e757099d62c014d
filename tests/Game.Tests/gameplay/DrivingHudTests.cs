/*
 * Checks what a player meets while driving: the gear display, settings that survive a restart, the
 * rig's reset, the driving keys and the reversing aid. Tests on a real level open it through
 * WiringTests.OpenLevel and press the objective screen's button before they drive; the settings
 * tests need only a GameFixture with ComfortServices. VehicleSettings is the shared state: a test
 * changes it for the host and expects the HUD, camera or aid to follow. After a Restart the
 * services must be created again before the settings are read.
 */
using Game.gameplay;
using Game.settings;
using Platform.Engine;
using Game.Tests.SceneTests;
using Platform.UI;
using Platform.Vehicles;

namespace Game.Tests.gameplay;

/// <summary>What the driving screen tells a player about the truck's gears.</summary>
public sealed class DrivingHudTests
{
    [Fact]
    public void A_new_player_drives_with_automatic_gears_and_the_gauge_says_which_mode_is_on()
    {
        using var p = new PlayerStart();
        var gc = WiringTests.OpenLevel(p, 1);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        p.Host.RunFor(0.2);
        var truck = gc.playerVehicleController!;
        var mode = p.Named("Gear mode").GetComponent<Text>()!;
        Assert.True(truck.gearbox.automatic);
        Assert.Equal("AUTO", mode.text);

        // Only the setting is changed, not the truck or the label, so the new text shows that the
        // gauge follows the setting while driving.
        VehicleSettings.For(p.Host).automaticGear = false;
        p.Host.RunFor(0.2);
        Assert.Equal("MANUAL", mode.text);
    }
}

/// <summary>The camera view is the player's: kept from one run to the next.</summary>
public sealed class CameraViewTests
{
    [Fact]
    public void The_chosen_camera_view_comes_back_after_a_restart()
    {
        using var f = new GameFixture();
        ComfortServices.Create(f.Host);
        var settings = VehicleSettings.For(f.Host);
        Assert.Equal(VehicleCameraView.Chase, settings.cameraView);
        // The camera is given no view of its own. NextView steps it from Chase to Cab, and the
        // setting must record that step at once.
        var camera = new GameObject("Camera").AddComponent<VehicleCamera>();
        camera.NextView();
        Assert.Equal(VehicleCameraView.Cab, settings.cameraView);

        f.Restart();
        // Settings are fetched anew from the host after the restart; the variable from before it
        // would only show the old object's value.
        ComfortServices.Create(f.Host);
        Assert.Equal(VehicleCameraView.Cab, VehicleSettings.For(f.Host).cameraView);
        Assert.Equal(VehicleCameraView.Cab, new GameObject("Camera").AddComponent<VehicleCamera>().view);
    }

    [Fact]
    public void The_reversing_aid_is_on_for_a_new_player_and_its_toggle_is_kept()
    {
        using var f = new GameFixture();
        ComfortServices.Create(f.Host);
        var panel = global::Game.scenes.panels.SettingsPanel.Build();
        panel.gameObject.SetActive(true);
        Assert.True(panel.reversingAid!.isOn);
        // Setting the toggle by code has to reach the settings just as a click would, since the
        // restart below keeps only what was stored.
        panel.reversingAid.isOn = false;
        Assert.False(VehicleSettings.For(f.Host).reversingAid);

        f.Restart();
        ComfortServices.Create(f.Host);
        Assert.False(VehicleSettings.For(f.Host).reversingAid);
    }
}

/// <summary>R or the HUD's reset button after a crash: the rig stands on the road it was driving, upright and still, its trailer behind it.</summary>
public sealed class ResetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reset_key_and_button_set_a_toppled_rig_upright_at_rest_on_the_route_behind_it(bool key)
    {
        using var p = new PlayerStart();
        var gc = WiringTests.OpenLevel(p, 2);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        var truck = gc.playerVehicleController!;
        var trailer = truck.GetComponentInChildren<TrailerController>()!;
        // The test uses points 1 and 2 of this route, so the level must have a route of at least
        // three points.
        var route = gc.CurrentLevelData!.route;
        // Halfway along, thrown off the road on its side.
        var along = System.Numerics.Vector3.Lerp(route[1], route[2], 0.5f);
        // Moves the truck 25 m sideways and 3 m up and rolls it by 85 degrees, far outside the
        // tolerances below, so the checks cannot pass unless the reset worked.
        truck.transform.SetPositionAndRotation(along + new System.Numerics.Vector3(25, 3, 0), Transform.Euler(0, 40, 85));
        // Gives the truck some speed, so that standing still afterwards is the reset's doing.
        truck.body!.velocity = new System.Numerics.Vector3(4, 0, 2);
        if (key)
        {
            // The live source is a KeyRemapSource around the scripted one. Pressing R on the inner
            // source sends it through the remapping, as a real key would go.
            var input = (Platform.Input.ScriptedInput)((global::Game.settings.KeyRemapSource)Platform.Input.InputState.Of(p.Host).source).inner;
            input.Press(Platform.Input.Key.R);
            p.Host.RunFrames(2);
            input.Release(Platform.Input.Key.R);
        }
        else PlayerStart.Press(Component.FindObjectsOfType<Platform.UI.Button>().Single(b => b.gameObject.name == "Reset" && b.gameObject.activeInHierarchy));
        p.Host.RunFor(2);

        // A dot product of 0.97 with the world's up axis allows a lean of about 14 degrees, enough
        // for a sloping road but not for a toppled rig.
        Assert.True(System.Numerics.Vector3.Dot(truck.transform.up, System.Numerics.Vector3.UnitY) > 0.97f, "not upright");
        Assert.True(System.Numerics.Vector3.Dot(trailer.transform.up, System.Numerics.Vector3.UnitY) > 0.97f, "trailer not upright");
        Assert.True(truck.body.velocity.Length() < 0.5f && trailer.body!.velocity.Length() < 0.5f, "still moving");
        // NearestSegment gives the segment and the share t along it; the Lerp turns them into the
        // nearest point of the route. Only X and Z are compared, so the truck's height above the
        // road does not count.
        int seg = RouteNavigation.NearestSegment(route, truck.transform.position, out float t);
        var onRoute = System.Numerics.Vector3.Lerp(route[seg], route[seg + 1], t);
        Assert.True(new System.Numerics.Vector2(onRoute.X - truck.transform.position.X, onRoute.Z - truck.transform.position.Z).Length() < 2f, "not on the route");
        // The truck was thrown off between points 1 and 2, which is segment 1. Segment 0 would
        // mean it lost road it had already driven.
        Assert.True(seg >= 1, "sent back to the level's start instead of the route behind");
        Assert.True(MathF.Abs(trailer.hitchAngle) < 5f, $"trailer at {trailer.hitchAngle} degrees");
    }
}

/// <summary>The arrows drive the truck; they work the level's controls only inside its panels.</summary>
public sealed class DrivingKeysTests
{
    [Fact]
    public void Driving_keys_never_move_on_screen_controls_but_do_inside_a_panel()
    {
        using var p = new PlayerStart();
        var gc = WiringTests.OpenLevel(p, 1);
        // The on-screen controls are forced to show, since without them there would be nothing the
        // keys could wrongly select.
        VehicleSettings.For(p.Host).onScreenControls = OnScreenControls.Always;
        // With manual gears the gearbox does not shift by itself, so the gear check after the loop
        // would reveal a control worked by the keys.
        VehicleSettings.For(p.Host).automaticGear = false;
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        p.Host.RunFor(0.5);
        var ui = Platform.UI.UiSystem.For(p.Host);
        var input = (Platform.Input.ScriptedInput)((global::Game.settings.KeyRemapSource)Platform.Input.InputState.Of(p.Host).source).inner;
        foreach (var key in new[] { Platform.Input.Key.Down, Platform.Input.Key.Up, Platform.Input.Key.Enter })
        {
            input.Press(key);
            p.Host.RunFor(1.5);
            input.Release(key);
            p.Host.RunFrames(2);
            // Checked after each key, so a selection left by one key is not hidden by the next.
            Assert.Null(ui.selected);
        }
        Assert.InRange(gc.playerVehicleController!.currentGear, -1, 1);

        PlayerStart.Press(p.Named("Pause"));
        p.Host.RunFor(0.3);
        // The same Down key must now select a control, which shows that it was held back by the
        // driving state and not dead altogether.
        input.Press(Platform.Input.Key.Down);
        p.Host.RunFrames(3);
        input.Release(Platform.Input.Key.Down);
        p.Host.RunFrames(2);
        Assert.NotNull(ui.selected);
    }
}

/// <summary>Backing a trailer, its coming path lies on the ground, and turns red towards a jack-knife.</summary>
public sealed class ReversingAidTests
{
    [Fact]
    public void Backing_a_trailer_draws_its_path_on_the_ground_red_towards_the_stop_and_the_setting_hides_it()
    {
        using var p = new PlayerStart();
        var gc = WiringTests.OpenLevel(p, 2);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        var truck = gc.playerVehicleController!;
        var aid = truck.GetComponent<ReversingAid>()!;
        // The truck gets no throttle, only the second input at 0.6; held from standstill it makes
        // the truck reverse, which the next assert confirms.
        truck.input = new VehicleInput(0, 0.6f, 0, false);
        p.Host.RunFor(3);
        Assert.True(truck.isReversing && aid.isShowing, $"reversing {truck.isReversing} at {truck.forwardSpeed}, shown {aid.isShowing}");
        // predictedShare rises towards the jack-knife: backing straight it must stay below 0.6,
        // while full lock further down has to bring it to 0.85 or more.
        Assert.True(aid.predictedShare < 0.6f, $"straight back predicted {aid.predictedShare}");
        var path = truck.transform.Find("Reversing Path L")!.gameObject.GetComponent<Platform.Rendering.LineRenderer>()!;
        var trailer = truck.GetComponentInChildren<TrailerController>()!;
        float length = System.Numerics.Vector3.Distance(path.GetPosition(0), path.GetPosition(path.positionCount - 1));
        Assert.True(length > 12f, $"the path is {length} m long");
        // It starts at the trailer's wheels and leads away behind the trailer.
        Assert.True(System.Numerics.Vector3.Distance(path.GetPosition(0), trailer.transform.position) < 2.5f, "the path does not start at the trailer");
        // The dot product measures along the trailer's forward axis, so a value under -10 puts the
        // path's end more than 10 m behind the trailer.
        Assert.True(System.Numerics.Vector3.Dot(path.GetPosition(path.positionCount - 1) - trailer.transform.position, trailer.transform.forward) < -10f, "the path does not lead back");
        truck.input = new VehicleInput(0, 0.6f, 1, false);
        p.Host.RunFor(2);
        Assert.True(aid.predictedShare >= 0.85f, $"full lock predicted {aid.predictedShare}");
        // The truck is still reversing at full lock here, so the setting alone must account for
        // the path's disappearance.
        VehicleSettings.For(p.Host).reversingAid = false;
        p.Host.RunFrames(2);
        Assert.False(aid.isShowing);
    }

    /// <summary>A shed roof over the trailer's coming path: the path stays on the ground under it.</summary>
    [Fact]
    public void The_path_lies_on_the_ground_under_a_roof_it_passes()
    {
        using var p = new PlayerStart();
        var gc = WiringTests.OpenLevel(p, 2);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        var truck = gc.playerVehicleController!;
        var trailer = truck.GetComponentInChildren<TrailerController>()!;
        // The roof's centre lies 9 m behind the trailer and the roof is 8 m long, so it covers the
        // stretch from 5 to 13 m, which the path runs through.
        var behind = trailer.transform.position - trailer.transform.forward * 9f;
        var ground = Platform.Rendering.RenderSettings.Of(p.Host).groundHeight!;
        var roof = new GameObject(p.Host, "Shed Roof");
        // Centred 4 m up and 0.4 m thick, the roof leaves 3.8 m beneath it. A path laid on the
        // highest surface would stand over 4 m too high there.
        roof.transform.position = new System.Numerics.Vector3(behind.X, ground(behind.X, behind.Z) + 4f, behind.Z);
        roof.transform.rotation = trailer.transform.rotation;
        roof.AddComponent<Platform.Physics.BoxCollider>(c => c.size = new System.Numerics.Vector3(8f, 0.4f, 8f));
        truck.input = new VehicleInput(0, 0.4f, 0, false);
        // Waits until the aid shows, for at most 4 seconds, because the lines hold no path to
        // measure before that.
        Assert.True(p.Host.RunUntil(() => truck.GetComponent<ReversingAid>()!.isShowing, 4), "the path never showed");
        foreach (var name in new[] { "Reversing Path L", "Reversing Path R" })
        {
            var path = truck.transform.Find(name)!.gameObject.GetComponent<Platform.Rendering.LineRenderer>()!;
            for (int i = 0; i < path.positionCount; i++)
            {
                var at = path.GetPosition(i);
                // Each point is held against the ground height at its own X and Z, so the 1 cm
                // tolerance also works on a slope.
                Assert.True(MathF.Abs(at.Y - ground(at.X, at.Z)) < 0.01f, $"{name} point {i} at {at} is {at.Y - ground(at.X, at.Z):F2} m over the ground");
            }
        }
    }
}
