using System.Numerics;
using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>
/// Backs a trailer's axle along a path with the truck's pedals and steering, as a trucker does: it aims the
/// trailer at a point a little way back along the path, works out the hitch angle that turns the trailer that way,
/// and steers the truck to hold that angle (a reversing trailer left alone folds up, so the angle is held all the
/// time). It stops with the axle at the last point. Positions are on the ground; heights are ignored.
/// </summary>
public sealed class TrailerBacking(IReadOnlyList<Vector3> path)
{
    private readonly Vector2[] _path = path.Select(RigGeometry.Flat).ToArray();
    private int _segment;

    public float speedKmh = 4.5f;
    /// <summary>Metres back along the path that the trailer is aimed at.</summary>
    public float lookAhead = 7f;
    /// <summary>How briskly a hitch angle away from the wanted one is taken up, per metre travelled.</summary>
    public float hitchGain = 0.9f;
    /// <summary>The largest hitch angle the driver asks for, as a share of the jack-knife stop.</summary>
    public float hitchShare = 0.6f;

    public bool isDone { get; private set; }
    /// <summary>Metres of the path still ahead of the trailer's axle.</summary>
    public float remaining { get; private set; } = float.MaxValue;

    /// <summary>The inputs for this step; <paramref name="capKmh"/> caps the speed (0 holds the rig where it is).</summary>
    public VehicleInput Step(VehicleController truck, TrailerController trailer, float capKmh, bool automaticReverse)
    {
        var axle = RigGeometry.Flat(trailer.transform.position);
        remaining = Advance(axle);
        // Still rolling forwards from the approach: brake to a stop first.
        if (truck.forwardSpeed > 0.3f || isDone) return Stopped(truck, automaticReverse);
        if (remaining < 0.4f) { isDone = true; return Stopped(truck, automaticReverse); }

        float steer = Steer(truck, trailer, axle);
        float wanted = MathF.Min(MathF.Min(speedKmh, capKmh), MathF.Sqrt(2f * 0.5f * remaining) * 3.6f + 1f);
        if (capKmh <= 0.5f) return Stopped(truck, automaticReverse) with { steer = steer };
        float error = wanted + truck.forwardSpeed * 3.6f;
        float drive = Math.Clamp(0.3f + error / 4f, 0, 1);
        float brake = error < -1.5f ? Math.Clamp(-error / 6f, 0, 1) : 0;
        if (error < 0) drive = 0;
        return Pedals(truck, drive, brake, steer, automaticReverse);
    }

    private float Steer(VehicleController truck, TrailerController trailer, Vector2 axle)
    {
        var rig = RigGeometry.Of(truck, trailer);
        var trailerFwd = Vector2.Normalize(RigGeometry.Flat(trailer.transform.forward));
        var truckFwd = Vector2.Normalize(RigGeometry.Flat(truck.transform.forward));
        var aim = PointAhead(axle, lookAhead) - axle;
        float alpha = SignedAngle(-trailerFwd, aim);
        float hitch = SignedAngle(trailerFwd, truckFwd);
        float limit = hitchShare * MathF.Max(10f, trailer.hitch?.yawLimit ?? 60f) * Mathf.Deg2Rad;
        // The steady hitch angle that bends the trailer's backward path to the pursuit arc through the aim point.
        float wantedHitch = Math.Clamp(-MathF.Asin(Math.Clamp(2f * MathF.Sin(alpha) * (rig.trailerLength + rig.hitchBehindAxle) / lookAhead, -0.95f, 0.95f)), -limit, limit);
        // Steering that makes the hitch angle approach the wanted one (the rig's kinematics solved for the steering).
        float tan = -rig.wheelBase * (hitchGain * (wantedHitch - hitch) - MathF.Sin(hitch) / rig.trailerLength)
                    / (1f + rig.hitchBehindAxle * MathF.Cos(hitch) / rig.trailerLength);
        float angle = MathF.Atan(tan) * Mathf.Rad2Deg;
        return Math.Clamp(angle / MathF.Max(1f, truck.steeringAngleLimit), -1, 1);
    }

    private static VehicleInput Stopped(VehicleController truck, bool automaticReverse)
    {
        // Nearly still the handbrake holds it: a pedal here would make the automatic reverse change gear.
        if (MathF.Abs(truck.forwardSpeed) < 0.6f) return new VehicleInput(0, 0, 0, true);
        // In reverse with automatic reverse the accelerator is the brake.
        bool swapped = automaticReverse && truck.isReversing;
        return new VehicleInput(swapped ? 1 : 0, swapped ? 0 : 1, 0, false);
    }

