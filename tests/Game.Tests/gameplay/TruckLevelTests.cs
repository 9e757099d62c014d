/*
 * Follows a truck level from the countdown to its result and on to the next scene. The first class
 * covers the clock, pausing, pay and unlocking, the doubled reward, the truck swap at a
 * semi-finish and a whole run by the autopilot; the second covers leaving through next, retry and
 * menu. All but the Unlock test start a GameplayFixture, act on its controller, then run the host
 * for a set time and read panels, labels and save data. Because the clock is virtual, waits can be
 * placed just before and just after a deadline.
 */
using Game.core;
using Game.gameplay;
using Platform.Engine;

namespace Game.Tests.gameplay;

public class TruckLevelTests
{
    [Fact]
    public void Countdown_shows_the_first_step_at_once_turns_red_at_15_and_fails_at_zero()
    {
        using var f = new GameplayFixture(2);
        f.Confirm();
        f.Host.RunFrames(1);
        // The first second is taken off at once, so the five-minute limit never reads 05:00 here.
        Assert.Equal("04:59", f.TimerText);
        f.Host.RunFor(2.5f);
        // Steps fall at 0, 1 and 2 s, which makes three after 2.5 s: 05:00 less 3 is 04:57.
        // Stopping half a second between steps keeps each later reading clear of the moment the
        // label changes.
        Assert.Equal("04:57", f.TimerText);
        // Skip the quiet minutes: the clock is where it would be 16.5 s before the end.
        f.Controller.LevelTime = 17;
        // Each further second takes one step: 17 becomes 16, still in the normal colour, then 15,
        // where red begins.
        f.Host.RunFor(1f);
        Assert.Equal("00:16", f.TimerText);
        Assert.NotEqual(new Color(1, 0, 0, 1), f.Controller.Game_Elements.Timer_txt!.color);
        f.Host.RunFor(1f);
        Assert.Equal("00:15", f.TimerText);
        Assert.Equal(new Color(1, 0, 0, 1), f.Controller.Game_Elements.Timer_txt!.color);
        f.Host.RunFor(15f);
        Assert.Equal("00:00", f.TimerText);
        Assert.Equal(GameManager.Loose, GameManager.Instance.GameStatus);
        // The failure panel follows after the loss delay, not before.
        Assert.False(f.Controller.Game_Elements.LevelFailed!.activeSelf);
        // The small extra carries the clock just past the delay.
        f.Host.RunFor(f.Controller.GameLooseDelay + 0.05f);
        Assert.True(f.Controller.Game_Elements.LevelFailed!.activeSelf);
        Assert.Equal("Time is up! The delivery came too late.", f.Controller.Game_Elements.GameOverText!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_or_PauseTimer_holds_the_countdown(bool byPauseMenu)
    {
        using var f = new GameplayFixture(2);
        f.Confirm();
        // Ends between two steps, so the label is not about to change at the moment of pausing.
        f.Host.RunFor(10.5f);
        string before = f.TimerText;
        if (byPauseMenu) f.Controller.PauseGame();
        else GameManager.Instance.PauseTimer();
        f.Host.RunFor(20f);
        Assert.Equal(before, f.TimerText);
        if (byPauseMenu) f.Controller.ResumeGame();
        else GameManager.Instance.ResumeTimer();
        // Two seconds hold at least one whole step, so the label must have moved if the clock runs
        // again.
        f.Host.RunFor(2f);
        Assert.NotEqual(before, f.TimerText);
    }

    [Fact]
    public void Completion_waits_one_second_and_the_win_delay_then_pays_and_unlocks_once()
    {
        using var f = new GameplayFixture(1, offroadCounter: 1, coins: 1000);
        f.Confirm();
        f.Controller.LevelCompleteCalling();
        // The second call must change nothing. Were it to count, the coins would reach 1600
        // instead of 1300.
        f.Controller.LevelCompleteCalling();
        // The panel is due 1 s plus GameWinDelay after the call, so it is looked for 0.1 s before
        // that moment and again 0.1 s after.
        f.Host.RunFor(1f + f.Controller.GameWinDelay - 0.1f);
        Assert.False(f.Controller.Game_Elements.LevelCompletePanel!.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Controller.Game_Elements.LevelCompletePanel!.activeSelf);
        Assert.Equal(1300, SaveData.Instance!.Coins);
        Assert.Equal(2, SaveData.Instance.OffroadModeLevels);
        f.Host.RunFor(10f);
        // A var pattern matches whatever it is given, so this parses the label's text. The wait of
        // 10 s lets the counting label reach its final 300.
        Assert.Equal(300, f.Controller.Game_Elements.levelRewardText!.textUi!.text is var t ? int.Parse(t) : 0);
        // Looks in the stored text as well, since the value in memory alone would not show that
        // the game was saved.
        Assert.Contains("\"OffroadModeLevels\": 2", f.Game.StoredJson);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_exit_on_result_the_run_ends_once_the_result_could_be_read_or_at_once_while_measured(bool measuring)
    {
        using var f = new GameplayFixture(1, exitOnResult: true);
        f.Host.Screen.measuring = measuring;
        f.Confirm();
        f.Controller.LevelCompleteCalling();
        f.Host.RunUntil(() => f.Controller.Game_Elements.LevelCompletePanel!.activeSelf, 10);
        // Unscaled time keeps the measured wait independent of the game's time scale.
        double shownAt = f.Host.Time.unscaledTimeAsDouble;
        f.Host.RunUntil(() => f.Host.Application.isQuitting, 10);
        double after = f.Host.Time.unscaledTimeAsDouble - shownAt;
        Assert.True(f.Host.Application.isQuitting);
        Assert.Equal(0, GameplayLaunch.For(f.Host).exitCode);
        // A benchmark's frames stop at the result; a person watching gets time to read it.
        if (measuring) Assert.True(after < 0.1, $"a measured run went on {after:F2} s past its result");
        else Assert.InRange(after, 2.4, 2.7);
    }

    [Fact]
    public void Double_reward_counts_300_to_600_and_1300_to_1600_and_saves()
    {
        using var f = new GameplayFixture(1, coins: 1000);
        f.Confirm();
        f.Controller.LevelCompleteCalling();
        // Lets the first reward be paid and counted, 1000 + 300 = 1300, before it is doubled.
        f.Host.RunFor(8f);
        f.Controller.twoXReward();
        f.Host.RunFor(12f);
        Assert.Equal("600", f.Controller.Game_Elements.levelRewardText!.textUi!.text);
        Assert.Equal("1600", f.Controller.Game_Elements.totalRewardText!.textUi!.text);
        Assert.Equal(1600, SaveData.Instance!.Coins);
        Assert.Contains("\"Coins\": 1600", f.Game.StoredJson);
        f.Controller.twoXReward();
        // Each call adds another 300 to the save data at once, with no frame run in between: 1600
        // becomes 1900.
        Assert.Equal(1900, SaveData.Instance.Coins);
    }

    /// <summary>
    /// Winning level 3 with the counter at 3 opens 4. Winning level 12 of 12 leaves the counter at
    /// 12 and sets the cleared flag. Replaying level 2 with the counter at 5 leaves it at 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 12, 4, false)]
    [InlineData(12, 12, 12, 12, true)]
    [InlineData(2, 5, 12, 5, false)]
    public void Unlocking_raises_only_the_highest_level_and_never_past_the_last(int n, int counter, int last, int expected, bool cleared)
    {
        bool flag = false;
        Assert.Equal(expected, HVN_GameController.Unlock(counter, n, last, ref flag));
        Assert.Equal(cleared, flag);
    }

    [Fact]
    public void A_semi_finish_swap_shows_loads_0_to_the_given_index_on_a_fresh_truck()
    {
        using var f = new GameplayFixture(2);
        var first = f.Controller.player!;
        var tank = Helper.FindChildByName(first, "Tank0")!;
        // Level 2 starts with one load, so child 0 shows and child 1 does not.
        Assert.True(tank.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(tank.transform.GetChild(1).gameObject.activeSelf);
        f.Confirm();
        f.Controller.enableExtraTank(Pose.At(0, 0, 60, 0), 2, null, null);
        // The info panel comes up first and the truck is exchanged behind it, so the new truck is
        // looked for only after a further 3 s.
        f.Host.RunFor(0.1f);
        Assert.True(f.Controller.genrelInfoPanel!.activeSelf);
        f.Host.RunFor(3.0f);
        Assert.NotSame(first, f.Controller.player);
        Assert.DoesNotContain(f.Game.Logged, e => e.Message.Contains("Exception"));
        var loads = f.Controller.currentTrailer!.transform;
        // The argument 2 is the last index, not a count, so three children must show: 0, 1 and 2.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(loads.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void The_autopilot_finishes_a_level_through_its_task_cut_scene()
    {
        using var f = new GameplayFixture(1, autopilot: true);
        // Confirm is not called, so the autopilot has to get past the objective screen by itself.
        // Level 1 puts its crane task at z 80, halfway to the finish, so the result panel also
        // means that the cut scene was passed.
        f.Host.RunUntil(() => f.Controller.Game_Elements.LevelCompletePanel!.activeSelf, 180);
        Assert.Equal(GameManager.Complete, GameManager.Instance.GameStatus);
        Assert.Contains(f.Game.Logged, e => e.Message == "Call Complete");
    }
}

/// <summary>
/// Leaves a level by each exit and checks where it leads. Next after level 1 goes to level 2, or to
/// the level selection when playing with an ad; next after level 2, the last in the fixture's list,
/// goes to the main menu and keeps the number. Retry and menu keep the number too.
/// </summary>
public class LeavingTests
{
    [Theory]
    [InlineData(1, "next", false, "GamePlay", 2)]
    [InlineData(1, "next", true, "LevelSelection", 2)]
    [InlineData(2, "next", false, "MainMenu", 2)]
    [InlineData(2, "retry", false, "GamePlay", 2)]
    [InlineData(1, "menu", false, "MainMenu", 1)]
    public void Next_retry_and_menu_load_the_following_scene_behind_the_loading_screen(int level, string action, bool withAd, string scene, int levelAfter)
    {
        using var f = new GameplayFixture(level);
        // Empty scenes are enough, since only the arrival is checked. GamePlay has already been
        // registered by the fixture.
        f.Host.Scenes.Register("MainMenu", _ => { });
        f.Host.Scenes.Register("LevelSelection", _ => { });
        GameManager.IsPlayWithAd = withAd;
        // Every exit is taken from the paused state, so the scene change has to work while the
        // game is held.
        f.Controller.PauseGame();
        switch (action)
        {
            case "next": f.Controller.NextLevel(); break;
            case "retry": f.Controller.RetryLevel(); break;
            default: f.Controller.MainMenu(); break;
        }
        Assert.True(f.Controller.Game_Elements.LoadingScreen!.activeSelf);
        var before = f.Controller;
        // The name alone would not do: for next and retry the active scene is called GamePlay from
        // the start. Only the old controller's destruction proves that a new scene was loaded.
        f.Host.RunUntil(() => f.Host.Scenes.GetActiveScene().name == scene && before.IsDestroyed, 5);
        Assert.True(before.IsDestroyed);
        Assert.Equal(scene, f.Host.Scenes.GetActiveScene().name);
        Assert.Equal(levelAfter, GameManager.Instance.CurrentLevel);
        // Both flags are static and outlive the scene, so leaving must clear them or the next
        // level would start with them set.
        Assert.False(GameManager.IsPlayWithAd);
        Assert.False(GameManager.isGameplay);
    }
}
