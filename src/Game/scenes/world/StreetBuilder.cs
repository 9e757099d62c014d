using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Lays the town's streets: asphalt with lane markings, junction squares with stop lines and signals, the roundabout
/// with its island and give-way lines, raised pavements with kerbs (solid, with gaps at yard drives) and zebra
/// crossings. Drawn into the town's chunked meshes.
/// </summary>
public sealed class StreetBuilder(CityStreets streets, ChunkedMeshes ground, ChunkedMeshes details, Transform parent)
{
    public static readonly Color Asphalt = Color.Hex("#3C3F44");
    public static readonly Color Marking = Color.Hex("#EDEDED");
    public static readonly Color YellowLine = Color.Hex("#F2C230");
    public static readonly Color Pavement = Color.Hex("#B9B4AA");
    public static readonly Color Kerb = Color.Hex("#D8D5CE");
    public static readonly Color Grass = Color.Hex("#6BA34A");
    private const float RoadTop = 0.02f, MarkTop = 0.035f;

    /// <summary>Metres of a junction square beyond its clear distance: the corners where kerbs give way to aprons.</summary>
    public static float ApronOf(CityStreets.Node n) => n.kind == CityStreets.NodeKind.Roundabout ? 0f : CityStreets.PavementWidth;

    /// <summary>Along a street piece, the part that carries pavement: from the first junction's square to the next one's.</summary>
    public static (float from, float to) PavedSpan(CityStreets.Edge e)
    {
        float total = Vector2.Distance(e.a.position, e.b.position);
        return (e.a.clear + ApronOf(e.a), total - e.b.clear - ApronOf(e.b));
    }

    private SignalLamps? _lamps;
    private static Mesh? _lampMesh;

    public SignalLamps? lamps => _lamps;

    public void Build(IReadOnlyList<YardEntry> yards)
    {
        _lamps = new GameObject("Traffic Signals", parent).AddComponent<SignalLamps>();
        var colliders = new GameObject("Pavements", parent);
        foreach (var e in streets.edges) Street(e, yards, colliders.transform);
        foreach (var n in streets.nodes)
        {
            if (n.kind == CityStreets.NodeKind.Roundabout) Roundabout(n);
            else Junction(n);
        }
        foreach (var c in streets.crossings) Zebra(c);
        foreach (var y in yards) Drive(y);
        var surface = new GameObject("Road Surface", parent);
        // One solid floor under the whole town at road level; pavements stand on it.
        float size = streets.plan.halfSize * 2f + 40f;
        surface.AddComponent<BoxCollider>(b => { b.size = new Vector3(size, 1f, size); b.center = new Vector3(0, -0.5f, 0); });
        surface.AddComponent<Surface>(s => s.type = SurfaceType.Asphalt);
    }

    // Street pieces ------------------------------------------------------------------------------------

    private void Street(CityStreets.Edge e, IReadOnlyList<YardEntry> yards, Transform colliders)
    {
        var dir = e.direction; var right = e.right;
        float total = Vector2.Distance(e.a.position, e.b.position);
        var mid = (e.a.position + e.b.position) * 0.5f;
        float hw = e.halfWidth;
        Flat(ground.At(mid), mid, dir, new Vector2(hw * 2, total), RoadTop, Asphalt);

        var (from, to) = PavedSpan(e);
        float markFrom = e.a.clear, markTo = total - e.b.clear;
        var b = details.At(mid);
        // Centre: a double yellow line on four-lane streets, a dashed white one on two-lane streets.
        if (e.lanes >= 2)
        {
            foreach (float side in new[] { -0.18f, 0.18f }) Line(b, e, side, markFrom, markTo, 0.14f, YellowLine);
            foreach (float side in new[] { -1f, 1f }) Dashes(b, e, side * CityStreets.LaneWidth, markFrom, markTo, Marking);
        }
        else Dashes(b, e, 0, markFrom, markTo, Marking);
        foreach (float side in new[] { -1f, 1f }) Line(b, e, side * (hw - 0.45f), markFrom, markTo, 0.15f, Marking);

        // Pavements on both sides, open where a yard's drive crosses them.
        foreach (float side in new[] { -1f, 1f })
        {
            var gaps = yards.Select(y => y.gatePoint)
                .Where(g => MathF.Abs(MathF.Abs(Vector2.Dot(g - e.a.position, right)) - hw) < 1.5f && MathF.Sign(Vector2.Dot(g - e.a.position, right)) == side)
                .Select(g => Vector2.Dot(g - e.a.position, dir)).Where(t => t > from && t < to).OrderBy(t => t).ToList();
            float start = from;
            foreach (float g in gaps.Append(to + 9f))
            {
                float end = MathF.Min(g - 9f, to);
                if (end - start > 1f) PavementStrip(e, side, start, end, colliders);
                start = g + 9f;
            }
        }
    }

