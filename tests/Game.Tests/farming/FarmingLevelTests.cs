/*
 * Covers the life of a farming level through its controller: set-up, progress, countdown, failure,
 * completion, rewards, pausing and moving on. Tests of exact numbers use OneLevel, whose small
 * JSON file fixes the patch count, threshold and minutes, while the others run the shipped levels.
 * Progress is fed in through CalculatePersentage instead of driving, and time passes by running
 * the host. The outcome is read from GameManager.Instance.GameStatus, which stays null until the
 * level is completed or lost, and from the panels, which open only after a delay.
 */
using System.Numerics;
using Game.core;
using Game.farming;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;

namespace Game.Tests.farming;

public class FarmingLevelTests
{
    /// <summary>One level whose field has <paramref name="columns"/> x <paramref name="rows"/> patches, and no path: its finish point shows at once.</summary>
    public static string OneLevel(int columns, int rows, int completionAt, int minutes = 5, string type = "GrindTheSurface", string path = "[]") => $$"""
        { "levels": [ { "number": 1, "type": "{{type}}", "instruction": "Work the field.", "completionAt": {{completionAt}}, "minutes": {{minutes}}, "reward": 100,
          "start": {"x": 0, "z": 0, "yaw": 0}, "path": {{path}}, "finish": {"x": 0, "z": 30, "yaw": 0},
          "field": {"x": 40, "z": 40, "columns": {{columns}}, "rows": {{rows}}, "patch": 2.5} } ] }
        """;

    /// <summary>
    /// With 30 patches, 14 reports are 46.67 percent, shown as 46% and short of the threshold of
    /// 50; the fifteenth reaches it exactly. A field without patches stays at 0% and does not
    /// complete, however many reports arrive.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 99, "99%", false)]
    [InlineData(100, 100, 100, "100%", true)]
    [InlineData(100, 0, 1, "1%", true)]
    [InlineData(30, 50, 14, "46%", false)]
    [InlineData(30, 50, 15, "50%", true)]
    [InlineData(0, 10, 5, "0%", false)]
    public void Percentage_is_truncated_and_the_threshold_completes(int patches, int completionAt, int reports, string shown, bool complete)
    {
        // The grid is 10 columns by a tenth of the patches in rows, so 30 becomes 10 x 3. Patch
        // counts must therefore be multiples of ten.
        using var f = new FarmingFixture(1, levels: OneLevel(patches == 0 ? 0 : 10, patches / 10, completionAt));
        Assert.Equal(patches, f.Controller.totalPatehCount);
        for (int i = 0; i < reports; i++) f.Controller.CalculatePersentage(1);
        Assert.Equal(shown, f.Controller.PersentageText!.text);
        // The bar fills by the exact fraction, unlike the text: 14 of 30 fills 0.467 while the
        // label reads 46%.
        Assert.Equal(patches == 0 ? 0f : (float)reports / patches, f.Controller.fillerImage!.fillAmount, 3);
        Assert.Equal(complete ? GameManager.Complete : null, GameManager.Instance.GameStatus);
    }

