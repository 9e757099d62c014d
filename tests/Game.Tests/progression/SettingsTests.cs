/*
 * Drives the settings panel through its toggles and sliders and checks what reaches the vehicle
 * settings, the quality level and the audio mixer. Most tests start from Open, which loads the
 * saved game, creates the comfort services and only then builds and shows the panel. Values are
 * read back from VehicleSettings.For(host), the host or the mixer, so a control that merely looks
 * right does not pass. Persistence is checked by saving, restarting the fixture over the same data
 * and opening a new panel.
 */
using Game.audio;
using Game.core;
using Game.scenes.panels;
using Game.settings;
using Platform.Engine;
using Platform.Input;
using Platform.Vehicles;

namespace Game.Tests.progression;

public class SettingsTests
{
    /// <summary>The panel as a player meets it: with the saved game (which holds the control type) loaded.</summary>
    private static SettingsHandler Open(GameFixture f)
    {
        // A test that restarts may have loaded the game itself before calling this, and the check
        // then keeps the saved game from being initialized a second time.
        if (!GameManager.Instance.Initialized) GameManager.InitializeGame();
        ComfortServices.Create(f.Host);
        var h = SettingsPanel.Build();
        h.gameObject.SetActive(true);
        // Game time has to pass between activation and the first look at the controls, so that the
        // panel can fill them from the stored values.
        f.Host.RunFor(0.2);
        return h;
    }

    [Fact]
    public void A_fresh_install_shows_the_defaults()
    {
        using var f = new GameFixture();
        var h = Open(f);
        Assert.True(h.medium!.isOn);
        Assert.False(h.low!.isOn || h.high!.isOn);
        Assert.True(h.ArrowsToggle!.isOn);
        Assert.False(h.steeringToggle!.isOn || h.tiltToggle!.isOn);
        Assert.False(h.Matricunits!.isOn);
        Assert.True(h.autoGear!.isOn);
        Assert.Equal(3, h.buttonSensitivitySlider!.value);
        Assert.Equal(2, h.tiltSensitivitySlider!.value);
        Assert.Equal(h.sfxSlider!.maxValue, h.sfxSlider.value);
        Assert.Equal(h.musicSlider!.maxValue, h.musicSlider.value);
        Assert.True(h.vibrationToggle!.isOn);
        var v = VehicleSettings.For(f.Host);
        Assert.Equal(MobileControllerType.TouchButtons, v.controllerType);
        Assert.True(v.automaticGear);
        Assert.Equal(SpeedUnit.KilometersPerHour, v.speedUnit);
        // Quality levels count from zero: medium is 1 here, and high is 2 in the test of changes.
        Assert.Equal(1, f.Host.Quality.level);
    }

    [Fact]
    public void Changes_apply_at_once_and_survive_a_restart()
    {
        using var f = new GameFixture();
        var h = Open(f);
        h.high!.isOn = true;
        // Despite its name, this toggle switched on selects miles per hour; off, as on a fresh
        // install, means kilometres per hour.
        h.Matricunits!.isOn = true;
        h.autoGear!.isOn = false;
        h.tiltToggle!.isOn = true;
        h.buttonSensitivitySlider!.value = 1.5f;
        h.musicSlider!.value = -30;
        f.Host.RunFor(0.3);
        var v = VehicleSettings.For(f.Host);
        Assert.Equal(2, f.Host.Quality.level);
        Assert.Equal(SpeedUnit.MilesPerHour, v.speedUnit);
        Assert.False(v.automaticGear);
        Assert.Equal(MobileControllerType.Tilt, v.controllerType);
        Assert.Equal(1.5f, v.touchSensitivity);
        Assert.True(SoundsManager.Instance!.MasterMixer!.GetFloat(SoundsManager.MenuMusicParameter, out var db));
        Assert.Equal(-30, db, 3);
        // The changes above are already in force before this call; saving is what the checks after
        // the restart rely on.
        h.Save();

        f.Restart();
        // Taken before the game and the services start, so the stored values must be in this same
        // object by the time it is checked, whichever step loads them.
        var v2 = VehicleSettings.For(f.Host);
        GameManager.InitializeGame();
        ComfortServices.Create(f.Host);
        Assert.Equal(SpeedUnit.MilesPerHour, v2.speedUnit);
        Assert.Equal(MobileControllerType.Tilt, v2.controllerType);
        Assert.Equal(2, f.Host.Quality.level);
        h = Open(f);
        Assert.True(h.high!.isOn);
        Assert.True(h.Matricunits!.isOn);
        Assert.False(h.autoGear!.isOn);
        Assert.True(h.tiltToggle!.isOn);
        Assert.Equal(1.5f, h.buttonSensitivitySlider!.value);
        Assert.Equal(-30, h.musicSlider!.value);
    }

