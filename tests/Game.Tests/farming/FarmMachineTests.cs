/*
 * Checks the farm machines by handing trigger entries straight to NotifyTrigger, so no test has to
 * steer a vehicle into a patch. The usual path is to build a field, take a machine from the
 * level's controller, switch its object on and feed it colliders made by Item. Results are read
 * from the collider's own object, from what the machine spawned or moved, and from
 * currentProgress, which the machines of a level share through the controller. Spawned objects are
 * counted by replacing prefabObj with a function that increments a local. The last tests cover the
 * angle arithmetic behind the spinning parts.
 */
using System.Numerics;
using Game.farming;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests.farming;

public class FarmMachineTests
{
    /// <summary>
    /// Builds a trigger collider carrying the tag a machine filters on. With stages above zero it
    /// also gets that many children, of which just the first is active, the way a patch shows one
    /// growth stage at a time.
    /// </summary>
    private static Collider Item(string tag, string name = "Patch", int stages = 0)
    {
        var go = new GameObject(name) { tag = tag };
        for (int i = 0; i < stages; i++) new GameObject("Stage " + i, go.transform).SetActive(i == 0);
        return go.AddComponent<BoxCollider>(b => b.isTrigger = true);
    }

    /// <summary>
    /// 10 x 20 gives 200 patches and the threshold is 100 percent, so the few reports a test makes
    /// cannot complete the level: 9 of 200 is only 4 percent.
    /// </summary>
    private static FarmingFixture Field(int completionAt = 100) => new(1, levels: FarmingLevelTests.OneLevel(10, 20, completionAt));

    /// <summary>
    /// A heap falls on each third patch: 9 patches give 3 heaps, 8 give 2 with two patches left
    /// over. An interval of zero turns the drops off.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 3)]
    [InlineData(3, 8, 2)]
    [InlineData(0, 9, 0)]
    public void The_grass_collector_drops_a_heap_every_few_patches_and_never_with_zero(int every, int patches, int drops)
    {
        using var f = Field();
        var collector = f.Controller.GrassCollectRef!;
        collector.gameObject.SetActive(true);
        collector.setAnim(true);
        int made = 0;
        collector.countToInstantiateObj = every;
        collector.prefabObj = () => { made++; return new GameObject("Heap"); };
        for (int i = 0; i < patches; i++) collector.NotifyTrigger(Item(FarmMachine.PlantTag), true);
        Assert.Equal(drops, made);
        // Progress counts patches, not heaps, so it rises even when nothing is dropped.
        Assert.Equal(patches, f.Controller.currentProgress);
    }

    /// <summary>
    /// Zero means something else here than for the grass collector: each heap becomes a bale, so 4
    /// heaps give 4. With an interval of 3, 7 heaps give 2 bales and one heap is left over.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(3, 7, 2)]
    public void The_hay_maker_rolls_a_bale_every_few_heaps_while_it_works(int every, int heaps, int bales)
    {
        using var f = Field();
        var maker = f.Controller.MakerRef!;
        maker.gameObject.SetActive(true);
        int made = 0;
        maker.countToInstantiateObj = every;
        maker.prefabObj = () => { made++; return new GameObject("Bale"); };
        // Not working yet: heaps are left alone.
        var early = Item(FarmMachine.BundleTag);
        maker.NotifyTrigger(early, true);
        Assert.True(early.gameObject.activeSelf);
        maker.isStartRapping = true;
        maker.isStartRapp(true);
        for (int i = 0; i < heaps; i++) maker.NotifyTrigger(Item(FarmMachine.BundleTag), true);
        Assert.Equal(bales, made);
        // The early heap is not in this total, so a maker that is not working leaves progress
        // alone as well as the heap.
        Assert.Equal(heaps, f.Controller.currentProgress);
        // A tag other than its own is ignored.
        maker.NotifyTrigger(Item(FarmMachine.PlantTag), true);
        Assert.Equal(heaps, f.Controller.currentProgress);
    }

