using System.Numerics;
using Game.farming;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// The farm of the farming levels on flat ground: the farmyard (barn, silos, two machine sheds with the machines
/// parked in their bays, the seed, water and grain stations), the farm road north between two columns of hedged
/// fields, a pond and a stream (water that fails the level), orchards to the south and a village to the east.
/// </summary>
public static class FarmWorld
{
    public const float RoadHalfWidth = 3.5f, RoadEnd = 355f;
    private static readonly Color Grass = Color.Hex("#6BA34A"), Gravel = Color.Hex("#B9A57E"), Concrete = Color.Hex("#A7A59E");
    private static readonly Color BarnRed = Color.Hex("#A8322D"), Roof = Color.Hex("#4A4E55"), Water = Color.Hex("#3F86C6");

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
    public static Built Build(float rideHeight)
    {
        var root = new GameObject("Farm").transform;
        var settings = RenderSettings.Of(GameHost.Current);
        settings.sky = SkyLook.Day;
        settings.groundHeight = (_, _) => 0f;
        settings.fogStartDistance = 120f;
        settings.fogEndDistance = 420f;

        var ground = new MeshBuilder(3, 0.05f);
        ground.AddPlane(Matrix4x4.CreateScale(900, 1, 900) * Matrix4x4.CreateTranslation(0, 0, 150), Grass, 30);
        ground.AddBox(new Vector3(0, 0.02f, (RoadEnd - 30) / 2), new Vector3(RoadHalfWidth * 2, 0.04f, RoadEnd + 30), Gravel);
        ground.AddBox(new Vector3(0, 0.03f, 0), new Vector3(90, 0.06f, 62), Concrete);
        MeshRenderer.Create("Ground", ground.ToMesh("Farm ground"), root);
        var floor = new GameObject("Ground collider", root);
        floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(900, 1, 900); c.center = new Vector3(0, -0.5f, 150); });

        var yard = new MeshBuilder(11, 0.04f);
        Barn(yard, root, new Vector3(-28, 0, 14));
        foreach (float z in new[] { -8f, -18f }) Silo(yard, root, new Vector3(-38, 0, z));
        Shed(yard, root, new Vector3(27, 0, 18), 180);
        Shed(yard, root, new Vector3(27, 0, -18), 0);
        Fences(yard, root);
        var seed = StationTower(yard, root, "Seed Station", new Vector3(-14, 0, -26), Color.Hex("#F2C230"), Color.Hex("#E8D27A"), rideHeight);
        var water = StationTower(yard, root, "Water Station", new Vector3(-2, 0, -26), Color.Hex("#2F6FB5"), Color.Hex("#9FD3F5"), rideHeight);
        var grain = StationTower(yard, root, "Grain Station", new Vector3(-27, 0, -22), Color.Hex("#C8CDD2"), Color.Hex("#E3B94A"), rideHeight);
        MeshRenderer.Create("Farmyard", yard.ToMesh("Farmyard"), root);

        var country = new MeshBuilder(17, 0.06f);
        Hedges(country, root);
        Orchards(country);
        Village(country);
        MeshRenderer.Create("Countryside", country.ToMesh("Countryside"), root);
        var triggers = WaterBodies(root);

        var parked = new Dictionary<TaskTypes, GameObject>();
        foreach (var (task, bay) in Bays)
        {
            var go = new GameObject("Parked " + task, root);
            go.transform.SetPositionAndRotation(new Vector3(bay.at.X, 0, bay.at.Y), Transform.Euler(0, bay.yaw, 0));
            MeshRenderer.Create("Look", MachineModels.Parked(task), go.transform);
            parked[task] = go;
        }
        return new Built { parked = parked, seed = seed, water = water, grain = grain, water_triggers = triggers };
    }

    private static void Solid(Transform root, string name, Vector3 centre, Vector3 size, float yaw = 0)
    {
        var go = new GameObject(name, root);
        go.transform.SetPositionAndRotation(centre, Transform.Euler(0, yaw, 0));
        go.AddComponent<BoxCollider>(c => c.size = size);
    }

    private static Matrix4x4 At(Vector3 p, float yaw = 0) => Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p);

    private static void Barn(MeshBuilder b, Transform root, Vector3 p)
    {
        var size = new Vector3(20, 8, 13);
        b.AddBox(new Vector3(p.X, size.Y / 2, p.Z), size, BarnRed);
        b.AddWedge(Matrix4x4.CreateScale(size.Z + 0.8f, 4.5f, size.X / 2 + 0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(p.X - size.X / 4 - 0.1f, size.Y + 2.25f, p.Z), Roof);
        b.AddWedge(Matrix4x4.CreateScale(size.Z + 0.8f, 4.5f, size.X / 2 + 0.5f) * Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(p.X + size.X / 4 + 0.1f, size.Y + 2.25f, p.Z), Roof);
        b.AddBox(new Vector3(p.X, 3f, p.Z - size.Z / 2 - 0.05f), new Vector3(6, 6, 0.1f), Color.Hex("#EDEDED"));
        b.AddBox(new Vector3(p.X, 3f, p.Z - size.Z / 2 - 0.1f), new Vector3(5.2f, 5.2f, 0.1f), BarnRed.Scaled(0.8f));
        b.AddBox(Matrix4x4.CreateScale(0.3f, 7.2f, 0.1f) * Matrix4x4.CreateRotationZ(0.83f) * Matrix4x4.CreateTranslation(p.X, 3f, p.Z - size.Z / 2 - 0.16f), Color.Hex("#EDEDED"));
        b.AddBox(Matrix4x4.CreateScale(0.3f, 7.2f, 0.1f) * Matrix4x4.CreateRotationZ(-0.83f) * Matrix4x4.CreateTranslation(p.X, 3f, p.Z - size.Z / 2 - 0.16f), Color.Hex("#EDEDED"));
        Solid(root, "Barn", new Vector3(p.X, 4, p.Z), size);
    }

    private static void Silo(MeshBuilder b, Transform root, Vector3 p)
    {
        b.AddCylinder(Matrix4x4.CreateScale(6, 15, 6) * Matrix4x4.CreateTranslation(p.X, 7.5f, p.Z), Color.Hex("#C8CDD2"), 16);
        b.AddCone(Matrix4x4.CreateScale(6.4f, 2.4f, 6.4f) * Matrix4x4.CreateTranslation(p.X, 16.2f, p.Z), Color.Hex("#8A9299"), 16);
        for (int i = 1; i < 5; i++) b.AddCylinder(Matrix4x4.CreateScale(6.08f, 0.2f, 6.08f) * Matrix4x4.CreateTranslation(p.X, i * 3f, p.Z), Color.Hex("#9AA3AB"), 16, false);
        Solid(root, "Silo", new Vector3(p.X, 7.5f, p.Z), new Vector3(5.4f, 15, 5.4f));
    }

    /// <summary>A machine shed of five bays, open on the side it faces.</summary>
    private static void Shed(MeshBuilder b, Transform root, Vector3 p, float yaw)
    {
        var at = At(p, yaw);
        var frame = Color.Hex("#6B4A2F");
        for (int i = 0; i <= 5; i++)
            foreach (float z in new[] { -4.5f, 4.5f })
                b.AddBox(Matrix4x4.CreateScale(0.4f, 6, 0.4f) * Matrix4x4.CreateTranslation(-12.5f + i * 5, 3, z) * at, frame);
        b.AddWedge(Matrix4x4.CreateScale(26.5f, 1.4f, 10.5f) * Matrix4x4.CreateTranslation(0, 6.7f, 0) * at, Color.Hex("#7D3B2E"), 0.3f);
        b.AddBox(Matrix4x4.CreateScale(25, 5.6f, 0.3f) * Matrix4x4.CreateTranslation(0, 2.8f, -4.6f) * at, Color.Hex("#B5906A"));
        b.AddBox(Matrix4x4.CreateScale(0.3f, 5.6f, 9) * Matrix4x4.CreateTranslation(-12.6f, 2.8f, 0) * at, Color.Hex("#B5906A"));
        b.AddBox(Matrix4x4.CreateScale(0.3f, 5.6f, 9) * Matrix4x4.CreateTranslation(12.6f, 2.8f, 0) * at, Color.Hex("#B5906A"));
        var back = Vector3.Transform(new Vector3(0, 2.8f, -4.6f), at);
        Solid(root, "Shed back", back, new Vector3(25, 5.6f, 0.4f), yaw);
        foreach (float x in new[] { -12.6f, 12.6f }) Solid(root, "Shed side", Vector3.Transform(new Vector3(x, 2.8f, 0), at), new Vector3(0.4f, 5.6f, 9), yaw);
    }

    private static void Fences(MeshBuilder b, Transform root)
    {
        var wood = Color.Hex("#8B6B47");
        void Run(Vector2 from, Vector2 to)
        {
            var d = to - from;
            float len = d.Length();
            float yaw = MathF.Atan2(d.X, d.Y);
            var mid = (from + to) / 2;
            b.AddBox(Matrix4x4.CreateScale(0.12f, 0.15f, len) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid.X, 0.9f, mid.Y), wood);
            b.AddBox(Matrix4x4.CreateScale(0.12f, 0.15f, len) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid.X, 0.45f, mid.Y), wood);
            for (float t = 0; t <= len; t += 2.5f)
            {
                var q = from + d * (t / len);
                b.AddBox(new Vector3(q.X, 0.6f, q.Y), new Vector3(0.2f, 1.2f, 0.2f), wood.Scaled(0.85f));
            }
            Solid(root, "Fence", new Vector3(mid.X, 0.6f, mid.Y), new Vector3(0.3f, 1.2f, len), yaw * 180 / MathF.PI);
        }
        Run(new(-46, -32), new(46, -32));
        Run(new(-46, -32), new(-46, 32));
        Run(new(46, -32), new(46, 32));
        Run(new(-46, 32), new(-8, 32));
        Run(new(8, 32), new(46, 32));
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

    /// <summary>Hedges between the field plots and along their far sides, open to the road.</summary>
    private static void Hedges(MeshBuilder b, Transform root)
    {
        var leaves = Color.Hex("#3F7D34");
        void Hedge(Vector3 centre, Vector3 size)
        {
            b.AddBox(centre with { Y = size.Y / 2 }, size, leaves);
            b.AddBox(centre with { Y = size.Y + 0.1f }, size * new Vector3(0.9f, 0.1f, 0.9f) + new Vector3(0, 0.2f, 0), leaves.Scaled(1.15f));
            Solid(root, "Hedge", centre with { Y = size.Y / 2 }, size);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            for (int k = 0; k <= 5; k++) Hedge(new Vector3(side * 54, 0, 50 + 50 * k), new Vector3(76, 1.8f, 1.4f));
            Hedge(new Vector3(side * 92, 0, 175), new Vector3(1.4f, 1.8f, 250));
        }
    }

    private static void Orchards(MeshBuilder b)
    {
        var tree = PropKit.Broadleaf(9, Color.Hex("#5FA844"));
        var fruit = Color.Hex("#D7263D");
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 14; c++)
                foreach (float x0 in new[] { -75f, 15f })
                {
                    float x = x0 + c * 4.5f, z = -50 - r * 7f;
                    b.AddMesh(tree, Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(x, 0, z), Color.white);
                    b.AddSphere(Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(x + 0.9f, 2.4f, z - 0.6f), fruit, 5, 3);
                }
    }

    private static void Village(MeshBuilder b)
    {
        var random = new Random(5);
        Color[] walls = [Color.Hex("#EDE3CF"), Color.Hex("#D9C7A7"), Color.Hex("#C96F4A"), Color.Hex("#E8E1D3")];
        b.AddBox(new Vector3(150, 0.03f, 120), new Vector3(6, 0.04f, 260), Color.Hex("#8E8E8A"));
        for (int i = 0; i < 16; i++)
        {
            float z = 10 + i * 15, x = i % 2 == 0 ? 140 : 160;
            var size = new Vector3(8 + random.NextSingle() * 3, 4.5f + random.NextSingle() * 2, 7);
            PropKit.Cabin(b, Matrix4x4.CreateRotationY(i % 2 == 0 ? MathF.PI / 2 : -MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0, z), size, walls[i % walls.Length], i % 3 == 0 ? Roof : Color.Hex("#8C3B2E"));
        }
        b.AddBox(new Vector3(175, 9, 140), new Vector3(6, 18, 6), Color.Hex("#D9D2C3"));
        b.AddCone(Matrix4x4.CreateScale(6.5f, 8, 6.5f) * Matrix4x4.CreateTranslation(175, 22, 140), Roof, 4);
    }

    /// <summary>The pond west of the farmyard and the stream that runs from it along the farm's west edge.</summary>
    private static List<FailedTrigger> WaterBodies(Transform root)
    {
        var b = new MeshBuilder(23, 0.02f);
        b.AddCylinder(Matrix4x4.CreateScale(40, 0.1f, 30) * Matrix4x4.CreateTranslation(-85, 0.06f, -10), Color.Hex("#C9B27C"), 20);
        b.AddCylinder(Matrix4x4.CreateScale(36, 0.1f, 26) * Matrix4x4.CreateTranslation(-85, 0.1f, -10), Water, 20);
        b.AddBox(new Vector3(-112, 0.06f, 165), new Vector3(8, 0.1f, 350), Color.Hex("#C9B27C"));
        b.AddBox(new Vector3(-112, 0.1f, 165), new Vector3(5.5f, 0.1f, 350), Water);
        b.AddBox(Matrix4x4.CreateScale(5.5f, 0.1f, 30) * Matrix4x4.CreateRotationY(-0.9f) * Matrix4x4.CreateTranslation(-100, 0.1f, -2), Water);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            b.AddCone(Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateTranslation(-85 + MathF.Cos(a) * 18.5f, 0.8f, -10 + MathF.Sin(a) * 13.5f), Color.Hex("#4C8F34"), 5);
        }
        MeshRenderer.Create("Water", b.ToMesh("Pond and stream"), root);
        var triggers = new List<FailedTrigger>();
        void WaterTrigger(string name, Vector3 centre, Vector3 size)
        {
            var go = new GameObject(name, root);
            go.transform.position = centre;
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = size; });
            triggers.Add(go.AddComponent<FailedTrigger>());
        }
        WaterTrigger("Pond", new Vector3(-85, 0.5f, -10), new Vector3(30, 2, 20));
        WaterTrigger("Stream", new Vector3(-112, 0.5f, 165), new Vector3(5, 2, 350));
        return triggers;
    }
}
