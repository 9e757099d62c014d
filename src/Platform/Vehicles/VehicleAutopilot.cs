using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>Asked by the autopilot every step for the fastest it may go now, in km/h (positive infinity: no limit; 0: stop and wait).</summary>
public interface IAutopilotSpeedLimit
{
    float SpeedLimitKmh(VehicleAutopilot pilot);
}

/// <summary>
/// Drives its vehicle along <see cref="route"/> with the same inputs a player gives: steers at a point a little
/// way ahead on the route, slows for corners and for the last point, and backs up for a moment when it is stuck.
/// Heights of route points are ignored. <see cref="isFinished"/> turns true at the last point, where it brakes, or,
/// with a <see cref="reverseRoute"/>, once it has backed the trailer along that from there.
/// </summary>
public sealed class VehicleAutopilot : Component
{
    public readonly List<Vector3> route = new();
    public float cruiseSpeedKmh = 40f;
    /// <summary>Slowest speed for the tightest corners.</summary>
    public float cornerSpeedKmh = 12f;
    /// <summary>Look-ahead distance at a standstill; it grows with speed.</summary>
    public float lookAhead = 7f;
    public float arriveRadius = 4f;
    /// <summary>Seconds without progress, with the accelerator down, before it backs up.</summary>
    public float stuckSeconds = 2.5f;
    public float backUpSeconds = 2f;
    /// <summary>Sideways acceleration, in g, the autopilot allows itself in a bend.</summary>
    public float lateralGrip = 0.18f;
    /// <summary>Other behaviour (signals, traffic, rows) caps the speed through these without touching the driving.</summary>
    public readonly List<IAutopilotSpeedLimit> speedLimits = new();
    /// <summary>Where the trailer's axle backs to once the route is driven (into a loading bay); empty: stop at the route's end.</summary>
    public readonly List<Vector3> reverseRoute = new();

    private VehicleController? _vehicle;
    private int _segment;
    private float _stuckFor, _backingFor;
    private float _lastSteer;
    private TrailerBacking? _backing;

    public bool isFinished { get; private set; }
    /// <summary>Index of the route segment being followed (from point i to point i + 1).</summary>
    public int segment => _segment;
    public bool isBackingUp => _backingFor > 0;
    /// <summary>Backing the trailer along <see cref="reverseRoute"/> (null before and without one).</summary>
    public TrailerBacking? backing => _backing;

    /// <summary>Starts again from the first point (after the route changed).</summary>
    public void Restart() { _segment = 0; isFinished = false; _stuckFor = _backingFor = 0; _backing = null; }

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        var v = _vehicle;
        if (v == null || route.Count == 0) return;
        // Parked in a bay in reverse, the brake pedal would drive on backwards: the handbrake holds it.
        if (isFinished) { v.input = _backing != null ? new VehicleInput(0, 0, 0, true) : new VehicleInput(0, 1, 0, false); return; }
        float dt = Time.fixedDeltaTime;
        var pos = Flat(transform.position);
        var end = Flat(route[^1]);
        if (_backing != null || (reverseRoute.Count > 1 && Vector2.Distance(pos, end) < arriveRadius))
        {
            BackTrailer(v);
            return;
        }
        if (Vector2.Distance(pos, end) < arriveRadius)
        {
            isFinished = true;
            v.input = new VehicleInput(0, 1, 0, false);
            return;
        }
        if (_backingFor > 0) { BackUp(v, dt); return; }

        AdvanceSegment(pos);
        float speed = v.speedKmh;
        var target = PointAhead(pos, lookAhead + speed / 3.6f * 0.5f);
        var far = PointAhead(pos, lookAhead * 2.5f + speed / 3.6f * 1.5f);
        var heading = Flat(transform.forward);
        float steerAngle = SignedAngle(heading, target - pos);
        float cornerAngle = MathF.Max(MathF.Abs(steerAngle), MathF.Abs(SignedAngle(heading, far - pos)));