    [Fact]
    public void The_trolley_fills_its_first_row_then_its_second_and_starts_the_second_again_when_full()
    {
        using var f = Field();
        var trolley = f.Controller.CollectTrollyRef!;
        // Each slot is a child of the trolley with its own depth, so a bale's position identifies
        // one slot, and its name lets the final check look it up with Find.
        Transform Slot(string n, float z) { var t = new GameObject(n, trolley.transform).transform; t.localPosition = new Vector3(0, 1, z); return t; }
        trolley.PosOnTrolly = [Slot("a1", -1), Slot("a2", -2)];
        trolley.secondPosArray = [Slot("b1", -3), Slot("b2", -4), Slot("b3", -5)];
        trolley.gameObject.SetActive(true);
        f.Host.RunFrames(2);
        var placed = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var bale = Item(FarmMachine.BundleTag, "Bale");
            trolley.NotifyTrigger(bale, true);
            Assert.False(bale.gameObject.activeSelf);
            // A second bale while one is on the stand is ignored and not counted.
            var waiting = Item(FarmMachine.BundleTag, "Bale");
            trolley.NotifyTrigger(waiting, true);
            Assert.True(waiting.gameObject.activeSelf);
            Assert.Equal(i + 1, f.Controller.currentProgress);
            // Taken before the wait, while instanceObj still refers to the bale on the stand; the
            // next round puts another one there.
            placed.Add(trolley.instanceObj!);
            // Gives the bale time to travel to its slot and free the stand. With too short a wait
            // the next round's first bale would be ignored and its check would fail.
            f.Host.RunFor(3.5f);
        }
        // Two bales fill the first row and three the second. The sixth returns to b1, not a1, so
        // the third and sixth bales end at the same place.
        string[] expected = ["a1", "a2", "b1", "b2", "b3", "b1"];
        for (int i = 0; i < 6; i++)
        {
            var slot = trolley.transform.Find(expected[i])!;
            Assert.True(Vector3.Distance(slot.position, placed[i].transform.position) < 0.01f, $"bale {i + 1} is not on {expected[i]}");
        }
    }

    [Fact]
    public void The_grinder_counts_patches_before_the_finish_point_and_clears_each_once()
    {
        using var f = Field();
        var grinder = f.Controller.grinderRef!;
        grinder.gameObject.SetActive(true);
        // The finish point has not been reached, and the patch below is still cleared and counted.
        Assert.False(grinder.isstartGrind);
        var patch = Item(FarmMachine.PlantTag);
        grinder.NotifyTrigger(patch, true);
        Assert.False(patch.gameObject.activeSelf);
        Assert.Equal(1, f.Controller.currentProgress);
    }

    /// <summary>
    /// The number is the index of the stage showing before the machine arrives. The machine hides
    /// it and shows the next one; the harvester goes from 3 to 4, the last of the five.
    /// </summary>
    [Theory]
    [InlineData(TaskTypes.AttachWaterTanker, 0)]
    [InlineData(TaskTypes.AttachGrainMachine, 1)]
    [InlineData(TaskTypes.SmallSprayMachine, 2)]
    [InlineData(TaskTypes.Harvestor, 3)]
    public void A_stage_machine_advances_a_patch_a_stage_and_counts_it_again_when_driven_over_twice(TaskTypes task, int hidden)
    {
        using var f = Field();
        FarmMachine machine = task switch
        {
            TaskTypes.AttachWaterTanker => f.Controller.tankerRef!, TaskTypes.AttachGrainMachine => f.Controller.GrainTaabRef!,
            TaskTypes.SmallSprayMachine => f.Controller.shawarRef!, _ => f.Controller.harvestorRef!,
        };
        machine.gameObject.SetActive(true);
        var patch = Item(FarmMachine.PlantTag, stages: 5);
        // Item shows stage 0, so the patch is first moved to the stage this machine works on.
        foreach (var c in patch.transform.children) c.gameObject.SetActive(c.GetSiblingIndex() == hidden);
        machine.NotifyTrigger(patch, true);
        // The second pass finds the patch already advanced: the stage stays at hidden + 1, but
        // progress still goes up to 2.
        machine.NotifyTrigger(patch, true);
        Assert.True(patch.gameObject.activeSelf);
        Assert.False(patch.transform.GetChild(hidden).gameObject.activeSelf);
        Assert.True(patch.transform.GetChild(hidden + 1).gameObject.activeSelf);
        Assert.Equal(2, f.Controller.currentProgress);
    }

    [Fact]
    public void A_clearing_machine_counts_a_patch_once_however_often_it_passes()
    {
        // 2 x 2 gives four patches, so clearing them all is exactly the 100 percent that completes
        // the level.
        using var f = new FarmingFixture(1, levels: FarmingLevelTests.OneLevel(2, 2, 100, type: "BlendingGrass"));
        f.Start();
        var blender = f.Controller.blenderRef!;
        blender.gameObject.SetActive(true);
        f.Controller.onFinishPointReached(true);
        var patches = f.Level.levelPatchParent!.transform.children.Select(c => c.gameObject.GetComponent<Collider>()!).ToList();
        // The volume meets each patch as it drives on; a cleared patch is gone and cannot enter again.
        f.Controller.Player!.transform.position = patches[0].transform.position;
        // The tractor stands on the first patch during these frames, so physics can deliver
        // entries of its own. The loop then notifies all four patches, and a total of 4 shows that
        // none was counted twice.
        f.Host.RunFrames(3);
        foreach (var p in patches) blender.NotifyTrigger(p, true);
        Assert.All(patches, p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(4, f.Controller.currentProgress);
        Assert.Equal(Game.core.GameManager.Complete, Game.core.GameManager.Instance.GameStatus);
    }

    [Fact]
    public void The_seed_drills_indicator_rises_while_filled_and_steps_down_every_few_patches()
    {
        using var f = Field();
        var seeder = f.Controller.seedTaabRef!;
        seeder.gameObject.SetActive(true);
        seeder.startFilling();
        f.Host.RunFor(seeder.timeToFillContainer + 0.5f);
        float full = seeder.fillerobj!.transform.position.Y;
        Assert.True(full > seeder.fillObjStrtPos!.position.Y + 0.3f);
        // Exactly one interval's worth of patches, after which the counter is back at zero and the
        // indicator has dropped.
        for (int i = 0; i < seeder.countToDecreaseOnSeeds; i++) seeder.NotifyTrigger(Item(FarmMachine.PlantTag), true);
        f.Host.RunFor(0.5f);
        Assert.True(seeder.fillerobj.transform.position.Y < full);
        Assert.Equal(0, seeder.currentCountSeeded);
    }

    [Fact]
    public void A_spinning_part_keeps_its_other_two_angles_and_resumes_after_a_stop()
    {
        using var f = Field();
        var harvester = f.Controller.harvestorRef!;
        harvester.gameObject.SetActive(true);
        f.Host.RunFrames(2);
        var reel = harvester.rotatorObj!.transform;
        // Read before cutting starts, as the reference for the two angles that must not change.
        var original = harvester.OriginalRotate;
        harvester.StartCutting(true);
        f.Host.RunFor(0.5f);
        harvester.StartCutting(false);
        float stopped = harvester.rotateDegree;
        Assert.InRange(stopped, 70f, 90f);
        f.Host.RunFor(1f);
        Assert.Equal(stopped, harvester.rotateDegree);
        harvester.StartCutting(true);
        // Short enough that the angle cannot pass 360 and wrap, which would make the comparison
        // below meaningless.
        f.Host.RunFor(0.25f);
        Assert.True(harvester.rotateDegree > stopped);
        Assert.Equal(original.Y, SpinRule.With(original, Axis.X, harvester.rotateDegree).Y);
        // Compares orientations by dot product, where a value near 1 means the same rotation;
        // Euler angles read back from a quaternion need not match the ones put in.
        Assert.True(Quaternion.Dot(reel.localRotation, Transform.Euler(SpinRule.With(original, Axis.X, harvester.rotateDegree))) > 0.999f);
    }

    /// <summary>
    /// 350 + 1 x 30 is 380, which wraps to 20; 10 + 0.5 x 30 is 25 and needs no wrap.
    /// </summary>
    [Theory]
    [InlineData(350f, 1f, 30f, 20f)]
    [InlineData(10f, 0.5f, 30f, 25f)]
    public void The_angle_runs_on_modulo_360(float from, float dt, float speed, float expected)
    {
        Assert.Equal(expected, SpinRule.Advance(from, dt, speed), 3);
    }
}
