/*
 * Drives a one-level farming game through its task points and checks what a task does to the
 * machine, the tractor, the camera and the HUD. The tests build a FarmingFixture from level JSON
 * and start it, then set the work off through the controller's OnTaskCheck, a point handler's
 * taskToPerform, or NotifyTrigger with a chosen collider. What follows is timed, so they step the
 * host with RunFrames or RunFor and assert on both sides of a time limit. The filling and spraying
 * tests attach their machine first, because the later step acts on that machine.
 */
using System.Numerics;
using Game.core;
using Game.farming;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests.farming;

public class FarmingTaskTests
{
    /// <summary>
    /// Builds a level whose first point carries the task at (10, 10) and whose second is a plain
    /// point at (0, 20). The "after" pose (20, 5) differs from both, so a tractor found there was
    /// put there by the task. The fade is written with the invariant culture because a decimal
    /// comma would break the JSON, and the three dollar signs let the JSON's own braces stand
    /// unescaped.
    /// </summary>
    private static string TaskLevel(string task, float fade) => FarmingLevelTests.OneLevel(10, 20, 80, path: $$$"""
        [ {"task": "{{{task}}}", "x": 10, "z": 10, "yaw": 0, "fade": {{{fade.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}, "after": {"x": 20, "z": 5, "yaw": 90} },
          {"x": 0, "z": 20} ]
        """);

    /// <summary>
    /// Maps an attach task to the controller's reference for its machine. Fill tasks have no entry
    /// and give null, so the station test looks its machine up by the attach task instead.
    /// </summary>
    private static FarmMachine? MachineOf(FarmingGameController c, TaskTypes t) => t switch
    {
        TaskTypes.BlenderMachine => c.blenderRef, TaskTypes.GrassCollectMachine => c.GrassCollectRef, TaskTypes.MakerMachine => c.MakerRef,
        TaskTypes.LongTrolly => c.CollectTrollyRef, TaskTypes.GrindMachine => c.grinderRef, TaskTypes.AttachSeedMachine => c.seedTaabRef,
        TaskTypes.AttachWaterTanker => c.tankerRef, TaskTypes.AttachGrainMachine => c.GrainTaabRef, TaskTypes.SmallSprayMachine => c.shawarRef,
        TaskTypes.Harvestor => c.harvestorRef, _ => null,
    };

