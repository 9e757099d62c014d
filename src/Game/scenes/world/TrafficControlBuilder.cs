using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// What the traffic network puts on a town's streets: signal heads on masts and poles at every signalled approach,
/// with lamps that show their group's state; zebra crossings; give-way teeth where lanes join a roundabout's ring
/// and the ring's dashed outer edge. The masts and markings are the same for every level; the lamps follow the
/// signals of one level's streets (<see cref="Lamps"/>).
/// </summary>
public sealed class TrafficControlBuilder(CityStreets streets, ChunkedMeshes details, SolidBoxes solids)
{
    // Just above the road surface (its ribbons lie 7 cm up, junctions 7.5 cm).
    private const float MarkTop = 0.095f;
    private static readonly Color Marking = RoadBuilder.Marking;
    private static readonly Color Mast = Color.Hex("#5A5E63"), Housing = Color.Hex("#2B2B2E"), Visor = Color.Hex("#1A1A1C");

    private static Mesh? _lampMesh;

    public void Build()
    {
        foreach (var n in streets.nodes)
        {
            if (n.kind == CityStreets.NodeKind.Roundabout) GiveWay(n);
            if (n.kind != CityStreets.NodeKind.Signal) continue;
            foreach (var arm in n.arms) SignalHead(details.At(n.position), n, arm);
        }
        foreach (var c in streets.crossings) Zebra(c);
    }

    /// <summary>The lamps of every signal head of <paramref name="streets"/>, showing its signals' states.</summary>
    public static SignalLamps Lamps(CityStreets streets, Transform parent)
    {
        var lamps = new GameObject("Traffic Signals", parent).AddComponent<SignalLamps>();
        _lampMesh ??= Primitives.Box(Color.white);
        foreach (var n in streets.nodes.Where(n => n.kind == CityStreets.NodeKind.Signal))
            foreach (var arm in n.arms)
                foreach (var (face, y) in Place(n, arm).heads)
                {
                    var lampObject = new GameObject("Signal Lamp", lamps.transform);
                    lampObject.transform.SetPositionAndRotation(Vector3.Zero, TownShapes.Yaw(arm.direction));
                    lampObject.transform.localScale = new Vector3(0.3f, 0.3f, 0.06f);
                    var lamp = lampObject.AddComponent<MeshRenderer>(r => { r.mesh = _lampMesh; r.emissive = true; });
                    var p = CityStreets.V3(face + arm.direction * 0.03f);
                    lamps.Add(n.signal!, arm.group, lamp, p + new Vector3(0, y + 0.42f, 0), p + new Vector3(0, y, 0), p + new Vector3(0, y - 0.42f, 0));
                }
        return lamps;
    }

    /// <summary>
    /// Where an approach's signal stands: a pole at the kerb on the right of the lanes coming in, a mast reaching
    /// over them, and the faces of the head at the mast's end and of a second one low on the pole.
    /// </summary>
    private static (Vector2 pole, Vector2 mastEnd, (Vector2 face, float y)[] heads) Place(CityStreets.Node n, CityStreets.Arm arm)
    {
        var inRight = new Vector2(-arm.direction.Y, arm.direction.X);
        float hw = arm.edge.halfWidth;
        var pole = n.position + arm.direction * (n.clear + 1.2f) + inRight * (hw + 0.8f);
        var mastEnd = pole - inRight * (hw * 0.55f);
        return (pole, mastEnd, [(mastEnd + arm.direction * 0.3f, 4.9f), (pole + arm.direction * 0.4f, 2.6f)]);
    }

    private void SignalHead(MeshBuilder b, CityStreets.Node n, CityStreets.Arm arm)
    {
        var (pole, mastEnd, heads) = Place(n, arm);
        var inRight = new Vector2(-arm.direction.Y, arm.direction.X);
        TownShapes.Box(b, pole, arm.direction, new Vector3(0.22f, 5.6f, 0.22f), 2.8f, Mast);
        solids.Trunk(CityStreets.V3(pole), 0.16f, 5.6f);
        TownShapes.Box(b, (pole + mastEnd) * 0.5f, inRight, new Vector3(0.14f, 0.14f, arm.edge.halfWidth * 0.55f), 5.5f, Mast);
        TownShapes.Box(b, mastEnd + arm.direction * 0.1f, arm.direction, new Vector3(0.55f, 1.5f, 0.35f), 4.9f, Housing);
        // The second head, low on the pole, is for the car at the front of the queue.
        TownShapes.Box(b, pole + arm.direction * 0.2f, arm.direction, new Vector3(0.45f, 1.2f, 0.3f), 2.6f, Housing);
        foreach (var (face, y) in heads)
            for (int k = -1; k <= 1; k++) TownShapes.Box(b, face, arm.direction, new Vector3(0.3f, 0.3f, 0.04f), y + k * 0.42f, Visor);
    }

    private void GiveWay(CityStreets.Node n)
    {
        var b = details.At(n.position);
        float outer = n.ringRadius + CityStreets.LaneWidth * 0.5f + 2.2f;
        for (int i = 0; i < 48; i += 2)
        {
            float a = MathF.Tau * i / 48f;
            var p = n.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (outer - 0.6f);
            TownShapes.Flat(b, p, new Vector2(-MathF.Sin(a), MathF.Cos(a)), new Vector2(0.14f, 1.6f), MarkTop, Marking);
        }
        foreach (int j in streets.entries)
        {
            var lane = streets.network.lanes[j];
            var from = lane.points[0];
            if (Vector2.Distance(new Vector2(from.X, from.Z), n.position) > n.clear + 1f) continue;
            var d = Vector3.Normalize(lane.points[1] - from);
            var r = new Vector2(d.Z, -d.X);
            for (int k = -3; k <= 3; k++)
            {
                var p = new Vector2(from.X, from.Z) + r * (k * 0.55f);
                TownShapes.Flat(b, p, new Vector2(d.X, d.Z), new Vector2(0.3f, 0.5f), MarkTop, Marking);
            }
        }
    }

    private void Zebra(CityStreets.Crossing c)
    {
        var b = details.At(c.centre);
        var across = new Vector2(c.along.Y, -c.along.X);
        for (float o = -c.halfWidth + 0.8f; o < c.halfWidth - 0.6f; o += 1.1f)
            TownShapes.Flat(b, c.centre + across * o, c.along, new Vector2(0.55f, 3.2f), MarkTop, Marking);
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
