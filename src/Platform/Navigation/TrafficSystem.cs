using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// City traffic on a <see cref="RoadNetwork"/>: cars drive their lanes, pick a turn at the end of each, stop at red
/// and amber signals, give way at give-way lines, keep a gap to the car ahead and stop for the player's truck and
/// for people on the road. A car the truck runs into stops for a while and sounds its horn. Each car is a kinematic
/// body the truck collides with. The level switches it on and off with <see cref="SetTrafficActive"/>;
/// <see cref="carBuilder"/> makes a car's looks (none if unset).
/// </summary>
public sealed class TrafficSystem : Component
{
    public const float CarHalfLength = 2.2f, CarHalfWidth = 0.95f;

    public RoadNetwork network = new();
    public int carCount = 40;
    /// <summary>Cruising speed in metres per second; each car keeps its own share of it.</summary>
    public float speed = 9f;
    /// <summary>Metres ahead that a car watches for obstacles.</summary>
    public float lookAhead = 18f;
    /// <summary>Bumper-to-bumper gap kept in a queue.</summary>
    public float queueGap = 2.5f;
    public float braking = 3.5f, acceleration = 2f;
    public int trafficLayer;
    public int seed = 7;
    /// <summary>Seconds a car stays put after the truck hit it.</summary>
    public float hitHoldSeconds = 5f;
    /// <summary>Metres short of a signal's stop line that the first car waits.</summary>
    public float signalSetback = 4.5f;
    /// <summary>Metres a car keeps from the player's truck ahead of it.</summary>
    public float rigBerth = 3.5f;
    /// <summary>Metres more than its berth that the truck must be off before a car that stopped for it drives on.</summary>
    public float restartBerth = 5f;
    /// <summary>Metres to the side of its path that a car looks for the truck: the circles round a rig miss its box corners and its swinging tail.</summary>
    public float rigSideMargin = 1f;
    /// <summary>Metres a car keeps from a moving truck that crosses its way (pulling out of a yard, turning).</summary>
    public float crossingRigBerth = 12f;
    /// <summary>Seconds ahead that cars look at where a moving truck is going.</summary>
    public float rigLookAheadSeconds = 1.2f;
    public AudioClip? hornClip;
    /// <summary>Builds the looks of car <c>i</c> under the given root.</summary>
    public Action<GameObject, int>? carBuilder;
    /// <summary>The player's vehicles: cars stop for them, and their colliders touching a car count as a hit.</summary>
    public readonly List<GameObject> players = new();
    /// <summary>People the cars stop for when they are on the road ahead.</summary>
    public readonly List<Transform> pedestrians = new();

    /// <summary>Raised when the truck runs into a car (once per collision).</summary>
    public event Action<GameObject>? CarHit;

    private sealed class Car
    {
        public GameObject go = null!;
        public BoxCollider box = null!;
        public int lane, nextLane;
        public float s, speed, cruise, held, hornCooldown;
        public Vector3 position, heading;
        public bool touching, waitingForPlayer;
        public AudioSource? horn;
    }

    private readonly List<Car> _cars = new();
    private readonly List<GameObject> _carObjects = new();
    private readonly List<Circle> _people = new();
    private readonly List<Circle> _playerCircles = new();
    /// <summary>The player's circles, and those of a moving truck where it will be shortly.</summary>
    private readonly List<Circle> _playerComing = new();
    private readonly List<OrientedBox> _playerBoxes = new();
    private readonly List<(Vector3 forward, bool moving)> _playerHeadings = new();
    private readonly Dictionary<GameObject, List<BoxCollider>> _solid = new();
    private readonly Dictionary<TrafficSignal, Dictionary<int, int>> _links = new();
    private List<int>[] _byLane = [];
    /// <summary>Per lane: a link across a signalled junction.</summary>
    private bool[] _acrossSignal = [];
    private System.Random _random = new(7);
    private bool _active = true;
    private bool _started;

