using System.Numerics;
using Platform.Navigation;

namespace Game.scenes.world;

/// <summary>
/// Finds a truck's way along the town's lanes: from a yard gate onto the nearest street lane, through the
/// junctions and round the roundabout, to the lane that passes the next gate. The result is the line the navigation
/// arrow and the automated driver follow.
/// </summary>
public sealed class CityRoutePlanner(RoadNetwork network)
{
    /// <summary>The lane points from <paramref name="from"/> through each of <paramref name="via"/> to <paramref name="to"/>; empty when there is no way.</summary>
    public List<Vector3> Plan(Vector2 from, IReadOnlyList<Vector2> via, Vector2 to)
    {
        var stops = new List<Vector2> { from };
        stops.AddRange(via);
        stops.Add(to);
        var route = new List<Vector3>();
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            var leg = Leg(stops[i], stops[i + 1]);
            if (leg.Count == 0) return new List<Vector3>();
            if (route.Count > 0 && Vector3.Distance(route[^1], leg[0]) < 0.5f) leg.RemoveAt(0);
            route.AddRange(leg);
        }
        return route;
    }

    private List<Vector3> Leg(Vector2 from, Vector2 to)
    {
        var starts = NearLanes(from);
        var ends = NearLanes(to);
        List<Vector3>? best = null;
        float bestCost = float.MaxValue;
        foreach (var (ls, ss) in starts)
            foreach (var (le, se) in ends)
            {
                var lanes = Search(ls, ss, le, se, out float cost);
                if (lanes == null || cost >= bestCost) continue;
                bestCost = cost;
                best = Points(lanes, ss, se);
            }
        return best ?? new List<Vector3>();
    }

    /// <summary>Street lanes passing within reach of a kerb point, with the distance along each where it is closest.</summary>
    private List<(int lane, float s)> NearLanes(Vector2 p)
    {
        var found = new List<(int, float, float)>();
        for (int i = 0; i < network.lanes.Count; i++)
        {
            var lane = network.lanes[i];
            if (!lane.spawnable) continue;
            var (s, d) = Closest(lane, p);
            if (d < 10f) found.Add((i, s, d));
        }
        return found.Select(f => (f.Item1, f.Item2)).ToList();
    }

    private static (float s, float distance) Closest(TrafficLane lane, Vector2 p)
    {
        float bestS = 0, bestD = float.MaxValue, along = 0;
        for (int i = 0; i + 1 < lane.points.Count; i++)
        {
            var a = Flat(lane.points[i]); var b = Flat(lane.points[i + 1]);
            var ab = b - a;
            float len = ab.Length();
            float t = len < 1e-4f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0, 1);
            float d = Vector2.Distance(a + ab * t, p);
            if (d < bestD) { bestD = d; bestS = along + t * len; }
            along += len;
        }
        return (bestS, bestD);
    }

    /// <summary>Shortest chain of lanes from lane <paramref name="a"/> at <paramref name="sa"/> to lane <paramref name="b"/> at <paramref name="sb"/>.</summary>
    private List<int>? Search(int a, float sa, int b, float sb, out float cost)
    {
        cost = float.MaxValue;
        if (a == b && sb > sa) { cost = sb - sa; return [a]; }
        var dist = new Dictionary<int, float>();
        var back = new Dictionary<int, int>();
        var queue = new PriorityQueue<int, float>();
        float first = network.lanes[a].length - sa;
        foreach (int n in network.lanes[a].next) Relax(n, a, first);
        while (queue.TryDequeue(out int lane, out float d))
        {
            if (d > dist[lane]) continue;
            if (lane == b)
            {
                cost = d + sb;
                var chain = new List<int> { b };
                for (int l = b; back.TryGetValue(l, out int prev); l = prev)
                {
                    chain.Add(prev);
                    if (prev == a && chain.Count > 1) break;
                }
                chain.Reverse();
                return chain;
            }
            float through = d + network.lanes[lane].length;
            foreach (int n in network.lanes[lane].next) Relax(n, lane, through);
        }
        return null;

        void Relax(int lane, int from, float d)
        {
            if (dist.TryGetValue(lane, out float known) && known <= d) return;
            dist[lane] = d;
            back[lane] = from;
            queue.Enqueue(lane, d);
        }
    }

    private List<Vector3> Points(List<int> lanes, float sa, float sb)
    {
        var points = new List<Vector3>();
        for (int k = 0; k < lanes.Count; k++)
        {
            var lane = network.lanes[lanes[k]];
            float s0 = k == 0 ? sa : 0, s1 = k == lanes.Count - 1 ? sb : lane.length;
            // Straight lanes are cut into 12 m pieces, curves into 3 m ones, so the line on the map and the driver's look-ahead stay smooth.
            int pieces = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / (lane.points.Count > 2 ? 3f : 12f)));
            for (int i = 0; i <= pieces; i++)
            {
                var p = lane.Sample(s0 + (s1 - s0) * i / pieces).position;
                if (points.Count == 0 || Vector3.Distance(points[^1], p) > 0.5f) points.Add(p);
            }
        }
        return points;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