        float lockNow = MathF.Max(1f, v.steeringAngleLimit);
        float steer = Math.Clamp(steerAngle / lockNow, -1, 1);
        float wanted = Mathf.Lerp(cruiseSpeedKmh, MathF.Min(cornerSpeedKmh, cruiseSpeedKmh), cornerAngle / 70f);
        // A careful trucker keeps well inside the rig's rollover threshold: the bend ahead sets the speed.
        wanted = MathF.Min(wanted, MathF.Max(cornerSpeedKmh, MathF.Sqrt(lateralGrip * 9.81f * BendRadius(pos, far, heading)) * 3.6f));
        float toEnd = RemainingDistance(pos);
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * 1.5f * toEnd) * 3.6f + 4f);
        bool held = false;
        foreach (var limit in speedLimits)
        {
            float cap = limit.SpeedLimitKmh(this);
            if (cap < wanted) { wanted = MathF.Max(0, cap); held |= cap <= 0.5f; }
        }

        float error = wanted - speed;
        float throttle = Math.Clamp(error / 8f, 0, 1);
        float brake = error < -4f ? Math.Clamp(-error / 12f, 0, 1) : 0;
        // Held by a limit: brake to a stop, then stand on the handbrake (the brake pedal at rest would select reverse).
        bool park = wanted <= 0.5f && speed < 3f;
        if (wanted <= 0.5f) { throttle = 0; brake = park ? 0 : 1; }
        if (v.isReversing && v.forwardSpeed < -0.3f) { throttle = 0.6f; brake = 0; }   // rolling back: the accelerator brakes it
        v.input = new VehicleInput(throttle, brake, steer, park);
        _lastSteer = steer;

        // Waiting at a limit of zero is not being stuck.
        _stuckFor = !held && throttle > 0.3f && speed < 1.5f ? _stuckFor + dt : 0;
        if (_stuckFor > stuckSeconds) { _stuckFor = 0; _backingFor = backUpSeconds; }
    }

    private void BackTrailer(VehicleController v)
    {
        _backing ??= new TrailerBacking(reverseRoute);
        if (RigGeometry.ActiveTrailer(v) is not { } trailer) { isFinished = true; return; }
        float cap = float.PositiveInfinity;
        foreach (var limit in speedLimits) cap = MathF.Min(cap, limit.SpeedLimitKmh(this));
        v.input = _backing.Step(v, trailer, cap, VehicleSettings.For(Host).automaticReverse);
        isFinished = _backing.isDone && MathF.Abs(v.forwardSpeed) < 0.3f;
    }

    private void BackUp(VehicleController v, float dt)
    {
        _backingFor -= dt;
        // Backwards with the wheels turned the other way, so the next try meets the obstacle at a new angle.
        if (VehicleSettings.For(Host).automaticReverse) v.input = new VehicleInput(0, 0.7f, -_lastSteer, false);
        else
        {
            if (v.currentGear >= 0) v.ChangeGear(-1);
            v.input = new VehicleInput(0.7f, 0, -_lastSteer, false);
        }
        if (_backingFor <= 0 && !VehicleSettings.For(Host).automaticReverse) v.ChangeGear(1);
    }

    private void AdvanceSegment(Vector2 pos)
    {
        while (_segment < route.Count - 2)
        {
            var a = Flat(route[_segment]); var b = Flat(route[_segment + 1]);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 1 : Vector2.Dot(pos - a, ab) / ab.LengthSquared();
            if (t < 1f && Vector2.Distance(pos, b) > arriveRadius) break;
            _segment++;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the route past the vehicle's projection on it.</summary>
    private Vector2 PointAhead(Vector2 pos, float distance)
    {
        if (route.Count == 1) return Flat(route[0]);
        int i = Math.Min(_segment, route.Count - 2);
        var a = Flat(route[i]); var b = Flat(route[i + 1]);
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-3f ? 1 : Math.Clamp(Vector2.Dot(pos - a, ab) / (len * len), 0, 1);
        var p = a + ab * t;
        float left = len * (1 - t);
        while (distance > left && i < route.Count - 2)
        {
            distance -= left;
            i++;
            p = Flat(route[i]);
            var next = Flat(route[i + 1]);
            left = Vector2.Distance(p, next);
        }
        var end = Flat(route[i + 1]);
        var dir = end - p;
        return dir.LengthSquared() < 1e-6f ? end : p + Vector2.Normalize(dir) * MathF.Min(distance, left);
    }

    /// <summary>Radius of the circle that leaves the vehicle along its heading and passes through <paramref name="ahead"/>.</summary>
    private static float BendRadius(Vector2 pos, Vector2 ahead, Vector2 heading)
    {
        float chord = Vector2.Distance(pos, ahead);
        float angle = MathF.Abs(SignedAngle(heading, ahead - pos)) * Mathf.Deg2Rad;
        return angle < 1e-3f ? float.PositiveInfinity : chord / (2f * MathF.Sin(MathF.Min(angle, MathF.PI / 2)));
    }

    private float RemainingDistance(Vector2 pos)
    {
        int i = Math.Min(_segment + 1, route.Count - 1);
        float d = Vector2.Distance(pos, Flat(route[i]));
        for (; i < route.Count - 1; i++) d += Vector2.Distance(Flat(route[i]), Flat(route[i + 1]));
        return d;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/> on the ground, positive to the right.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0;
        // Seen from above with +Z forward and +X right, a turn to the right is clockwise.
        float cross = from.Y * to.X - from.X * to.Y;
        return MathF.Atan2(cross, Vector2.Dot(from, to)) * Mathf.Rad2Deg;
    }
}
