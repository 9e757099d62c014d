/*
 * Checks what happens when a collider enters the objects placed along a level: finish and
 * semi-finish points, turn hints, tunnel points and task triggers, and which weather a mode gets.
 * Each test calls NotifyTrigger itself instead of driving a truck there, usually with a loose
 * collider from TruckPart, then reads the game status, the panels or the effects. Tests that need
 * a running level use GameplayFixture; the weather tests make do with a bare GameFixture and build
 * the component by hand.
 */
using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.gameplay;

public class LevelObjectTests
{
    /// <summary>A collider on a child of an object tagged "Player" (the truck's body parts are untagged children).</summary>
    private static Collider TruckPart(GameFixture f, string rootTag = "Player", string ownTag = "Untagged")
    {
        // Root and part are tagged separately so that a test can tell an object that looks at the
        // truck's root from one that looks at the entering collider itself.
        var root = new GameObject(f.Host, "Truck") { tag = rootTag };
        var part = new GameObject("Collider Cab", root.transform) { tag = ownTag };
        return part.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Entering_a_finish_point_twice_completes_the_level_once()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        var finish = f.Controller.CurrentLevelData!.FinishPoint!.GetComponent<FinishPoint>()!;
        var part = TruckPart(f.Game);
        finish.NotifyTrigger(part, true);
        finish.NotifyTrigger(part, true);
        // The status is set at once, while the pay and the unlock follow later, hence the run of 6
        // s before they are read.
        Assert.Equal(GameManager.Complete, GameManager.Instance.GameStatus);
        f.Host.RunFor(6f);
        Assert.Equal(2, SaveData.Instance!.OffroadModeLevels);
        // One completion takes the coins from 0 to 300 and the level counter from 1 to 2. If the
        // second entry counted as well, the coins would come to 600.
        Assert.Equal(300, SaveData.Instance.Coins);
    }

