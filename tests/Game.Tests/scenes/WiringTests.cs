/*
 * Runs real levels and menus on a simulated host to check that the player's settings, the services
 * and the saved game reach what the player sees and hears. OpenLevel follows the game's own start:
 * services, saved game, mode and level, then the scene; tests then move time on with RunFor,
 * RunFrames or RunUntil before reading results. State travels through singletons such as
 * SaveData.Instance, GameManager.Instance and HVN_GameController.instance, so a fixture must exist
 * before they are touched. A retry replaces the controller, so a reference kept from before it is
 * stale. The second class uses the same approach for rewards, unlocks and the texts of result
 * panels.
 */
using System.Numerics;
using Game.audio;
using Game.core;
using Game.gameplay;
using Game.menus;
using Game.scenes.gameplay;
using Game.services;
using Game.settings;
using Game.Tests.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Sdk;
using Platform.Vehicles;

namespace Game.Tests.SceneTests;

/// <summary>What the player's choices and the level's services do once they reach a level built as the game builds it.</summary>
public class WiringTests
{
    /// <summary>Off-road level <paramref name="level"/> opened straight from a running install (services up, saved game loaded).</summary>
    internal static HVN_GameController OpenLevel(PlayerStart p, int level, int coins = 0)
    {
        ServiceObjects.Create(p.Host);
        // Both the remote values and a loaded rewarded interstitial are needed before the level
        // starts, since the completion offer depends on that advert. A timeout after 10 seconds
        // fails here rather than later in a confusing place.
        Assert.True(p.Host.RunUntil(() => RemoteConfigManager.Instance?.isInitialized == true && AdmobAdsManager.Instance?.IsRewardedInterstitialAdReady() == true, 10));
        GameManager.InitializeGame();
        SaveData.Instance!.Coins = coins;
        // Mode and level are set before LoadScene because the level being built takes them from
        // GameManager.
        GameManager.Instance.currentGameMode = GameMode.offroad;
        GameManager.Instance.CurrentLevel = level;
        p.Host.Scenes.LoadScene(global::Game.scenes.GamePlayScene.Name);
        // The controller can exist before its vehicle does, so the wait is for the player. The
        // half second that follows lets the new level settle.
        Assert.True(p.Host.RunUntil(() => HVN_GameController.instance?.player != null, 10));
        p.Host.RunFor(0.5);
        return HVN_GameController.instance!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_completion_offer_counts_down_and_only_watching_to_the_end_pays_the_bonus(bool watch)
    {
        using var p = new PlayerStart(attended: true);
        var gc = OpenLevel(p, 1, coins: 1000);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        gc.LevelCompleteCalling();
        var offer = gc.Game_Elements.LevelCompletePanel!.GetComponentInChildren<InterstitialRewardedWork>(true)!;
        Assert.True(p.Host.RunUntil(() => offer.interstitailScreen!.activeSelf, 8));
        var count = Helper.FindChildByName(offer.interstitailScreen!, "Count")!.GetComponent<Platform.UI.Text>()!;
        Assert.Equal("03", count.text);
        // The extra 0.05 seconds puts the check safely past the one-second tick, so a frame
        // boundary cannot leave "03" on screen.
        p.Host.RunFor(1.05);
        Assert.Equal("02", count.text);
        Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current?.Format == AdFormat.RewardedInterstitial, 4), "the rewarded interstitial did not play after 00");
        // The balance is read while the advert is up, so the later comparison measures only the
        // bonus and not coins paid earlier for the level.
        int paid = SaveData.Instance!.Coins;
        // The two cases differ only here: one waits for the advert's countdown to finish, the
        // other closes it at once. The same Close call must then lead to different results.
        if (watch) Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current!.CountdownOver, 10));
        Assert.True(p.Sdks.Presenter.Close());
        p.Host.RunFor(1);
        var granted = Helper.FindChildByName(offer.interstitailScreen!, "RewardedPanel")!;
        Assert.Equal(watch, granted.activeInHierarchy);
        if (watch) PlayerStart.Press(Helper.FindChildByName(granted, "Collect"));
        p.Host.RunFor(1);
        // Watching to the end adds exactly 300 once Collect is pressed; closing early leaves the
        // balance as it was.
        Assert.Equal(watch ? paid + 300 : paid, SaveData.Instance.Coins);
        // The event belongs to the unrewarded way out. With watch true it must be absent, so
        // Logged is false and the comparison gives true; with watch false it must be present.
        Assert.Equal(watch, p.Logged("InteractiveOnCom") == false);
    }

    [Fact]
    public void Ten_retries_draw_more_than_one_sky_unless_the_level_pins_it()
    {
        using var p = new PlayerStart();
        var gc = OpenLevel(p, 1);
        var skies = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            skies.Add(EnvironmentChanger.Instance!.randomEnvSelection);
            // The drawn index alone proves nothing about the picture, so the sky in the render
            // settings is compared with the one SkyFor gives for that index.
            Assert.Equal(EnvironmentChanger.Instance.SkyFor(EnvironmentChanger.Instance.randomEnvSelection), RenderSettings.Of(p.Host).sky);
            HVN_GameController.instance!.RetryLevel();
            // The old controller still has a player just after RetryLevel, so the wait also asks
            // for a different instance. Without g != gc it could succeed at once on the level
            // being left.
            Assert.True(p.Host.RunUntil(() => HVN_GameController.instance is { player: not null } g && g != gc, 10));
            gc = HVN_GameController.instance!;
            p.Host.RunFor(0.3);
        }
        Assert.True(skies.Count >= 2, "every retry drew the same sky");

        // Changing the level on GameManager and then retrying makes the new controller open level
        // 14. The next wait checks currentLevel, which tells the new controller from the old one
        // without comparing references.
        GameManager.Instance.CurrentLevel = 14;
        gc.RetryLevel();
        Assert.True(p.Host.RunUntil(() => HVN_GameController.instance is { player: not null, currentLevel: 14 }, 10));
        p.Host.RunFor(0.5);
        // Level 14 pins the night sky, and the vehicle's lights must be on with it; the search
        // includes inactive children.
        Assert.Equal(SkyLook.Night, RenderSettings.Of(p.Host).sky);
        Assert.All(HVN_GameController.instance!.player!.GetComponentsInChildren<Light>(true), l => Assert.True(l.enabled));

        // A run's chosen sky (--sky) wins over the level's own.
        GameplayLaunch.For(p.Host).sky = "evening";
        // The controller is fetched again because the retry into level 14 replaced the one held in
        // gc, and the wait below needs the current one to compare with.
        gc = HVN_GameController.instance!;
        gc.RetryLevel();
        Assert.True(p.Host.RunUntil(() => HVN_GameController.instance is { player: not null } g && g != gc, 10));
        p.Host.RunFor(0.5);
        Assert.Equal(SkyLook.Evening, RenderSettings.Of(p.Host).sky);
    }

    [Fact]
    public void The_music_slider_and_StopSfx_reach_the_level_music_the_rain_and_the_trucks()
    {
        using var p = new PlayerStart();
        ComfortServices.Create(p.Host);
        var gc = OpenLevel(p, 7);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        p.Host.RunFor(0.5);
        var music = gc.SFX_Elements.bgsource!;
        var rain = EnvironmentChanger.Instance!.rainSource!;
        // The vehicle may carry several audio sources, so the engine is picked by its mixer group,
        // which is also what the volume checks below read.
        var engine = gc.player!.GetComponentsInChildren<AudioSource>(true).First(a => a.outputAudioMixerGroup?.name == GameAudio.VehicleGroup);
        Assert.True(music.isPlaying);
        Assert.True(rain.isPlaying); // level 7 is pinned to rain
        // All three groups must start above zero, otherwise the near-silence checks below would
        // pass without the calls having done anything.
        Assert.True(music.outputAudioMixerGroup!.gain > 0 && rain.outputAudioMixerGroup!.gain > 0 && engine.outputAudioMixerGroup!.gain > 0);
        var sounds = SoundsManager.Instance!;
        // The bottom of a slider is -60 dB, about a thousandth of full scale.
        sounds.ChangeMusicVolume(-60);
        // Gain is 10^(dB/20), so -60 dB gives 0.001; the limit of 0.002 leaves room for rounding
        // but not for audible sound.
        Assert.True(music.outputAudioMixerGroup.gain < 0.002f);
        // StopSfx has to silence both the rain and the engine, and passing false has to bring the
        // rain back. The music was already turned down, so it is not part of this check.
        sounds.StopSfx(true);
        Assert.True(rain.outputAudioMixerGroup.gain < 0.002f);
        Assert.True(engine.outputAudioMixerGroup.gain < 0.002f);
        sounds.StopSfx(false);
        Assert.True(rain.outputAudioMixerGroup.gain > 0);
        Assert.Equal(GameAudio.UiSfxGroup, gc.SFX_Elements.allFxSource!.outputAudioMixerGroup!.name);
    }

    [Fact]
    public void Turn_hints_sit_before_the_bends_of_the_shipped_levels_and_sound_different()
    {
        var file = LevelFile.Load(LevelFile.PathOf("offroad"));
        var names = new HashSet<string>();
        foreach (var level in file.levels)
        {
            var route = level.route.Select(r => new Vector3(r.x, 0, r.z)).ToList();
            // The start position goes in front of the route so that a bend at the first route
            // point has an incoming direction. Heights are set to zero because turns are judged on
            // the ground plane.
            route.Insert(0, new Vector3(level.start.x, 0, level.start.z));
            var hints = LevelContent.HintsAlong(route);
            Assert.NotEmpty(hints);
            foreach (var h in hints) names.Add(h.name);
        }
        // Over the shipped levels together, each of the three hint kinds must occur and no other.
        // Both sides are sorted because a HashSet promises no order.
        Assert.Equal(new[] { PlayerDetection.Straight, PlayerDetection.Left, PlayerDetection.Right }.Order(), names.Order());
        var clips = new[] { ClipSynth.TurnHint(-1), ClipSynth.TurnHint(0), ClipSynth.TurnHint(1) };
        // Each clip is reduced to a fingerprint of every 500th sample, rounded to three decimals.
        // Three distinct strings mean the left, straight and right hints do not share one
        // waveform.
        Assert.Equal(3, clips.Select(c => string.Join(",", c.samples.Where((_, i) => i % 500 == 0).Select(s => MathF.Round(s, 3)))).Distinct().Count());
        // A bend to the right on a route heading north (+Z) turning east (+X).
        var bend = new List<Vector3> { new(0, 0, 0), new(0, 0, 300), new(300, 0, 300) };
        // The corner is at Z = 300, so a hint with a smaller Z is reached before the turn.
        Assert.Contains(LevelContent.HintsAlong(bend), h => h.name == PlayerDetection.Right && h.at.Z < 300);
    }

    [Fact]
    public void The_control_type_is_one_value_for_the_menu_the_settings_panel_and_the_level_switch()
    {
        using var p = new PlayerStart();
        var gc = OpenLevel(p, 1);
        // A player who drives by the on-screen controls.
        VehicleSettings.For(p.Host).onScreenControls = OnScreenControls.Always;
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        PlayerStart.Press(p.Named("Control Type"));
        Assert.Equal(MobileControllerType.SteeringWheel, VehicleSettings.For(p.Host).controllerType);
        p.Host.RunFor(0.1);
        // Saving is delayed: 0.1 seconds after the press the stored text is unchanged, and by 0.3
        // seconds it holds the new value. The key's spelling is part of the saved format, so
        // correcting it would lose existing choices.
        Assert.DoesNotContain("\"Conrtols\": 2", p.Game.StoredJson);
        p.Host.RunFor(0.2);
        Assert.Contains("\"Conrtols\": 2", p.Game.StoredJson);
        p.Host.RunFrames(2);
        Assert.True(p.Named("Steering Wheel").activeInHierarchy, "the level does not show the wheel");

        var panel = global::Game.scenes.panels.SettingsPanel.Build();
        panel.gameObject.SetActive(true);
        // The panel is built after the level button changed the type, so a wheel toggle that is
        // already on shows it reads the shared value rather than its own copy.
        Assert.True(panel.steeringToggle!.isOn);
        // This goes the other way, from panel to saved game. The wait of 0.3 seconds covers the
        // delay seen above.
        panel.tiltToggle!.isOn = true;
        p.Host.RunFor(0.3);
        Assert.Equal((int)MobileControllerType.Tilt, SaveData.Instance!.Conrtols);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void High_quality_given_on_the_command_line_or_stored_reaches_the_level_it_starts(bool commandLine)
    {
        using var f = new GameFixture();
        // The stored choice must be in place before Program.Start. In the other case the
        // preference is left unset, and the level can come only from the --quality argument added
        // below.
        if (!commandLine) f.Host.Prefs.SetInt(QualitySetting.Key, 2);
        string[] args = ["--offline", "--dev", "--mode", "offroad", "--level", "1", .. commandLine ? new[] { "--quality", "2" } : []];
        Assert.True(Program.Start(f.Host, GameOptions.Parse(args, out _)!));
        Assert.True(f.Host.RunUntil(() => HVN_GameController.instance?.player != null, 20), "the level did not start");
        Assert.Equal(2, f.Host.Quality.level);
        Assert.Equal(2, GameManager.Instance.qualitySettingIndex);
        // The high quality's view distance, which the level reads from the setting.
        Assert.Equal(200f, HVN_GameController.instance!.vehicleCam!.farClipPlane);
    }

    [Fact]
    public void The_quality_chosen_at_the_first_start_and_in_the_menu_is_the_one_every_screen_shows_after_a_restart()
    {
        using var p = new PlayerStart();
        var consent = new GameObject(p.Host, "Consent").AddComponent<ConsentScript>();
        // With this memory size and nothing stored yet, the first start settles on quality 0,
        // which the checks below expect both in storage and on the host.
        p.Host.Application.systemMemorySize = 2000;
        p.Host.RunFor(0.5);
        Assert.Equal(0, QualitySetting.Stored);
        Assert.Equal(0, p.Host.Quality.level);
        QualitySetting.Choose(p.Host, 2);
        var panel = global::Game.scenes.panels.SettingsPanel.Build();
        panel.gameObject.SetActive(true);
        Assert.True(panel.high!.isOn);
        panel.gameObject.SetActive(false);

        p.Game.Restart();
        // The small memory size is given again on purpose: a start that ignored the stored choice
        // would fall back to 0, so finding 2 proves the player's choice wins.
        p.Host.Application.systemMemorySize = 2000;
        new GameObject(p.Host, "Consent").AddComponent<ConsentScript>();
        p.Host.RunFor(0.5);
        Assert.Equal(2, p.Host.Quality.level);
        Assert.Equal(2, GameManager.Instance.qualitySettingIndex);
        var reopened = global::Game.scenes.panels.SettingsPanel.Build();
        reopened.gameObject.SetActive(true);
        Assert.True(reopened.high!.isOn && !reopened.medium!.isOn);
        Assert.Equal(2, QualitySetting.Stored);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Vibration_rumbles_the_gamepad_on_the_horn_only_when_it_is_on(int vibration, bool rumbles)
    {
        using var f = new GameplayFixture(1);
        // The preference is set before the level is confirmed, so driving begins with it in force.
        PlayerPrefs.SetInt("usevibration", vibration);
        f.Confirm();
        var input = InputState.Of(f.Host);
        ((ScriptedInput)input.source).ConnectGamepad(0);
        // One frame lets the game notice the connected gamepad before the horn key is pressed.
        f.Host.RunFrames(1);
        ((ScriptedInput)input.source).Press(Key.H);
        f.Host.RunFrames(2);
        Assert.Equal(rumbles, input.lastRumble != null);
    }

    [Fact]
    public void Left_handed_and_the_gas_slider_lay_the_level_controls_out_again()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        var layout = f.Host.Scenes.FindObjectOfType<TouchControlsLayout>(true)!;
        Assert.NotNull(layout.controls!.gasPedal);
        // The pedal's anchor is taken before the preferences change, as the baseline for the
        // left-handed check at the end.
        float pedalX = layout.controls.brakePedal!.GetComponent<Platform.UI.RectTransform>()!.anchorMin.X;
        PlayerPrefs.SetInt("LEFT_HANDED", 1);
        PlayerPrefs.SetInt("GasSlider", 1);
        // Nothing tells the layout about the change; it must notice the preferences by itself
        // within two frames. The controls are then read anew from the layout, because the gas
        // pedal gives way to a slider.
        f.Host.RunFrames(2);
        Assert.Null(layout.controls!.gasPedal);
        Assert.NotNull(layout.controls.gasSlider);
        Assert.NotEqual(pedalX, layout.controls.brakePedal!.GetComponent<Platform.UI.RectTransform>()!.anchorMin.X);
    }
}

