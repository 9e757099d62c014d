using System.Numerics;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>Something on screen that follows one object of the world (the minimap).</summary>
public interface IFollowTarget
{
    Transform? target { get; set; }
}

/// <summary>A truck of the vehicle list: builds a fresh copy of itself with the chosen trailer as its child "Tank" + index.</summary>
public sealed class TruckTemplate
{
    public string name = "";
    public required Func<Pose, int, VehicleController> spawn;

    public VehicleController Spawn(Pose at, int trailerIndex) => spawn(at, trailerIndex);
}

/// <summary>
/// Paths over the level's route: from a point to a goal along the authored route, starting from the route point
/// nearest ahead of the start. A route with fewer than two points finds no path.
/// </summary>
public static class RouteNavigation
{
    /// <summary>Fills <paramref name="corners"/> with the path from <paramref name="start"/> to <paramref name="end"/>; false when none.</summary>
    public static bool CalculatePath(Vector3 start, Vector3 end, IReadOnlyList<Vector3> route, List<Vector3> corners)
    {
        corners.Clear();
        if (route.Count < 2) return false;
        int seg = NearestSegment(route, start, out float t);
        corners.Add(start);
        var proj = Vector3.Lerp(route[seg], route[seg + 1], t);
        if (Vector2.Distance(Flat(proj), Flat(start)) > 1f) corners.Add(proj);
        for (int i = seg + 1; i < route.Count; i++) corners.Add(route[i]);
        if (Vector2.Distance(Flat(corners[^1]), Flat(end)) > 1f) corners.Add(end);
        return true;
    }

    /// <summary>The route from the point nearest to <paramref name="from"/> onwards.</summary>
    public static List<Vector3> RemainingRoute(IReadOnlyList<Vector3> route, Vector3 from)
    {
        var rest = new List<Vector3>();
        if (route.Count < 2) { rest.AddRange(route); return rest; }
        int seg = NearestSegment(route, from, out _);
        rest.Add(from);
        for (int i = seg + 1; i < route.Count; i++) rest.Add(route[i]);
        return rest;
    }

    /// <summary>
    /// The point of the route <paramref name="back"/> metres behind the one nearest to <paramref name="from"/>, and
    /// the route's heading there in degrees: where a reset puts a truck, on the road it was driving.
    /// </summary>
    public static (Vector3 point, float yaw) PointBehind(IReadOnlyList<Vector3> route, Vector3 from, float back)
    {
        if (route.Count < 2) return (from, 0);
        int seg = NearestSegment(route, from, out float t);
        var p = Vector3.Lerp(route[seg], route[seg + 1], t);
        while (back > 0)
        {
            float left = Vector2.Distance(Flat(p), Flat(route[seg]));
            if (back <= left || seg == 0) { p = Vector3.Lerp(p, route[seg], left < 1e-3f ? 0 : MathF.Min(1f, back / left)); break; }
            back -= left;
            p = route[seg--];
        }
        var dir = Flat(route[seg + 1]) - Flat(route[seg]);
        return (p, MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
    }

    public static int NearestSegment(IReadOnlyList<Vector3> route, Vector3 p, out float along)
    {
        var q = Flat(p);
        int best = 0; float bestD = float.MaxValue; along = 0;
        for (int i = 0; i < route.Count - 1; i++)
        {
            var a = Flat(route[i]); var ab = Flat(route[i + 1]) - a;
            float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            float d = Vector2.DistanceSquared(q, a + ab * t);
            if (d < bestD) { bestD = d; best = i; along = t; }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