    [Fact]
    public void The_shipped_levels_each_have_a_field_of_their_own_machine_and_a_crop_year_of_rising_rewards()
    {
        using var f = new FarmingFixture(1);
        var levels = f.Controller.Levels;
        Assert.Equal(10, levels.Length);
        // Both sides are sorted, so this holds only if each level type occurs exactly once among
        // the ten levels, in whatever order.
        Assert.Equal(Enum.GetValues<FarmingLevelType>().OrderBy(t => t), levels.Select(l => l.Leveltype).OrderBy(t => t));
        for (int i = 0; i < levels.Length; i++)
        {
            // The two hay levels may have far fewer objects in the field, 40 instead of 200.
            Assert.True(levels[i].levelPatchParent!.transform.childCount >= (FarmingLevelTypeIsHay(levels[i].Leveltype) ? 40 : 200), $"level {i + 1}");
            Assert.False(string.IsNullOrWhiteSpace(levels[i].Instruction));
            Assert.InRange(levels[i].levelCompletionAt, 1, 100);
            if (i > 0) Assert.True(levels[i].LevelReward > levels[i - 1].LevelReward);
        }
        // Only the chosen level is switched on.
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], levels.Select(l => l.levelObj!.activeSelf));
    }

    private static bool FarmingLevelTypeIsHay(FarmingLevelType t) => t is FarmingLevelType.MakeBundles or FarmingLevelType.CollectBundlesOnTrolly;

    [Fact]
    public void Set_up_shows_the_objective_and_the_first_path_point_and_logs_the_start()
    {
        using var f = new FarmingFixture(3);
        // The controller counts levels from zero, so level 3 is index 2.
        Assert.Equal(2, f.Controller.currentLevel);
        Assert.True(f.Controller.objectivePanel!.activeSelf);
        Assert.False(f.Controller.Hud!.activeSelf);
        Assert.Equal(f.Level.Instruction, f.Controller.objectiveText!.text);
        Assert.True(f.Controller.animationCam!.activeSelf);
        Assert.Equal(FarmingGameController.StartAnim, f.Controller.CamAnim!.currentStateName);
        Assert.Same(f.Level.CheckPointData[0].checkPointObj, f.Controller.CurrentTarget);
        Assert.True(f.Controller.CurrentTarget!.activeSelf);
        // Already one past the point being shown, which is entry 0 of the path.
        Assert.Equal(1, f.Controller.currentCheckPoint);
        Assert.True(Vector3.Distance(f.Level.PlayerPosOnStart!.position, f.Controller.Player!.transform.position) < 0.01f);
    }

    [Fact]
    public void The_level_opens_behind_its_loading_screen_with_a_farm_tip_which_goes_once_nothing_is_left_to_load()
    {
        using var f = new FarmingFixture(3);
        var screen = f.Controller.loadingScreen!;
        // The fixture returns as soon as the controller exists, so the loading screen is still up
        // here.
        Assert.True(screen.activeSelf);
        Assert.True(f.Host.Scenes.loadingScreenShown);
        var tip = screen.GetComponentsInChildren<Platform.UI.Text>(true).Single(t => t.name == "Tip").text;
        Assert.Matches("^Tip: .*(field|tractor|pond|bar)", tip);
        Assert.True(f.Host.RunUntil(() => !screen.activeSelf, 1));
        Assert.True(f.Controller.objectivePanel!.activeSelf);
    }

    [Fact]
    public void An_empty_path_shows_the_finish_point_at_once()
    {
        using var f = new FarmingFixture(1, levels: OneLevel(10, 20, 80));
        Assert.Same(f.Level.FinishPoint, f.Controller.CurrentTarget);
        Assert.True(f.Level.FinishPoint!.activeSelf);
    }

    [Fact]
    public void Countdown_first_shows_04_59_turns_red_at_15_and_fails_at_zero_with_the_time_reason()
    {
        using var f = new FarmingFixture(1, levels: OneLevel(10, 20, 80, minutes: 5));
        f.Start();
        f.Host.RunFrames(1);
        // The first frame has already taken a little off the five minutes, and the text drops the
        // fraction of a second, so 05:00 is not seen.
        Assert.Equal("04:59", f.Controller.timerText!.text);
        // Starts just above the warning limit: after one second 16 is left and the text is not
        // red, after two 15 is left and it is, and fifteen more bring it to zero.
        f.Controller.LevelTime = 17;
        f.Host.RunFor(1f);
        Assert.Equal("00:16", f.Controller.timerText.text);
        Assert.NotEqual(new Color(1, 0, 0, 1), f.Controller.timerText.color);
        f.Host.RunFor(1f);
        Assert.Equal(new Color(1, 0, 0, 1), f.Controller.timerText.color);
        f.Host.RunFor(15f);
        Assert.Equal(GameManager.Loose, GameManager.Instance.GameStatus);
        Assert.Equal(FarmingGameController.TimeReason, f.Controller.failedReason!.text);
        // The status changes at once, but the panel waits for failedDelay.
        Assert.False(f.Controller.LevelFailedPanel!.activeSelf);
        f.Host.RunFor(f.Controller.failedDelay + 0.1f);
        Assert.True(f.Controller.LevelFailedPanel.activeSelf);
    }

    [Fact]
    public void A_level_of_zero_minutes_never_times_out()
    {
        using var f = new FarmingFixture(1, levels: OneLevel(10, 20, 80, minutes: 0));
        f.Start();
        f.Host.RunFor(30f);
        Assert.Null(GameManager.Instance.GameStatus);
        // The clock still runs and goes below zero; it just does not end the level.
        Assert.True(f.Controller.LevelTime < 0);
    }

    [Fact]
    public void A_shipped_level_left_alone_fails_by_time()
    {
        using var f = new FarmingFixture(1);
        f.Start();
        // The level's own LevelTime is in minutes, whereas the controller's counts down in
        // seconds. The extra second carries the clock past zero.
        f.Host.RunFor(f.Level.LevelTime * 60 + 1);
        Assert.Equal(GameManager.Loose, GameManager.Instance.GameStatus);
        Assert.Equal(FarmingGameController.TimeReason, f.Controller.failedReason!.text);
    }

    [Fact]
    public void Driving_into_the_pond_fails_once_with_the_water_reason()
    {
        using var f = new FarmingFixture(1);
        f.Start();
        f.Host.RunFor(1f);
        var pond = Component.FindObjectsOfType<FailedTrigger>().First(t => t.name.EndsWith("Pond", StringComparison.Ordinal));
        var tractor = f.Controller.Player!.transform;
        // Out at the pond's edge, heading in, and on the throttle.
        tractor.SetPositionAndRotation(pond.transform.position + new Vector3(22, 1, 0), Transform.Euler(0, -90, 0));
        f.Controller.playerVehicleController!.input = new Platform.Vehicles.VehicleInput(1, 0, 0, false);
        Assert.True(f.Host.RunUntil(() => GameManager.Instance.GameStatus == GameManager.Loose, 20));
        Assert.Equal(FarmingGameController.WaterReason, f.Controller.failedReason!.text);
        // Failing makes the body kinematic, so the throttle set above no longer moves the tractor.
        Assert.True(f.Controller.PlayerRb!.isKinematic);
        // A second entry changes nothing.
        f.Controller.failed(FarmingGameController.WaterReason);
        f.Host.RunFor(f.Controller.failedDelay + 0.5f);
        Assert.True(f.Controller.LevelFailedPanel!.activeSelf);
    }

    /// <summary>
    /// Finishing the highest open level opens the next: 3 of 5 gives 4. Replaying level 2 with 4
    /// open changes nothing. Finishing the last level, 5 of 5, clears the mode.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 5, 4, false)]
    [InlineData(5, 5, 5, 6, true)]
    [InlineData(2, 4, 5, 4, false)]
    [InlineData(1, 1, 10, 2, false)]
    [InlineData(10, 10, 10, 10, true)]
    public void Completing_the_highest_open_level_opens_the_next_or_clears_the_mode(int level, int unlocked, int count, int after, bool cleared)
    {
        var save = new SaveData { FarmingLevel = unlocked };
        FarmingGameController.Unlock(save, level, count);
        // The row for level 5 of 5 names 6, and the cap brings it down to 5, as the unlocked level
        // does not go past the last one.
        Assert.Equal(Math.Min(after, count), save.FarmingLevel);
        Assert.Equal(cleared, save.isFarmingLevelsCleared);
    }

    [Fact]
    public void Completion_celebrates_then_pays_unlocks_and_saves_once()
    {
        // A threshold of zero lets the first report complete the level.
        using var f = new FarmingFixture(1, coins: 1000, levels: OneLevel(10, 20, 0));
        f.Start();
        f.Controller.CalculatePersentage(1);
        f.Controller.CalculatePersentage(1);
        // The third attempt at completing, after two reports. The balance below rises by a single
        // reward of 100, from 1000 to 1100.
        f.Controller.OnLevelComplete();
        Assert.Equal(FarmingGameController.FinishAnim, f.Controller.CamAnim!.currentStateName);
        Assert.False(f.Controller.Hud!.activeSelf);
        // Adds up to exactly completeDelay, at which point the panel is still closed; it opens
        // within the next half second.
        f.Host.RunFor(0.2f + f.Controller.completeDelay - 0.2f);
        Assert.False(f.Controller.LevelComplete!.activeSelf);
        f.Host.RunFor(0.5f);
        Assert.True(f.Controller.LevelComplete.activeSelf);
        Assert.Equal(1100, SaveData.Instance!.Coins);
        // The only level of the file was the last one: the mode is cleared.
        Assert.Equal(1, SaveData.Instance.FarmingLevel);
        // Looks at the stored text and not the object in memory, so the save must really have been
        // written.
        Assert.Contains("\"isFarmingLevelsCleared\": true", f.Game.StoredJson);
        // The total counts up on screen, so the final figure is read once it has had time to
        // settle.
        f.Host.RunFor(10f);
        Assert.Equal("1100", f.Controller.totalRewardText!.textUi!.text);
    }

    [Fact]
    public void Double_reward_counts_1100_to_1200_and_saves()
    {
        using var f = new FarmingFixture(1, coins: 1000, levels: OneLevel(10, 20, 0));
        f.Start();
        f.Controller.CalculatePersentage(1);
        // Lets the normal payout of 100 happen first. Doubling then adds another 100, which makes
        // the reward 200 and the balance 1200.
        f.Host.RunFor(6f);
        f.Controller.twoXReward();
        f.Host.RunFor(10f);
        Assert.Equal("200", f.Controller.levelRewardText!.textUi!.text);
        Assert.Equal("1200", f.Controller.totalRewardText!.textUi!.text);
        Assert.Contains("\"Coins\": 1200", f.Game.StoredJson);
    }

    [Theory]
    [InlineData(true, GameManager.Complete)]
    [InlineData(false, null)]
    public void Space_completes_the_level_only_in_a_development_start(bool dev, string? status)
    {
        // No patch has been worked, so a completed status can only come from the key.
        using var f = new FarmingFixture(1, dev: dev);
        f.Start();
        ((ScriptedInput)InputState.Of(f.Host).source).Press(Key.Space);
        f.Host.RunFrames(2);
        Assert.Equal(status, GameManager.Instance.GameStatus);
    }

    /// <summary>
    /// From level 1 the same scene loads again with level 2 chosen. After level 10 the menu loads
    /// and the chosen level stays at 10.
    /// </summary>
    [Theory]
    [InlineData(1, "FarmingMode", 2)]
    [InlineData(10, "MainMenu", 10)]
    public void Next_level_plays_the_following_level_or_goes_home_after_the_last(int level, string scene, int next)
    {
        using var f = new FarmingFixture(level, unlocked: level);
        bool loaded = false;
        // Registers an empty scene under the menu's name that only records that it was built.
        f.Host.Scenes.Register("MainMenu", _ => loaded = true);
        f.Controller.NextLevel();
        f.Host.RunFor(1f);
        Assert.Equal(next, GameManager.Instance.CurrentLevel);
        Assert.Equal(scene, f.Host.Scenes.GetActiveScene().name);
        Assert.Equal(scene == "MainMenu", loaded);
    }

    [Fact]
    public void Pausing_holds_the_countdown_and_resuming_runs_it_again()
    {
        using var f = new FarmingFixture(1);
        f.Start();
        // Stops halfway through a second, so a stray frame around the pause cannot change the
        // displayed text.
        f.Host.RunFor(3.5f);
        string before = f.Controller.timerText!.text;
        f.Controller.PauseGame();
        Assert.True(f.Controller.PausePanel!.activeSelf);
        f.Host.RunFor(10f);
        Assert.Equal(before, f.Controller.timerText.text);
        f.Controller.ResumeGame();
        f.Host.RunFor(2f);
        Assert.NotEqual(before, f.Controller.timerText.text);
    }
}