/// <summary>Faults of the saved game that a player would meet.</summary>
public class SavedGameFaultTests
{
    [Fact]
    public void A_truck_won_by_videos_while_the_showroom_is_open_stays_unlocked_after_the_next_purchase()
    {
        using var f = new global::Game.Tests.menus.MenusFixture(save => save.Coins = 99999);
        var ps = f.Open<HVN_PlayerSelection>("PlayerSelection", settle: 1);
        Helper.UnlockPlayerAtIndex(4);   // the video cards' truck
        ps.Next();
        // Next moves the showroom from truck 0 to truck 1, which this buys. The purchase saves the
        // game, and a showroom holding an outdated list would lock truck 4 again at that moment.
        ps.BuyCurrentObjectWithCashPrice();
        Assert.False(SaveData.Instance!.playersTrucks[1].Locked);
        Assert.False(SaveData.Instance.playersTrucks[4].Locked);
        Assert.False(ps.Trucks[4].Locked);
        // Reading the stored text into a fresh SaveData shows the unlock was written out, not
        // merely held in memory.
        var stored = new SaveData();
        JsonRecords.FromJsonOverwrite(f.Game.StoredJson, stored);
        Assert.False(stored.playersTrucks[4].Locked);
    }

    [Fact]
    public void Coins_picked_up_on_the_way_are_paid_with_the_result_on_their_own_line()
    {
        using var f = new GameplayFixture(1, coins: 1000);
        f.Confirm();
        f.Controller.OnCoinPicked(10);
        f.Controller.OnCoinPicked(10);
        f.Controller.LevelCompleteCalling();
        f.Host.RunFor(8);
        // 1000 at the start, 300 for the level and two pickups of 10 give 1320. The pickups have
        // their own line of 20, while the total line shows the whole balance.
        Assert.Equal(1000 + 300 + 20, SaveData.Instance!.Coins);
        Assert.Equal("20", f.Controller.Game_Elements.pickedCoinsText!.textUi!.text);
        Assert.Equal("1320", f.Controller.Game_Elements.totalRewardText!.textUi!.text);
        Assert.Contains("\"Coins\": 1320", f.Game.StoredJson);
    }

