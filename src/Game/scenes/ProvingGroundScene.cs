using Game.scenes.world;
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Platform.Vehicles;
using Platform.Vehicles.Models;
using Color = Platform.Engine.Color;

namespace Game.scenes;

/// <summary>
/// A test ground for the vehicles: an asphalt pad with a slalom and a jump ramp, patches of mud, snow and ice,
/// washboard dirt and a long hill. Drive with arrows or WASD, Space handbrake, C camera, R reset; T picks the next
/// truck, Y the next trailer (or none) and F the tractor, P hands the wheel to the autopilot for a lap of the
/// course. Traffic circles the pad. The on-screen controls work with the mouse too.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = "ProvingGround";
    private static readonly Vector3 SpawnPoint = new(-40f, 0f, -50f);

    /// <summary>The autopilot's lap: up the pad, over the ramp, through mud, snow and ice, round over the rough ground and up the hill.</summary>
    public static readonly IReadOnlyList<Vector3> Course =
    [
        new(-40, 0, -30), new(-40, 0, 0), new(0, 0, 5), new(0, 0, 60), new(15, 0, 75), new(42, 0, 62),
        new(42, 0, 30), new(42, 0, -5), new(42, 0, -45), new(80, 0, -50), new(100, 0, 0), new(90, 0, 60), new(60, 0, 110),
    ];

    private static readonly (SurfaceType type, Vector2 min, Vector2 max, string color)[] Patches =
    [
        (SurfaceType.Asphalt, new(-70, -70), new(20, 60), "#3C3F44"),
        (SurfaceType.Mud, new(28, -40), new(56, -8), "#5E4630"),
        (SurfaceType.Snow, new(28, 0), new(56, 28), "#EEF3F7"),
        (SurfaceType.Ice, new(28, 36), new(56, 60), "#BFD9EA"),
    ];

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var settings = RenderSettings.Of(host);
        settings.sky = SkyLook.Day;
        settings.fog = true;
        settings.fogStartDistance = 90f;
        settings.fogEndDistance = 340f;

        var field = new HeightField(160, 160, 2f, new Vector3(-160, 0, -160), GroundHeight);
        settings.groundHeight = field.SampleHeight;
        var ground = new GameObject("Terrain");
        ground.AddComponent<TerrainCollider>(t => t.heightField = field);
        ground.AddComponent<Surface>(s => s.type = SurfaceType.Dirt);
        foreach (var chunk in TerrainMesher.BuildChunks(field, 20, Paint))
            MeshRenderer.Create(chunk.name, chunk, ground.transform);

        BuildPatches();
        BuildEdge(field);
        BuildRamp(new Vector3(0, 0, 20));
        BuildSlalom();

        var rig = new GameObject("Camera Rig").AddComponent<VehicleCamera>();
        var traffic = BuildTraffic();
        var garage = new GameObject("Garage").AddComponent<Garage>(g => { g.cameraRig = rig; g.traffic = traffic; });
        garage.Spawn();
        var minimap = Hud.Build();
        minimap.route.AddRange(Course);
    }

    // Ground --------------------------------------------------------------------------------------

    private static bool InPatch(float x, float z, float margin) =>
        Patches.Any(p => x > p.min.X - margin && x < p.max.X + margin && z > p.min.Y - margin && z < p.max.Y + margin);

    private static float GroundHeight(float x, float z)
    {
        // Patches sit on ground lowered just under them; the rest rolls, roughens to the east and climbs to the north.
        if (InPatch(x, z, 2f)) return -0.08f;
        float edge = InPatch(x, z, 10f) ? 0.2f : 1f;
        float rolling = 0.6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        float rough = x > 62f ? Math.Clamp((x - 62f) / 10f, 0, 1) * (0.28f * MathF.Sin(x * 0.55f) * MathF.Cos(z * 0.43f) + 0.12f * MathF.Sin(x * 1.3f + z)) : 0;
        float hill = z > 70f ? 14f * Smooth((z - 70f) / 70f) : 0;
        return (rolling + rough + hill) * edge;
    }

    private static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    private static Color Paint(Vector3 p, Vector3 n)
    {
        if (p.X > 62f) return Color.Hex("#9C7A54");
        if (n.Y < 0.9f) return Color.Hex("#8A8A86");
        return WorldNoise.Value(p.X * 0.05f, p.Z * 0.05f) > 0 ? Color.Hex("#6BA34A") : Color.Hex("#5C8F3F");
    }

    private static void BuildPatches()
    {
        var b = new MeshBuilder(12, 0.03f);
        var parent = new GameObject("Patches").transform;
        foreach (var (type, min, max, color) in Patches)
        {
            var size = max - min;
            var centre = (min + max) * 0.5f;
            var patch = new GameObject(type + " Patch", parent);
            patch.transform.position = new Vector3(centre.X, -0.25f, centre.Y);
            patch.AddComponent<BoxCollider>(c => c.size = new Vector3(size.X, 0.5f, size.Y));
            patch.AddComponent<Surface>(s => s.type = type);
            b.AddPlane(Matrix4x4.CreateScale(size.X, 1, size.Y) * Matrix4x4.CreateTranslation(centre.X, 0.005f, centre.Y), Color.Hex(color), (int)(size.X / 6));
        }
        // Lane markings on the pad.
        for (float z = -64; z < 56; z += 8) b.AddBox(new Vector3(-45, 0.012f, z), new Vector3(0.25f, 0.01f, 4f), Color.Hex("#EDEDED"));
        for (float x = -66; x < 16; x += 1.2f) b.AddBox(new Vector3(x, 0.012f, -62f), new Vector3(0.6f, 0.01f, 0.4f), Color.Hex(((int)((x + 66) / 1.2f) & 1) == 0 ? "#F2C230" : "#2B2B2E"));
        MeshRenderer.Create("Patch Surfaces", b.ToMesh("Patches"), parent);
    }

    /// <summary>A hump to drive over: ramp up, a flat table, ramp down, 1.6 m high.</summary>
    /// <summary>Concrete barriers round the ground's edge, so no truck drives off the end of the world.</summary>
    private static void BuildEdge(HeightField field)
    {
        const float inset = 4f, height = 1.2f, thick = 0.8f, piece = 8f, buried = 3f;
        var edge = new GameObject("Edge Barriers");
        var b = new MeshBuilder(4);
        var concrete = Color.Hex("#B9B4AA");
        float half = field.size.X * 0.5f - inset;
        var centre = new Vector3(field.origin.X + field.size.X * 0.5f, 0, field.origin.Z + field.size.Y * 0.5f);
        int pieces = (int)MathF.Ceiling(half * 2 / piece);
        // Short pieces, each standing on the ground under it, follow the hill along the sides.
        foreach (var (start, along, across) in new[] { (new Vector3(-half, 0, half), Vector3.UnitX, false), (new Vector3(-half, 0, -half), Vector3.UnitX, false),
                                                       (new Vector3(half, 0, -half), Vector3.UnitZ, true), (new Vector3(-half, 0, -half), Vector3.UnitZ, true) })
            for (int i = 0; i < pieces; i++)
            {
                var p = centre + start + along * (piece * (i + 0.5f));
                var size = across ? new Vector3(thick, height + buried, piece) : new Vector3(piece, height + buried, thick);
                var at = new Vector3(p.X, field.SampleHeight(p.X, p.Z) + (height - buried) * 0.5f, p.Z);
                var barrier = new GameObject("Barrier", edge.transform);
                barrier.transform.position = at;
                barrier.AddComponent<BoxCollider>(c => c.size = size);
                b.AddBox(at, size, concrete);
            }
        MeshRenderer.Create("Edge Mesh", b.ToMesh("Edge"), edge.transform).castShadow = true;
    }

    private static void BuildRamp(Vector3 at)
    {
        const float rise = 1.6f, run = 12f, table = 8f, width = 7f;
        float angle = MathF.Atan2(rise, run);
        float slope = MathF.Sqrt(rise * rise + run * run);
        var ramp = new GameObject("Ramp");
        var b = new MeshBuilder(14);
        var concrete = Color.Hex("#A6A29A");
        void Slab(string name, Vector3 centre, float pitch, float length)
        {
            var o = new GameObject(name, ramp.transform);
            o.transform.position = centre;
            o.transform.rotation = Transform.Euler(pitch * Mathf.Rad2Deg, 0, 0);
            o.AddComponent<BoxCollider>(c => c.size = new Vector3(width, 0.4f, length));
            b.AddBox(Matrix4x4.CreateScale(width, 0.4f, length) * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(centre), concrete);
        }
        // Pitch is positive nose-down in this world, so the climbing slab pitches by minus the angle.
        Slab("Up", at + new Vector3(0, rise * 0.5f - 0.2f, run * 0.5f), -angle, slope + 0.3f);
        Slab("Top", at + new Vector3(0, rise - 0.2f, run + table * 0.5f), 0, table);
        Slab("Down", at + new Vector3(0, rise * 0.5f - 0.2f, run * 1.5f + table), angle, slope + 0.3f);
        b.AddBox(new Vector3(at.X, rise * 0.5f - 0.3f, at.Z + run + table * 0.5f), new Vector3(width - 0.2f, rise - 0.2f, table + run), concrete.Scaled(0.8f));
        MeshRenderer.Create("Ramp Mesh", b.ToMesh("Ramp"), ramp.transform).castShadow = true;
    }

    private static void BuildSlalom()
    {
        var b = new MeshBuilder(15);
        for (int i = 0; i < 9; i++)
        {
            var p = new Vector3(-20f + (i % 2 == 0 ? -1.5f : 1.5f), 0, -50f + i * 12f);
            b.AddCone(Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.45f, 0)), Color.Hex("#F08A24"), 10);
            b.AddCylinder(Matrix4x4.CreateScale(0.5f, 0.12f, 0.5f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.5f, 0)), Color.Hex("#F4F4F4"), 10);
        }
        MeshRenderer.Create("Slalom", b.ToMesh("Slalom"));
    }

    /// <summary>Eight cars lapping the pad's outer lane, clockwise.</summary>
    private static TrafficSystem BuildTraffic()
    {
        var lane = new List<Vector3>();
        void Edge(Vector3 a, Vector3 b) { for (int i = 0; i < 10; i++) lane.Add(Vector3.Lerp(a, b, i / 10f)); }
        Edge(new(-66, 0, -66), new(-66, 0, 56));
        Edge(new(-66, 0, 56), new(16, 0, 56));
        Edge(new(16, 0, 56), new(16, 0, -66));
        Edge(new(16, 0, -66), new(-66, 0, -66));
        return new GameObject("Traffic").AddComponent<TrafficSystem>(t =>
        {
            t.network.AddLoop(lane);
            t.carCount = 8;
            t.speed = 8f;
            t.carBuilder = VehicleModels.DressTrafficCar;
        });
    }

    // Vehicles ------------------------------------------------------------------------------------

    /// <summary>Spawns the chosen rig at the start and swaps it on T (truck), Y (trailer) and F (tractor).</summary>
    private sealed class Garage : Component
    {
        public VehicleCamera? cameraRig;
        public TrafficSystem? traffic;
        private int _truck = 1, _trailer;
        private bool _tractor;
        private GameObject? _current;

        public void Spawn()
        {
            if (_current != null) Destroy(_current);
            var catalog = Game.menus.VehicleCatalog.Shipped;
            var vehicle = _tractor ? VehicleKit.Tractor(catalog.Tractor(), SpawnPoint, 0f)
                                   : VehicleKit.Truck(catalog.Truck(_truck), catalog.Trailers(), SpawnPoint, 0f, _trailer);
            var tank = vehicle.transform.Find("Tank" + _trailer);
            if (tank != null) for (int i = 0; i < 2; i++) tank.GetChild(i).gameObject.SetActive(true);
            vehicle.gameObject.AddComponent<VehicleKeyboardInput>(k => k.cameraRig = cameraRig);
            _current = vehicle.gameObject;
            traffic?.players.Clear();
            traffic?.players.Add(_current);
            cameraRig?.SnapToTarget();
        }

        protected override void Update()
        {
            var input = Host.GetService<InputState>();
            if (input == null) return;
            var catalog = Game.menus.VehicleCatalog.Shipped;
            if (input.GetKeyDown(Key.T)) { _tractor = false; _truck = (_truck + 1) % catalog.trucks.Count; Spawn(); }
            else if (input.GetKeyDown(Key.Y)) { _tractor = false; _trailer = (_trailer + 1) % (catalog.trailers.Count + 1); Spawn(); }
            else if (input.GetKeyDown(Key.F)) { _tractor = !_tractor; Spawn(); }
            else if (input.GetKeyDown(Key.P)) ToggleAutopilot();
        }

        /// <summary>Hands the current vehicle to the autopilot for a lap of <see cref="Course"/>, or takes it back.</summary>
        public VehicleAutopilot? ToggleAutopilot()
        {
            if (_current == null) return null;
            var pilot = _current.GetComponent<VehicleAutopilot>();
            if (pilot != null) { Destroy(pilot); _current.GetComponent<VehicleController>()!.input = VehicleInput.None; return null; }
            return _current.AddComponent<VehicleAutopilot>(a => { a.route.AddRange(Course); a.cruiseSpeedKmh = 35; });
        }
    }

    /// <summary>The HUD: gauges between the on-screen controls, the minimap following the driven vehicle.</summary>
    private sealed class Hud : Component
    {
        private Minimap? _map;

        public static Minimap Build()
        {
            var canvas = UiFactory.Canvas("HUD");
            VehicleGauges.Build(canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 40), 280);
            VehicleTouchControls.Build(canvas.transform);
            var map = Minimap.Build(canvas.transform, null);
            canvas.gameObject.AddComponent<Hud>(h => h._map = map);
            return map;
        }

        protected override void Update()
        {
            var v = VehicleSceneManager.For(Host).activePlayerVehicle;
            if (_map != null && v != null) _map.target = v.transform;
        }
    }
}
