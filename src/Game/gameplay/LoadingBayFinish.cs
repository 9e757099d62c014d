using System.Numerics;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>
/// A finish that is a loading bay: the level is done once the player's trailer stands backed into it, both the
/// trailer and the cab facing out of the bay, and the rig has stopped. A rig driven in forwards faces the wrong
/// way and does not count. The object sits at the bay's open end, facing out; the bay lies behind it.
/// </summary>
public sealed class LoadingBayFinish : Component
{
    /// <summary>Metres from the open end to the back of the bay, and the bay's width.</summary>
    public float depth = 18f, width = 4.4f;
    /// <summary>Where the trailer's axle stands when the trailer is well in: this far from the open end.</summary>
    public float parkDepth => depth - 5.5f;

    private const float MaxAngleDegrees = 15f;
    private FinishPoint? _finish;

    public Vector3 mouth => transform.position;
    /// <summary>From the open end towards the back.</summary>
    public Vector3 inward => -transform.forward;

    protected override void Awake() => _finish = GetComponent<FinishPoint>();

    protected override void FixedUpdate()
    {
        if (_finish == null || HVN_GameController.instance?.playerVehicleController is not { isActiveAndEnabled: true } truck) return;
        if (RigGeometry.ActiveTrailer(truck) is { } trailer && IsParked(truck, trailer)) _finish.Reach(truck.transform.root.gameObject);
    }

    /// <summary>The trailer's axle well inside the bay, trailer and cab facing out, and the rig at rest.</summary>
    public bool IsParked(VehicleController truck, TrailerController trailer)
    {
        var local = transform.InverseTransformPoint(trailer.transform.position);
        bool inside = MathF.Abs(local.X) < width * 0.5f - 1f && -local.Z > depth - 9f && -local.Z < depth - 1.5f;
        float cos = MathF.Cos(MaxAngleDegrees * Mathf.Deg2Rad);
        var outward = RigGeometry.Flat(transform.forward);
        bool facingOut = Vector2.Dot(Vector2.Normalize(RigGeometry.Flat(trailer.transform.forward)), outward) > cos
                         && Vector2.Dot(Vector2.Normalize(RigGeometry.Flat(truck.transform.forward)), outward) > cos;
        return inside && facingOut && truck.speedKmh < 1.5f;
    }
}
