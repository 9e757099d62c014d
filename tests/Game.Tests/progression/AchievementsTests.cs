/*
 * Feeds play events and time to the achievements panel and checks progress, claims and the 24-hour
 * cycle. For goal i the host's preferences hold the progress under CurrentAchievement plus i, and
 * the state under Achievement plus i: 0 while open, 1 when claimable, 2 once claimed. UpdateStats
 * reports an event, minute goals follow the clock, and OnClaimReward pays into the save. Pass
 * moves time while the game runs; Restart stands for closing it, after which a test must ask for
 * the panel again.
 */
using Game.core;
using Game.menus;
using Platform.Engine;

namespace Game.Tests.progression;

public class AchievementsTests
{
    /// <summary>
    /// A goal's place in the Goals call, not its name here, gives the index used by State, Progress
    /// and Achivements.
    /// </summary>
    private static readonly AchievementGoal City3 = new() { kind = "UnlockLevels", mode = "city", target = 3, reward = 400 };
    private static readonly AchievementGoal Offroad2 = new() { kind = "UnlockLevels", mode = "offroad", target = 2, reward = 300 };
    /// <summary>
    /// The truck number counts from one: 2 means the second entry of playersTrucks, at index 1.
    /// </summary>
    private static readonly AchievementGoal Truck2 = new() { kind = "UnlockPlayer", truck = 2, target = 2, reward = 600, description = "Own the second truck" };
    private static readonly AchievementGoal Minutes15 = new() { kind = "TimeBase", target = 15, reward = 250, description = "Play for 15 minutes" };

    private static int State(ProgressionFixture f, int i) => f.Host.Prefs.GetInt("Achievement" + i);
    private static int Progress(ProgressionFixture f, int i) => f.Host.Prefs.GetInt("CurrentAchievement" + i);

    /// <summary>
    /// The cycle starts with the first opening and not with a calendar day, so its end is the
    /// opening time plus one day.
    /// </summary>
    [Fact]
    public void The_first_opening_starts_a_cycle_of_exactly_24_hours()
    {
        using var f = new ProgressionFixture();
        Assert.False(f.Host.Prefs.HasKey("isTimeStarted"));
        var a = f.Achievements(ProgressionFixture.Goals(City3));
        var start = f.Clock.Now;
        a.StartAchievements();
        Assert.Equal(1, f.Host.Prefs.GetInt("isTimeStarted"));
        Assert.Equal(start.AddDays(1), Achievements.AchievementEndTime);
        f.Pass(TimeSpan.FromMinutes(10));
        Assert.Equal("23:50:00", a.timeText!.text);
        // 23:50:00 less 1.5 seconds leaves 23:49:58.5, and the label drops the fraction instead of
        // rounding it up.
        f.Pass(TimeSpan.FromSeconds(1.5));
        Assert.Equal("23:49:58", a.timeText!.text);
        Assert.True(a.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_city_goal_counts_city_completions_only_and_opens_on_the_third()
    {
        using var f = new ProgressionFixture();
        var a = f.Achievements(ProgressionFixture.Goals(City3, Offroad2));
        // Four offroad reports against a target of 2 show two rules at once: progress stops at the
        // target, and the city goal does not move.
        for (int i = 0; i < 4; i++) a.UpdateStats(GameMode.offroad, AchievementType.UnlockLevels);
        Assert.Equal(0, Progress(f, 0));
        Assert.Equal(2, Progress(f, 1));
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        Assert.False(a.Achivements[0].isAvailable);
        Assert.False(a.Achivements[0].TaskBtn!.interactable);
        Assert.Equal("2 / 3", a.Achivements[0].ProgressText!.text);
        // The third report takes progress from 2 to 3, the target, which makes the button usable
        // and stores state 1.
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        Assert.True(a.Achivements[0].isAvailable);
        Assert.True(a.Achivements[0].TaskBtn!.interactable);
        Assert.Equal(1, State(f, 0));
        Assert.Equal("Complete 3 city levels", a.Achivements[0].descriptionTxt!.text);
    }

    [Fact]
    public void A_claim_pays_exactly_the_reward_saves_and_ignores_later_reports_and_claims()
    {
        using var f = new ProgressionFixture();
        f.Save.Coins = 1234;
        var a = f.Achievements(ProgressionFixture.Goals(City3));
        for (int i = 0; i < 3; i++) a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        // Claims through the button's own click event, so its link to the claim is tested too:
        // 1234 + 400 = 1634 coins, also in the stored JSON.
        a.Achivements[0].TaskBtn!.onClick.Invoke();
        Assert.Equal(1634, f.Save.Coins);
        Assert.Contains("\"Coins\": 1634", f.Game.StoredJson);
        Assert.Equal(2, State(f, 0));
        Assert.True(a.Achivements[0].isClaim);
        Assert.False(a.Achivements[0].TaskBtn!.interactable);

        // Once claimed, a goal is closed for the rest of the cycle. Three more reports leave
        // progress at 3, and a second claim pays nothing.
        for (int i = 0; i < 3; i++) a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        a.OnClaimReward(0);
        Assert.Equal(3, Progress(f, 0));
        Assert.Equal(2, State(f, 0));
        Assert.Equal(1634, f.Save.Coins);

        // The claimed state must survive a restart, because the rebuilt panel has to take it from
        // the preferences; a further report must not bring it back to 1.
        f.Restart();
        var again = f.Achievements(ProgressionFixture.Goals(City3));
        again.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        Assert.Equal(2, State(f, 0));
        Assert.True(again.Achivements[0].isClaim);
    }

    [Fact]
    public void The_end_of_the_cycle_resets_every_goal_while_the_panel_is_open()
    {
        using var f = new ProgressionFixture();
        var a = f.Achievements(ProgressionFixture.Goals(City3, Offroad2));
        a.StartAchievements();
        for (int i = 0; i < 3; i++) a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        // When the cycle ends, goal 0 is claimed and goal 1 stands at 1 of 2, so the reset is
        // checked on a finished goal and on a half-done one.
        a.UpdateStats(GameMode.offroad, AchievementType.UnlockLevels);
        a.OnClaimReward(0);

        f.Pass(TimeSpan.FromHours(24));
        Assert.True(a.transform.GetChild(0).gameObject.activeSelf);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0, State(f, i));
            Assert.Equal(0, Progress(f, i));
            Assert.False(a.Achivements[i].isClaim);
            Assert.False(a.Achivements[i].isAvailable);
            Assert.EndsWith("0 / " + a.Achivements[i].TotalAchievementValue, a.Achivements[i].ProgressText!.text);
        }
        // The next cycle runs from the moment of the reset, so the label shows a full 24 hours and
        // new reports count again from 0.
        Assert.Equal(f.Clock.Now.AddDays(1), Achievements.AchievementEndTime);
        Assert.Equal("24:00:00", a.timeText!.text);
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        Assert.Equal(1, Progress(f, 0));
    }

