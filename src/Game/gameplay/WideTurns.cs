using System.Numerics;
using Platform.Navigation;

namespace Game.gameplay;

/// <summary>
/// A rig's line through the turns at signalled junctions: the cab swings out, away from the corner, so the
/// trailer, which cuts inside the cab's track, keeps clear of the kerb's corner and of the cars waiting at the
/// stop line of the street it turns into, and the hitch does not fold up to its stop in a tight corner. The line
/// keeps one point for each point of the lane route, so a driver can follow the one and watch the other at the
/// same index.
/// </summary>
public static class WideTurns
{
    /// <summary>Spacing of the points laid through a turn and along the straights before and after it.</summary>
    private const float TurnStep = 1f, Step = 2f;

    /// <summary>
    /// The lane route with extra points where the swing needs them (<paramref name="lanes"/>) and the rig's line
    /// beside it (<paramref name="rig"/>). Through a left turn the cab swings right by <paramref name="leftSwing"/>,
    /// deeper into the junction and on to the far kerb; through a right turn it swings left by
    /// <paramref name="rightSwing"/>, which widens the tight corner. The swing eases out over the turn's first half and
    /// back onto the lane over <paramref name="tail"/> metres after it.
    /// </summary>
    public static (List<Vector3> lanes, List<Vector3> rig) Plan(IReadOnlyList<Vector3> route, RoadNetwork network, float leftSwing, float rightSwing, float tail)
    {
        var turns = Turns(network);
        var sides = new int[route.Count];
        for (int i = 0; i < route.Count; i++) sides[i] = TurnAt(route, i, turns);
        var alongRoute = Along(route);

        var lanes = new List<Vector3>();
        // Per point: +1 on a left turn (the swing goes right), -1 on a right turn, 0 elsewhere.
        var side = new List<int>();
        for (int i = 0; i < route.Count; i++)
        {
            // Near a turn the points lie close, so the swing eases in and out smoothly.
            if (i > 0 && NearATurn(alongRoute, sides, alongRoute[i - 1], tail))
            {
                var from = route[i - 1];
                float step = sides[i] != 0 && sides[i - 1] != 0 ? TurnStep : Step;
                int pieces = (int)MathF.Floor(Flat(route[i] - from).Length() / step);
                for (int k = 1; k < pieces; k++)
                {
                    lanes.Add(Vector3.Lerp(from, route[i], k / (float)pieces));
                    side.Add(sides[i] == sides[i - 1] ? sides[i] : 0);
                }
            }
            lanes.Add(route[i]);
            side.Add(sides[i]);
        }

        var along = Along(lanes);
        var rig = new List<Vector3>(lanes.Count);
        for (int i = 0; i < lanes.Count; i++)
        {
            float share = Share(i, along, side, tail);
            float swing = share > 0 ? leftSwing : rightSwing;
            rig.Add(share == 0 ? lanes[i] : lanes[i] + Right(lanes, i) * (swing * share));
        }
        return (lanes, rig);
    }

    private static float[] Along(IReadOnlyList<Vector3> points)
    {
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Flat(points[i] - points[i - 1]).Length();
        return along;
    }

    /// <summary>Whether a turn point lies less than <paramref name="tail"/> metres behind <paramref name="from"/> or anywhere ahead of it up to the next point.</summary>
    private static bool NearATurn(float[] along, int[] sides, float from, float tail)
    {
        for (int k = 0; k < sides.Length; k++)
            if (sides[k] != 0 && along[k] > from - tail && along[k] <= from + 1e-3f) return true;
        return false;
    }

    /// <summary>
    /// The signed share of the swing point <paramref name="i"/> takes (positive: to the right): easing in over a
    /// turn's first half, full to its end, easing out over the tail.
    /// </summary>
    private static float Share(int i, float[] along, List<int> side, float tail)
    {
        if (side[i] != 0)
        {
            int start = i;
            while (start > 0 && side[start - 1] == side[i]) start--;
            int end = i;
            while (end + 1 < side.Count && side[end + 1] == side[i]) end++;
            float half = MathF.Max(0.1f, (along[end] - along[start]) * 0.5f);
            return side[i] * Smooth((along[i] - along[start]) / half);
        }
        for (int k = i - 1; k >= 0 && along[i] - along[k] <= tail; k--)
            if (side[k] != 0) return side[k] * Smooth(1 - (along[i] - along[k]) / tail);
        return 0;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The right-hand side of the route at point <paramref name="i"/>, on the ground.</summary>
    private static Vector3 Right(List<Vector3> points, int i)
    {
        var d = Flat(points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)]);
        if (d.LengthSquared() < 1e-6f) return Vector3.Zero;
        d = Vector2.Normalize(d);
        return new Vector3(d.Y, 0, -d.X);
    }

    /// <summary>The links that turn across signalled junctions, and left at the others, each with +1 for a left turn and -1 for a right one.</summary>
    private static List<(TrafficLane link, int side)> Turns(RoadNetwork network)
    {
        var turns = new List<(TrafficLane, int)>();
        foreach (var lane in network.lanes)
        {
            // Street lanes only: the roundabout's ring and the lanes onto it have their own lines.
            if (lane.priority || lane.giveWay) continue;
            foreach (int n in lane.next)
            {
                var link = network.lanes[n];
                if (link.points.Count < 3 || link.priority) continue;
                var a = Flat(link.points[1] - link.points[0]);
                var b = Flat(link.points[^1] - link.points[^2]);
                // Seen from above with x to the right of z, a right turn runs clockwise.
                float cross = a.Y * b.X - a.X * b.Y;
                if (MathF.Abs(cross) <= 0.3f * a.Length() * b.Length()) continue;
                // Away from signals only left turns swing: a right one would swing out towards the cars coming the other way.
                int side = cross > 0 ? -1 : 1;
                if (lane.signal != null || side > 0) turns.Add((link, side));
            }
        }
        return turns;
    }

    /// <summary>The side of the turn that route point <paramref name="i"/> and the route on one side of it run along (0: none).</summary>
    private static int TurnAt(IReadOnlyList<Vector3> route, int i, List<(TrafficLane link, int side)> turns)
    {
        foreach (var (link, side) in turns)
        {
            if (!On(route[i], link)) continue;
            // A straight line across the junction may pass a turn's curve at one point; along it, it does not.
            foreach (int j in new[] { i - 1, i + 1 })
                if (j >= 0 && j < route.Count && On(route[j], link) && On((route[i] + route[j]) * 0.5f, link)) return side;
        }
        return 0;
    }

    private static bool On(Vector3 p, TrafficLane lane)
    {
        var q = Flat(p);
        for (int i = 0; i + 1 < lane.points.Count; i++)
            if (CityStreetWatch.DistanceToSegment(q, Flat(lane.points[i]), Flat(lane.points[i + 1])) < 0.3f) return true;
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
