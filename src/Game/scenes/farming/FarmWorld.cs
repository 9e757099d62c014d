using System.Numerics;
using Game.farming;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// The farm of the farming levels: its world file (farmyard with barn, silos and machine sheds, the farm road north
/// between two columns of hedged fields, a pond and a stream, orchards to the south, a village to the east) and the
/// farm pieces built here: the seed, water and grain stations, the parked machines, the water's trigger volumes.
/// </summary>
public static class FarmWorld
{
    public const string WorldFile = "farm";

    /// <summary>Where each machine is parked (bay centre, facing out of the shed), by the task that attaches it.</summary>
    public static readonly IReadOnlyDictionary<TaskTypes, (Vector2 at, float yaw)> Bays = new Dictionary<TaskTypes, (Vector2, float)>
    {
        [TaskTypes.BlenderMachine] = (new(17f, 17f), 180), [TaskTypes.GrassCollectMachine] = (new(22f, 17f), 180),
        [TaskTypes.MakerMachine] = (new(27f, 17f), 180), [TaskTypes.LongTrolly] = (new(32f, 17f), 180), [TaskTypes.GrindMachine] = (new(37f, 17f), 180),
        [TaskTypes.AttachSeedMachine] = (new(17f, -17f), 0), [TaskTypes.AttachWaterTanker] = (new(22f, -17f), 0),
        [TaskTypes.AttachGrainMachine] = (new(27f, -17f), 0), [TaskTypes.SmallSprayMachine] = (new(32f, -17f), 0), [TaskTypes.Harvestor] = (new(37f, -17f), 0),
    };

    /// <summary>The station of each fillable machine: where the tractor stands, the camera and the filling particles.</summary>
    public sealed record Station(Transform pos, GameObject cam, ParticleSystem fill);

    public sealed class Built
    {
        public required Dictionary<TaskTypes, GameObject> parked;
        public required Station seed, water, grain;
        public required List<FailedTrigger> water_triggers;
    }

    /// <summary>The farm; <paramref name="rideHeight"/> is the tractor's origin over the ground, for the stations' tractor poses.</summary>
    /// <summary>
    /// The farm world from content/worlds/farm.json, and on it what the format has no kind for: the three filling
    /// stations, the machines parked in the shed bays, and trigger volumes over the pond and the stream.
    /// <paramref name="rideHeight"/> is the tractor's origin over the ground, for the stations' tractor poses.
    /// </summary>
    public static Built Build(float rideHeight)
    {
        var world = WorldScene.Build(WorldPlan.Load(WorldFile));
        var root = new GameObject("Farmyard").transform;
        var yard = new MeshBuilder(11, 0.04f);
        var seed = StationTower(yard, root, "Seed Station", new Vector3(-14, 0, -26), Color.Hex("#F2C230"), Color.Hex("#E8D27A"), rideHeight);
        var water = StationTower(yard, root, "Water Station", new Vector3(-2, 0, -26), Color.Hex("#2F6FB5"), Color.Hex("#9FD3F5"), rideHeight);
        var grain = StationTower(yard, root, "Grain Station", new Vector3(-27, 0, -22), Color.Hex("#C8CDD2"), Color.Hex("#E3B94A"), rideHeight);
        MeshRenderer.Create("Stations", yard.ToMesh("Stations"), root);

        var parked = new Dictionary<TaskTypes, GameObject>();
        foreach (var (task, bay) in Bays)
        {
            var go = new GameObject("Parked " + task, root);
            go.transform.SetPositionAndRotation(new Vector3(bay.at.X, 0, bay.at.Y), Transform.Euler(0, bay.yaw, 0));
            MeshRenderer.Create("Look", MachineModels.Parked(task), go.transform);
            parked[task] = go;
        }
        return new Built { parked = parked, seed = seed, water = water, grain = grain, water_triggers = WaterTriggers(world.plan, root) };
    }

    private static void Solid(Transform root, string name, Vector3 centre, Vector3 size, float yaw = 0)
    {
        var go = new GameObject(name, root);
        go.transform.SetPositionAndRotation(centre, Transform.Euler(0, yaw, 0));
        go.AddComponent<BoxCollider>(c => c.size = size);
    }

