/*
 * Checks the main menu scene: which screen it opens on, when mode cards unlock, the settings, the
 * control choice and the reset of the save. A test seeds the save or the first-session value
 * through its own fixture, opens the scene, then presses buttons or calls the menu's methods
 * directly. What is expected is compared with the visible objects and, where lasting effects
 * matter, with the stored JSON or PlayerPrefs.
 */
using Game.core;
using Game.menus;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.Tests.menus;

public class MainMenuTests
{
    /// <summary>
    /// Mode cards are read by child order: child 1 is the lock, child 0 the selection frame.
    /// </summary>
    private static bool LockShown(Platform.UI.Button? card) => card!.transform.GetChild(1).gameObject.activeSelf;
    private static bool SelectionShown(Platform.UI.Button? card) => card!.transform.GetChild(0).gameObject.activeSelf;

    [Fact]
    public void A_first_start_shows_the_hint_on_the_menu_screen_and_a_returning_player_lands_on_the_modes()
    {
        // The block disposes the first fixture before the second one starts, so the two sessions
        // do not overlap.
        using (var f = new MenusFixture())
        {
            var menu = f.Open<HVN_MainMenu>("MainMenu");
            Assert.True(menu.firstTimeTutorial!.activeSelf);
            Assert.False(menu.videoUnlockCards!.activeSelf);
            Assert.True(menu.menuScreen!.activeSelf);
            Assert.False(menu.modeScreen!.activeSelf);
            Assert.False(LockShown(menu.offroadModebtn));
            Assert.True(SelectionShown(menu.offroadModebtn));
            Assert.True(LockShown(menu.cityModebtn) && LockShown(menu.snowModeBtn) && LockShown(menu.farmingModebtn));
            Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"main_menu_started\""));
        }
        // The first-session value is the only difference from the block above, so it alone decides
        // which screen opens.
        using (var f = new MenusFixture(firstSessionUser: 1))
        {
            var menu = f.Open<HVN_MainMenu>("MainMenu");
            Assert.False(menu.firstTimeTutorial!.activeSelf);
            Assert.True(menu.modeScreen!.activeSelf);
            Assert.False(menu.menuScreen!.activeSelf);
        }
    }

    /// <summary>
    /// A counter names the next level to play: 4 means three levels are finished and opens the
    /// following mode, 3 means two and does not.
    /// </summary>
    [Theory]
    [InlineData(GameMode.city, 3, false)]
    [InlineData(GameMode.city, 4, true)]
    [InlineData(GameMode.offroadSnow, 4, true)]
    [InlineData(GameMode.farming, 3, false)]
    [InlineData(GameMode.farming, 9, true)]
    public void Modes_open_by_the_counter_of_the_mode_before_them(GameMode mode, int counter, bool open)
    {
        // Modes open in a chain, off-road, city, snow, farming, so each row seeds the counter of
        // the mode before the one it tests.
        using var f = new MenusFixture(save =>
        {
            if (mode == GameMode.city) save.OffroadModeLevels = counter;
            if (mode == GameMode.offroadSnow) save.CityModeLevel = counter;
            if (mode == GameMode.farming) save.OffroadSnowModeLevels = counter;
        });
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        Assert.Equal(open, HVN_MainMenu.IsModeOpen(mode));
        // The default arm stands for farming, the only other mode in the rows.
        var card = mode switch { GameMode.city => menu.cityModebtn, GameMode.offroadSnow => menu.snowModeBtn, _ => menu.farmingModebtn };
        Assert.Equal(!open, LockShown(card));
    }

    [Fact]
    public void A_locked_city_card_opens_the_panel_and_its_video_opens_city_for_good()
    {
        // With 1 the menu opens on the mode screen, so the card can be pressed without going
        // through Play.
        using var f = new MenusFixture(firstSessionUser: 1);
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        MenusFixture.Press(menu.cityModebtn);
        f.Host.RunFrames(2);
        // Pressing a locked card already switches the current mode; only the loading waits for the
        // unlock.
        Assert.Equal(GameMode.city, GameManager.Instance.currentGameMode);
        Assert.Equal("City", DataSetter.Instance!.Mode);
        Assert.True(menu.UnlockModePanel!.activeSelf);
        Assert.Equal("Finish off-road level 3 or watch a video to unlock City", menu.unlockDescription!.text);
        Assert.False(menu.loadingscreen!.activeSelf);

        MenusFixture.Press(menu.videoAdBtn);
        f.WatchVideo();
        Assert.True(SaveData.Instance!.CityMode);
        f.RunUntilScene("LevelSelection");
        // The stored JSON is checked as well as the live object, since only what is written there
        // lasts beyond the session.
        Assert.Contains("\"CityMode\": true", f.Game.StoredJson);
        // The space before the underscore is part of the event name and has to be matched as it
        // is.
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"city _mode_selected\""));
    }

    [Fact]
    public void The_offroad_card_always_loads_level_selection_and_logs_the_mode()
    {
        using var f = new MenusFixture(firstSessionUser: 1);
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        MenusFixture.Press(menu.offroadModebtn);
        f.RunUntilScene("LevelSelection");
        Assert.Equal(GameMode.offroad, GameManager.Instance.currentGameMode);
        Assert.Equal("Offroad", DataSetter.Instance!.Mode);
        // Both spellings, with one space and with two, must be found in the same logged line.
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"offroad _mode_selected\"") && l.Contains("\"offroad  _mode_selected\""));
    }

    [Fact]
    public void The_quality_stepper_stores_at_once_and_cancel_keeps_it_while_the_volume_comes_back()
    {
        using var f = new MenusFixture();
        var menu = f.Open<HVN_MainMenu>("MainMenu", settle: 1.5);
        // The stepper is put on 1 by hand and its arrows redrawn, so one step right reaches the
        // top, 2, whatever quality was set before.
        menu.index = 1;
        menu.RefreshQualityArrows();
        menu.selectQualityRight();
        // This is read before saveSettings is called, which shows that the step itself stores the
        // value.
        Assert.Equal(2, PlayerPrefs.GetInt(Game.settings.QualitySetting.Key));
        Assert.Equal("High", menu.qualityText!.text);
        Assert.False(menu.qualityRightArrow!.activeSelf);
        // A further step at the top must neither wrap round nor go to 3.
        menu.selectQualityRight();
        Assert.Equal(2, menu.index);

        menu.soundSlider!.value = 0.4f;
        Assert.Equal(0.4f, Platform.Audio.AudioListener.Of(f.Host).masterVolume, 3);
        menu.cancelSettings();
        Assert.Equal(0.4f, Platform.Audio.AudioListener.Of(f.Host).masterVolume, 3); // nothing stored: left as it is
        // Saving makes 0.4 the stored volume, so the later cancel has something to return to from
        // 0.9.
        menu.saveSettings();
        Assert.Equal(2, f.Host.Quality.level);
        menu.soundSlider.value = 0.9f;
        menu.cancelSettings();
        Assert.Equal(0.4f, Platform.Audio.AudioListener.Of(f.Host).masterVolume, 3);
        // Cancel brings back the volume only; the quality stays at the stepped value 2.
        Assert.Equal(2, PlayerPrefs.GetInt(Game.settings.QualitySetting.Key));
    }

    /// <summary>
    /// Value 1 selects Tilt. Value 3 is outside 0 to 2, so it is stored but the controller type is
    /// expected to remain TouchButtons.
    /// </summary>
    [Theory]
    [InlineData(1, MobileControllerType.Tilt)]
    [InlineData(3, MobileControllerType.TouchButtons)]
    public void ToggleControls_stores_the_choice_and_sets_the_package_only_for_0_to_2(int value, MobileControllerType expected)
    {
        using var f = new MenusFixture();
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        menu.ToggleControls(value);
        Assert.Equal(expected, VehicleSettings.For(f.Host).controllerType);
        f.Host.RunFor(0.3);
        // The key is matched exactly as the save spells it; renaming the field would change the
        // stored format and fail here.
        Assert.Contains($"\"Conrtols\": {value}", f.Game.StoredJson);
    }

    [Fact]
    public void A_reset_asks_first_and_then_really_starts_a_new_saved_game()
    {
        // The three seeded values all differ from those of a new game, so each check after the
        // reset can tell the two apart.
        using var f = new MenusFixture(save => { save.Coins = 900; save.CityMode = true; save.OffroadModeLevels = 6; });
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        Assert.False(LockShown(menu.cityModebtn));
        menu.AskResetSaveData();
        Assert.True(menu.ResetDialogue!.activeSelf);
        // Asking only opens the dialogue; the save must be untouched until the reset itself is
        // called.
        Assert.Equal(900, SaveData.Instance!.Coins);

        menu.ResetSaveData();
        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.False(SaveData.Instance.CityMode);
        // The same menu instance is checked without reopening the scene, so the reset has to
        // redraw the cards and the coin label itself.
        Assert.True(LockShown(menu.cityModebtn));
        Assert.Equal("0", menu.availableCoins!.text);
        Assert.Contains("\"Coins\": 0", f.Game.StoredJson);
        // A new game starts its level counter at 1, not 0.
        Assert.Contains("\"OffroadModeLevels\": 1", f.Game.StoredJson);
    }

    [Fact]
    public void An_unknown_mode_logs_and_changes_nothing()
    {
        using var f = new MenusFixture();
        var menu = f.Open<HVN_MainMenu>("MainMenu");
        // Each of the two calls is out of range at one end, and each logs once, which gives the
        // count of 2 below.
        menu.selectMode(5);
        menu.UpdateModeUI(-1);
        Assert.Equal(GameMode.offroad, GameManager.Instance.currentGameMode);
        Assert.Equal(2, f.Game.Logged.Count(e => e.Message == "no mode define"));
    }
}
