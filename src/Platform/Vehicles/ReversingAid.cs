using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Platform.Vehicles;

/// <summary>
/// While a truck backs its trailer, draws on the ground where the trailer's wheels will run over the next
/// <see cref="reach"/> metres if the steering is held as it is: green while the hitch stays easy, amber and then
/// red as the predicted turn nears the jack-knife stop (where the path ends). The path lies on the scene's ground
/// (<see cref="RenderSettings.groundHeight"/>), under any roof or prop it passes. Switched by the settings.
/// </summary>
public sealed class ReversingAid : Component
{
    private const float Step = 0.25f;
    private const int Points = 16;
    private static readonly Color Easy = Color.Hex("#3DDC84").WithAlpha(0.85f), Tight = Color.Hex("#F2A007").WithAlpha(0.9f), JackKnife = Color.Hex("#E5484D").WithAlpha(0.95f);

    /// <summary>Metres of the trailer's travel the path looks ahead.</summary>
    public float reach = 15f;

    private VehicleController? _truck;
    private LineRenderer? _left, _right;
    private readonly List<Vector3> _leftPoints = new(), _rightPoints = new();
    private Func<float, float, float>? _ground;
    private float _wheelLevel;

    /// <summary>Whether the path is on the ground now.</summary>
    public bool isShowing => _left is { positionCount: > 1 };
    /// <summary>The largest hitch angle (degrees) along the predicted path, as a share of the jack-knife stop.</summary>
    public float predictedShare { get; private set; }

    protected override void Awake()
    {
        _truck = GetComponent<VehicleController>();
        _left = Line("Reversing Path L");
        _right = Line("Reversing Path R");
    }

    private LineRenderer Line(string name) =>
        new GameObject(name, transform).AddComponent<LineRenderer>(l => { l.width = 0.45f; l.lift = 0.12f; l.color = Easy; });

    protected override void LateUpdate()
    {
        // The trailer is looked for only while backing: the search walks the whole rig.
        bool backing = _truck != null && VehicleSettings.For(Host).reversingAid && _truck.isReversing
                       && (_truck.forwardSpeed < -0.2f || _truck.appliedInput.brake > 0.05f || _truck.appliedInput.throttle > 0.05f);
        var trailer = backing ? RigGeometry.ActiveTrailer(this) : null;
        _leftPoints.Clear(); _rightPoints.Clear();
        if (trailer != null) Predict(_truck!, trailer);
        _left!.SetPositions(_leftPoints);
        _right!.SetPositions(_rightPoints);
        var colour = predictedShare < 0.6f ? Easy : predictedShare < 0.85f ? Tight : JackKnife;
        _left.color = colour;
        _right.color = colour;
    }

    /// <summary>
    /// Steps the rig backwards on the ground plane: the truck's rear axle on the arc its steering gives, the
    /// trailer's axle following the hitch at its fixed distance, as a trailer without sideways slip does.
    /// </summary>
    private void Predict(VehicleController truck, TrailerController trailer)
    {
        var t = truck.transform;
        var (wheelBase, hitchBehindAxle, length) = RigGeometry.Of(truck, trailer);
        var rear = Flat(t.TransformPoint(new Vector3(0, 0, -wheelBase * 0.5f)));
        var heading = Flat(t.forward);
        float yaw = MathF.Atan2(heading.X, heading.Y);
        var axle = Flat(trailer.transform.position);
        var hitch = Flat(t.TransformPoint(VehicleBuilder.HitchPoint(truck.specs)));
        float turnRate = MathF.Tan(truck.steeringAngle * Mathf.Deg2Rad) / wheelBase;
        float limit = MathF.Max(1f, trailer.hitch!.yawLimit);
        float halfTrack = trailer.specs.TrackWidth * 0.5f;
        float travelled = 0, worst = 0;
        _ground = RenderSettings.Of(Host).groundHeight;
        if (_ground == null) _wheelLevel = WheelLevel(truck);
        AddPoint(axle, hitch - axle, halfTrack);
        for (int i = 0; i < 400 && travelled < reach; i++)
        {
            yaw -= turnRate * Step;
            var dir = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            rear -= dir * Step;
            hitch = rear - dir * hitchBehindAxle;
            var along = Vector2.Normalize(hitch - axle);
            var next = hitch - along * length;
            travelled += Vector2.Distance(next, axle);
            axle = next;
            float angle = MathF.Abs(SignedAngle(dir, along));
            worst = MathF.Max(worst, angle);
            // A point every metre or so, and always the same number: the ribbon's mesh keeps its size.
            while (_leftPoints.Count < Points && travelled >= reach * _leftPoints.Count / (Points - 1)) AddPoint(axle, along, halfTrack);
            if (angle >= limit) break;
        }
        while (_leftPoints.Count < Points) { _leftPoints.Add(_leftPoints[^1]); _rightPoints.Add(_rightPoints[^1]); }
        predictedShare = worst / limit;
    }

    private void AddPoint(Vector2 axle, Vector2 along, float halfTrack)
    {
        var side = Vector2.Normalize(new Vector2(along.Y, -along.X)) * halfTrack;
        _leftPoints.Add(OnGround(axle - side));
        _rightPoints.Add(OnGround(axle + side));
    }

    // The ground's own height, not the first thing a ray meets: the path runs under a roof or a prop, never over it.
    private Vector3 OnGround(Vector2 p) => new(p.X, _ground?.Invoke(p.X, p.Y) ?? _wheelLevel, p.Y);

    /// <summary>Where a scene tells no ground height: the level the truck's wheels stand at.</summary>
    private static float WheelLevel(VehicleController truck)
    {
        float sum = 0; int n = 0;
        foreach (var w in truck.wheels)
            if (w.grounded) { sum += w.contactPoint.Y; n++; }
        return n > 0 ? sum / n : truck.transform.position.Y - 1f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.Y * to.X - from.X * to.Y, Vector2.Dot(from, to)) * Mathf.Rad2Deg;
}
