/*
 * Builds scene objects for each entry of a level file and returns them as Level_Data records.
 * BuildLevel completes the route first, then hangs the finish, swap points, tasks and props under
 * an inactive root, and stores the references that later code needs in the record. Objects are
 * positioned through Placed, trigger boxes come from Trigger, and shapes come from Cached, whose
 * static dictionary is the only state kept between calls. Pick-ups and turn hints are placed by
 * distance along the route, which PointAt turns into positions.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Timeline;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// Turns the level file's entries into the scene's levels: a switched-off object per level holding its glowing
/// finish gate, truck-swap points, task triggers with their cut scenes, props, and coins and stars along the route.
/// </summary>
public static class LevelContent
{
    /// <summary>
    /// Meshes by key, shared by all levels and kept across calls to Build. Access goes through
    /// Cached, which holds the lock.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new();

    public static Level_Data[] Build(LevelFile file)
    {
        var parent = new GameObject("Levels").transform;
        // ToArray runs the lazy Select here, once. Handing out the bare query would build the
        // objects again on each enumeration.
        return file.levels.Select(e => BuildLevel(e, parent)).ToArray();
    }

    /// <summary>
    /// Order matters here: the route is completed before anything follows it, and the finish exists
    /// before the end scene is attached to it.
    /// </summary>
    private static Level_Data BuildLevel(LevelEntry e, Transform parent)
    {
        var root = new GameObject("Level " + e.number, parent);
        // The root goes inactive before anything is added beneath it, so the level's objects are
        // assembled while it is switched off.
        root.SetActive(false);
        var route = e.route.Select(p => new Vector3(p.x, 0, p.z)).ToList();
        // Makes the route begin exactly at the start pose. The Count test must come first, because
        // route[0] does not exist on an empty route. After this line the list has at least one
        // point, which the next line's route[^1] relies on. With no route points, a start at (0,
        // 0) and a finish at (0, 100) give a two-point straight line.
        if (route.Count == 0 || Flat(route[0]) != new Vector2(e.start.x, e.start.z)) route.Insert(0, new Vector3(e.start.x, 0, e.start.z));
        if (Flat(route[^1]) != new Vector2(e.finish.x, e.finish.z)) route.Add(new Vector3(e.finish.x, 0, e.finish.z));

        // The switches are derived from the numbers: a limit of 0 minutes and 45 seconds makes the
        // level timed, 0 and 0 makes it untimed, and a reward of 0 turns GiveReward off.
        var level = new Level_Data
        {
            LevelObjText = e.objective,
            StartObjSprite = (e.picture + " " + e.sky).Trim(),
            LevelObject = root,
            playerSpawnPoint = Pose.At(e.start.x, 0, e.start.z, e.start.yaw),
            trailerCountToActive = e.loads,
            isTimeBased = e.timeLimit.minutes > 0 || e.timeLimit.seconds > 0,
            minutes = e.timeLimit.minutes,
            seconds = e.timeLimit.seconds,
            GiveReward = e.reward > 0,
            coinsReward = e.reward,
            route = route.ToArray(),
            followStreets = e.streets,
            trafficOn = e.traffic,
            pedestriansOn = e.pedestrians,
        };
        // Both builders put a FinishPoint component on the object they return, which the end-scene
        // step below looks up.
        level.FinishPoint = e.finish.bay ? LoadingBay(root.transform, e.finish) : FinishGate(root.transform, e.finish);
        // Cut scenes are objects of their own: the intro plays before the level is switched on, the end after it is off.
        if (e.intro != null) level.startAnimation = CityCutScenes.Intro(e, route, e.intro.seconds);
        if (e.endScene && level.FinishPoint.GetComponent<FinishPoint>() is { } finish)
        {
            finish.isEndAnimation = true;
            finish.endAnimGameobject = CityCutScenes.EndScene(e, 7f);
        }
        foreach (var s in e.semiFinish) SwapPoint(root.transform, s);
        // Each task adds one object to each list, so the same index in both arrays belongs to the
        // same task.
        var before = new List<GameObject>(); var after = new List<GameObject>();
        foreach (var t in e.tasks) TaskPoint(root.transform, t, before, after);
        level.inBetweenLvlTaskObjsToEnableOnStart = before.ToArray();
        level.afterLvlTaskObjsToEnable = after.ToArray();
        foreach (var p in e.props) Prop(root.transform, p);
        // A route still to be planned along the streets has no line yet for the pick-ups and turn hints to follow.
        if (!e.streets)
        {
            PickUps(root.transform, route);
            TurnHints(root.transform, route);
        }
        return level;
    }

    /// <summary>
    /// Drops the height so that points are compared on the ground plane. The comparison in
    /// BuildLevel is exact, so a route point a hair away from the start or finish still gets the
    /// extra point.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Shared way to put an object on the map: only x, z and yaw come from the entry, the height is
    /// written as 0, and lift is handed to SnapToGround.
    /// </summary>
    private static GameObject Placed(Transform parent, string name, PosePoint at, float lift = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(new Vector3(at.x, 0, at.z), Transform.Euler(0, at.yaw, 0));
        go.AddComponent<SnapToGround>(s => s.lift = lift);
        return go;
    }

    /// <summary>
    /// Without a centre the box is raised by half its height, so it stands on the object's origin:
    /// a height of 6 gives a centre at 3 and a span from 0 to 6. Pass a centre for objects whose
    /// origin is not at their foot.
    /// </summary>
    private static void Trigger(GameObject go, Vector3 size, Vector3? centre = null)
    {
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = true; b.center = centre ?? new Vector3(0, size.Y * 0.5f, 0); });
    }

    /// <summary>
    /// Builds a mesh on the first request for a key and returns that same mesh afterwards, ignoring
    /// the build function. The key must therefore name everything the shape depends on, as Prop
    /// does by adding the kind. A changed shape under a reused key would not show.
    /// </summary>
    private static Mesh Cached(string key, Func<MeshBuilder, Mesh> build)
    {
        // The lock is held during the build as well, so two threads asking for the same key cannot
        // both build it.
        lock (Meshes)
        {
            // The builder's first argument depends only on the key's length: "finish" has 6
            // letters and gives 45, and "crane" and "booth" both give 38. Renaming a key to
            // another length changes that argument.
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = build(new MeshBuilder(key.Length * 7 + 3, 0.04f));
            return m;
        }
    }

    // Finish and swap points --------------------------------------------------------------------------

    private static GameObject FinishGate(Transform parent, PosePoint at)
    {
        var gate = Placed(parent, "FinishPoint", at);
        MeshRenderer.Create("Gate", Cached("finish", b =>
        {
            var post = Color.Hex("#2B2B2E"); var glow = Color.Hex("#FFD54A"); var banner = Color.Hex("#2EB872");
            foreach (float x in new[] { -7f, 7f })
            {
                b.AddBox(new Vector3(x, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f), post);
                b.AddBox(new Vector3(x, 3.5f, 0), new Vector3(0.75f, 0.3f, 0.75f), glow);
            }
            b.AddBox(new Vector3(0, 7.4f, 0), new Vector3(15f, 1.6f, 0.4f), banner);
            // Eight blocks, each 0.875 wide and 1.75 apart, run from x = -6.1 to 6.15, leaving
            // gaps as wide as the blocks. Even ones are white and odd ones dark.
            for (int i = 0; i < 8; i++) b.AddBox(new Vector3(-6.1f + i * 1.75f, 6.45f, 0), new Vector3(0.875f, 0.3f, 0.45f), i % 2 == 0 ? Color.white : Color.Hex("#1E1E1E"));
            b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(14f, 0.06f, 2.2f), glow.WithAlpha(1f));
            return b.ToMesh("Finish gate");
        }), gate.transform);
        // The 14 m width matches the posts at -7 and 7, and the 6 m height ends below the banner,
        // whose lower edge is at 6.6.
        Trigger(gate, new Vector3(14f, 6f, 5f));
        GateDecoration(gate);
        gate.AddComponent<FinishPoint>(f => f.particles = Celebration(gate.transform, new Vector3(0, 7f, 0), 12f));
        return gate;
    }

    /// <summary>
    /// Makes a one-shot effect that neither starts by itself nor loops; the caller hands it to
    /// FinishPoint. The width stretches the emitting shape over the gate or the bay.
    /// </summary>
    private static ParticleSystem Celebration(Transform parent, Vector3 at, float width)
    {
        var burst = new GameObject("Celebration", parent).AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false; p.loop = false; p.duration = 1.5f; p.emissionRate = 120f; p.startSpeed = 9f; p.spread = 0.6f;
            p.startLifetime = 2f; p.startSize = 0.35f; p.gravity = new Vector3(0, -6f, 0);
            p.startColor = Color.Hex("#FFC83D"); p.endColor = Color.Hex("#E5484D").WithAlpha(0f); p.shapeSize = new Vector3(width, 0.5f, 1f);
        });
        burst.transform.localPosition = at;
        return burst;
    }

    /// <summary>
    /// A loading bay to back the trailer into: painted lines on a concrete floor, a dock with buffers and a roller
    /// door at the back, and bollards at the open end, where the object stands facing out.
    /// </summary>
    private static GameObject LoadingBay(Transform parent, PosePoint at)
    {
        var bay = Placed(parent, "FinishPoint", at);
        // Added before the mesh because the bay's depth and width are read from this component.
        // The painted floor, the dock and its collider are all sized from those two values.
        var finish = bay.AddComponent<LoadingBayFinish>();
        // In the bay's own space the open end is at z = 0 and the back at z = -depth, so
        // everything further in has a more negative z.
        float depth = finish.depth, half = finish.width * 0.5f;
        MeshRenderer.Create("Bay", Cached("loading bay", b =>
        {
            var yellow = Color.Hex("#F2C230"); var concrete = Color.Hex("#B9B5AC"); var dark = Color.Hex("#2B2B2E");
            b.AddBox(new Vector3(0, 0.03f, -depth * 0.5f), new Vector3(half * 2 + 1f, 0.04f, depth), Color.Hex("#8E8A82"));
            foreach (float x in new[] { -half, half })
            {
                b.AddBox(new Vector3(x, 0.06f, -depth * 0.5f), new Vector3(0.2f, 0.04f, depth), yellow);
                // The sign of x pushes each bollard half a metre outward from its painted line, to
                // the left on the left side and to the right on the right side.
                b.AddBox(new Vector3(x + MathF.Sign(x) * 0.5f, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), yellow);
                b.AddBox(new Vector3(x + MathF.Sign(x) * 0.5f, 0.9f, 0), new Vector3(0.37f, 0.2f, 0.37f), dark);
            }
            // Arrows into the bay: the way the trailer goes.
            for (int i = 0; i < 3; i++)
            {
                // The arrows sit at z = -4, -8 and -12. Each has its long bar centred 0.8 towards
                // the opening and its crossbar 0.4 deeper in, so the crossbar marks the end
                // pointing at the dock.
                float z = -4f - i * 4f;
                b.AddBox(new Vector3(0, 0.06f, z + 0.8f), new Vector3(0.3f, 0.04f, 2.2f), Color.white);
                b.AddBox(new Vector3(0, 0.06f, z - 0.4f), new Vector3(1.4f, 0.04f, 0.3f), Color.white);
            }
            // The dock at the back: a platform at deck height with rubber buffers, and the shed's roller door above it.
            b.AddBox(new Vector3(0, 0.6f, -depth - 0.8f), new Vector3(half * 2 + 1.6f, 1.2f, 1.6f), concrete);
            foreach (float x in new[] { -1.3f, 1.3f }) b.AddBox(new Vector3(x, 0.8f, -depth + 0.1f), new Vector3(0.5f, 0.5f, 0.2f), dark);
            b.AddBox(new Vector3(0, 3.5f, -depth - 3.6f), new Vector3(half * 2 + 6f, 7f, 4f), Color.Hex("#9AA5B1"));
            // The shed's front face is at -depth - 1.6. The door reaches 0.05 in front of it and
            // the slats below 0.08, so the layers do not share a surface and flicker.
            b.AddBox(new Vector3(0, 3.2f, -depth - 1.58f), new Vector3(3.6f, 4f, 0.06f), Color.Hex("#5A5E63"));
            for (int i = 0; i < 8; i++) b.AddBox(new Vector3(0, 1.4f + i * 0.5f, -depth - 1.54f), new Vector3(3.5f, 0.05f, 0.04f), Color.Hex("#474B50"));
            b.AddBox(new Vector3(0, 5.9f, -depth - 1.5f), new Vector3(half * 2 + 6f, 0.5f, 0.2f), yellow);
            b.AddBox(new Vector3(0, 0.07f, -depth + 1.2f), new Vector3(half * 2, 0.05f, 0.6f), Color.Hex("#FFD54A"));
            return b.ToMesh("Loading bay");
        }), bay.transform);
        var dock = new GameObject("Dock", bay.transform);
        // One box covers dock and shed. It is 6 deep around -depth - 2.6, so it runs from -depth +
        // 0.4 back to -depth - 5.6, and its front stands slightly ahead of the buffers. It is made
        // directly and not through Trigger, which would mark it as a trigger.
        dock.transform.localPosition = new Vector3(0, 3.5f, -depth - 2.6f);
        dock.AddComponent<BoxCollider>(c => c.size = new Vector3(half * 2 + 6f, 7f, 6f));
        bay.AddComponent<FinishPoint>(f => f.particles = Celebration(bay.transform, new Vector3(0, 6.5f, -depth), half * 2));
        return bay;
    }

    /// <summary>The gate is shared by the off-road and snow levels: pennants on the posts, or snow on the posts and banner.</summary>
    private static void GateDecoration(GameObject gate)
    {
        var offroad = new GameObject("Offroad Decoration", gate.transform);
        MeshRenderer.Create("Pennants", Cached("gate pennants", b =>
        {
            foreach (float x in new[] { -7f, 7f })
            {
                b.AddBox(new Vector3(x, 8.6f, 0), new Vector3(0.12f, 2.4f, 0.12f), Color.Hex("#2B2B2E"));
                b.AddBox(new Vector3(x + 0.55f, 9.3f, 0), new Vector3(1f, 0.6f, 0.06f), Color.Hex("#F08A24"));
            }
            return b.ToMesh("Gate pennants");
        }), offroad.transform);
        var snow = new GameObject("Snow Decoration", gate.transform);
        MeshRenderer.Create("Snow caps", Cached("gate snow", b =>
        {
            var white = Color.Hex("#EEF3F7");
            foreach (float x in new[] { -7f, 7f }) b.AddBox(new Vector3(x, 7.2f, 0), new Vector3(0.9f, 0.35f, 0.9f), white);
            b.AddBox(new Vector3(0, 8.3f, 0), new Vector3(15.2f, 0.3f, 0.6f), white);
            return b.ToMesh("Gate snow");
        }), snow.transform);
        // Both variants are built for each gate and left off; ModeBaseObjEnable receives the
        // references to them.
        offroad.SetActive(false);
        snow.SetActive(false);
        gate.AddComponent<ModeBaseObjEnable>(m => { m.offroadObj = offroad; m.SnowObj = snow; });
    }

    private static void SwapPoint(Transform parent, SemiFinishEntry s)
    {
        // The entry itself serves as the pose here, so the sign, the trigger and the respawn pose
        // below all share its position and yaw.
        var point = Placed(parent, "SemiFinishPoint", s);
        var sign = new GameObject("Parking sign", point.transform);
        MeshRenderer.Create("Sign", Cached("parking", b =>
        {
            b.AddBox(new Vector3(6f, 2f, 0), new Vector3(0.2f, 4f, 0.2f), Color.Hex("#C8CDD2"));
            b.AddBox(new Vector3(6f, 4.4f, 0), new Vector3(1.8f, 1.8f, 0.15f), Color.Hex("#1B6AC9"));
            b.AddBox(new Vector3(5.85f, 4.4f, -0.1f), new Vector3(0.3f, 1.2f, 0.05f), Color.white);
            b.AddBox(new Vector3(6.15f, 4.75f, -0.1f), new Vector3(0.5f, 0.45f, 0.05f), Color.white);
            foreach (float x in new[] { -4f, 4f }) b.AddBox(new Vector3(x, 0.04f, 0), new Vector3(0.25f, 0.08f, 16f), Color.white);
            return b.ToMesh("Parking");
        }), sign.transform);
        // The 7 m box fits between the painted lines at -4 and 4, so a truck has to be more or
        // less inside the space to touch it.
        Trigger(point, new Vector3(7f, 5f, 6f));
        var respawn = Pose.At(s.x, 0, s.z, s.yaw);
        point.AddComponent<SemiFinishPoint>(p =>
        {
            p.tankCountToEnable = s.loads;
            p.parkibgSign = sign;
            p.reSpwnPos = respawn;
            p.objsToDisableParent = point;
        });
        // The swap point switches itself off through its own children; the trigger lives on the point itself.
        new GameObject("Marker", point.transform);
    }

    // Tasks and their cut scenes ----------------------------------------------------------------------

    private static void TaskPoint(Transform parent, TaskEntry t, List<GameObject> before, List<GameObject> after)
    {
        // A task yields four siblings under the level root: the trigger, its cut scene, the cones
        // shown while it waits and the flag shown when it is done. As the cut scene is not a child
        // of the trigger, switching the trigger off leaves it alone.
        var trigger = Placed(parent, "TaskTrigger " + t.kind, t);
        Trigger(trigger, new Vector3(9f, 5f, 4f));
        var scene = BuildCutScene(parent, t);
        trigger.AddComponent<LevelTaskTrigger>(l =>
        {
            l.currentTaskTimeLineObj = scene;
            // An empty objective falls back to the text for the kind. The objective must not be
            // null, since its Length is read.
            l.taskObjective = t.objective.Length > 0 ? t.objective : DefaultObjective(t.kind);
        });
        var waiting = Placed(parent, "Task waiting " + t.kind, t);
        MeshRenderer.Create("Cones", Cached("taskcones", b =>
        {
            // Six pairs of cones line both sides of the stop, from z = -6 to z = 6 in steps of
            // 2.4.
            for (int i = 0; i < 6; i++)
                foreach (float x in new[] { -4.5f, 4.5f })
                    b.AddCone(Matrix4x4.CreateScale(0.55f, 0.9f, 0.55f) * Matrix4x4.CreateTranslation(x, 0.45f, -6 + i * 2.4f), i % 2 == 0 ? Color.Hex("#F08A24") : Color.white, 8);
            return b.ToMesh("Task cones");
        }), waiting.transform);
        // Both the waiting cones and the done flag start inactive. BuildLevel passes them on in
        // separate arrays, so other code decides when each appears.
        waiting.SetActive(false);
        before.Add(waiting);
        var done = Placed(parent, "Task done " + t.kind, t);
        MeshRenderer.Create("Flag", Cached("taskdone", b =>
        {
            b.AddBox(new Vector3(5.5f, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), Color.Hex("#C8CDD2"));
            b.AddBox(new Vector3(6.3f, 4.5f, 0), new Vector3(1.5f, 0.9f, 0.05f), Color.Hex("#2EB872"));
            return b.ToMesh("Task done");
        }), done.transform);
        done.SetActive(false);
        after.Add(done);
    }

    /// <summary>
    /// An unknown kind gets the checkpoint text, which matches BuildCutScene, where an unknown kind
    /// gets the booth and barrier. A new kind needs a case in both places.
    /// </summary>
    private static string DefaultObjective(string kind) => kind switch
    {
        "crane" => "Stop under the crane and let it load your trailer.",
        "forklift" => "Wait while the forklift loads the crates.",
        _ => "Stop at the checkpoint and wait for the gate.",
    };

    /// <summary>A task cut scene: its own camera circling the spot while the machine works, then a closing signal.</summary>
    public static GameObject BuildCutScene(Transform parent, TaskEntry t)
    {
        var root = Placed(parent, "Cutscene " + t.kind, t);
        // Left inactive on return. In TaskPoint the reference goes to LevelTaskTrigger, which
        // holds it as its timeline object.
        root.SetActive(false);
        var cam = new GameObject("Cutscene Camera", root.transform);
        cam.AddComponent<Camera>(c => { c.depth = 10; c.fieldOfView = 50f; c.farClipPlane = 400f; });
        // Rain and snow hang on the camera so that they travel with it. The playOnAwake setting
        // comes after the preset so that the preset cannot override it.
        var rain = new GameObject("Rain", cam.transform); rain.AddComponent<ParticleSystem>(p => { ParticlePresets.Rain(p, 40f); p.playOnAwake = false; });
        var snow = new GameObject("Snow", cam.transform); snow.AddComponent<ParticleSystem>(p => { ParticlePresets.Snow(p, 40f); p.playOnAwake = false; });

        var asset = new TimelineAsset();
        // Keys are relative to the cut scene's root, so the same path works wherever the task
        // stands. Each rotation is computed from the position beside it, so moving a key means
        // changing the position in both places.
        asset.Add(new TransformTrack { target = cam.transform, space = root.transform })
            .Key(0, new Vector3(-4, 10, -22), Look(new Vector3(-4, 10, -22), new Vector3(0, 2, 0)))
            .Key(3, new Vector3(10, 8, -7), Look(new Vector3(10, 8, -7), new Vector3(0, 2, 0)))
            .Key(6, new Vector3(7, 7, 15), Look(new Vector3(7, 7, 15), new Vector3(0, 2, -3)));
        var machine = new GameObject("Machine", root.transform);
        // Fixed parts go under the machine and animated ones under this child, the only machine
        // object the tracks below move.
        var moving = new GameObject("Moving part", machine.transform);
        switch (t.kind)
        {
            case "crane":
                MeshRenderer.Create("Crane", Cached("crane", b =>
                {
                    var y = Color.Hex("#F2C230");
                    b.AddBox(new Vector3(8f, 6f, 0), new Vector3(1.2f, 12f, 1.2f), y);
                    b.AddBox(new Vector3(4f, 12.3f, 0), new Vector3(12f, 0.8f, 0.8f), y);
                    b.AddBox(new Vector3(9.5f, 12f, 0), new Vector3(2f, 1.5f, 1.5f), Color.Hex("#3C3F44"));
                    b.AddBox(new Vector3(8f, 0.5f, 0), new Vector3(4f, 1f, 4f), Color.Hex("#3C3F44"));
                    return b.ToMesh("Crane");
                }), machine.transform);
                MeshRenderer.Create("Logs", Cached("cranelogs", b =>
                {
                    // The cylinders are scaled along Y and then turned a quarter about X, which
                    // lays them along Z. Five of them sit side by side from x = -1 to 1.
                    for (int i = 0; i < 5; i++)
                        b.AddCylinder(Matrix4x4.CreateScale(0.5f, 3f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1f + i * 0.5f, 0, 0), Color.Hex("#8B5E3C"), 8);
                    b.AddBox(new Vector3(0, 3f, 0), new Vector3(0.1f, 6f, 0.1f), Color.Hex("#2B2B2E"));
                    return b.ToMesh("Crane logs");
                }), moving.transform);
                // The load rises from a height of 3 to 8 in the first 2.5 seconds, then comes down
                // to 4 over the trailer spot at 5 seconds, before the closing signal at 6.
                asset.Add(new TransformTrack { target = moving.transform, space = root.transform })
                    .Key(0, new Vector3(7, 3, 6), Quaternion.Identity).Key(2.5f, new Vector3(3, 8, 2), Quaternion.Identity)
                    .Key(5, new Vector3(0, 4, -4), Quaternion.Identity);
                break;
            case "forklift":
                MeshRenderer.Create("Forklift", Cached("forklift", b =>
                {
                    b.AddBox(new Vector3(0, 1f, 0), new Vector3(1.6f, 1.4f, 2.4f), Color.Hex("#F08A24"));
                    b.AddBox(new Vector3(0, 2.4f, -0.3f), new Vector3(1.5f, 0.1f, 1.4f), Color.Hex("#2B2B2E"));
                    b.AddBox(new Vector3(0, 2.4f, 1.3f), new Vector3(1.2f, 3.2f, 0.15f), Color.Hex("#2B2B2E"));
                    b.AddBox(new Vector3(0, 0.9f, 2f), new Vector3(1.2f, 0.1f, 1.4f), Color.Hex("#C8CDD2"));
                    b.AddBox(new Vector3(0, 1.5f, 2f), new Vector3(1.3f, 1.1f, 1.3f), Color.Hex("#B08850"));
                    foreach (float x in new[] { -0.8f, 0.8f }) foreach (float z in new[] { -0.8f, 0.8f })
                        b.AddCylinder(Matrix4x4.CreateScale(0.7f, 0.3f, 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.35f, z), Color.Hex("#1C1C1E"), 10);
                    return b.ToMesh("Forklift");
                }), moving.transform);
                // The keys at 2.5 and 4 seconds are identical, which holds the forklift still for
                // 1.5 seconds before it turns and leaves by 5.5.
                asset.Add(new TransformTrack { target = moving.transform, space = root.transform })
                    .Key(0, new Vector3(10, 0, 4), Transform.Euler(0, -90, 0)).Key(2.5f, new Vector3(4.5f, 0, 0), Transform.Euler(0, -90, 0))
                    .Key(4, new Vector3(4.5f, 0, 0), Transform.Euler(0, -90, 0)).Key(5.5f, new Vector3(10, 0, -4), Transform.Euler(0, -150, 0));
                break;
            default:
                MeshRenderer.Create("Booth", Cached("booth", b =>
                {
                    b.AddBox(new Vector3(6f, 1.5f, 0), new Vector3(2.5f, 3f, 2.5f), Color.Hex("#E8DCC4"));
                    b.AddBox(new Vector3(6f, 3.2f, 0), new Vector3(3f, 0.4f, 3f), Color.Hex("#7A4A32"));
                    b.AddBox(new Vector3(4.6f, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), Color.Hex("#2B2B2E"));
                    return b.ToMesh("Booth");
                }), machine.transform);
                MeshRenderer.Create("Barrier", Cached("barrier", b =>
                {
                    // The arm starts at its own origin and reaches to x = -6, so the origin acts
                    // as the hinge when the track turns it.
                    for (int i = 0; i < 6; i++) b.AddBox(new Vector3(-0.5f - i, 0, 0), new Vector3(1f, 0.3f, 0.2f), i % 2 == 0 ? Color.Hex("#E5484D") : Color.white);
                    return b.ToMesh("Barrier arm");
                }), moving.transform);
                // The arm stays level for 2 seconds, then turns -80 degrees about Z by 3.5
                // seconds. As it points along negative x, that swings the far end upwards.
                asset.Add(new TransformTrack { target = moving.transform, space = root.transform })
                    .Key(0, new Vector3(4.6f, 1.2f, 0), Quaternion.Identity).Key(2, new Vector3(4.6f, 1.2f, 0), Quaternion.Identity)
                    .Key(3.5f, new Vector3(4.6f, 1.2f, 0), Transform.Euler(0, 0, -80));
                break;
        }
        // The method is given as text, so the compiler will not notice if a method of that name is
        // renamed.
        asset.Add(new MarkerTrack { boundObject = root }).Add(0.1, new Message { method = "PrintString", parameterType = ParameterType.String, String = "Task cut scene: " + t.kind });
        var receiver = root.AddComponent<LevelInBetweenTaskSingalReceiver>();
        // The signal fires at 6 seconds, with the last camera key and after the last machine key
        // at 5.5. Lengthening a movement past 6 means moving this signal too. The receiver has to
        // exist first, because its method is the handler.
        asset.Add(new SignalTrack()).Add(6.0, receiver.ontimeLineCompleteTask);
        root.AddComponent<TimeLineAnimationEvents>();
        root.AddComponent<MessageReceiver>();
        // The director is added last, when the tracks and the receivers on the root are complete.
        root.AddComponent<PlayableDirector>(d => d.playableAsset = asset);
        return root;
    }

    private static Quaternion Look(Vector3 from, Vector3 to) => Transform.LookRotation(to - from, Vector3.UnitY);

    // Props and pick-ups ------------------------------------------------------------------------------

    private static void Prop(Transform parent, PropEntry p)
    {
        var go = Placed(parent, "Prop " + p.kind, p);
        // The kind is part of the key, so props of one kind share a mesh. An unknown kind gets the
        // signboard from the default case, cached under its own key.
        MeshRenderer.Create(p.kind, Cached("prop" + p.kind, b =>
        {
            switch (p.kind)
            {
                case "cones":
                    for (int i = 0; i < 5; i++) b.AddCone(Matrix4x4.CreateScale(0.55f, 0.9f, 0.55f) * Matrix4x4.CreateTranslation((i - 2) * 1.6f, 0.45f, 0), i % 2 == 0 ? Color.Hex("#F08A24") : Color.white, 8);
                    break;
                case "flags":
                    for (int i = 0; i < 3; i++)
                    {
                        b.AddBox(new Vector3((i - 1) * 2.5f, 2f, 0), new Vector3(0.12f, 4f, 0.12f), Color.Hex("#C8CDD2"));
                        b.AddBox(new Vector3((i - 1) * 2.5f + 0.6f, 3.5f, 0), new Vector3(1.1f, 0.7f, 0.05f), i % 2 == 0 ? Color.Hex("#E5484D") : Color.Hex("#F2C230"));
                    }
                    break;
                case "barriers":
                    for (int i = 0; i < 3; i++)
                    {
                        b.AddBox(new Vector3((i - 1) * 2.2f, 0.9f, 0), new Vector3(2f, 0.35f, 0.15f), i % 2 == 0 ? Color.Hex("#E5484D") : Color.white);
                        b.AddBox(new Vector3((i - 1) * 2.2f, 0.45f, 0), new Vector3(0.15f, 0.9f, 0.5f), Color.Hex("#2B2B2E"));
                    }
                    break;
                case "logs":
                    // A pile of rows with 4, 3 and 2 logs, each row centred. The bottom row lies
                    // at z = -0.93, -0.31, 0.31 and 0.93 and the next at -0.62, 0 and 0.62, so
                    // each upper log rests over a gap.
                    for (int row = 0; row < 3; row++)
                        for (int i = 0; i < 4 - row; i++)
                            b.AddCylinder(Matrix4x4.CreateScale(0.6f, 5f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f + row * 0.52f, (i - (3 - row) * 0.5f) * 0.62f), Color.Hex("#8B5E3C"), 8);
                    break;
                default:
                    b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f), Color.Hex("#C8CDD2"));
                    b.AddBox(new Vector3(0, 2.5f, 0), new Vector3(1.6f, 1f, 0.1f), Color.Hex("#2E9E5B"));
                    b.AddBox(new Vector3(0.2f, 2.5f, -0.06f), new Vector3(0.8f, 0.18f, 0.02f), Color.white);
                    break;
            }
            return b.ToMesh("Prop " + p.kind);
        }), go.transform);
    }

    /// <summary>Three stars and a trail of coins along the route, where the truck passes.</summary>
    private static void PickUps(Transform parent, List<Vector3> route)
    {
        float total = 0;
        for (int i = 0; i + 1 < route.Count; i++) total += Vector3.Distance(route[i], route[i + 1]);
        // Short routes get no pick-ups. The loop below starts at 40 m and stops 30 m before the
        // end, so the first one really appears on routes longer than 70 m.
        if (total < 60f) return;
        var coin = Cached("coin", b =>
        {
            b.AddCylinder(Matrix4x4.CreateScale(1.1f, 0.18f, 1.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2), Color.Hex("#FFC83D"), 14);
            // The inner disc is smaller but thicker than the outer one, so it stands out on both
            // faces of the coin.
            b.AddCylinder(Matrix4x4.CreateScale(0.8f, 0.22f, 0.8f) * Matrix4x4.CreateRotationX(MathF.PI / 2), Color.Hex("#E0A526"), 14);
            return b.ToMesh("Coin");
        });
        var star = Cached("star", b =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Each arm is moved out from the centre first and rotated afterwards, which fans
                // the five arms out at 72-degree steps. Rotating first would only tilt them in one
                // spot.
                float a = MathF.Tau * i / 5f;
                b.AddBox(Matrix4x4.CreateScale(0.5f, 1.3f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.65f, 0) * Matrix4x4.CreateRotationZ(a), Color.Hex("#FFD54A"));
            }
            b.AddSphere(Matrix4x4.CreateScale(0.9f), Color.Hex("#FFE082"), 8, 5);
            return b.ToMesh("Star");
        });
        var holder = new GameObject("Pick-ups", parent);
        for (float d = 40f; d < total - 30f; d += 45f)
        {
            // A pick-up becomes a star when it lies near a quarter, half or three quarters of the
            // route. At 400 m the marks are 100, 200 and 300, and the pick-ups at 85, 220 and 310
            // become stars. On a short route one pick-up can be near several marks, so there may
            // be fewer than three stars: 100 m gives a single one.
            bool isStar = Near(d, total * 0.25f) || Near(d, total * 0.5f) || Near(d, total * 0.75f);
            var p = PointAt(route, d);
            var go = Placed(holder.transform, isStar ? "Star" : "Coin", new PosePoint { x = p.X, z = p.Z }, 1.8f);
            var shape = MeshRenderer.Create("Shape", isStar ? star : coin, go.transform);
            // Centred on the object, which is already lifted, so the box reaches 2 m above and
            // below the pick-up.
            Trigger(go, new Vector3(6f, 4f, 6f), Vector3.Zero);
            go.AddComponent<PickUp>(u => { u.isStar = isStar; u.coins = 10; u.visual = shape.transform; });
        }

        // The limit is half the 45 m spacing and is strict, so two neighbouring pick-ups can never
        // both claim the same mark.
        static bool Near(float d, float mark) => MathF.Abs(d - mark) < 22.5f;
    }

    /// <summary>Degrees of turn over <see cref="BendWindow"/> metres each side that make a bend worth a hint, and how far before it the hint plays.</summary>
    private const float BendAngle = 30f, BendWindow = 50f, HintLead = 50f, StraightLength = 200f;

    /// <summary>
    /// Turn-hint triggers across the track before every bend of the route (left or right by its direction), and a
    /// straight-on hint where a long straight begins (at the start or after a bend). A bend is a change of heading
    /// between the 50 m before a point and the 50 m after it, so a curve drawn with many short steps counts once.
    /// </summary>
    public static List<(string name, Vector3 at, float yaw)> HintsAlong(List<Vector3> route)
    {
        var hints = new List<(string, Vector3, float)>();
        float total = 0;
        for (int i = 0; i + 1 < route.Count; i++) total += Vector3.Distance(route[i], route[i + 1]);
        // The opening hint sits 20 m in and needs 200 m of straight from there, so the route must
        // be at least 220 m long.
        if (StraightFor(route, 20f, total, StraightLength)) hints.Add(Hint(route, PlayerDetection.Straight, 20f));
        // The -1000 lets the first bend pass the 100 m spacing test below. A negative bendEnd
        // means that no bend is waiting for its straight-on check.
        float lastHint = -1000f, bendEnd = -1f;
        // The limits keep both 50 m windows inside the route. A route of 100 m or less never
        // enters the loop.
        for (float d = BendWindow; d < total - BendWindow; d += 5f)
        {
            var before = PointAt(route, d) - PointAt(route, d - BendWindow);
            var after = PointAt(route, d + BendWindow) - PointAt(route, d);
            // Signed angle from the cross and dot products on the ground plane, positive to the
            // right. Going along +Z and then +X gives a cross product of 2500 and a dot product of
            // 0, so 90 degrees.
            float turn = MathF.Atan2(before.Z * after.X - before.X * after.Z, before.X * after.X + before.Z * after.Z) * Mathf.Rad2Deg;
            if (MathF.Abs(turn) >= BendAngle)
            {
                // For a right-angle corner at 200 m the turn first reaches 30 degrees at the 170 m
                // sample, so the hint lands at 120 m. Samples up to 230 m still count as the bend
                // but lie within 100 m of lastHint, so they add nothing. The second test drops
                // hints that would fall in the first 10 m.
                if (d - lastHint > 100f && d - HintLead > 10f)
                {
                    hints.Add(Hint(route, turn > 0 ? PlayerDetection.Right : PlayerDetection.Left, d - HintLead));
                    lastHint = d;
                }
                // Moves on with each bending sample, even one that gave no hint, so it ends up at
                // the last sample of the bend.
                bendEnd = d;
            }
            else if (bendEnd > 0 && d - bendEnd > BendWindow)
            {
                // Runs at the first sample more than 50 m past the bend, which is 285 m for the
                // corner at 200 m. The bend is then closed whether or not a hint was added, so
                // each bend gets one check.
                if (StraightFor(route, d, total, StraightLength)) hints.Add(Hint(route, PlayerDetection.Straight, d));
                bendEnd = -1f;
            }
        }
        return hints;
    }

    private static (string, Vector3, float) Hint(List<Vector3> route, string name, float d)
    {
        // The yaw comes from the 10 m stretch around the point, which smooths small kinks. Atan2
        // takes X before Z, so +Z is 0 degrees and +X is 90.
        var dir = PointAt(route, d + 5f) - PointAt(route, d - 5f);
        return (name, PointAt(route, d), MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }

    private static bool StraightFor(List<Vector3> route, float from, float total, float length)
    {
        if (from + length > total) return false;
        var start = PointAt(route, from + 5f) - PointAt(route, from);
        // Each 5 m sample is compared with the heading at the beginning, not with the previous
        // sample, so a gentle curve adds up. A drift of 2 degrees every 10 m passes the 15-degree
        // limit after 80 m.
        for (float d = from + 10f; d < from + length; d += 10f)
        {
            var step = PointAt(route, d + 5f) - PointAt(route, d);
            // The lower bound avoids dividing by zero. A step without length gives a cosine of 0,
            // which counts as not straight.
            float cos = (start.X * step.X + start.Z * step.Z) / MathF.Max(1e-3f, new Vector2(start.X, start.Z).Length() * new Vector2(step.X, step.Z).Length());
            if (cos < MathF.Cos(15f * Mathf.Deg2Rad)) return false;
        }
        return true;
    }

    private static void TurnHints(Transform parent, List<Vector3> route)
    {
        var holder = new GameObject("Turn Hints", parent);
        foreach (var (name, at, yaw) in HintsAlong(route))
        {
            // The object's name is the hint kind and nothing else tells the component which hint
            // this is, so the name must stay as HintsAlong supplies it. The yaw turns the 16 m
            // side of the trigger across the track.
            var go = Placed(holder.transform, name, new PosePoint { x = at.X, z = at.Z, yaw = yaw });
            Trigger(go, new Vector3(16f, 6f, 4f));
            go.AddComponent<PlayerDetection>();
        }
    }

    /// <summary>
    /// Walks the legs, subtracting each length until the distance falls within one. With legs of 30
    /// and 40, a distance of 50 lands halfway along the second. Distances past the end give the
    /// last point. The route must not be empty, and callers keep the distance at zero or more,
    /// since Lerp would extend backwards past the first point.
    /// </summary>
    private static Vector3 PointAt(List<Vector3> route, float distance)
    {
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            // Repeated points make a leg of almost no length; taking its first point avoids
            // dividing zero by zero.
            if (distance <= len) return Vector3.Lerp(route[i], route[i + 1], len < 1e-3f ? 0 : distance / len);
            distance -= len;
        }
        return route[^1];
    }
}