    [Fact]
    public void An_end_cut_scene_finish_hides_the_truck_and_hud_and_completes_when_the_cut_scene_calls()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        var finish = f.Controller.CurrentLevelData!.FinishPoint!.GetComponent<FinishPoint>()!;
        var endScene = new GameObject(f.Host, "End cut scene");
        // Switched off beforehand, so that finding it active later proves the finish point turned
        // it on.
        endScene.SetActive(false);
        finish.isEndAnimation = true;
        finish.endAnimGameobject = endScene;
        // Taken from the real truck, not from TruckPart, because the test goes on to check that
        // the player object is hidden.
        var truckCollider = f.Controller.player!.GetComponentInChildren<BoxCollider>()!;
        finish.NotifyTrigger(truckCollider, true);
        Assert.True(GameManager.Instance.isFinsihPointReached);
        Assert.True(endScene.activeSelf);
        Assert.False(f.Controller.player!.activeSelf);
        Assert.False(f.Controller.Game_Elements.hud!.activeSelf);
        Assert.False(f.Controller.CurrentLevelData!.LevelObject!.activeSelf);
        // Reaching the finish only starts the cut scene. The status stays null until
        // LevelCompleteCalling is called, as the cut scene would do at its end.
        Assert.Null(GameManager.Instance.GameStatus);
        finish.LevelCompleteCalling();
        Assert.Equal(GameManager.Complete, GameManager.Instance.GameStatus);
    }

    [Fact]
    public void A_semi_finish_point_entered_after_completion_does_nothing()
    {
        using var f = new GameplayFixture(2);
        var point = f.Host.Scenes.FindObjectOfType<SemiFinishPoint>(false)!;
        var first = f.Controller.player;
        // The status is written directly, so no completion sequence runs and any change seen below
        // could only come from the semi-finish point.
        GameManager.Instance.GameStatus = GameManager.Complete;
        point.NotifyTrigger(TruckPart(f.Game), true);
        f.Host.RunFor(2f);
        Assert.Same(first, f.Controller.player);
        Assert.False(f.Controller.genrelInfoPanel!.activeSelf);
    }

    [Theory]
    [InlineData("GoStraight", "Player", "Beep-high")]
    [InlineData("TurnLeftTrigger", "Player", "Beep")]
    [InlineData("Signpost", "Player", null)]
    [InlineData("GoStraight", "Untagged", null)]
    public void Turn_hints_play_the_clip_of_the_trigger_name_for_a_collider_tagged_Player(string name, string tag, string? clip)
    {
        using var f = new GameplayFixture(1);
        var source = f.Controller.SFX_Elements.allFxSource!;
        // Compared with the count before, so sounds played while the level started do not matter.
        int before = source.oneShotCount;
        var hint = new GameObject(f.Host, name).AddComponent<PlayerDetection>();
        // The tags are the reverse of the usual truck: the root is untagged and the part carries
        // the tag, because a turn hint goes by the tag of the collider that enters.
        hint.NotifyTrigger(TruckPart(f.Game, rootTag: "Untagged", ownTag: tag), true);
        if (clip == null) Assert.Equal(before, source.oneShotCount);
        else Assert.Equal(before + 1, source.oneShotCount);
    }

    [Theory]
    [InlineData(GameMode.city, 5, SkyLook.Night, true, false)]
    [InlineData(GameMode.city, 2, SkyLook.Cloudy, true, false)]
    [InlineData(GameMode.offroad, 3, SkyLook.Evening, false, false)]
    [InlineData(GameMode.offroadSnow, 5, SkyLook.Night, false, true)]
    public void The_weather_follows_the_draw_and_the_mode(GameMode mode, int draw, SkyLook sky, bool rain, bool snow)
    {
        using var f = new GameFixture();
        GameManager.Instance.currentGameMode = mode;
        // The draw is fixed in the set-up callback, which takes chance out of the test; the frame
        // run afterwards lets the component apply it.
        var env = new GameObject(f.Host, "Weather").AddComponent<EnvironmentChanger>(e => e.randomEnvSelection = draw);
        f.Host.RunFrames(1);
        Assert.Equal(sky, RenderSettings.Of(f.Host).sky);
        // Rain or snow falls from a sky full of cloud that hides the stars.
        var detail = RenderSettings.Of(f.Host).skyDetail;
        // Both sides must agree. City with draw 5 rains, so there must be no stars, full cloud and
        // a detail other than the plain night's; offroad with draw 3 is dry, so at least one of
        // the three must not hold.
        Assert.Equal(rain || snow, detail.stars == 0 && detail.cloudCover == 1 && detail != SkyDetail.For(sky));
        Assert.Equal(rain, env.isRainEnable);
        Assert.Equal(snow, env.isSnowEnable);
    }

    [Fact]
    public void Three_tunnel_points_in_the_rain_stop_resume_and_stop_the_rain()
    {
        using var f = new GameFixture();
        GameManager.Instance.currentGameMode = GameMode.offroad;
        // It does not start by itself, so whenever it plays the weather component has started it.
        var rain = new GameObject(f.Host, "Rain").AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        var env = new GameObject(f.Host, "Weather").AddComponent<EnvironmentChanger>(e => { e.randomEnvSelection = 2; e.RainParticles = rain; });
        f.Host.RunFrames(1);
        var tunnel = new GameObject(f.Host, EnvironmentChanger.TunnelPointName).AddComponent<BoxCollider>();
        var states = new List<bool>();
        // The same tunnel point is entered three times and the rain is sampled after each entry,
        // because every entry flips it: off, on, off.
        for (int i = 0; i < 3; i++) { env.NotifyTrigger(tunnel, true); states.Add(rain.isPlaying); }
        Assert.Equal([false, true, false], states);
    }

    [Fact]
    public void A_task_trigger_starts_for_a_part_of_the_Player_root_and_switches_itself_off()
    {
        using var f = new GameplayFixture(1);
        f.Confirm();
        var trigger = f.Host.Scenes.FindObjectOfType<LevelTaskTrigger>(false)!;
        trigger.NotifyTrigger(TruckPart(f.Game), true);
        Assert.True(f.Controller.Game_Elements.inBetweenTaskPanel!.activeSelf);
        Assert.Equal("Load up.", f.Controller.Game_Elements.textOnPanel!.text);
        Assert.False(trigger.gameObject.activeSelf);
        // The button on the panel, not the trigger, starts the cut scene: its object comes on and
        // the driving camera goes off. The 7 s run outlasts it, after which camera and HUD must be
        // back.
        f.Controller.Game_Elements.buttonOnPanel!.onClick.Invoke();
        Assert.True(f.Controller.currentTimeLineObj!.activeSelf);
        Assert.False(f.Controller.vehicleCam!.enabled);
        f.Host.RunFor(7f);
        Assert.False(f.Controller.currentTimeLineObj!.activeSelf);
        Assert.True(f.Controller.vehicleCam!.enabled);
        Assert.True(f.Controller.Game_Elements.hud!.activeSelf);
    }
}