    public IReadOnlyList<GameObject> cars => _carObjects;
    public bool isTrafficActive => _active;
    public int hits { get; private set; }

    /// <summary>A round obstacle on the ground.</summary>
    public readonly record struct Circle(Vector2 centre, float radius);

    protected override void Start()
    {
        _random = new System.Random(seed);
        _byLane = new List<int>[network.lanes.Count];
        for (int i = 0; i < _byLane.Length; i++) _byLane[i] = new List<int>();
        foreach (var s in network.signals) s.clock = (float)_random.NextDouble() * s.cycle;
        _acrossSignal = new bool[network.lanes.Count];
        foreach (var lane in network.lanes)
            if (lane.signal != null)
                foreach (int link in lane.next) _acrossSignal[link] = true;
        PlaceCars();
        _started = true;
        SetTrafficActive(_active);
    }

    private void PlaceCars()
    {
        var spawnable = Enumerable.Range(0, network.lanes.Count).Where(i => network.lanes[i].spawnable && network.lanes[i].length > 20f).ToList();
        float total = spawnable.Sum(i => network.lanes[i].length);
        if (total <= 0 || carCount <= 0) return;
        int lane = 0;
        float before = 0;
        for (int k = 0; k < carCount; k++)
        {
            float at = total * (k + 0.5f) / carCount;
            while (at > before + network.lanes[spawnable[lane]].length) before += network.lanes[spawnable[lane++]].length;
            // Keep clear of the stop line, where a car would stand over it.
            float s = Math.Clamp(at - before, 4f, network.lanes[spawnable[lane]].length - 8f);
            AddCar(spawnable[lane], s, k);
        }
    }

