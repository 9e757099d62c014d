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
        var camera = new GameObject("Camera").AddComponent<VehicleCamera>();
        camera.NextView();
        Assert.Equal(VehicleCameraView.Cab, settings.cameraView);

        f.Restart();
        ComfortServices.Create(f.Host);
        Assert.Equal(VehicleCameraView.Cab, VehicleSettings.For(f.Host).cameraView);
        Assert.Equal(VehicleCameraView.Cab, new GameObject("Camera").AddComponent<VehicleCamera>().view);
    }
}