    private static Station StationTower(MeshBuilder b, Transform root, string name, Vector3 p, Color body, Color stuff, float rideHeight)
    {
        foreach (float x in new[] { -2f, 2f })
            foreach (float z in new[] { -1.5f, 1.5f })
                b.AddBox(new Vector3(p.X + x, 3f, p.Z + z - 3.5f), new Vector3(0.35f, 6f, 0.35f), Color.Hex("#5A5F66"));
        b.AddCylinder(Matrix4x4.CreateScale(4.6f, 4f, 4.6f) * Matrix4x4.CreateTranslation(p.X, 8f, p.Z - 3.5f), body, 14);
        b.AddCone(Matrix4x4.CreateScale(4.6f, -1.8f, 4.6f) * Matrix4x4.CreateTranslation(p.X, 5.1f, p.Z - 3.5f), body.Scaled(0.85f), 14);
        b.AddBox(new Vector3(p.X, 4.8f, p.Z - 1.2f), new Vector3(0.5f, 0.5f, 3.2f), Color.Hex("#5A5F66"));
        b.AddBox(new Vector3(p.X, 0.05f, p.Z + 1f), new Vector3(4.5f, 0.08f, 8f), Color.Hex("#E0C341"));
        Solid(root, name, new Vector3(p.X, 7f, p.Z - 3.5f), new Vector3(4.6f, 6f, 4.6f));

        var pos = new GameObject(name + " PosOnStation", root).transform;
        // Facing away from the tower, so the machine behind the tractor stands under the spout.
        pos.SetPositionAndRotation(new Vector3(p.X, rideHeight, p.Z + 4.9f), Transform.Euler(0, 0, 0));
        var cam = new GameObject(name + " Camera", root);
        cam.transform.SetPositionAndRotation(new Vector3(p.X + 11, 6.5f, p.Z + 9), Transform.LookRotation(new Vector3(p.X, 2.5f, p.Z) - new Vector3(p.X + 11, 6.5f, p.Z + 9), Vector3.UnitY));
        cam.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.depth = 2; });
        cam.SetActive(false);
        var fill = MachineModels.Particles(root, new Vector3(p.X, 4.6f, p.Z + 0.4f), f =>
        {
            f.direction = -Vector3.UnitY; f.spread = 0.12f; f.startSpeed = 3f; f.gravity = new Vector3(0, -9f, 0); f.stretch = 3f;
            f.startSize = 0.16f; f.emissionRate = 140f; f.startLifetime = 0.6f; f.startColor = stuff; f.endColor = stuff.WithAlpha(0.2f);
            f.shapeSize = new Vector3(0.4f, 0.1f, 0.4f);
        });
        return new Station(pos, cam, fill);
    }

    /// <summary>Trigger volumes over every pond (a square inside its shore) and along every stream, whose entry fails the level.</summary>
    private static List<FailedTrigger> WaterTriggers(WorldPlan plan, Transform root)
    {
        var triggers = new List<FailedTrigger>();
        void Trigger(string name, Vector2 centre, Vector3 size, float yaw)
        {
            var go = new GameObject(name, root);
            go.transform.SetPositionAndRotation(new Vector3(centre.X, 0, centre.Y), Transform.Euler(0, yaw, 0));
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = size; c.center = new Vector3(0, 0.2f, 0); });
            triggers.Add(go.AddComponent<FailedTrigger>());
        }
        foreach (var lake in plan.lakes.Where(l => !l.frozen))
            Trigger(lake.name, lake.centre, new Vector3(lake.radius * 1.5f, 2f, lake.radius * 1.5f), 0);
        foreach (var river in plan.rivers)
        {
            var points = river.path.points;
            for (int i = 0; i + 1 < points.Length; i += 5)
            {
                var a = points[i];
                var b = points[Math.Min(i + 5, points.Length - 1)];
                var d = b - a;
                Trigger(river.name, (a + b) / 2, new Vector3(river.width * 0.8f, 2f, d.Length() + 1f), MathF.Atan2(d.X, d.Y) * 180f / MathF.PI);
            }
        }
        return triggers;
    }
}
