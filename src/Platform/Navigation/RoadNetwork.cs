using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// One lane of a road network: a polyline driven from its first point to its last, the lanes a car may take on
/// from its end, and what governs that end: a signal (the last point is the stop line) or a give-way line in front
/// of a priority road (a roundabout's ring).
/// </summary>
public sealed class TrafficLane
{
    public readonly List<Vector3> points = new();
    /// <summary>Indices of the lanes that start where this one ends (the turns at a junction).</summary>
    public readonly List<int> next = new();
    public TrafficSignal? signal;
    /// <summary>The signal's group that lets this lane go.</summary>
    public int signalGroup;
    /// <summary>Cars yield at the end to cars on <see cref="priority"/> lanes coming up to the same point.</summary>
    public bool giveWay;
    /// <summary>A lane that others give way to (the roundabout's ring).</summary>
    public bool priority;
    /// <summary>Cars are placed here when traffic starts (not the short links inside junctions).</summary>
    public bool spawnable = true;
    /// <summary>Metres per second through tight turns; 0 leaves each car its own pace.</summary>
    public float speedLimit;

    private float[] _along = [];

    public float length { get; private set; }

    /// <summary>Works out the lengths; call once the points are in.</summary>
    public void Seal()
    {
        _along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) _along[i] = _along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        length = points.Count > 0 ? _along[^1] : 0;
    }

    /// <summary>The point <paramref name="s"/> metres from the start and the way the lane runs there.</summary>
    public (Vector3 position, Vector3 direction) Sample(float s)
    {
        if (points.Count == 1) return (points[0], Vector3.UnitZ);
        s = Math.Clamp(s, 0, length);
        int lo = 0, hi = _along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_along[mid] <= s) lo = mid; else hi = mid;
        }
        var a = points[lo]; var b = points[hi];
        float seg = _along[hi] - _along[lo];
        var dir = seg > 1e-5f ? (b - a) / seg : Vector3.UnitZ;
        return (a + dir * (s - _along[lo]), dir);
    }

    public Vector3 end => points[^1];
}

/// <summary>
/// The lights of one junction: the groups take turns at green, each followed by amber and a moment of red all
/// round. Every approach has its own group, so no two green streams cross.
/// </summary>
public sealed class TrafficSignal
{
    public int groups = 4;
    public float greenSeconds = 9f;
    public float amberSeconds = 2.5f;
    public float allRedSeconds = 1.5f;
    /// <summary>Seconds into the cycle (junctions start out of step with each other).</summary>
    public float clock;

    public float cycle => groups * (greenSeconds + amberSeconds + allRedSeconds);

    public void Advance(float dt) => clock = (clock + dt) % MathF.Max(0.01f, cycle);

    /// <summary>Seconds before <paramref name="group"/>'s light turns red (0 while it is red).</summary>
    public float SecondsToRed(int group)
    {
        float slot = greenSeconds + amberSeconds + allRedSeconds;
        int active = (int)(clock / slot) % Math.Max(1, groups);
        return active != group ? 0 : MathF.Max(0, greenSeconds + amberSeconds - (clock - active * slot));
    }

    public SignalState StateOf(int group)
    {
        float slot = greenSeconds + amberSeconds + allRedSeconds;
        int active = (int)(clock / slot) % Math.Max(1, groups);
        if (active != group) return SignalState.Red;
        float t = clock - active * slot;
        return t < greenSeconds ? SignalState.Green : t < greenSeconds + amberSeconds ? SignalState.Amber : SignalState.Red;
    }
}

public enum SignalState { Red, Amber, Green }

/// <summary>The lanes and signals that traffic drives.</summary>
public sealed class RoadNetwork
{
    public readonly List<TrafficLane> lanes = new();
    public readonly List<TrafficSignal> signals = new();

    public int Add(TrafficLane lane)
    {
        lane.Seal();
        lanes.Add(lane);
        return lanes.Count - 1;
    }

    /// <summary>A closed loop of one lane that leads back into itself.</summary>
    public int AddLoop(IEnumerable<Vector3> points)
    {
        var lane = new TrafficLane();
        lane.points.AddRange(points);
        if (lane.points.Count > 1) lane.points.Add(lane.points[0]);
        int i = Add(lane);
        lane.next.Add(i);
        return i;
    }
}
