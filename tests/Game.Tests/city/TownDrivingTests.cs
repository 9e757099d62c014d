using System.Numerics;
using Game.gameplay;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;

namespace Game.Tests.city;

/// <summary>The rig's line through junction turns and the count of red signals passed, on a small hand-made junction.</summary>
public sealed class TownDrivingTests
{
    private const float LeftSwing = 2f, RightSwing = 1f, Tail = 15f;

    /// <summary>
    /// An approach north to a signalled line at z = -10, then a left turn to the west, a right turn to the east or
    /// straight on, each followed by 80 m of street; the route laid like the town's planner lays it.
    /// </summary>
    private static (RoadNetwork network, List<Vector3> route) Junction(string turn)
    {
        var net = new RoadNetwork();
        var signal = new TrafficSignal();
        net.signals.Add(signal);
        var approach = new TrafficLane { signal = signal, points = { new Vector3(0, 0, -70), new Vector3(0, 0, -10) } };
        int a = net.Add(approach);
        var exits = new Dictionary<string, (Vector3 start, Vector3 dir)>
        {
            ["left"] = (new Vector3(-10, 0, 0), -Vector3.UnitX), ["right"] = (new Vector3(10, 0, 0), Vector3.UnitX),
            ["straight"] = (new Vector3(0, 0, 10), Vector3.UnitZ),
        };
        var route = new List<Vector3>();
        for (float z = -70; z < -10; z += 12) route.Add(new Vector3(0, 0, z));
        foreach (var (name, (start, dir)) in exits)
        {
            var link = new TrafficLane { spawnable = false };
            var p0 = approach.end;
            float reach = Vector3.Distance(p0, start) * 0.42f;
            var p1 = p0 + Vector3.UnitZ * reach; var p2 = start - dir * reach;
            for (int i = 0; i <= 10; i++)
            {
                float t = i / 10f, u = 1 - t;
                link.points.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * start);
            }
            var exit = new TrafficLane { points = { start, start + dir * 80 } };
            int l = net.Add(link), e = net.Add(exit);
            approach.next.Add(l); link.next.Add(e);
            if (name != turn) continue;
            for (int i = 0; i <= 6; i++) route.Add(link.Sample(link.length * i / 6).position);
            for (float s = 12; s <= 80; s += 12) route.Add(start + dir * s);
        }
        return (net, route);
    }

    private static Vector3 Right(List<Vector3> line, int i)
    {
        var d = line[Math.Min(i + 1, line.Count - 1)] - line[Math.Max(i - 1, 0)];
        return Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
    }

    /// <summary>How far right of the lane route the rig's line runs at the lane point nearest <paramref name="at"/>.</summary>
    private static float OffsetNear(List<Vector3> lanes, List<Vector3> rig, Vector3 at)
    {
        int i = Enumerable.Range(0, lanes.Count).MinBy(k => Vector3.Distance(lanes[k], at));
        return Vector3.Dot(rig[i] - lanes[i], Right(lanes, i));
    }

    [Theory]
    // A left turn: out to the right where it meets the new street, back on its lane past the tail.
    [InlineData("left", -10, 0, LeftSwing)]
    [InlineData("left", -10 - Tail - 6, 0, 0)]
    [InlineData("left", 0, -40, 0)]
    // A right turn: out to the left through the turn, back on its lane past the tail.
    [InlineData("right", 0, -10, 0)]
    [InlineData("right", 10, 0, -RightSwing)]
    [InlineData("right", 0, -34, 0)]
    [InlineData("right", 10 + Tail + 6, 0, 0)]
    // Straight on: the lane itself.
    [InlineData("straight", 0, 0, 0)]
    [InlineData("straight", 0, 20, 0)]
    public void A_rig_swings_wide_through_junction_turns_and_comes_back_onto_its_lane(string turn, float x, float z, float expected)
    {
        var (network, route) = Junction(turn);
        var (lanes, rig) = WideTurns.Plan(route, network, LeftSwing, RightSwing, Tail);
        Assert.Equal(lanes.Count, rig.Count);
        Assert.True(lanes.Count >= route.Count);
        Assert.All(route, p => Assert.Contains(p, lanes));
        Assert.Equal(expected, OffsetNear(lanes, rig, new Vector3(x, 0, z)), 0.05f);
        // The swing comes and goes smoothly: no step of more than 0.6 m between neighbouring points' offsets.
        for (int i = 1; i < lanes.Count; i++)
            Assert.True(MathF.Abs(Vector3.Distance(rig[i], lanes[i]) - Vector3.Distance(rig[i - 1], lanes[i - 1])) < 0.6f, $"a step in the swing at point {i}");
    }

    /// <summary>Only a front crossing the line of its own lane, the lane's way, while that light is red, counts.</summary>
    [Theory]
    [InlineData(SignalState.Red, 0f, 1f, 1)]
    [InlineData(SignalState.Green, 0f, 1f, 0)]
    [InlineData(SignalState.Red, 3.5f, 1f, 0)]    // the next lane over
    [InlineData(SignalState.Red, 0f, -1f, 0)]     // leaving the junction the other way
    public void A_red_signal_passed_is_counted_once(SignalState light, float x, float way, int expected)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var net = new RoadNetwork();
        // Two groups: the first is green for the first 9 s of the cycle, red in the second half.
        var signal = new TrafficSignal { groups = 2, clock = light == SignalState.Green ? 1f : 20f };
        net.signals.Add(signal);
        net.Add(new TrafficLane { signal = signal, signalGroup = 0, points = { new Vector3(0, 0, -60), new Vector3(0, 0, 0) } });
        Assert.Equal(light, signal.StateOf(0));
        var traffic = new GameObject(host, "Traffic").AddComponent<TrafficSystem>(t => t.carCount = 0);
        var truck = new GameObject(host, "Truck");
        truck.AddComponent<BoxCollider>(b => { b.size = new Vector3(2.5f, 2, 8); b.center = new Vector3(0, 1, 0); });
        var watch = new CityStreetWatch(traffic) { player = truck };
        var census = new GameObject(host, "Town").AddComponent<RedSignalCensus>(c => { c.watch = watch; c.network = net; });

        var yaw = Transform.Euler(0, way > 0 ? 0 : 180, 0);
        for (float z = -12; z <= 12; z += 0.25f)
        {
            truck.transform.SetPositionAndRotation(new Vector3(x, 0.7f, way > 0 ? z : -z), yaw);
            host.RunFrames(1);
        }
        Assert.Equal(expected, census.passed);
    }
}
