using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>What the town's pedestrians see of the traffic and of the player's truck.</summary>
public sealed class CityStreetWatch(TrafficSystem traffic) : IStreetWatch
{
    public GameObject? player;
    private readonly List<TrafficSystem.Circle> _truck = new();
    private List<BoxCollider> _boxes = new();
    private GameObject? _boxesOf;
    private int _frame = -1;

    /// <summary>The player's truck as circles, worked out once per frame (a list, so walking it every frame allocates nothing).</summary>
    public List<TrafficSystem.Circle> Truck(GameHost host)
    {
        if (_frame == host.Time.frameCount) return _truck;
        _frame = host.Time.frameCount;
        _truck.Clear();
        if (player == null || !player.activeInHierarchy) return _truck;
        if (_boxesOf != player) { _boxes = Footprints.SolidBoxes(player); _boxesOf = player; }
        Footprints.AddCircles(_boxes, _truck);
        return _truck;
    }

    public bool VehicleComing(Vector3 from, Vector3 to)
    {
        var a = Flat(from); var b = Flat(to);
        var mid = (a + b) * 0.5f;
        var cars = traffic.cars;
        if (traffic.isTrafficActive)
            for (int i = 0; i < cars.Count; i++) // by index: enumerating the read-only list would allocate
            {
                var car = cars[i];
                if (!car.activeInHierarchy) continue;
                var p = Flat(car.transform.position);
                if (DistanceToSegment(p, a, b) < 5f) return true;
                var heading = Flat(car.transform.forward);
                if (Vector2.Distance(p, mid) < 32f && Vector2.Dot(Vector2.Normalize(mid - p), heading) > 0.5f) return true;
            }
        if (player != null && player.activeInHierarchy)
        {
            var host = player.host;
            foreach (var c in Truck(host))
                if (DistanceToSegment(c.centre, a, b) < 6f + c.radius) return true;
            var p = Flat(player.transform.position);
            if (Vector2.Distance(p, mid) < 40f && Vector2.Dot(Vector2.Normalize(mid - p), Flat(player.transform.forward)) > 0.3f) return true;
        }
        return false;
    }

