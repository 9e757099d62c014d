/*
 * Plays city levels from an inline level list in the real gameplay scene and checks when the truck
 * spawns, when the level list fills and what completes a loading bay. CityFixture sets the mode,
 * level number and level data before it loads the scene, then stops as soon as the controller
 * exists. Each test steps the host through simulated time and reads results from the static
 * controller and GameManager. That state belongs to the process, so each test makes a fresh
 * fixture and disposes it.
 */
using Game.core;
using Game.gameplay;
using Game.scenes.gameplay;
using Platform.Engine;
using Platform.Input;

namespace Game.Tests.city;

/// <summary>City levels with and without an intro, on bare ground: when the truck comes and when the level starts.</summary>
public sealed class CityLevelFlowTests
{
    /// <summary>
    /// Numbers count from 1 but CityLevels is indexed from 0, so level 3 is CityLevels[2]. Only
    /// level 2 has an intro, and only level 3 finishes in a bay.
    /// </summary>
    private const string Levels = """
        { "mode": "city", "levels": [
          { "number": 1, "objective": "Straight to work.", "picture": "city", "reward": 400, "loads": 1,
            "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":0,"z":200,"yaw":0},
            "route": [{"x":0,"z":0},{"x":0,"z":200}] },
          { "number": 2, "objective": "Look around first.", "picture": "city", "reward": 500, "loads": 2,
            "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":0,"z":200,"yaw":0},
            "route": [{"x":0,"z":0},{"x":0,"z":200}], "intro": {"seconds": 6} },
          { "number": 3, "objective": "Back it in.", "picture": "city", "reward": 600, "loads": 1,
            "start": {"x":0,"z":0,"yaw":0}, "finish": {"x":0,"z":100,"yaw":180,"bay":true},
            "route": [{"x":0,"z":0},{"x":0,"z":100}] }
        ]}
        """;

    private sealed class CityFixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the process state is reset before
        /// GameManager is initialised below.
        /// </summary>
        public readonly GameFixture Game = new();
        public int spawns;
        /// <summary>
        /// Looked up on each use, because the instance does not exist until the scene has run.
        /// </summary>
        public HVN_GameController Controller => HVN_GameController.instance!;

        public CityFixture(int level)
        {
            GameManager.InitializeGame();
            GameManager.Instance.currentGameMode = GameMode.city;
            GameManager.Instance.CurrentLevel = level;
            GameplayLaunch.For(Game.Host).levels = LevelFile.Parse(Levels);
            // Inside this class the field Game hides the namespace of the same name, hence
            // global::.
            Game.Host.Scenes.Register(global::Game.scenes.GamePlayScene.Name, global::Game.scenes.GamePlayScene.Build);
            Game.Host.Scenes.LoadScene(global::Game.scenes.GamePlayScene.Name);
            // Waits for the controller and not for the truck, since a spawn raised before the
            // handler is attached would go uncounted.
            Game.Host.RunUntil(() => HVN_GameController.instance != null, 1);
            Controller.PlayerSpawned += _ => spawns++;
        }

