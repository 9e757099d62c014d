using Game.core;
using Game.gameplay;
using Game.menus;

namespace Game.Tests.menus;

/// <summary>From a new game, by clicks alone: three off-road levels open the city, three city levels open snow, three snow levels open farming.</summary>
public class CityUnlockFlowTests
{
    [Fact]
    public void Three_offroad_levels_open_the_city_three_city_levels_open_snow_and_three_snow_levels_open_farming()
    {
        using var f = new MenusFixture();
        GameScenes.Boot(f.Host);
        f.RunUntilScene("MainMenu", 30);
        f.Host.RunFor(1.5);
        Assert.False(SaveData.Instance!.CityMode);
        PlayThreeOf(f, m => m.offroadModebtn, GameMode.offroad);

        Assert.True(SaveData.Instance!.CityMode, "the city opens after off-road level 3");
        Assert.False(SaveData.Instance!.SnowMode);
        PlayThreeOf(f, m => m.cityModebtn, GameMode.city);

        Assert.True(SaveData.Instance!.SnowMode, "snow opens after city level 3");
        Assert.False(SaveData.Instance!.FarmingMode);
        PlayThreeOf(f, m => m.snowModeBtn, GameMode.offroadSnow);

        Assert.True(SaveData.Instance!.FarmingMode, "farming opens after snow level 3");
    }

    /// <summary>From the main menu: the mode's card, its level 1 with the first truck and trailer, then levels 1 to 3.</summary>
    private static void PlayThreeOf(MenusFixture f, Func<HVN_MainMenu, Platform.UI.Button?> card, GameMode mode)
    {
        var menu = f.Controller<HVN_MainMenu>();
        if (!menu.modeScreen!.activeSelf) MenusFixture.Press(menu.menuScreen!.transform.Find("Play")!.gameObject);
        MenusFixture.Press(card(menu));
        StartFirstLevel(f);
        Assert.Equal(mode, GameManager.Instance.currentGameMode);
        PlayThree(f);
    }

    /// <summary>Level 1 of the chosen mode, the first truck and trailer.</summary>
    private static void StartFirstLevel(MenusFixture f)
    {
        f.RunUntilScene("LevelSelection");
        var levels = f.Controller<HVN_LevelSelection>();
        f.Host.RunFor(1);
        MenusFixture.Press(levels.LevelButtons[0]);
        MenusFixture.Press(levels.PlayBtn);
        f.RunUntilScene("PlayerSelection");
        GameplayLaunch.For(f.Host).autopilot = true;
        var showroom = f.Controller<HVN_PlayerSelection>();
        f.Host.RunFor(1);
        MenusFixture.Press(showroom.Selection_UI.PlayLevelsBtn);
        MenusFixture.Press(showroom.Selection_UI.PlayLevelsBtn);
        f.RunUntilScene("GamePlay");
    }

    /// <summary>Levels 1 to 3 driven by the automated driver, "Next level" after each, "Menu" after the third.</summary>
    private static void PlayThree(MenusFixture f)
    {
        for (int n = 1; n <= 3; n++)
        {
            Assert.True(f.Host.RunUntil(() => HVN_GameController.instance?.currentLevel == n && GameManager.Instance.GameStatus == GameManager.Complete, 900), $"level {n} was not completed");
            f.Host.RunFor(4);
            var panel = HVN_GameController.instance!.Game_Elements.LevelCompletePanel!;
            MenusFixture.Press(Helper.FindChildByName(panel, n < 3 ? "Next" : "Menu"));
            f.Host.RunFor(1);
        }
        f.RunUntilScene("MainMenu");
        f.Host.RunFor(1.5);
    }
}