    [Fact]
    public void A_cycle_that_ended_while_the_game_was_closed_ends_on_the_next_start()
    {
        using var f = new ProgressionFixture();
        var a = f.Achievements(ProgressionFixture.Goals(City3));
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        // Restart comes before the clock moves, so no running panel sees the cycle end. The next
        // build must notice it, and the new end is one day from now rather than from the old end
        // three days back.
        f.Restart();
        f.Clock.Advance(TimeSpan.FromDays(3));
        f.Achievements(ProgressionFixture.Goals(City3));
        Assert.Equal(0, Progress(f, 0));
        Assert.Equal(f.Clock.Now.AddDays(1), Achievements.AchievementEndTime);
    }

    /// <summary>
    /// A purchase report counts only if the goal's truck is unlocked in the save: a locked second
    /// truck leaves progress at 0, an owned one takes it to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_truck_goal_counts_purchases_while_its_truck_is_owned(bool owned, int expected)
    {
        using var f = new ProgressionFixture();
        f.Save.playersTrucks.AddRange([new PlayerSaveableAttributes(), new PlayerSaveableAttributes { Locked = !owned }]);
        var a = f.Achievements(ProgressionFixture.Goals(Truck2));
        a.UpdateStats(GameMode.city, AchievementType.UnlockPlayer);
        Assert.Equal(expected, Progress(f, 0));
        Assert.Equal("Own the second truck", a.Achivements[0].descriptionTxt!.text);
    }

    [Fact]
    public void A_truck_goal_claimed_once_is_not_claimable_again_in_the_cycle()
    {
        using var f = new ProgressionFixture();
        f.Save.playersTrucks.AddRange([new PlayerSaveableAttributes(), new PlayerSaveableAttributes()]);
        var a = f.Achievements(ProgressionFixture.Goals(Truck2));
        a.UpdateStats(GameMode.city, AchievementType.UnlockPlayer);
        // The reports come from two modes and both count, since a truck goal has no mode; together
        // they reach the target of 2.
        a.UpdateStats(GameMode.offroad, AchievementType.UnlockPlayer);
        Assert.Equal(1, State(f, 0));
        a.OnClaimReward(0);
        a.UpdateStats(GameMode.city, AchievementType.UnlockPlayer);
        Assert.Equal(2, State(f, 0));
        Assert.False(a.Achivements[0].TaskBtn!.interactable);
    }