        public bool Started => Game.Logged.Any(e => e.Message.Contains("City Current Levels")) && Controller.levels_array.Length > 0;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_city_level_without_an_intro_spawns_its_truck_at_once()
    {
        using var f = new CityFixture(1);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.player != null, 3), "no truck in a level without an intro");
        Assert.Equal(1, f.spawns);
        Assert.True(f.Controller.Game_Elements.startObjectiveScreen!.activeSelf);
    }

    [Fact]
    public void A_loading_bay_counts_the_trailer_backed_in_and_not_a_rig_driven_in_forwards()
    {
        using var f = new CityFixture(3);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.player != null, 3));
        var truck = f.Controller.playerVehicleController!;
        var trailer = truck.GetComponentInChildren<Platform.Vehicles.TrailerController>()!;
        var bay = f.Controller.CityLevels[2].FinishPoint!.GetComponent<LoadingBayFinish>()!;
        float behind = Platform.Vehicles.RigGeometry.AxleBehind(truck, trailer);
        // Works back from the trailer axle: the axle goes axleDepth inside the mouth, and the
        // truck stands the hitched length ahead of it along its own heading. At yaw 0 the truck is
        // on the +Z side of the axle, at yaw 180 on the -Z side.
        void Place(float yaw, float axleDepth)
        {
            var forward = Transform.Euler(0, yaw, 0);
            var axle = bay.mouth + bay.inward * axleDepth;
            truck.transform.SetPositionAndRotation(axle + System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, forward) * behind + new System.Numerics.Vector3(0, 0.7f, 0), forward);
            // Must follow the truck's move, as the trailer is placed from the truck's new pose.
            trailer.LineUpBehind(truck);
        }
        // Driven in forwards, trailer last: the axle is where it should be, but the rig faces into the bay.
        Place(0, bay.parkDepth);
        Assert.False(bay.IsParked(truck, trailer));
        // Gives the running game time to complete the level wrongly, which the direct IsParked
        // call would not show.
        f.Game.Host.RunFor(0.5);
        Assert.NotEqual(GameManager.Complete, GameManager.Instance.GameStatus);
        Place(180, bay.parkDepth);
        Assert.True(bay.IsParked(truck, trailer));
        Assert.True(f.Game.Host.RunUntil(() => GameManager.Instance.GameStatus == GameManager.Complete, 2), "backed in, yet not finished");
    }

    [Fact]
    public void The_intro_plays_first_and_its_skip_spawns_the_truck_once()
    {
        using var f = new CityFixture(2);
        var intro = f.Controller.CityLevels[1].startAnimation!;
        Assert.True(f.Game.Host.RunUntil(() => intro.activeSelf, 3), "the intro never started");
        f.Game.Host.RunFor(1f);
        // No truck and no level yet while the camera flies.
        Assert.Null(f.Controller.player);
        // The level list stays empty until the intro is over, then holds all three levels.
        Assert.Empty(f.Controller.levels_array);
        Assert.False(GameManager.Instance.isAnimationEnd);

        var keyboard = new ScriptedInput();
        InputState.Of(f.Game.Host).source = keyboard;
        keyboard.Press(Key.Escape);
        // The key is held across two frames so that a per-frame input check sees it down, then
        // released so it does not stay pressed for the rest of the test.
        f.Game.Host.RunFrames(2);
        keyboard.Release(Key.Escape);
        f.Game.Host.RunFrames(3);
        Assert.NotNull(f.Controller.player);
        Assert.True(GameManager.Instance.isAnimationEnd);
        Assert.False(intro.activeSelf);
        Assert.Equal(3, f.Controller.levels_array.Length);
        Assert.True(f.Controller.Game_Elements.startObjectiveScreen!.activeSelf);
        // The Skip button pressed again, or the intro's own end, spawns nothing more; Escape is not a pause here.
        intro.GetComponent<CutSceneSkip>()!.Skip();
        // Eight seconds outlasts the 6 s intro, so an end timer left running after the skip would
        // show up as a second spawn.
        f.Game.Host.RunFor(8f);
        Assert.Equal(1, f.spawns);
        Assert.False(f.Controller.Game_Elements.PauseMenu!.activeSelf);
    }

    [Fact]
    public void Left_alone_the_intro_ends_by_itself_within_its_length()
    {
        using var f = new CityFixture(2);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.CityLevels[1].startAnimation!.activeSelf, 3));
        // Five seconds is still inside the 6 s intro. The 1.5 s allowed next reaches 6.5 s, which
        // leaves half a second of slack.
        f.Game.Host.RunFor(5f);
        Assert.Null(f.Controller.player);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.player != null, 1.5f), "the truck did not come at the end of the 6 s intro");
        Assert.Equal(1, f.spawns);
    }
}