    private static VehicleInput Pedals(VehicleController truck, float drive, float brake, float steer, bool automaticReverse)
    {
        if (automaticReverse) return new VehicleInput(truck.isReversing ? brake : 0, drive, steer, false);
        if (!truck.isReversing && MathF.Abs(truck.forwardSpeed) < 0.3f) truck.ChangeGear(-1);
        return new VehicleInput(truck.isReversing ? drive : 0, truck.isReversing ? brake : 1, steer, false);
    }

    /// <summary>Moves on to the segment the axle is alongside; returns the metres left to the end.</summary>
    private float Advance(Vector2 axle)
    {
        while (_segment < _path.Length - 2 && Along(axle, _segment) >= 1f) _segment++;
        int i = Math.Min(_segment, _path.Length - 2);
        float t = Math.Clamp(Along(axle, i), 0, 1);
        float left = Vector2.Distance(_path[i], _path[i + 1]) * (1 - t);
        for (int k = i + 1; k < _path.Length - 1; k++) left += Vector2.Distance(_path[k], _path[k + 1]);
        // Past the end of the last segment counts as there.
        return Along(axle, _path.Length - 2) >= 1f ? 0 : left;
    }

    private float Along(Vector2 p, int i)
    {
        var ab = _path[i + 1] - _path[i];
        return ab.LengthSquared() < 1e-6f ? 1 : Vector2.Dot(p - _path[i], ab) / ab.LengthSquared();
    }

    /// <summary>The point <paramref name="distance"/> metres along the path past the axle's projection, running on straight past the end.</summary>
    private Vector2 PointAhead(Vector2 axle, float distance)
    {
        int i = Math.Min(_segment, _path.Length - 2);
        float t = Math.Clamp(Along(axle, i), 0, 1);
        var p = Vector2.Lerp(_path[i], _path[i + 1], t);
        for (; ; i++)
        {
            var to = _path[i + 1];
            float left = Vector2.Distance(p, to);
            if (distance <= left || i == _path.Length - 2)
            {
                var dir = _path[i + 1] - _path[i];
                return p + Vector2.Normalize(dir) * distance;
            }
            distance -= left;
            p = to;
        }
    }

    /// <summary>Angle in radians from <paramref name="from"/> to <paramref name="to"/>, positive to the right.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f ? 0 : MathF.Atan2(from.Y * to.X - from.X * to.Y, Vector2.Dot(from, to));
}

/// <summary>
/// The way into a loading bay backwards: drive past its mouth along a line across it, stop with the trailer beyond
/// it, then back the trailer round one arc into the bay.
/// </summary>
public static class BayManoeuvre
{
    /// <summary>Metres of straight backing before the arc, so the rig is settled when the turn begins.</summary>
    private const float Settle = 6f;

    /// <param name="mouth">Centre of the bay's open end.</param>
    /// <param name="inward">From the mouth towards the back of the bay.</param>
    /// <param name="depth">Metres from the mouth to where the trailer's axle stops.</param>
    /// <param name="from">Where the rig comes from (it passes the bay going away from here).</param>
    /// <param name="axleBehind">Metres from the truck's centre back to the trailer's axle.</param>
    /// <returns>The points the truck drives forwards to, and the path its trailer's axle then backs along.</returns>
    public static (List<Vector3> forward, List<Vector3> back) Plan(Vector3 mouth, Vector3 inward, float depth, Vector3 from, float axleBehind, float radius = 12f)
    {
        var m = RigGeometry.Flat(mouth);
        var d = Vector2.Normalize(RigGeometry.Flat(inward));
        var toBay = m - RigGeometry.Flat(from);
        var across = toBay - d * Vector2.Dot(toBay, d);
        var a = across.LengthSquared() > 1e-4f ? Vector2.Normalize(across) : new Vector2(d.Y, -d.X);
        var line = m - d * radius;
        var forward = new List<Vector3> { On(line - a * (radius + 20f)), On(line + a * (radius + Settle + axleBehind)) };
        var back = new List<Vector3> { On(line + a * (radius + Settle)), On(line + a * radius) };
        var centre = m + a * radius;
        for (int k = 1; k < 8; k++)
        {
            float t = MathF.PI * 0.5f * k / 8f;
            back.Add(On(centre - radius * (d * MathF.Cos(t) + a * MathF.Sin(t))));
        }
        back.Add(On(m));
        back.Add(On(m + d * depth));
        return (forward, back);
    }

    private static Vector3 On(Vector2 p) => new(p.X, 0, p.Y);
}
