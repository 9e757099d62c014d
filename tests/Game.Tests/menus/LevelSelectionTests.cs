/*
 * Opens the level selection scene on a prepared save, presses its buttons and checks both what is
 * drawn and what is handed on to the next scene. Each test builds its own fixture, puts the save
 * or the mode in place first and opens the scene after that, so the buttons are drawn from the
 * prepared state. Results are read from the screen's controller, from the shared GameManager,
 * SaveData and DataSetter instances, and from the analytics events.
 */
using Game.core;
using Game.menus;
using Platform.Engine;
using Platform.UI;

namespace Game.Tests.menus;

public class LevelSelectionTests
{
    private static Color Face(Button b) => b.GetComponent<Image>()!.color;
    /// <summary>
    /// The child order of a level button matters here: child 0 carries the number label, child 1
    /// the marker of the current level.
    /// </summary>
    private static bool CurrentMark(Button b) => b.transform.GetChild(1).gameObject.activeSelf;

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, -1520f)]
    public void Completed_levels_the_current_one_and_the_scroll_follow_the_counter(int counter, float stripX)
    {
        // The counter is the 1-based number of the level to play next, not the count of finished
        // ones.
        using var f = new MenusFixture(save => save.OffroadModeLevels = counter);
        var ls = f.Open<HVN_LevelSelection>("LevelSelection", settle: 1.5);
        Assert.Equal(14, ls.LevelButtons.Count);
        for (int k = 0; k < ls.LevelButtons.Count; k++)
        {
            // With counter 5, buttons 0 to 3 must look completed, button 4 current with its marker
            // on, and 5 to 13 neither. With counter 1 the completed branch is not reached.
            var b = ls.LevelButtons[k];
            Assert.Equal((k + 1).ToString("00"), b.transform.GetChild(0).gameObject.GetComponentInChildren<Text>()!.text);
            if (k < counter - 1) Assert.Equal(ls.CompleteLvl!.face, Face(b));
            else if (k == counter - 1) { Assert.Equal(ls.currentLvl!.face, Face(b)); Assert.True(CurrentMark(b)); }
            else { Assert.NotEqual(ls.CompleteLvl!.face, Face(b)); Assert.False(CurrentMark(b)); }
        }
        // Four completed levels shift the strip by 1520 units to the left, which is 380 for each;
        // with none completed it stays at 0.
        Assert.Equal(stripX, ls.LevelsPanel!.GetComponent<RectTransform>()!.anchoredPosition.X, 2);
        Assert.True(ls.currentModePanel!.activeSelf);
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"offroadlevel_selection_started\""));
    }

    [Fact]
    public void The_last_button_looks_completed_once_the_mode_is_cleared()
    {
        // Counter 14 alone would make the last button the current one, so the cleared flag is what
        // turns it into a completed one.
        using var f = new MenusFixture(save => { save.OffroadModeLevels = 14; save.isOffroadLevelsCleared = true; });
        var ls = f.Open<HVN_LevelSelection>("LevelSelection");
        Assert.Equal(ls.CompleteLvl!.face, Face(ls.LevelButtons[^1]));
        Assert.Equal(ls.CompleteLvl.face, Face(ls.LevelButtons[0]));
    }

    [Fact]
    public void Picking_an_open_level_and_playing_it_hands_the_number_on()
    {
        using var f = new MenusFixture(save => save.OffroadModeLevels = 3);
        var ls = f.Open<HVN_LevelSelection>("LevelSelection");
        // The play button stays hidden until an open level is picked.
        Assert.False(ls.PlayBtn!.activeSelf);
        MenusFixture.Press(ls.LevelButtons[1]);
        Assert.True(ls.PlayBtn.activeSelf);
        MenusFixture.Press(ls.PlayBtn);
        Assert.True(ls.LoadingScreen!.activeSelf);
        // The tip is read while the loading screen is still up, so this must come before the wait
        // for the next scene.
        f.Host.RunFor(3.5);
        Assert.StartsWith("Tip: ", ls.tipTextOnLoading!.text);
        f.RunUntilScene("PlayerSelection");
        // Button index 1 is level 2, and both holders of the choice must agree on it.
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal(2, DataSetter.Instance!.Level);
        Assert.False(GameManager.IsPlayWithAd);
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"offroadlvl_sltd_lvl_no2\""));
    }

    [Fact]
    public void A_locked_level_plays_once_after_a_video_and_stays_locked()
    {
        using var f = new MenusFixture();
        var ls = f.Open<HVN_LevelSelection>("LevelSelection");
        // Index 5 is level 6, locked because a new save has its counter at 1.
        MenusFixture.Press(ls.LevelButtons[5]);
        Assert.False(ls.PlayBtn!.activeSelf);
        f.WatchVideo();
        f.RunUntilScene("PlayerSelection");
        Assert.Equal(6, GameManager.Instance.CurrentLevel);
        Assert.True(GameManager.IsPlayWithAd);
        // The video grants one play only: the counter must not move, or levels 2 to 6 would open
        // as well.
        Assert.Equal(1, SaveData.Instance!.OffroadModeLevels);
    }

    [Fact]
    public void A_farming_level_opens_the_farming_scene_whatever_the_next_scene_says()
    {
        using var f = new MenusFixture();
        // The mode has to be set after the fixture exists and before the scene opens, which
        // chooses its panel by it.
        GameManager.Instance.currentGameMode = GameMode.farming;
        var ls = f.Open<HVN_LevelSelection>("LevelSelection");
        // NextScene still names the showroom, so arriving in FarmingMode below proves that the
        // mode overrules it.
        Assert.Equal(Scenes.PlayerSelection, ls.NextScene);
        Assert.True(ls.farmingModeLevelsPanel!.activeSelf);
        Assert.Equal(10, GameManager.totalFarmingLevelsCount);
        MenusFixture.Press(ls.LevelButtons[0]);
        MenusFixture.Press(ls.PlayBtn);
        f.RunUntilScene("FarmingMode");
    }
}
