/*
 * Builds the scene objects of the farming levels and returns them as LevelInfo records that point
 * into those objects. Build runs BuildLevel for each file entry, and BuildLevel hangs the start
 * marker, the field, the path points and the finish gate under one root before switching that root
 * off. Marker places the start, the path points and the finish, and the methods for those points
 * then add a trigger box, a cached mesh and the component that gives the point its role. Activity
 * has two levels: the root hides the whole level, while path points and the finish also carry
 * their own off state.
 */
using System.Numerics;
using Game.farming;
using Game.gameplay;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// Turns the farming level file into the scene's level objects: per level a root (switched off until chosen) with
/// the tractor's start marker, the field's patches or hay, the path of checkpoints and task points and the finish
/// point, all switched off until the controller shows them.
/// </summary>
public static class FarmLevels
{
    /// <summary>Scene objects a task point needs besides its pose: the parked machine it hides, by task.</summary>
    public sealed class Yard
    {
        /// <summary>
        /// Asked once for each task point built. The default answers null, which leaves that point
        /// with no machine to hide.
        /// </summary>
        public Func<TaskTypes, GameObject?> parkedMachine = _ => null;
        /// <summary>Height of the tractor's origin over the ground, for the poses it is put at.</summary>
        public float rideHeight = 1f;
    }

    /// <summary>
    /// Entry i of the result belongs to file.levels[i], so an index into one fits the other. An
    /// empty list gives an empty array.
    /// </summary>
    public static LevelInfo[] Build(FarmingLevelFile file, Yard yard)
    {
        var levels = new LevelInfo[file.levels.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = BuildLevel(file.levels[i], yard);
        return levels;
    }

    private static LevelInfo BuildLevel(FarmingLevelEntry e, Yard yard)
    {
        var root = new GameObject("Farming Level " + e.number);
        var start = Marker(root.transform, "PlayerPosOnStart", e.start, yard.rideHeight);
        var patches = Field(root.transform, e);
        var path = new List<checkPoint>();
        // A point with a task becomes a task pad, one without becomes a plain checkpoint ring.
        // Both land in one list in file order, and CheckPointData keeps that order.
        foreach (var p in e.path) path.Add(new checkPoint { checkPointObj = p.task is { } task ? TaskPoint(root.transform, p, task, yard) : CheckPoint(root.transform, p) });
        var finish = FinishPoint(root.transform, e.finish);
        // Path points and the finish were switched off one by one as they were built, so switching
        // on this root alone brings up the field and the start marker but none of them.
        root.SetActive(false);
        return new LevelInfo
        {
            Leveltype = e.type, Instruction = e.instruction, levelCompletionAt = e.completionAt, LevelTime = e.minutes, LevelReward = e.reward,
            levelObj = root, PlayerPosOnStart = start, levelPatchParent = patches, CheckPointData = path.ToArray(), FinishPoint = finish,
            picture = e.picture,
        };
    }

    /// <summary>
    /// Height comes from lift alone, since the pose gives just x, z and yaw. Tractor poses pass the
    /// ride height; trigger points keep 0 and stand on the ground plane.
    /// </summary>
    private static Transform Marker(Transform parent, string name, PosePoint at, float lift = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(new Vector3(at.x, lift, at.z), Transform.Euler(0, at.yaw, 0));
        return go.transform;
    }

    // The field ---------------------------------------------------------------------------------------

    /// <summary>The level's field lies over the world's ploughed rows, which stand up to 16 cm.</summary>
    private const float FieldLift = 0.17f;

    /// <summary>The patch parent: its children are the level's patches (or hay), its ground plate what work leaves behind.</summary>
    private static GameObject Field(Transform root, FarmingLevelEntry e)
    {
        var f = e.field;
        var parent = new GameObject("Patches", root);
        var ground = new GameObject("Field ground", root);
        // f.x and f.z are the field's low corner, so the plate's centre lies half a field further:
        // x 10 with width 20 gives 20.
        ground.transform.position = new Vector3(f.x + f.Width / 2, FieldLift, f.z + f.Depth / 2);
        // Type decides the plate's colour and width and depth its shape, so all three are in the
        // key. The plate reaches half a metre past the field on each side, and its top lies 4 cm
        // above FieldLift.
        MeshRenderer.Create("Ground", Cached("ground" + e.type + f.Width + "x" + f.Depth, b =>
            b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(f.Width + 1f, 0.04f, f.Depth + 1f), FieldLooks.Ground(e.type))), ground.transform);

        bool hay = FieldLooks.IsHay(e.type);
        for (int r = 0; r < f.rows; r++)
            for (int c = 0; c < f.columns; c++)
            {
                // The half steps put each patch in the middle of its cell: with f.x 10 and patch
                // 2, column 0 sits at 11 and column 1 at 13.
                var at = new Vector3(f.x + (c + 0.5f) * f.patch, FieldLift, f.z + (r + 0.5f) * f.patch);
                // r * 31 + c gives neighbouring cells different seeds, and the same cell the same
                // seed on each build. Row 1, column 2 gives 33.
                if (hay) Hay(parent.transform, at, e.type == FarmingLevelType.MakeBundles, r * 31 + c);
                else Patch(parent.transform, at, f.patch, e.type);
            }
        return parent;
    }