    /// <summary>
    /// Compares X and Z only, with a tolerance of 0.2, so the height at which the tractor rests on
    /// the ground does not matter.
    /// </summary>
    private static bool Near(Vector3 at, float x, float z) => Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z)) < 0.2f;

    /// <summary>
    /// The second value is what the task must add to the camera's extraDistance; 0 marks a machine
    /// that leaves the view as it was.
    /// </summary>
    [Theory]
    [InlineData(TaskTypes.BlenderMachine, 1.5f)]
    [InlineData(TaskTypes.GrassCollectMachine, 3f)]
    [InlineData(TaskTypes.MakerMachine, 3f)]
    [InlineData(TaskTypes.LongTrolly, 0f)]
    [InlineData(TaskTypes.GrindMachine, 2f)]
    [InlineData(TaskTypes.AttachSeedMachine, 2.5f)]
    [InlineData(TaskTypes.AttachWaterTanker, 0f)]
    [InlineData(TaskTypes.AttachGrainMachine, 2.5f)]
    [InlineData(TaskTypes.SmallSprayMachine, 2f)]
    [InlineData(TaskTypes.Harvestor, 0f)]
    public void An_attach_task_hitches_its_machine_widens_the_view_moves_the_tractor_and_gives_the_HUD_back_after_the_fade(TaskTypes task, float distance)
    {
        using var f = new FarmingFixture(1, levels: TaskLevel(task.ToString(), 2f));
        f.Start();
        f.Host.RunFrames(2);
        var machine = MachineOf(f.Controller, task)!;
        // The machine has to start hidden, or the check that it is active after the task would
        // prove nothing.
        Assert.False(machine.gameObject.activeSelf);
        // Mass and camera distance are read before the task runs, since both are judged by their
        // change and not by a fixed value.
        float mass = f.Controller.PlayerRb!.mass;
        float before = f.Controller.vehicleCam!.extraDistance;
        var point = f.Level.CheckPointData[0].checkPointObj!.GetComponent<EnableDisableTasksHandler>()!;
        // Calls the task directly, with no collider and no frame run, so the asserts up to the
        // hidden HUD describe what happens within this one call.
        point.taskToPerform();
        Assert.True(machine.gameObject.activeSelf);
        Assert.False(point.gameObject.activeSelf);
        Assert.Equal(before + distance, f.Controller.vehicleCam.extraDistance, 3);
        Assert.True(f.Controller.PlayerRb.mass > mass);
        Assert.True(Near(f.Controller.Player!.transform.position, 20, 5));
        // The next checkpoint is shown at once, silently; the HUD comes back after the fade's duration of game time.
        Assert.Same(f.Level.CheckPointData[1].checkPointObj, f.Controller.CurrentTarget);
        Assert.False(f.Controller.Hud!.activeSelf);
        // The level's fade is 2 seconds: at 1.9 the HUD must still be hidden, and the next 0.2
        // bring the total to 2.1, when it must be back.
        f.Host.RunFor(1.9f);
        Assert.False(f.Controller.Hud.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Controller.Hud.activeSelf);
    }

    [Fact]
    public void The_closing_step_waits_while_the_game_is_paused()
    {
        using var f = new FarmingFixture(1, levels: TaskLevel("GrindMachine", 1f));
        f.Start();
        // The task is started on the controller itself with a fade of 1 second, and the pause
        // follows before any frame has run, so the whole wait is still ahead.
        f.Controller.OnTaskCheck(TaskTypes.GrindMachine, 1f, null);
        f.Controller.PauseGame();
        // Three seconds is well past the 1-second fade, so a closing step that went on counting
        // during the pause would have brought the HUD back by now.
        f.Host.RunFor(3f);
        Assert.False(f.Controller.Hud!.activeSelf);
        f.Controller.ResumeGame();
        // The wait has to start from where the pause caught it: 1.1 seconds of running game cover
        // the full fade.
        f.Host.RunFor(1.1f);
        Assert.True(f.Controller.Hud.activeSelf);
    }

    [Theory]
    [InlineData(TaskTypes.FillSeedMachine, TaskTypes.AttachSeedMachine)]
    [InlineData(TaskTypes.FillWaterTank, TaskTypes.AttachWaterTanker)]
    [InlineData(TaskTypes.FillGrainTaab, TaskTypes.AttachGrainMachine)]
    public void Station_filling_holds_the_tractor_under_the_station_camera_then_puts_it_at_the_after_pose(TaskTypes fill, TaskTypes attach)
    {
        using var f = new FarmingFixture(1, levels: TaskLevel(fill.ToString(), 1f));
        f.Start();
        // Filling needs the machine on the tractor, so it is attached first with a fade of 0.1
        // seconds, and the half second after it lets that task finish before the fill begins.
        f.Controller.OnTaskCheck(attach, 0.1f, null);
        f.Host.RunFor(0.5f);
        // The cast is itself a check: a machine in this table that does not implement
        // IStationMachine ends the test with an exception.
        var machine = (IStationMachine)MachineOf(f.Controller, attach)!;
        // A ContainerMachine brings its own filling time; for another station machine the test
        // counts on 5 seconds.
        float time = machine is ContainerMachine c ? c.timeToFillContainer : 5f;
        f.Level.CheckPointData[0].checkPointObj!.GetComponent<EnableDisableTasksHandler>()!.taskToPerform();
        f.Host.RunFor(0.3f);
        Assert.True(machine.stationCam!.activeSelf);
        Assert.False(f.Controller.vehicleCam!.enabled);
        Assert.True(machine.fillParticles!.isPlaying);
        // A kinematic body is not moved by forces, which keeps the tractor on its place at the
        // station while it fills.
        Assert.True(f.Controller.PlayerRb!.isKinematic);
        var at = f.Controller.Player!.transform.position;
        Assert.True(Vector2.Distance(new Vector2(machine.PosOnStation!.position.X, machine.PosOnStation.position.Z), new Vector2(at.X, at.Z)) < 0.2f);
        if (machine is ContainerMachine container) Assert.True(container.fillerobj!.activeSelf);
        // Takes off the 0.3 seconds already run, so the clock stands at the filling time itself.
        // With 5 seconds that is 0.3 + 4.7, and the station camera must still be on.
        f.Host.RunFor(time - 0.3f);
        Assert.True(machine.stationCam.activeSelf);
        // The restore runs in the dark moment of a one-second fade with a one-second pause.
        f.Host.RunFor(2.2f);
        // With a filling time of 5 seconds this is checked at 7.2, after the fade that hides the
        // switch back.
        Assert.False(machine.stationCam.activeSelf);
        Assert.True(f.Controller.vehicleCam.enabled);
        Assert.False(machine.fillParticles.isEmitting);
        Assert.False(f.Controller.PlayerRb.isKinematic);
        Assert.True(f.Controller.Hud!.activeSelf);
        Assert.True(Near(f.Controller.Player.transform.position, 20, 5));
    }

    [Fact]
    public void A_task_point_entered_twice_during_its_fade_runs_one_task_and_stops_the_tractor_dead()
    {
        using var f = new FarmingFixture(1, levels: TaskLevel("GrindMachine", 1f));
        f.Start();
        var point = f.Level.CheckPointData[0].checkPointObj!;
        // The tractor may carry several colliders, and checkpoints react to the "Player" tag, so
        // the test picks the first one that has it.
        var tractorCollider = f.Controller.Player!.GetComponentsInChildren<Collider>().First(c => c.CompareTag("Player"));
        point.GetComponent<EnableDisableTasksHandler>()!.NotifyTrigger(tractorCollider, true);
        // Second entry with no frame in between, as when another collider of the tractor reaches
        // the point while the first entry is still being handled.
        point.GetComponent<EnableDisableTasksHandler>()!.NotifyTrigger(tractorCollider, true);
        Assert.True(f.Controller.PlayerRb!.isKinematic);
        f.Host.RunFor(3f);
        // The counter stands at 1 after the start, so 2 means the point was counted once; a second
        // run of the task would have moved it further.
        Assert.Equal(2, f.Controller.currentCheckPoint);
        Assert.True(f.Controller.grinderRef!.gameObject.activeSelf);
        Assert.False(f.Controller.PlayerRb.isKinematic);
    }

    [Fact]
    public void A_checkpoint_ignores_colliders_without_the_player_tag_and_shows_the_next_point_for_the_tractor()
    {
        // Both points are plain, without a task, so passing the first one leads straight to the
        // next with no fade to wait for.
        using var f = new FarmingFixture(1, levels: FarmingLevelTests.OneLevel(10, 20, 80, path: """[ {"x": 0, "z": 10}, {"x": 0, "z": 20} ]"""));
        f.Start();
        var first = f.Level.CheckPointData[0].checkPointObj!.GetComponent<FarmingCheckPoint>()!;
        // The grinder's collider stands in for a machine's volume sweeping through the point: a
        // real collider, but one the checkpoint must not take for the tractor.
        var machineVolume = f.Controller.grinderRef!.GetComponent<Collider>()!;
        first.NotifyTrigger(machineVolume, true);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(1, f.Controller.currentCheckPoint);
        var tractorCollider = f.Controller.Player!.GetComponentsInChildren<Collider>().First(c => c.CompareTag("Player"));
        first.NotifyTrigger(tractorCollider, true);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(f.Level.CheckPointData[1].checkPointObj, f.Controller.CurrentTarget);
        Assert.True(f.Controller.CurrentTarget!.activeSelf);
    }

    [Fact]
    public void The_finish_point_starts_the_levels_machine_and_completion_stops_it()
    {
        using var f = new FarmingFixture(1, levels: FarmingLevelTests.OneLevel(10, 20, 100, type: "SprayWater"));
        f.Start();
        var tanker = f.Controller.tankerRef!;
        // The finish point can only start a machine that is on the tractor, so the tanker is
        // attached first, and 0.3 seconds outlast its 0.1-second fade.
        f.Controller.OnTaskCheck(TaskTypes.AttachWaterTanker, 0.1f, null);
        f.Host.RunFor(0.3f);
        // Attaching alone must not start the spray; this makes the finish point the cause of the
        // change checked below.
        Assert.False(tanker.isStartSpray);
        var tractorCollider = f.Controller.Player!.GetComponentsInChildren<Collider>().First(c => c.CompareTag("Player"));
        f.Level.FinishPoint!.GetComponent<FarmingFinishPoint>()!.NotifyTrigger(tractorCollider, true);
        Assert.True(tanker.isStartSpray);
        Assert.True(tanker.GetComponent<Collider>()!.enabled);
        Assert.True(f.Controller.fillerObj!.activeSelf);
        Assert.Equal("TankerAnimOpen", tanker.thisAnimator!.currentStateName);
        // Completion is called directly, so the stop is tested without having to work the field up
        // to the level's target.
        f.Controller.OnLevelComplete();
        Assert.False(tanker.isStartSpray);
        Assert.False(f.Controller.fillerObj.activeSelf);
    }
}