    private void PavementStrip(CityStreets.Edge e, float side, float from, float to, Transform colliders)
    {
        float pw = CityStreets.PavementWidth, hw = e.halfWidth;
        var centre = e.a.position + e.direction * ((from + to) * 0.5f) + e.right * (side * (hw + pw * 0.5f));
        var size = new Vector2(pw, to - from);
        var b = ground.At(centre);
        Slab(b, centre, e.direction, size, CityStreets.KerbHeight, Pavement);
        var kerb = e.a.position + e.direction * ((from + to) * 0.5f) + e.right * (side * (hw + 0.12f));
        Slab(b, kerb, e.direction, new Vector2(0.24f, to - from), CityStreets.KerbHeight + 0.02f, Kerb);
        var go = new GameObject("Pavement", colliders);
        go.transform.SetPositionAndRotation(CityStreets.V3(centre) + new Vector3(0, CityStreets.KerbHeight * 0.5f, 0), Yaw(e.direction));
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(pw, CityStreets.KerbHeight, to - from));
    }

    private static void Line(MeshBuilder b, CityStreets.Edge e, float offset, float from, float to, float width, Color color)
    {
        var c = e.a.position + e.direction * ((from + to) * 0.5f) + e.right * offset;
        Flat(b, c, e.direction, new Vector2(width, to - from), MarkTop, color);
    }

    private static void Dashes(MeshBuilder b, CityStreets.Edge e, float offset, float from, float to, Color color)
    {
        for (float t = from + 2f; t + 3f < to; t += 9f)
        {
            var c = e.a.position + e.direction * (t + 1.5f) + e.right * offset;
            Flat(b, c, e.direction, new Vector2(0.14f, 3f), MarkTop, color);
        }
    }

    // Junctions ---------------------------------------------------------------------------------------

    private void Junction(CityStreets.Node n)
    {
        float half = n.clear + ApronOf(n);
        Flat(ground.At(n.position), n.position, Vector2.UnitY, new Vector2(half * 2, half * 2), RoadTop + 0.002f, Asphalt);
        var b = details.At(n.position);
        foreach (var arm in n.arms)
        {
            // Stop line across the lanes coming in, at the end of the street piece.
            var inRight = new Vector2(-arm.direction.Y, arm.direction.X);
            float hw = arm.edge.halfWidth;
            var c = n.position + arm.direction * (n.clear + 0.3f) + inRight * (hw * 0.5f);
            if (n.kind != CityStreets.NodeKind.Signal) continue;
            Flat(b, c, arm.direction, new Vector2(hw - 0.4f, 0.45f), MarkTop, Marking);
            SignalHead(b, n, arm, inRight);
        }
    }

    /// <summary>A pole at the kerb on the right of the lanes coming in, with a mast reaching over them and a head facing the drivers.</summary>
    private void SignalHead(MeshBuilder b, CityStreets.Node n, CityStreets.Arm arm, Vector2 inRight)
    {
        float hw = arm.edge.halfWidth;
        var pole = n.position + arm.direction * (n.clear + 1.2f) + inRight * (hw + 0.8f);
        var dark = Color.Hex("#2B2B2E");
        Box(b, pole, arm.direction, new Vector3(0.22f, 5.6f, 0.22f), 2.8f, Color.Hex("#5A5E63"));
        var mastEnd = pole - inRight * (hw * 0.55f);
        Box(b, (pole + mastEnd) * 0.5f, inRight, new Vector3(0.14f, 0.14f, hw * 0.55f), 5.5f, Color.Hex("#5A5E63"));
        var head = mastEnd + arm.direction * 0.1f;
        Box(b, head, arm.direction, new Vector3(0.55f, 1.5f, 0.35f), 4.9f, dark);
        // A second head low on the pole for the car at the front of the queue.
        Box(b, pole + arm.direction * 0.2f, arm.direction, new Vector3(0.45f, 1.2f, 0.3f), 2.6f, dark);
        foreach (var (at, y) in new[] { (head, 4.9f), (pole + arm.direction * 0.2f, 2.6f) })
        {
            var face = at + arm.direction * 0.2f;
            for (int k = -1; k <= 1; k++) Box(b, face, arm.direction, new Vector3(0.3f, 0.3f, 0.04f), y + k * 0.42f, Color.Hex("#1A1A1C"));
            _lampMesh ??= Primitives.Box(Color.white);
            var lampObject = new GameObject("Signal Lamp", _lamps!.transform);
            lampObject.transform.SetPositionAndRotation(Vector3.Zero, Yaw(arm.direction));
            lampObject.transform.localScale = new Vector3(0.3f, 0.3f, 0.06f);
            var lamp = lampObject.AddComponent<MeshRenderer>(r => { r.mesh = _lampMesh; r.emissive = true; });
            var p = CityStreets.V3(face + arm.direction * 0.03f);
            _lamps.Add(n.signal!, arm.group, lamp, p + new Vector3(0, y + 0.42f, 0), p + new Vector3(0, y, 0), p + new Vector3(0, y - 0.42f, 0));
        }
    }

    private void Roundabout(CityStreets.Node n)
    {
        float outer = n.ringRadius + CityStreets.LaneWidth * 0.5f + CityStreets.Shoulder + 1.2f;
        var g = ground.At(n.position);
        var centre = CityStreets.V3(n.position);
        g.AddCylinder(Matrix4x4.CreateScale(n.clear * 2f, 0.04f, n.clear * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, RoadTop - 0.02f, 0)), Asphalt, 40);
        // A cobbled apron round the island that a trailer's inner wheels may run over, then the island itself.
        float apron = n.ringRadius - CityStreets.LaneWidth * 0.5f - 0.3f;
        float island = n.ringRadius - CityStreets.LaneWidth * 0.5f - 3.5f;
        g.AddCylinder(Matrix4x4.CreateScale(apron * 2f, 0.06f, apron * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.03f, 0)), Color.Hex("#8E7E6A"), 40);
        g.AddCylinder(Matrix4x4.CreateScale(island * 2f + 0.5f, 0.2f, island * 2f + 0.5f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.1f, 0)), Kerb, 32);
        g.AddCylinder(Matrix4x4.CreateScale(island * 2f, 0.26f, island * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.13f, 0)), Grass, 32);
        // A fountain in the middle.
        g.AddCylinder(Matrix4x4.CreateScale(7f, 0.8f, 7f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.5f, 0)), Kerb, 20);
        g.AddCylinder(Matrix4x4.CreateScale(6f, 0.1f, 6f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.92f, 0)), Color.Hex("#3D86B8"), 20);
        g.AddCylinder(Matrix4x4.CreateScale(0.8f, 3.2f, 0.8f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 1.6f, 0)), Kerb, 10);
        g.AddSphere(Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 3.4f, 0)), Color.Hex("#8FC6E8"), 10, 6);
        // The island is solid: four turned squares make a sixteen-sided kerb whose corners stay inside the island.
        for (int k = 0; k < 4; k++)
        {
            var block = new GameObject("Roundabout Island", parent);
            block.transform.SetPositionAndRotation(centre + new Vector3(0, 0.5f, 0), Transform.Euler(0, k * 22.5f, 0));
            block.AddComponent<BoxCollider>(c => c.size = new Vector3(island * 1.42f, 1f, island * 1.42f));
        }

        var b = details.At(n.position);
        // Dashed edge of the ring and give-way teeth where lanes join.
        for (int i = 0; i < 48; i += 2)
        {
            float a = MathF.Tau * i / 48f;
            var p = n.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (outer - 0.6f);
            Flat(b, p, new Vector2(-MathF.Sin(a), MathF.Cos(a)), new Vector2(0.14f, 1.6f), MarkTop, Marking);
        }
        foreach (int j in streets.entries)
        {
            var lane = streets.network.lanes[j];
            var from = lane.points[0];
            var d = Vector3.Normalize(lane.points[1] - from);
            var r = new Vector2(d.Z, -d.X);
            for (int k = -3; k <= 3; k++)
            {
                var p = new Vector2(from.X, from.Z) + r * (k * 0.55f);
                Flat(b, p, new Vector2(d.X, d.Z), new Vector2(0.3f, 0.5f), MarkTop, Marking);
            }
        }
    }

    private void Zebra(CityStreets.Crossing c)
    {
        var b = details.At(c.centre);
        var across = new Vector2(c.along.Y, -c.along.X);
        for (float o = -c.halfWidth + 0.8f; o < c.halfWidth - 0.6f; o += 1.1f)
            Flat(b, c.centre + across * o, c.along, new Vector2(0.55f, 3.2f), MarkTop, Marking);
    }

    private void Drive(YardEntry y)
    {
        // The yard's drive crosses the pavement at road level.
        var gate = y.gatePoint;
        var centre = y.area.centre;
        var inward = MathF.Abs(gate.X - Math.Clamp(gate.X, y.min[0], y.max[0])) > MathF.Abs(gate.Y - Math.Clamp(gate.Y, y.min[1], y.max[1]))
            ? new Vector2(MathF.Sign(centre.X - gate.X), 0) : new Vector2(0, MathF.Sign(centre.Y - gate.Y));
        var p = gate + inward * (CityStreets.PavementWidth * 0.5f + 0.5f);
        Flat(ground.At(p), p, inward, new Vector2(16f, CityStreets.PavementWidth + 1.5f), RoadTop, Asphalt);
    }

    // Shapes -------------------------------------------------------------------------------------------

    public static Quaternion Yaw(Vector2 dir) => Transform.Euler(0, MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg, 0);

    /// <summary>A thin flat piece whose top lies at <paramref name="top"/>: <paramref name="size"/> is across by along.</summary>
    public static void Flat(MeshBuilder b, Vector2 centre, Vector2 along, Vector2 size, float top, Color color)
    {
        const float thick = 0.02f;
        Box(b, centre, along, new Vector3(size.X, thick, size.Y), top - thick * 0.5f, color);
    }

    public static void Slab(MeshBuilder b, Vector2 centre, Vector2 along, Vector2 size, float height, Color color) =>
        Box(b, centre, along, new Vector3(size.X, height, size.Y), height * 0.5f, color);

    /// <summary>A box turned so its depth runs along <paramref name="along"/>, centred at <paramref name="y"/>.</summary>
    public static void Box(MeshBuilder b, Vector2 centre, Vector2 along, Vector3 size, float y, Color color)
    {
        float yaw = MathF.Atan2(along.X, along.Y);
        b.AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre.X, y, centre.Y), color);
    }
}