    private static void Patch(Transform parent, Vector3 at, float size, FarmingLevelType type)
    {
        var patch = new GameObject("Patch", parent) { tag = FarmMachine.PlantTag };
        patch.transform.position = at;
        // The box covers 80% of the cell, which leaves a gap between neighbours: patches of 2 m
        // get boxes 1.6 m wide, 0.4 m apart. Its centre is at half its height, so it stands on the
        // patch's origin.
        patch.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(size * 0.8f, 0.8f, size * 0.8f); b.center = new Vector3(0, 0.4f, 0); });
        string look = FieldLooks.StartLook(type);
        // Types without stages get a single mesh and return before the stage loop.
        if (!FieldLooks.IsStaged(type))
        {
            MeshRenderer.Create(look, FieldLooks.Patch(look, size), patch.transform);
            return;
        }
        // A staged patch carries all five stages; only its current one shows.
        foreach (string stage in FieldLooks.Stages)
            MeshRenderer.Create(stage, FieldLooks.Patch(stage, size), patch.transform).gameObject.SetActive(stage == look);
    }

    /// <summary>A heap of loose hay for the baler, or a round bale for the trolley.</summary>
    public static GameObject Hay(Transform parent, Vector3 at, bool loose, int seed)
    {
        // Loose and baled hay differ in name and mesh; tag and trigger box are the same for both.
        var hay = new GameObject(loose ? "Hay heap" : "Bale", parent) { tag = FarmMachine.BundleTag };
        // The yaw looks random but repeats for a given seed: 33 * 37 = 1221, and 1221 % 180 = 141
        // degrees.
        hay.transform.SetPositionAndRotation(at, Transform.Euler(0, seed * 37 % 180, 0));
        hay.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.6f, 1.4f, 1.6f); b.center = new Vector3(0, 0.7f, 0); });
        MeshRenderer.Create("Look", loose ? FieldLooks.HayHeap() : FieldLooks.RoundBale(), hay.transform);
        return hay;
    }

    // The path ----------------------------------------------------------------------------------------

    private static GameObject CheckPoint(Transform root, PosePoint p)
    {
        var go = Marker(root, "CheckPoint", p).gameObject;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(7f, 4f, 7f); b.center = new Vector3(0, 2f, 0); });
        MeshRenderer.Create("Ring", Cached("checkpoint", b =>
        {
            var glow = Color.Hex("#FFD54A");
            for (int i = 0; i < 12; i++)
            {
                // Twelve slabs stand 30 degrees apart on a circle of radius 3. Turning each by -a
                // points its long side outwards along (cos a, sin a), so they lie like spokes.
                float a = MathF.Tau * i / 12;
                b.AddBox(Matrix4x4.CreateScale(1.7f, 0.08f, 0.45f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 3f, 0.06f, MathF.Sin(a) * 3f), glow);
            }
            // The negative height scale turns the cone upside down; with the box above it, it
            // reads as an arrow pointing at the ring.
            b.AddCone(Matrix4x4.CreateScale(1.2f, -1.4f, 1.2f) * Matrix4x4.CreateTranslation(0, 4.2f, 0), glow, 8);
            b.AddBox(new Vector3(0, 5.5f, 0), new Vector3(0.5f, 1.6f, 0.5f), glow);
        }), go.transform);
        go.AddComponent<FarmingCheckPoint>();
        go.SetActive(false);
        return go;
    }

    private static GameObject TaskPoint(Transform root, FarmingPathPoint p, TaskTypes task, Yard yard)
    {
        var go = Marker(root, "TaskPoint " + task, p).gameObject;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(5f, 4f, 5f); b.center = new Vector3(0, 2f, 0); });
        MeshRenderer.Create("Pad", Cached("taskpoint", b =>
        {
            var blue = Color.Hex("#2F80ED"); var white = Color.Hex("#EDEDED");
            // The layers step upwards, with tops at 0.10, 0.13 and 0.15 m, so each smaller shape
            // shows above the one beneath it.
            b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(5.2f, 0.1f, 5.2f), blue);
            b.AddBox(new Vector3(0, 0.08f, 0), new Vector3(4.2f, 0.1f, 4.2f), blue.Scaled(1.25f));
            b.AddBox(new Vector3(0, 0.12f, -0.5f), new Vector3(0.6f, 0.06f, 2.4f), white);
            b.AddWedge(Matrix4x4.CreateScale(2f, 0.06f, 1.2f) * Matrix4x4.CreateTranslation(0, 0.12f, 1.2f), white);
            foreach (float x in new[] { -2.5f, 2.5f }) b.AddBox(new Vector3(x, 1.6f, 2.5f), new Vector3(0.25f, 3.2f, 0.25f), blue);
            b.AddBox(new Vector3(0, 3.1f, 2.5f), new Vector3(5.2f, 0.5f, 0.25f), blue);
        }), go.transform);
        // This marker hangs under the level root and not under the pad, so it stays active in the
        // level when the pad is switched off. A path point without an after pose leaves it null.
        var after = p.after != null ? Marker(root, "AfterTaskPos", p.after, yard.rideHeight) : null;
        var parked = yard.parkedMachine(task);
        go.AddComponent<EnableDisableTasksHandler>(h =>
        {
            h.CurrentTask = task;
            h.FadeDuation = p.fade;
            h.AfterTaskPos = after;
            // With no parked machine the handler gets an empty list, not null.
            h.disableAfterWork = parked != null ? [parked] : [];
        });
        go.SetActive(false);
        return go;
    }

    private static GameObject FinishPoint(Transform root, PosePoint p)
    {
        var go = Marker(root, "FinishPoint", p).gameObject;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(8f, 4f, 4f); b.center = new Vector3(0, 2f, 0); });
        MeshRenderer.Create("Gate", Cached("farm finish", b =>
        {
            var post = Color.Hex("#6B4A2F"); var green = Color.Hex("#2EB872"); var glow = Color.Hex("#FFD54A");
            // The posts stand on the edges of the 8 m wide trigger, so driving between them means
            // driving through it.
            foreach (float x in new[] { -4f, 4f }) b.AddBox(new Vector3(x, 2.2f, 0), new Vector3(0.4f, 4.4f, 0.4f), post);
            b.AddBox(new Vector3(0, 4.3f, 0), new Vector3(8.6f, 0.9f, 0.25f), green);
            b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(8f, 0.08f, 2.6f), glow);
        }), go.transform);
        go.AddComponent<FarmingFinishPoint>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The key has to name everything that varies in the build action. Checkpoint, task pad and
    /// gate look alike in every level and use fixed names; a size or colour that varied would have
    /// to join the key.
    /// </summary>
    private static Mesh Cached(string key, Action<MeshBuilder> build) => MeshCache.Get(key, build, 0.03f);
}
