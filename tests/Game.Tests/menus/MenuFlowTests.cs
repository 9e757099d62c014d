/*
 * Plays one whole session of a new player, from boot through the menus and the showroom into
 * off-road level 1 and back to the main menu. Every step relies on the one before it: a scene is
 * awaited, its controller fetched, and only then are its buttons pressed. The choices are checked
 * on arrival in the level, and progress, coins and the error log after the return.
 */
using Game.core;
using Game.menus;

namespace Game.Tests.menus;

public class MenuFlowTests
{
    [Fact]
    public void A_new_player_goes_from_the_main_menu_through_offroad_level_1_truck_0_and_trailer_0_to_the_level_and_back()
    {
        using var f = new MenusFixture();
        // Starts by the boot path instead of opening the menu scene directly, so whatever runs
        // before the menu is covered too.
        GameScenes.Boot(f.Host);
        f.RunUntilScene("MainMenu", 30);
        // Gives the opening fade time to end; the fader's image is expected to be off just after.
        f.Host.RunFor(1.5);
        var menu = f.Controller<HVN_MainMenu>();
        Assert.True(menu.menuScreen!.activeSelf);
        Assert.False(ScreenFader.Instance!._image!.gameObject.activeSelf); // faded in from black and switched off
        MenusFixture.Press(menu.menuScreen!.transform.Find("Play")!.gameObject);
        Assert.True(menu.modeScreen!.activeSelf);
        MenusFixture.Press(menu.offroadModebtn);
        f.RunUntilScene("LevelSelection");

        var levels = f.Controller<HVN_LevelSelection>();
        f.Host.RunFor(1);
        MenusFixture.Press(levels.LevelButtons[0]);
        MenusFixture.Press(levels.PlayBtn);
        f.RunUntilScene("PlayerSelection");

        // Set before the level scene loads, so the driver is already chosen when play begins.
        Game.gameplay.GameplayLaunch.For(f.Host).autopilot = true;
        var showroom = f.Controller<HVN_PlayerSelection>();
        f.Host.RunFor(1);
        // The same button serves both steps: the first press moves from truck to trailer, the
        // second starts the level.
        MenusFixture.Press(showroom.Selection_UI.PlayLevelsBtn);
        Assert.Equal(states.TrailerSelection, showroom.currentState);
        MenusFixture.Press(showroom.Selection_UI.PlayLevelsBtn);
        f.RunUntilScene("GamePlay");

        Assert.Equal(GameMode.offroad, GameManager.Instance.currentGameMode);
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Equal(0, GameManager.Instance.CurrentPlayer);
        Assert.Equal(0, GameManager.Instance.CurrentTrailer);
        Assert.Equal(("Offroad", 1), (DataSetter.Instance!.Mode, DataSetter.Instance.Level));
        Assert.False(GameManager.IsPlayWithAd);
        string[] expected = ["main_menu_started", "main_menu_ended", "offroad _mode_selected", "mode_selection_started",
            "offroadlevel_selection_started", "offroadlvl_sltd_lvl_no1", "player_selection_started", "player_selection_ended"];
        var logged = f.AnalyticsEvents();
        // Only presence is checked, so the order of the list does not matter.
        foreach (var name in expected) Assert.Contains(logged, l => l.Contains($"\"name\":\"{name}\""));

        // The automated driver finishes the level; the player goes back to the main menu, which opens on the modes.
        var level = f.Controller<Game.gameplay.HVN_GameController>();
        Assert.True(f.Host.RunUntil(() => GameManager.Instance.GameStatus == GameManager.Complete, 600), "the level was not completed");
        f.Host.RunFor(4);
        // Calls the controller's method directly instead of pressing the button on the completion
        // panel.
        level.MainMenu();
        f.RunUntilScene("MainMenu");
        f.Host.RunFor(1.5);
        var back = f.Controller<HVN_MainMenu>();
        // The value has gone to 1 during the session, which is why the menu now opens on the modes
        // and not on the first screen.
        Assert.Equal(1, GameManager.Instance.FirstSessionUser);
        Assert.True(back.modeScreen!.activeSelf);
        Assert.False(back.menuScreen!.activeSelf);
        // The stored JSON is read into a fresh object, so the checks see what was written and not
        // the live save.
        var stored = new SaveData();
        Platform.Engine.JsonRecords.FromJsonOverwrite(f.Game.StoredJson, stored);
        // Finishing level 1 moves the counter from 1 to 2.
        Assert.Equal(2, stored.OffroadModeLevels);
        Assert.True(stored.Coins > 0);
        Assert.Equal(stored.Coins.ToString(), back.availableCoins!.text);
        // Covers the whole run, so an error logged in any of the scenes fails the test here.
        Assert.Equal(0, f.Game.Logged.Count(e => e.Level == Platform.Engine.LogLevel.Error));
    }
}