    public Vector3? TruckNear(Vector3 p, float radius)
    {
        if (player == null || !player.activeInHierarchy) return null;
        var q = Flat(p);
        Vector2? best = null; float bestD = radius;
        foreach (var c in Truck(player.host))
        {
            float d = Vector2.Distance(c.centre, q) - c.radius;
            if (d < bestD) { bestD = d; best = c.centre; }
        }
        return best is { } b ? new Vector3(b.X, p.Y, b.Y) : null;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

/// <summary>Counts the times the player's truck touches one of the town's people (it must never happen).</summary>
public sealed class PedestrianContacts : Component
{
    public CityStreetWatch? watch;
    public readonly List<Transform> people = new();
    private readonly HashSet<Transform> _touching = new();

    public int contacts { get; private set; }

    protected override void FixedUpdate()
    {
        if (watch == null) return;
        var truck = watch.Truck(Host);
        if (truck.Count == 0) return;
        foreach (var p in people)
        {
            if (!p.gameObject.activeInHierarchy) continue;
            var q = CityStreetWatch.Flat(p.position);
            bool touching = false;
            foreach (var c in truck)
                if (Vector2.Distance(c.centre, q) < c.radius + 0.3f) { touching = true; break; }
            if (touching && _touching.Add(p))
            {
                contacts++;
                Debug.LogWarning("The truck touched a pedestrian: " + p.name);
            }
            else if (!touching) _touching.Remove(p);
        }
    }
}

/// <summary>Counts the times the player's truck crosses a stop line while its light shows red.</summary>
public sealed class RedSignalCensus : Component
{
    public CityStreetWatch? watch;
    public RoadNetwork network = new();
    /// <summary>Half the width of a lane: a stop line reaches this far either side of its lane's end.</summary>
    public float laneHalfWidth = 1.75f;
    private readonly List<BoxCollider> _boxes = new();
    private GameObject? _boxesOf;
    private Vector2 _lastFront;
    private bool _hasLast;

    public int passed { get; private set; }

    protected override void FixedUpdate()
    {
        var truck = watch?.player;
        if (truck == null || !truck.activeInHierarchy) { _hasLast = false; return; }
        if (_boxesOf != truck) { _boxes.Clear(); _boxes.AddRange(Footprints.SolidBoxes(truck)); _boxesOf = truck; _hasLast = false; }
        var front = Front(truck.transform);
        if (_hasLast)
            foreach (var lane in network.lanes)
                if (lane.signal != null && lane.signal.StateOf(lane.signalGroup) == SignalState.Red && Crossed(lane, _lastFront, front, truck.transform.forward))
                {
                    passed++;
                    Debug.LogWarning($"The truck passed a red signal at {lane.end}.");
                }
        _lastFront = front;
        _hasLast = true;
    }

    /// <summary>The middle of the front of the rig (its bumper) on the ground.</summary>
    private Vector2 Front(Transform truck)
    {
        var fwd = truck.forward;
        float ahead = 0;
        foreach (var b in _boxes)
        {
            if (b == null || !b.enabled || !b.gameObject.activeInHierarchy) continue;
            var box = OrientedBox.Of(b);
            ahead = MathF.Max(ahead, Vector3.Dot(box.centre - truck.position, fwd) + box.Extent(fwd));
        }
        return CityStreetWatch.Flat(truck.position + fwd * ahead);
    }

    /// <summary>Whether the step from <paramref name="a"/> to <paramref name="b"/> crosses the lane's stop line going its way.</summary>
    private bool Crossed(TrafficLane lane, Vector2 a, Vector2 b, Vector3 heading)
    {
        var end = CityStreetWatch.Flat(lane.end);
        var dir = Vector2.Normalize(CityStreetWatch.Flat(lane.points[^1] - lane.points[^2]));
        if (Vector2.Dot(CityStreetWatch.Flat(heading), dir) < 0.3f) return false;
        if (Vector2.Dot(a - end, dir) >= 0 || Vector2.Dot(b - end, dir) < 0) return false;
        var across = new Vector2(dir.Y, -dir.X);
        return MathF.Abs(Vector2.Dot(b - end, across)) < laneHalfWidth;
    }
}

/// <summary>
/// The automated driver's manners in town, on top of its route following: it stops at the stop line on red (and
/// on amber when it can), gives way at the roundabout, keeps its distance behind cars, and waits for people in
/// its way. It only tells the driver how fast it may go (0: stop and wait); it never steers.
/// </summary>
public sealed class CityDrivingRules : Component, IAutopilotSpeedLimit
{
    private const float FrontOffset = 4.2f, Comfort = 1.6f, Corridor = 1.7f;
    /// <summary>Metres per second at a give-way line with the way clear.</summary>
    private const float GiveWaySpeed = 3.5f;
    private const float TownSpeedKmh = 40f;
    /// <summary>Seconds to spare before red that going on through an amber light must leave.</summary>
    private const float AmberMargin = 0.5f;
    /// <summary>Metres up the street that a driver pulling out of a yard looks for cars coming.</summary>
    private const float JoinLookout = 50f;
    /// <summary>Metres from a lane's line within which a rig's front stands in that lane's way.</summary>
    private const float JoinClearance = 3f;
    /// <summary>Seconds it waits on green for the junction to clear.</summary>
    private const float ClearingPatience = 6f;
    /// <summary>Metres a rig's cab swings out through left and right turns, and over how many metres it comes back onto its lane.</summary>
    private const float LeftTurnSwing = 2f, RightTurnSwing = 1f, TurnSwingTail = 15f;

    private VehicleAutopilot? _pilot;
    private TrafficSystem? _traffic;
    private VehicleController? _vehicle;
    private float _approachKmh;
    private float[] _along = [];
    private List<Vector3> _path = new();
    /// <summary>Index of the route point where it leaves a yard for the street (-1: it starts on the street).</summary>
    private int _join = -1;
    private float _joinAt;
    private float _clearingWait;
    private readonly List<(float at, TrafficLane lane)> _stops = new();
    private readonly List<TrafficSystem.Circle> _cars = new();
    private readonly List<TrafficSystem.Circle> _near = new();

    /// <summary>Why the driver is holding back now (for tests and the log): "", "signal", "give way", "car", "pedestrian".</summary>
    public string holding { get; private set; } = "";
    /// <summary>Where along the route the stop and give-way lines lie, and the speed allowed now.</summary>
    public IReadOnlyList<(float at, TrafficLane lane)> stops => _stops;
    public float allowedKmh { get; private set; }
    public float routePosition { get; private set; }

    public void Follow(VehicleAutopilot pilot, TrafficSystem traffic, RoadNetwork network)
    {
        _pilot = pilot; _traffic = traffic;
        _vehicle = GetComponent<VehicleController>();
        if (!pilot.speedLimits.Contains(this)) pilot.speedLimits.Add(this);
        // A rig swings wide through left turns; what lies in its way is still looked for along its lane.
        // (The trailer is on but not yet hitched when the truck spawns.)
        if (_vehicle != null && _vehicle.GetComponentsInChildren<TrailerController>().Count > 0)
        {
            var (lanes, rig) = WideTurns.Plan(pilot.route, network, LeftTurnSwing, RightTurnSwing, TurnSwingTail);
            _path = lanes;
            pilot.route.Clear();
            pilot.route.AddRange(rig);
        }
        else _path = new List<Vector3>(pilot.route);
        var route = _path;
        _along = new float[route.Count];
        for (int i = 1; i < route.Count; i++) _along[i] = _along[i - 1] + Vector2.Distance(CityStreetWatch.Flat(route[i - 1]), CityStreetWatch.Flat(route[i]));
        _stops.Clear();
        // Stop lines and give-way lines that the route runs through, with where along it they are.
        foreach (var lane in network.lanes)
        {
            if (lane.signal == null && !lane.giveWay) continue;
            var end = CityStreetWatch.Flat(lane.end);
            var dir = Vector2.Normalize(CityStreetWatch.Flat(lane.points[^1] - lane.points[^2]));
            for (int i = 0; i + 1 < route.Count; i++)
            {
                var a = CityStreetWatch.Flat(route[i]); var b = CityStreetWatch.Flat(route[i + 1]);
                if ((b - a).LengthSquared() < 1e-4f || Vector2.Dot(Vector2.Normalize(b - a), dir) < 0.9f) continue;
                if (CityStreetWatch.DistanceToSegment(end, a, b) > 1.6f) continue;
                float t = Math.Clamp(Vector2.Dot(end - a, b - a) / (b - a).LengthSquared(), 0, 1);
                _stops.Add((_along[i] + t * Vector2.Distance(a, b), lane));
                break;
            }
        }
        _stops.Sort((x, y) => x.at.CompareTo(y.at));
        // Where a route that starts off the street (in a yard) first meets a lane.
        // Where a route that starts off the street (in a yard) first meets a lane, and how far along it the rig
        // would first stand in a lane's way: it waits short of that, out of the way of the cars it waits for.
        _join = -1;
        if (!OnStreet(route[0], network, 0.5f))
            for (int i = 1; i < route.Count; i++)
                if (OnStreet(route[i], network, 0.5f)) { _join = i; break; }
        if (_join > 0)
        {
            float len = Vector3.Distance(route[_join - 1], route[_join]);
            float t = 0;
            while (t < 1 && !OnStreet(Vector3.Lerp(route[_join - 1], route[_join], t), network, JoinClearance)) t += 0.05f;
            _joinAt = _along[_join - 1] + MathF.Min(t, 1) * len;
        }
    }

    /// <summary>Town speed, and less (down to a stop) for what lies ahead on the route.</summary>
    public float SpeedLimitKmh(VehicleAutopilot pilot)
    {
        if (pilot != _pilot || _vehicle == null || _traffic == null || !isActiveAndEnabled || _path.Count < 2) return float.PositiveInfinity;
        float speed = MathF.Max(0, _vehicle.forwardSpeed);
        float here = Along() + FrontOffset;
        float room = float.MaxValue;
        _approachKmh = TownSpeedKmh;
        holding = "";

        foreach (var (at, lane) in _stops)
        {
            float d = at - here - 1f;
            if (d < -1.5f) continue;
            bool stop = false;
            if (lane.signal != null)
            {
                // On amber it goes on only when the front is over the line well before red; otherwise it stops, harder than usual if need be.
                var state = lane.signal.StateOf(lane.signalGroup);
                stop = state == SignalState.Red || (state == SignalState.Amber && d + 1f > speed * (lane.signal.SecondsToRed(lane.signalGroup) - AmberMargin));
                // On green it still lets a car that is clearing the junction get out of the way first, for a while: a
                // car stuck there behind one that waits for the truck would never clear it.
                if (!stop && state == SignalState.Green && d < 15f && d > speed * speed / (2f * Comfort) && _clearingWait < ClearingPatience
                    && _traffic.IsCrossingJunction(lane.signal, lane.signalGroup))
                {
                    stop = true;
                    _clearingWait += Time.fixedDeltaTime;
                }
                else if (state != SignalState.Green) _clearingWait = 0;
            }
            else if (lane.giveWay)
            {
                stop = _traffic.IsPriorityTrafficNear(lane.end);
                // A give-way line is approached slowly even when the ring is clear.
                float slow = MathF.Sqrt(GiveWaySpeed * GiveWaySpeed + 2f * Comfort * MathF.Max(0, d));
                if (!stop && slow * 3.6f < _approachKmh) { _approachKmh = slow * 3.6f; }
            }
            if (stop) { room = d; holding = lane.signal != null ? "signal" : "give way"; }
            break;
        }

        // Pulling out of a yard, it waits for a gap in the traffic.
        if (_join > 0 && here < _joinAt + 2f && _traffic.IsCarComing(CityStreetWatch.Flat(_path[_join]), JoinLookout))
        {
            float d = _joinAt - here - 1f;
            if (d < room) { room = d; holding = "give way"; }
        }

        _cars.Clear();
        _traffic.AddCarCircles(_cars);
        float car = OnRouteAhead(here, _cars, Corridor, 35f) - 5f;
        if (car < room) { room = car; holding = "car"; }
        float person = OnRouteAhead(here, _traffic.pedestrians, 2.4f, 28f) - 4.5f;
        if (person < room) { room = person; holding = "pedestrian"; }

        // Close up to a standstill short of the mark rather than creeping: a creeping driver would think itself stuck and back up.
        float capKmh = room == float.MaxValue ? _approachKmh : MathF.Min(_approachKmh, MathF.Sqrt(2f * Comfort * MathF.Max(0, room - 2f)) * 3.6f);
        allowedKmh = capKmh;
        routePosition = here;
        return capKmh;
    }

    /// <summary>Whether <paramref name="p"/> lies within <paramref name="reach"/> metres of a street lane's line.</summary>
    private static bool OnStreet(Vector3 p, RoadNetwork network, float reach)
    {
        var q = CityStreetWatch.Flat(p);
        foreach (var lane in network.lanes)
        {
            if (!lane.spawnable) continue;
            for (int i = 0; i + 1 < lane.points.Count; i++)
                if (CityStreetWatch.DistanceToSegment(q, CityStreetWatch.Flat(lane.points[i]), CityStreetWatch.Flat(lane.points[i + 1])) < reach) return true;
        }
        return false;
    }

    /// <summary>Metres along the route to the truck.</summary>
    private float Along()
    {
        var route = _path;
        int i = Math.Min(_pilot!.segment, route.Count - 2);
        var a = CityStreetWatch.Flat(route[i]); var b = CityStreetWatch.Flat(route[i + 1]);
        var p = CityStreetWatch.Flat(transform.position);
        float len = Vector2.Distance(a, b);
        float t = len < 1e-3f ? 0 : Math.Clamp(Vector2.Dot(p - a, b - a) / (len * len), 0, 1);
        return _along[i] + t * len;
    }

    /// <summary>Metres from <paramref name="from"/> along the route to the first circle within <paramref name="corridor"/> of it.</summary>
    private float OnRouteAhead(float from, IReadOnlyList<TrafficSystem.Circle> circles, float corridor, float range)
    {
        var route = _path;
        float best = float.MaxValue;
        int i = Math.Min(_pilot!.segment, route.Count - 2);
        // Only circles within reach of the stretch looked at: a point that far along the route is no farther than
        // that from the stretch's start (every car and person of the town is asked about, every step).
        var start = CityStreetWatch.Flat(route[i]);
        float reach = from + range - _along[i] + corridor + 1f;
        _near.Clear();
        for (int k = 0; k < circles.Count; k++)
        {
            var c = circles[k];
            float r = reach + c.radius;
            if (Vector2.DistanceSquared(c.centre, start) <= r * r) _near.Add(c);
        }
        if (_near.Count == 0) return best;
        for (; i + 1 < route.Count && _along[i] < from + range; i++)
        {
            if (_along[i + 1] < from) continue;
            var a = CityStreetWatch.Flat(route[i]); var b = CityStreetWatch.Flat(route[i + 1]);
            float len = Vector2.Distance(a, b);
            foreach (var c in _near)
            {
                float t = len < 1e-3f ? 0 : Math.Clamp(Vector2.Dot(c.centre - a, b - a) / (len * len), 0, 1);
                float at = _along[i] + t * len;
                if (at < from - 1f || at > from + range) continue;
                if (Vector2.Distance(a + (b - a) * t, c.centre) < corridor + c.radius && at - from < best) best = at - from;
            }
        }
        return best;
    }

    private float OnRouteAhead(float from, List<Transform> people, float corridor, float range)
    {
        _cars.Clear();
        foreach (var p in people) if (p.gameObject.activeInHierarchy) _cars.Add(new TrafficSystem.Circle(CityStreetWatch.Flat(p.position), 0.4f));
        return OnRouteAhead(from, _cars, corridor, range);
    }
}