    [Fact]
    public void A_minute_goal_counts_the_minutes_of_this_sitting_on_the_wall_clock()
    {
        using var f = new ProgressionFixture();
        var a = f.Achievements(ProgressionFixture.Goals(Minutes15));
        f.Pass(TimeSpan.FromMinutes(14) + TimeSpan.FromSeconds(30));
        // Elapsed time is shown as minutes and seconds. Only the first 15 characters are compared,
        // so the text after them is left open.
        Assert.Equal("14:30 / 15 MIN ", a.Achivements[0].ProgressText!.text[..15]);
        Assert.False(a.Achivements[0].isAvailable);
        // 14:30 plus 31 seconds is 15:01, just past the target of 15 minutes.
        f.Pass(TimeSpan.FromSeconds(31));
        Assert.True(a.Achivements[0].isAvailable);
        Assert.Equal(1, State(f, 0));
        a.OnClaimReward(0);
        f.Pass(TimeSpan.FromMinutes(20));
        Assert.Equal(2, State(f, 0));
    }

    [Fact]
    public void The_shared_achievements_outlive_scene_loads_and_are_built_once()
    {
        using var f = new ProgressionFixture();
        f.Host.Scenes.Register("A", _ => { });
        var a = f.Achievements(ProgressionFixture.Goals(City3));
        f.Host.Scenes.LoadScene("A");
        f.Host.RunFrames(3);
        Assert.Same(a, Achievements.Instance);
        Assert.False(a.IsDestroyed);
        // Building again returns the panel that already exists, so callers can ask for it from any
        // scene without losing progress or adding a second copy.
        Assert.Same(a, scenes.panels.AchievementsPanel.Build(ProgressionFixture.Goals(City3)));
        Achievements.Instance!.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        Assert.Equal(1, Progress(f, 0));
    }

    /// <summary>
    /// Checks the goal data that ships with the game: an edit that drops a mode, sets a reward of 0
    /// or puts a minute target outside 1 to 59 fails here.
    /// </summary>
    [Fact]
    public void The_shipped_goal_list_covers_the_four_modes_a_truck_and_the_minutes()
    {
        var records = AchievementGoals.Load().ToRecords();
        foreach (var mode in new[] { GameMode.city, GameMode.offroad, GameMode.offroadSnow, GameMode.farming })
            Assert.Contains(records, r => r.achievementType == AchievementType.UnlockLevels && r.mode == mode);
        Assert.Contains(records, r => r.achievementType == AchievementType.UnlockPlayer);
        Assert.All(records.Where(r => r.achievementType == AchievementType.TimeBase), r => Assert.InRange(r.TotalAchievementValue, 1, 59));
        Assert.All(records, r => Assert.True(r.RewardAmount > 0));
    }
}

public class AchievementsKeyboardTests
{
    /// <summary>
    /// Works the panel by keys alone: Tab to the claim button, Enter to claim, Escape to close. The
    /// scripted keyboard is installed before the panel is built.
    /// </summary>
    [Fact]
    public void A_claimable_goal_is_reached_and_claimed_with_the_keyboard_and_escape_closes_the_panel()
    {
        using var f = new ProgressionFixture();
        var keyboard = new Platform.Input.ScriptedInput();
        Platform.Input.InputState.Of(f.Host, keyboard);
        var a = f.Achievements(ProgressionFixture.Goals(new AchievementGoal { kind = "UnlockLevels", mode = "city", target = 1, reward = 400 }));
        a.UpdateStats(GameMode.city, AchievementType.UnlockLevels);
        a.StartAchievements();
        f.Host.RunFor(0.5);
        var ui = Platform.UI.UiSystem.For(f.Host);
        // Holds the key for two frames and then leaves it up for two, so that each tap is seen as
        // a separate press.
        void Tap(Platform.Input.Key key)
        {
            keyboard.Press(key);
            f.Host.RunFrames(2);
            keyboard.Release(key);
            f.Host.RunFrames(2);
        }
        // Four tabs at most: if the button cannot be reached, the loop ends and the next check
        // fails instead of running forever.
        for (int i = 0; i < 4 && ui.selected != a.Achivements[0].TaskBtn; i++) Tap(Platform.Input.Key.Tab);
        Assert.Same(a.Achivements[0].TaskBtn, ui.selected);
        Tap(Platform.Input.Key.Enter);
        Assert.Equal(400, f.Save.Coins);
        Tap(Platform.Input.Key.Escape);
        Assert.False(a.transform.GetChild(0).gameObject.activeSelf);
    }
}