    [Fact]
    public void Reset_shows_quality_high_and_the_default_controls()
    {
        using var f = new GameFixture();
        var h = Open(f);
        h.steeringToggle!.isOn = true;
        h.Matricunits!.isOn = true;
        // Reset is not the same as a fresh install: it selects high quality, while a new player
        // starts on medium.
        h.ResetValues();
        f.Host.RunFor(0.2);
        Assert.True(h.high!.isOn);
        Assert.True(h.ArrowsToggle!.isOn);
        Assert.False(h.Matricunits.isOn);
        Assert.Equal(MobileControllerType.TouchButtons, VehicleSettings.For(f.Host).controllerType);
    }

    [Fact]
    public void A_volume_moved_without_saving_holds_until_the_panel_opens_again()
    {
        using var f = new GameFixture();
        var h = Open(f);
        h.musicSlider!.value = -45;
        var mixer = SoundsManager.Instance!.MasterMixer!;
        mixer.GetFloat(SoundsManager.MenuMusicParameter, out var moved);
        Assert.Equal(-45, moved, 3);
        h.gameObject.SetActive(false);
        mixer.GetFloat(SoundsManager.MenuMusicParameter, out var closed);
        Assert.Equal(-45, closed, 3);
        // Nothing was saved, so reopening brings back the stored volume, here the default 0, in
        // both the mixer and the slider. Merely closing the panel had left -45 in force.
        h.gameObject.SetActive(true);
        mixer.GetFloat(SoundsManager.MenuMusicParameter, out var reopened);
        Assert.Equal(0, reopened, 3);
        Assert.Equal(0, h.musicSlider.value);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time()
    {
        using var f = new GameFixture();
        var h = Open(f);
        // Pages and tabs are matched by index, so both arrays must keep the same order.
        GameObject[] pages = [h.genrelScreen!, h.ControlsScreen!, h.QualityScreen!, h.CreditScreen!, h.KeysScreen!];
        Platform.UI.Toggle[] tabs = [h.general!, h.controls!, h.quality!, h.credit!, h.keys!];
        for (int i = 0; i < tabs.Length; i++)
        {
            tabs[i].isOn = true;
            // Compares the whole row of pages: for i = 1 it must read false, true, false, false,
            // false, so a page left open fails as well as one that stays shut.
            Assert.Equal(Enumerable.Range(0, pages.Length).Select(p => p == i), pages.Select(p => p.activeSelf));
        }
    }

    [Fact]
    public void Switching_automatic_gears_in_a_level_puts_the_truck_in_first_gear()
    {
        using var f = new GameFixture();
        var truck = new GameObject("Truck").AddComponent<VehicleController>();
        VehicleSceneManager.For(f.Host).SetActivePlayerVehicle(truck);
        truck.gearbox.SetGear(3);
        truck.gearbox.semiAutomatic = true;
        ComfortServices.Create(f.Host);
        // The panel is given the truck here, as in a level, so that the gear toggle can act on its
        // gearbox.
        var h = SettingsPanel.Build(mobileButton: truck);
        h.gameObject.SetActive(true);
        h.autoGear!.isOn = false;   // a new player starts automatic; go manual first
        // Third gear and semi-automatic are set again after going manual, so that the checks below
        // can pass only through the switch back to automatic.
        truck.gearbox.SetGear(3);
        truck.gearbox.semiAutomatic = true;
        h.autoGear!.isOn = true;
        Assert.Equal(1, truck.currentGear);
        Assert.False(truck.gearbox.semiAutomatic);
        Assert.True(VehicleSettings.For(f.Host).automaticReverse);
    }
}