    private void AddCar(int lane, float s, int index)
    {
        var go = new GameObject("Traffic Car " + index, transform) { layer = trafficLayer };
        var box = go.AddComponent<BoxCollider>(b => { b.size = new Vector3(CarHalfWidth * 2, 1.5f, CarHalfLength * 2); b.center = new Vector3(0, 0.75f, 0); });
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 1300; });
        carBuilder?.Invoke(go, index);
        var car = new Car { go = go, box = box, lane = lane, s = s, cruise = speed * (0.82f + 0.3f * (float)_random.NextDouble()) };
        car.nextLane = PickNext(lane);
        car.speed = car.cruise * 0.5f;
        Pose(car);
        _cars.Add(car);
        _carObjects.Add(go);
    }

    private int PickNext(int lane)
    {
        var next = network.lanes[lane].next;
        return next.Count == 0 ? -1 : next[_random.Next(next.Count)];
    }

    /// <summary>Switches every car on or off (they keep their places along the lanes).</summary>
    public void SetTrafficActive(bool active)
    {
        _active = active;
        if (!_started) return;
        foreach (var car in _carObjects) car.SetActive(active);
    }

    // Simulation ------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!_active || _cars.Count == 0) return;
        float dt = Time.fixedDeltaTime;
        foreach (var s in network.signals) s.Advance(dt);
        GatherObstacles();
        foreach (var list in _byLane) list.Clear();
        for (int i = 0; i < _cars.Count; i++) _byLane[_cars[i].lane].Add(i);
        for (int i = 0; i < _cars.Count; i++) Drive(_cars[i], i, dt);
    }

    private void GatherObstacles()
    {
        _people.Clear();
        _playerCircles.Clear();
        _playerComing.Clear();
        _playerHeadings.Clear();
        _playerBoxes.Clear();
        if (_solid.Count > players.Count) _solid.Clear();
        foreach (var p in players)
        {
            if (p == null || !p.activeInHierarchy) continue;
            if (!_solid.TryGetValue(p, out var boxes)) _solid[p] = boxes = Footprints.SolidBoxes(p);
            int first = _playerCircles.Count;
            Footprints.AddCircles(boxes, _playerCircles);
            // A moving truck also stands where it will be a moment from now, so a car brakes for one pulling out across its lane.
            var v = p.GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
            var forward = p.transform.forward;
            _playerHeadings.Add((Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), new Vector2(v.X, v.Z).LengthSquared() > 0.25f));
            var ahead = new Vector2(v.X, v.Z) * rigLookAheadSeconds;
            for (int i = first; i < _playerCircles.Count; i++)
            {
                _playerComing.Add(_playerCircles[i]);
                if (ahead.LengthSquared() > 0.25f) _playerComing.Add(_playerCircles[i] with { centre = _playerCircles[i].centre + ahead });
            }
            foreach (var b in boxes)
                if (b != null && b.enabled && b.gameObject.activeInHierarchy) _playerBoxes.Add(OrientedBox.Of(b));
        }
        foreach (var t in pedestrians)
            if (t != null && t.gameObject.activeInHierarchy) _people.Add(new Circle(new Vector2(t.position.X, t.position.Z), 0.45f));
    }

    private void Drive(Car car, int index, float dt)
    {
        var lane = network.lanes[car.lane];
        float limit = lane.speedLimit > 0 ? MathF.Min(car.cruise, lane.speedLimit) : car.cruise;
        float allowed = limit;

        // The car ahead on this lane or the next.
        float gap = GapToLeader(car, index);
        if (gap < float.MaxValue) allowed = MathF.Min(allowed, SpeedToStopWithin(gap - queueGap));

        // Signals and give-way lines at the end of the lane; the stop is at the last point.
        float toLine = lane.length - car.s - CarHalfLength - StopShort(lane);
        if (toLine > -0.6f && MustStopAtEnd(car, lane, toLine)) allowed = MathF.Min(allowed, SpeedToStopWithin(toLine));

        // People in the way, and the truck with a wider berth: a rig's tail swings as it turns, and one crossing the
        // car's way sweeps its trailer round behind the cab, so the car waits well back. Inside a junction a car only
        // keeps off the truck itself and drives on out of its way: the truck waits for it to clear the junction.
        bool inJunction = _acrossSignal[car.lane];
        var truck = inJunction ? _playerCircles : _playerComing;
        float berth = inJunction ? 1.5f : CrossingRig(car) ? crossingRigBerth : rigBerth;
        // Once it has stopped for the truck, it waits until the truck is well on its way, not just out of reach.
        if (car.waitingForPlayer) berth += restartBerth;
        float forTruck = ObstacleAhead(car.position, car.heading, lookAhead, truck, margin: rigSideMargin) - berth;
        // Round a bend a car also watches the street it is turning into, not only the way its nose points.
        if (lane.points.Count > 2 && car.nextLane >= 0)
        {
            var next = network.lanes[car.nextLane];
            float left = lane.length - car.s;
            float beyond = ObstacleAhead(lane.end, next.Sample(0).direction, lookAhead, truck, margin: rigSideMargin);
            if (beyond < float.MaxValue) forTruck = MathF.Min(forTruck, beyond + left - berth);
        }
        float blocked = MathF.Min(ObstacleAhead(car.position, car.heading, lookAhead, _people) - 1.5f, forTruck);
        if (blocked < float.MaxValue) allowed = MathF.Min(allowed, SpeedToStopWithin(blocked));
        car.waitingForPlayer = forTruck < 1f;

        car.touching = TouchesPlayer(car);
        if (car.touching) car.held = hitHoldSeconds;
        if (car.held > 0) { car.held -= dt; allowed = 0; }
        car.hornCooldown -= dt;

        float rate = allowed < car.speed ? braking * 2f : acceleration;
        car.speed = Mathf.MoveTowards(car.speed, allowed, rate * dt);
        if (allowed <= 0.01f && car.speed < 0.4f) car.speed = 0;
        car.s += car.speed * dt;
        while (car.s > network.lanes[car.lane].length && car.nextLane >= 0)
        {
            car.s -= network.lanes[car.lane].length;
            car.lane = car.nextLane;
            car.nextLane = PickNext(car.lane);
        }
        Pose(car);
    }

    private void Pose(Car car)
    {
        var (p, dir) = network.lanes[car.lane].Sample(car.s);
        car.position = p;
        var flat = new Vector3(dir.X, 0, dir.Z);
        if (flat.LengthSquared() > 1e-6f) car.heading = Vector3.Normalize(flat);
        car.go.transform.SetPositionAndRotation(p, Transform.LookRotation(car.heading, Vector3.UnitY));
    }

    /// <summary>Whether a moving player's truck heads across the car's way rather than along it.</summary>
    private bool CrossingRig(Car car)
    {
        foreach (var (forward, moving) in _playerHeadings)
            if (moving && MathF.Abs(Vector3.Dot(forward, car.heading)) < 0.7f) return true;
        return false;
    }

    /// <summary>
    /// How far short of a lane's end a car waits. A give-way line sits back from the ring so a waiting car stays
    /// clear of the cars going round; at a signal it leaves room for a long rig turning in past its nose.
    /// </summary>
    private float StopShort(TrafficLane lane) => lane.giveWay ? 2f : lane.signal != null ? signalSetback : 0.4f;

    private float SpeedToStopWithin(float distance) => distance <= 0 ? 0 : MathF.Sqrt(2f * braking * distance);

    private float GapToLeader(Car car, int index)
    {
        float best = float.MaxValue;
        float laneLength = network.lanes[car.lane].length;
        foreach (int j in _byLane[car.lane])
        {
            if (j == index) continue;
            float d = _cars[j].s - car.s;
            if (d > 0 && d < best) best = d;
        }
        if (best == float.MaxValue && car.nextLane >= 0)
        {
            foreach (int j in _byLane[car.nextLane])
            {
                float d = laneLength - car.s + _cars[j].s;
                if (d < best) best = d;
            }
        }
        return best == float.MaxValue ? best : best - 2 * CarHalfLength;
    }

    private bool MustStopAtEnd(Car car, TrafficLane lane, float toLine)
    {
        if (lane.signal != null)
        {
            var state = lane.signal.StateOf(lane.signalGroup);
            if (state == SignalState.Red) return true;
            // On amber a car that can still stop comfortably does; one too close goes on.
            if (state == SignalState.Amber) return car.speed < 2f || toLine > car.speed * car.speed / (2f * braking) + 0.5f;
        }
        if (lane.giveWay && toLine < 12f) return PriorityTrafficNear(lane.end, car);
        return false;
    }

    /// <summary>A car on a priority lane, or the player's truck, coming up to (or passing) the point.</summary>
    private bool PriorityTrafficNear(Vector3 point, Car? asking)
    {
        var flat = new Vector2(point.X, point.Z);
        if (asking != null)
        {
            var p = new Vector2(asking.position.X, asking.position.Z);
            var h = new Vector2(asking.heading.X, asking.heading.Z);
            // The truck queued behind the asking car is no reason to wait.
            foreach (var c in _playerCircles)
                if (Vector2.Distance(c.centre, flat) < 12f + c.radius && Vector2.Dot(c.centre - p, h) > 0) return true;
        }
        foreach (var other in _cars)
        {
            if (!network.lanes[other.lane].priority) continue;
            var to = point - other.position;
            float d = new Vector2(to.X, to.Z).Length();
            if (d < 5f) return true;
            if (d < 16f && Vector3.Dot(to, other.heading) > 0) return true;
        }
        return false;
    }

    /// <summary>Metres from the front of a car at <paramref name="position"/> to the nearest circle in its path, or MaxValue.</summary>
    public static float ObstacleAhead(Vector3 position, Vector3 heading, float range, IReadOnlyList<Circle> circles, float halfWidth = CarHalfWidth, float halfLength = CarHalfLength, float margin = 0.4f)
    {
        var p = new Vector2(position.X, position.Z);
        var h = new Vector2(heading.X, heading.Z);
        if (h.LengthSquared() < 1e-6f) return float.MaxValue;
        h = Vector2.Normalize(h);
        float best = float.MaxValue;
        for (int i = 0; i < circles.Count; i++) // by index: enumerating the read-only list would allocate, once per car and step
        {
            var c = circles[i];
            var d = c.centre - p;
            float ahead = Vector2.Dot(d, h);
            float side = MathF.Abs(h.X * d.Y - h.Y * d.X);
            if (ahead <= 0 || side > halfWidth + c.radius + margin) continue;
            float gap = ahead - halfLength - c.radius;
            if (gap < range && gap < best) best = gap;
        }
        return best;
    }

    /// <summary>Whether one of the player's colliders meets the car's box (a gap between them is no touch).</summary>
    private bool TouchesPlayer(Car car)
    {
        bool touching = false;
        var mine = OrientedBox.Of(car.box);
        foreach (var b in _playerBoxes)
            if (b.Touches(mine)) { touching = true; break; }
        if (touching && !car.touching)
        {
            hits++;
            if (car.hornCooldown <= 0 && hornClip != null)
            {
                car.horn ??= car.go.AddComponent<AudioSource>();
                car.horn.PlayOneShot(hornClip);
                car.hornCooldown = 3f;
            }
            CarHit?.Invoke(car.go);
        }
        return touching;
    }

    // Queries for drivers ----------------------------------------------------------------------------

    /// <summary>The cars as circles along their length (for a driver watching the road ahead).</summary>
    public void AddCarCircles(List<Circle> into)
    {
        if (!_active) return;
        foreach (var car in _cars)
        {
            var p = new Vector2(car.position.X, car.position.Z);
            var h = new Vector2(car.heading.X, car.heading.Z);
            into.Add(new Circle(p + h * 1.2f, CarHalfWidth + 0.1f));
            into.Add(new Circle(p - h * 1.2f, CarHalfWidth + 0.1f));
        }
    }

    /// <summary>
    /// Whether a car is in the junction that <paramref name="signal"/> governs, on a link from an approach other
    /// than <paramref name="group"/>'s: a car still clearing the junction after its light went red. A car there that
    /// waits for the truck itself does not count, or each would wait for the other.
    /// </summary>
    public bool IsCrossingJunction(TrafficSignal signal, int group)
    {
        if (!_active) return false;
        if (!_links.TryGetValue(signal, out var links))
        {
            _links[signal] = links = new Dictionary<int, int>();
            foreach (var lane in network.lanes)
                if (lane.signal == signal)
                    foreach (int link in lane.next) links[link] = lane.signalGroup;
        }
        foreach (var car in _cars)
            if (!car.waitingForPlayer && links.TryGetValue(car.lane, out int from) && from != group) return true;
        return false;
    }

    /// <summary>Whether a moving car is within <paramref name="range"/> metres of the point and coming towards it, or right by it.</summary>
    public bool IsCarComing(Vector2 point, float range)
    {
        if (!_active) return false;
        foreach (var car in _cars)
        {
            if (car.speed < 0.3f) continue;
            var to = point - new Vector2(car.position.X, car.position.Z);
            float d = to.Length();
            if (d < 8f || (d < range && Vector2.Dot(to, new Vector2(car.heading.X, car.heading.Z)) > 0)) return true;
        }
        return false;
    }

    /// <summary>Whether cars on priority lanes are coming up to the point (a give-way line there must wait).</summary>
    public bool IsPriorityTrafficNear(Vector3 point) => _active && PriorityTrafficNear(point, null);

    /// <summary>Lane index and distance along it of car <paramref name="i"/>.</summary>
    public (int lane, float s, float speed) StateOf(int i) => (_cars[i].lane, _cars[i].s, _cars[i].speed);
}
