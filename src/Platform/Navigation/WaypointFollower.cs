using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// Walks or drives its object along <see cref="points"/> at <see cref="speed"/>, from <see cref="startIndex"/>,
/// looping or stopping at the end, turning to face the way it goes. With <see cref="lookAhead"/> above zero it
/// casts a ray ahead and slows to a stop behind whatever is there (the car in front, the player's truck).
/// </summary>
public sealed class WaypointFollower : Component
{
    public readonly List<Vector3> points = new();
    public float speed = 8f;
    public int startIndex;
    public bool loop = true;
    /// <summary>Metres ahead that are checked for obstacles; 0 never stops.</summary>
    public float lookAhead;
    /// <summary>Height above the object's origin of the obstacle ray.</summary>
    public float sensorHeight = 0.8f;
    public int obstacleMask = LayerMask.DefaultRaycastLayers;
    /// <summary>Seconds to reach full speed from a stop (and to stop).</summary>
    public float accelerationTime = 2f;

    private int _next;
    private float _speedNow;
    private Rigidbody? _ownBody;

    public int nextIndex => _next;
    public bool isFinished { get; private set; }
    public float currentSpeed => _speedNow;
    public bool isBlocked { get; private set; }

    protected override void Start()
    {
        _ownBody = GetComponentInParent<Rigidbody>();
        if (points.Count == 0) return;
        int start = Math.Clamp(startIndex, 0, points.Count - 1);
        transform.position = points[start];
        _next = (start + 1) % points.Count;
        if (points.Count > 1) FaceTowards(points[_next]);
        _speedNow = speed;
    }

    protected override void FixedUpdate()
    {
        if (isFinished || points.Count < 2) return;
        float dt = Time.fixedDeltaTime;
        float wanted = speed;
        isBlocked = false;
        if (lookAhead > 0)
        {
            var origin = transform.position + new Vector3(0, sensorHeight, 0);
            if (PhysicsWorld.For(Host).Raycast(origin, transform.forward, out var hit, lookAhead, obstacleMask, _ownBody))
            {
                // Keep a gap of a quarter of the look-ahead; slow in proportion beyond it.
                float gap = lookAhead * 0.25f;
                wanted = speed * Math.Clamp((hit.distance - gap) / (lookAhead - gap), 0, 1);
                isBlocked = wanted < 0.05f;
            }
        }
        _speedNow = Mathf.MoveTowards(_speedNow, wanted, MathF.Max(speed, 0.1f) / MathF.Max(0.05f, accelerationTime) * dt * (wanted < _speedNow ? 3f : 1f));
        float step = _speedNow * dt;
        var pos = transform.position;
        while (step > 0)
        {
            var target = points[_next];
            var to = target - pos;
            float d = to.Length();
            if (d > step) { pos += to / d * step; break; }
            pos = target;
            step -= d;
            if (_next == points.Count - 1 && !loop) { isFinished = true; break; }
            _next = (_next + 1) % points.Count;
        }
        transform.position = pos;
        if (!isFinished) FaceTowards(points[_next]);
    }

    private void FaceTowards(Vector3 target)
    {
        var dir = target - transform.position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) transform.rotation = Transform.LookRotation(dir, Vector3.UnitY);
    }
}
