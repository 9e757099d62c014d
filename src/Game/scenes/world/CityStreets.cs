using System.Numerics;
using Platform.Navigation;

namespace Game.scenes.world;

/// <summary>
/// The street network that follows from a town's world file: nodes where its straight streets meet or end (each
/// taking the kind of the junction lying there: signals, a roundabout's ring, or a plain bend), the street pieces
/// between them, and the traffic lanes with their turns, signals and give-way lines, which the traffic, the
/// pedestrians, the route planner and the map read. Traffic keeps to the right; lanes are 3.5 m.
/// </summary>
public sealed class CityStreets
{
    public const float LaneWidth = 3.5f;
    /// <summary>Height of a pavement's top, where people walk and street furniture stands.</summary>
    public const float KerbHeight = RoadBuilder.PavementTop;

    public enum NodeKind { Bend, Signal, Roundabout }

    public sealed class Arm
    {
        public Edge edge = null!;
        /// <summary>Unit direction from the junction along the street.</summary>
        public Vector2 direction;
        public int group;
        public readonly List<int> incoming = new(), outgoing = new();
    }

    public sealed class Node
    {
        public Vector2 position;
        public NodeKind kind;
        public readonly List<Arm> arms = new();
        public TrafficSignal? signal;
        public float ringRadius;
        /// <summary>The world's junction at the node, if any.</summary>
        public Junction? junction;
        /// <summary>Metres from the centre where the street pieces end and the junction begins.</summary>
        public float clear;
    }

    public sealed class Edge
    {
        public Node a = null!, b = null!;
        public int lanes;
        public string street = "";
        public float halfWidth;
        public Vector2 direction => Vector2.Normalize(b.position - a.position);
        public Vector2 right => new(direction.Y, -direction.X);
        public Vector2 start => a.position + direction * a.clear;
        public Vector2 end => b.position - direction * b.clear;
        public float length => Vector2.Distance(start, end);

        /// <summary>Along the street piece, the part that carries pavement: between the junctions at its ends.</summary>
        public (float from, float to) PavedSpan()
        {
            float total = Vector2.Distance(a.position, b.position);
            return (a.junction?.radius ?? a.clear, total - (b.junction?.radius ?? b.clear));
        }
    }

    /// <summary>A zebra crossing across a street piece.</summary>
    public readonly record struct Crossing(Vector2 centre, Vector2 along, float halfWidth);

    public readonly WorldPlan plan;
    /// <summary>Width of the pavements along the streets.</summary>
    public readonly float pavement;
    public readonly List<Node> nodes = new();
    public readonly List<Edge> edges = new();
    public readonly List<Crossing> crossings = new();
    public readonly RoadNetwork network = new();
    /// <summary>The lanes that join a roundabout's ring (their ends are give-way lines).</summary>
    public readonly List<int> entries = new();

    public CityStreets(WorldPlan plan)
    {
        this.plan = plan;
        pavement = plan.Streets.Select(t => t.pavement).DefaultIfEmpty(0f).Max();
        FindNodes();
        foreach (var n in nodes) Classify(n);
        foreach (var e in edges) AddStreetLanes(e);
        foreach (var n in nodes)
        {
            if (n.kind == NodeKind.Roundabout) AddRing(n);
            else AddTurns(n);
        }
        float crossingsOver = plan.record.traffic.crossingsOver;
        foreach (var e in edges)
            if (crossingsOver > 0 && e.length > crossingsOver) crossings.Add(new Crossing((e.start + e.end) * 0.5f, e.direction, e.halfWidth));
    }

    // Junctions --------------------------------------------------------------------------------------

    private void FindNodes()
    {
        var streets = plan.Streets.Select(t => (t, a: t.path.points[0], b: t.path.points[^1])).ToList();
        var onStreet = streets.Select(_ => new List<Node>()).ToList();
        Node NodeAt(Vector2 p)
        {
            foreach (var n in nodes) if (Vector2.Distance(n.position, p) < 1f) return n;
            var node = new Node { position = p };
            nodes.Add(node);
            return node;
        }
        for (int i = 0; i < streets.Count; i++)
        {
            onStreet[i].Add(NodeAt(streets[i].a));
            onStreet[i].Add(NodeAt(streets[i].b));
            for (int j = i + 1; j < streets.Count; j++)
            {
                if (Intersect(streets[i].a, streets[i].b, streets[j].a, streets[j].b) is not { } p) continue;
                // An overpass carries one street over the other: no junction there.
                if (plan.bridges.Any(b => (b.track == streets[i].t || b.track == streets[j].t) && b.Covers(p))) continue;
                var n = NodeAt(p);
                onStreet[i].Add(n);
                onStreet[j].Add(n);
            }
        }
        for (int i = 0; i < streets.Count; i++)
        {
            var s = streets[i];
            var dir = Vector2.Normalize(s.b - s.a);
            var ordered = onStreet[i].Distinct().OrderBy(n => Vector2.Dot(n.position - s.a, dir)).ToList();
            for (int k = 0; k + 1 < ordered.Count; k++)
            {
                var e = new Edge { a = ordered[k], b = ordered[k + 1], lanes = Math.Max(1, s.t.lanes / 2), street = s.t.name, halfWidth = s.t.halfWidth };
                edges.Add(e);
                e.a.arms.Add(new Arm { edge = e, direction = dir });
                e.b.arms.Add(new Arm { edge = e, direction = -dir });
            }
        }
    }