    [Theory]
    [InlineData(GameMode.offroadSnow, 2, "Complete 2 snow levels")]
    [InlineData(GameMode.offroad, 3, "Complete 3 off-road levels")]
    [InlineData(GameMode.farming, 1, "Complete 1 farming level")]
    public void Goal_texts_name_the_mode_as_players_know_it(GameMode mode, int target, string text)
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        // The goal stores the mode as its enum name, yet the text must use players' words:
        // offroadSnow becomes "snow". A target of 1 also needs the singular "level".
        var goals = new AchievementGoals { goals = [new AchievementGoal { kind = "UnlockLevels", mode = mode.ToString(), target = target, reward = 100 }] };
        var a = global::Game.scenes.panels.AchievementsPanel.Build(goals);
        a.gameObject.SetActive(true);
        f.Host.RunFor(0.5);
        Assert.Equal(text, a.Achivements[0].descriptionTxt!.text);
    }

    [Fact]
    public void The_won_vehicle_panel_names_the_vehicle_it_shows()
    {
        using var f = new GameplayFixture(1);
        // The reward is moved to level 1, the one being finished, so that the panel for a won
        // vehicle opens.
        f.Controller.levelBaseReward[0].levelRewards[0].levelNo = 1;
        f.Confirm();
        f.Controller.LevelCompleteCalling();
        f.Host.RunFor(4);
        var panel = f.Controller.Game_Elements.rewardedPanel!;
        Assert.True(panel.activeSelf);
        // Name and picture are set separately, so both are checked to refer to the same tanker.
        Assert.Equal("Tanker", Helper.FindChildByName(panel, "RewardName")!.GetComponent<Platform.UI.Text>()!.text);
        Assert.StartsWith("trailer tanker", Helper.FindChildByName(panel, "RewardImage")!.GetComponent<LevelPicture>()!.shown);
    }
}