/// <summary>
/// The lamps of a town's traffic signals: one glowing lamp per signal head, moved to the red, amber or green slot
/// and coloured as its group's state changes.
/// </summary>
public sealed class SignalLamps : Component
{
    private sealed class Head
    {
        public TrafficSignal signal = null!;
        public int group;
        public MeshRenderer lamp = null!;
        public Vector3 red, amber, green;
        public SignalState shown = (SignalState)(-1);
    }

    private static readonly Color Red = Color.Hex("#FF3B30"), Amber = Color.Hex("#FFB020"), Green = Color.Hex("#3DDC84");
    private readonly List<Head> _heads = new();

    public int count => _heads.Count;

    public void Add(TrafficSignal signal, int group, MeshRenderer lamp, Vector3 red, Vector3 amber, Vector3 green) =>
        _heads.Add(new Head { signal = signal, group = group, lamp = lamp, red = red, amber = amber, green = green });

    /// <summary>The state a head shows now (for tests and the screenshot of a junction).</summary>
    public SignalState StateOf(int i) => _heads[i].shown;

    protected override void LateUpdate()
    {
        foreach (var h in _heads)
        {
            var state = h.signal.StateOf(h.group);
            if (state == h.shown) continue;
            h.shown = state;
            h.lamp.transform.localPosition = state switch { SignalState.Green => h.green, SignalState.Amber => h.amber, _ => h.red };
            h.lamp.tint = state switch { SignalState.Green => Green, SignalState.Amber => Amber, _ => Red };
        }
    }
}