    private static Vector2? Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a; var s = d - c;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return null;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / den;
        float u = (ac.X * r.Y - ac.Y * r.X) / den;
        const float slack = 0.001f;
        if (t < -slack || t > 1 + slack || u < -slack || u > 1 + slack) return null;
        return a + r * t;
    }

    /// <summary>The junction a node lies on takes its kind and where its lanes end; a node without one is a bend just clear of the widest street.</summary>
    private void Classify(Node n)
    {
        var j = plan.junctions.FirstOrDefault(j => Vector2.Distance(j.centre, n.position) < 1f);
        n.junction = j;
        for (int i = 0; i < n.arms.Count; i++) n.arms[i].group = i;
        n.clear = j?.stopLine ?? n.arms.Max(a => a.edge.halfWidth) + 1f;
        if (j?.kind == "roundabout")
        {
            n.kind = NodeKind.Roundabout;
            // The ring's lane runs round the island beyond its apron.
            n.ringRadius = j.island + j.apron + LaneWidth * 0.5f;
        }
        else if (j?.kind == "signals")
        {
            n.kind = NodeKind.Signal;
            var t = plan.record.traffic;
            n.signal = new TrafficSignal { groups = n.arms.Count, greenSeconds = t.greenSeconds, amberSeconds = t.amberSeconds, allRedSeconds = t.allRedSeconds };
            network.signals.Add(n.signal);
        }
        else n.kind = NodeKind.Bend;
    }

    /// <summary>The arm of <paramref name="n"/> along <paramref name="e"/>.</summary>
    public static Arm ArmOf(Node n, Edge e) => n.arms.First(a => a.edge == e);

    // Lanes ------------------------------------------------------------------------------------------

    /// <summary>Distance from the street's centre line to the centre of lane <paramref name="i"/> (0 is next to the centre line).</summary>
    public static float LaneOffset(int i) => LaneWidth * (i + 0.5f);

    private void AddStreetLanes(Edge e)
    {
        foreach (bool forward in new[] { true, false })
        {
            var from = forward ? e.a : e.b; var to = forward ? e.b : e.a;
            var dir = forward ? e.direction : -e.direction;
            var right = new Vector2(dir.Y, -dir.X);
            var p0 = from.position + dir * from.clear; var p1 = to.position - dir * to.clear;
            var armFrom = ArmOf(from, e); var armTo = ArmOf(to, e);
            for (int i = 0; i < e.lanes; i++)
            {
                // A car placed on a street that leads nowhere (a dead end, an overpass to a lookout) could never leave it.
                var lane = new TrafficLane { spawnable = from.arms.Count > 1 && to.arms.Count > 1 };
                lane.points.Add(V3(p0 + right * LaneOffset(i)));
                lane.points.Add(V3(p1 + right * LaneOffset(i)));
                if (to.kind == NodeKind.Signal) { lane.signal = to.signal; lane.signalGroup = armTo.group; }
                if (to.kind == NodeKind.Roundabout) lane.giveWay = true;
                int index = network.Add(lane);
                armTo.incoming.Add(index);
                armFrom.outgoing.Add(index);
            }
        }
    }

    /// <summary>Turns across a signalled junction or round a bend: straight on lane by lane, right from the outer lane, left from the inner one.</summary>
    private void AddTurns(Node n)
    {
        foreach (var from in n.arms)
            foreach (var to in n.arms)
            {
                if (from == to) continue;
                var inDir = -from.direction;
                float cross = inDir.X * to.direction.Y - inDir.Y * to.direction.X;
                float dot = Vector2.Dot(inDir, to.direction);
                bool straight = dot > 0.85f, right = !straight && cross < 0;
                int ins = from.incoming.Count, outs = to.outgoing.Count;
                for (int i = 0; i < ins; i++)
                {
                    // Round a bend every lane keeps its place; at a signal only the outer lane turns right and the inner one left.
                    int j = Math.Min(i, outs - 1);
                    if (n.kind == NodeKind.Signal && !straight)
                    {
                        if (right ? i != ins - 1 : i != 0) continue;
                        j = right ? outs - 1 : 0;
                    }
                    Connect(from.incoming[i], to.outgoing[j], straight ? 0 : right ? 6f : 7.5f);
                }
            }
    }

    private void Connect(int fromLane, int toLane, float speedLimit)
    {
        var a = network.lanes[fromLane]; var b = network.lanes[toLane];
        var link = new TrafficLane { spawnable = false, speedLimit = speedLimit };
        Curve(link.points, a.points[^1], Dir(a, true), b.points[0], Dir(b, false));
        int index = network.Add(link);
        a.next.Add(index);
        link.next.Add(toLane);
    }

    private static Vector3 Dir(TrafficLane lane, bool atEnd)
    {
        var d = atEnd ? lane.points[^1] - lane.points[^2] : lane.points[1] - lane.points[0];
        return Vector3.Normalize(d);
    }

    private static void Curve(List<Vector3> into, Vector3 p0, Vector3 d0, Vector3 p3, Vector3 d3)
    {
        float reach = Vector3.Distance(p0, p3) * 0.42f;
        var p1 = p0 + d0 * reach; var p2 = p3 - d3 * reach;
        const int steps = 10;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            into.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }

    /// <summary>
    /// A one-lane ring driven anticlockwise seen from above, cut into arcs between the points where lanes join and
    /// leave it. Joining lanes give way to the ring.
    /// </summary>
    private void AddRing(Node n)
    {
        float r = n.ringRadius;
        // Each lane coming in joins at its own point, the inner lane first, so their paths never cross.
        var cuts = new List<(float angle, Arm arm, int lane)>();
        foreach (var arm in n.arms)
        {
            float phi = MathF.Atan2(arm.direction.Y, arm.direction.X);
            // Traffic coming in keeps to the right, which is anticlockwise of the arm; traffic leaving is clockwise of it.
            for (int i = 0; i < arm.incoming.Count; i++) cuts.Add((Wrap(phi + 0.2f + 0.2f * i), arm, i));
            cuts.Add((Wrap(phi - 0.3f), arm, -1));
        }
        cuts.Sort((x, y) => x.angle.CompareTo(y.angle));
        var arcs = new List<int>();
        for (int k = 0; k < cuts.Count; k++)
        {
            float a0 = cuts[k].angle, a1 = k + 1 < cuts.Count ? cuts[k + 1].angle : cuts[0].angle + MathF.Tau;
            var arc = new TrafficLane { priority = true, spawnable = false, speedLimit = 7f };
            int steps = Math.Max(3, (int)((a1 - a0) * r / 3f));
            for (int i = 0; i <= steps; i++)
            {
                float t = a0 + (a1 - a0) * i / steps;
                arc.points.Add(V3(n.position + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r));
            }
            arcs.Add(network.Add(arc));
        }
        for (int k = 0; k < cuts.Count; k++)
        {
            int arcIn = arcs[(k - 1 + cuts.Count) % cuts.Count];   // the arc that ends at this cut
            int arcOut = arcs[k];                                    // the arc that starts here
            network.lanes[arcIn].next.Add(arcOut);
            var (angle, arm, laneIndex) = cuts[k];
            var onRing = network.lanes[arcOut].points[0];
            var tangent = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            if (laneIndex >= 0)
            {
                int lane = arm.incoming[laneIndex];
                var l = network.lanes[lane];
                var join = new TrafficLane { spawnable = false, giveWay = true, speedLimit = 6f };
                Curve(join.points, l.points[^1], Dir(l, true), onRing, tangent);
                l.giveWay = false;
                int j = network.Add(join);
                l.next.Add(j);
                join.next.Add(arcOut);
                entries.Add(j);
            }
            else
                foreach (int lane in arm.outgoing)
                {
                    var l = network.lanes[lane];
                    var leave = new TrafficLane { spawnable = false, speedLimit = 7f };
                    Curve(leave.points, onRing, tangent, l.points[0], Dir(l, false));
                    int j = network.Add(leave);
                    network.lanes[arcIn].next.Add(j);
                    leave.next.Add(lane);
                }
        }
    }

    private static float Wrap(float a)
    {
        while (a < 0) a += MathF.Tau;
        while (a >= MathF.Tau) a -= MathF.Tau;
        return a;
    }

    public static Vector3 V3(Vector2 p) => new(p.X, 0, p.Y);

    // Queries ----------------------------------------------------------------------------------------

    /// <summary>Whether a point lies on a street piece or inside a junction (the paved road, not the pavement).</summary>
    public bool IsRoad(Vector2 p, float margin = 0f)
    {
        foreach (var n in nodes)
        {
            if (n.kind == NodeKind.Roundabout) { if (Vector2.Distance(p, n.position) < n.clear + margin) return true; }
            else if (MathF.Abs(p.X - n.position.X) < n.clear + margin && MathF.Abs(p.Y - n.position.Y) < n.clear + margin) return true;
        }
        foreach (var e in edges)
        {
            var d = p - e.a.position;
            float along = Vector2.Dot(d, e.direction), across = MathF.Abs(Vector2.Dot(d, e.right));
            if (along >= 0 && along <= Vector2.Distance(e.a.position, e.b.position) && across < e.halfWidth + margin) return true;
        }
        return false;
    }
}
