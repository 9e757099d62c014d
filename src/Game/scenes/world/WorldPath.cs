/*
 * Turns a few control points into an evenly spaced polyline that can be asked for a place by
 * distance, or for the distance nearest to a place. The constructor does the curve work once; the
 * queries then treat the line as straight segments between the stored points. PointAt and
 * DirectionAt share IndexAt to find their segment, which relies on ascending distances and at
 * least two points.
 */
using System.Numerics;

namespace Game.scenes.world;

/// <summary>
/// A smooth line over the ground (a track or a river): a Catmull-Rom curve through control points, resampled into
/// points about <c>step</c> metres apart with the distance along the line at each.
/// </summary>
public sealed class WorldPath
{
    public WorldPath(IReadOnlyList<Vector2> controlPoints, float step = 2f)
    {
        if (controlPoints.Count < 2) throw new ArgumentException("a path needs two points", nameof(controlPoints));
        var dense = new List<Vector2>();
        for (int i = 0; i < controlPoints.Count - 1; i++)
        {
            var p0 = controlPoints[Math.Max(0, i - 1)]; var p1 = controlPoints[i];
            var p2 = controlPoints[i + 1]; var p3 = controlPoints[Math.Min(controlPoints.Count - 1, i + 2)];
            // Samples lie about a quarter step apart: 10 m between control points at step 2 gives
            // 20. The end of a span is left out because the next span starts there.
            int n = Math.Max(4, (int)(Vector2.Distance(p1, p2) / (step * 0.25f)));
            for (int k = 0; k < n; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)n));
        }
        dense.Add(controlPoints[^1]);

        // Even spacing along the curve.
        var pts = new List<Vector2> { dense[0] };
        var dist = new List<float> { 0 };
        float carried = 0;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1]; var b = dense[i];
            float seg = Vector2.Distance(a, b);
            // carried is the length walked since the last kept point. With step 2, carried 1.8 and
            // a segment of 0.5, t is 0.4: a point lands 0.2 m in and the remaining 0.3 is carried
            // on.
            while (carried + seg >= step)
            {
                float t = (step - carried) / seg;
                a = Vector2.Lerp(a, b, t);
                seg = Vector2.Distance(a, b);
                carried = 0;
                pts.Add(a);
                dist.Add(dist[^1] + step);
            }
            carried += seg;
        }
        // The line must end exactly on the last control point. A leftover above 0.3 of a step
        // becomes a short last segment; a smaller one moves the last point instead. The final
        // branch keeps a very short path at two points.
        if (carried > step * 0.3f) { pts.Add(dense[^1]); dist.Add(dist[^1] + carried); }
        else if (pts.Count > 1) { pts[^1] = dense[^1]; dist[^1] = dist[^2] + Vector2.Distance(pts[^2], dense[^1]); }
        else { pts.Add(dense[^1]); dist.Add(Vector2.Distance(pts[0], dense[^1])); }
        points = pts.ToArray();
        distances = dist.ToArray();
    }

    public Vector2[] points { get; }
    /// <summary>Distance along the line at each point, from 0 at the first.</summary>
    public float[] distances { get; }
    public float length => distances[^1];

    public Vector2 PointAt(float s)
    {
        int i = IndexAt(s);
        float span = distances[i + 1] - distances[i];
        return Vector2.Lerp(points[i], points[i + 1], span > 0 ? Math.Clamp((s - distances[i]) / span, 0, 1) : 0);
    }

    public Vector2 DirectionAt(float s)
    {
        int i = IndexAt(s);
        var d = points[i + 1] - points[i];
        return d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>Distance along the line of the point nearest to <paramref name="p"/>, and how far off the line it is.</summary>
    public (float along, float offset) Project(Vector2 p)
    {
        float best = float.MaxValue, along = 0;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var a = points[i]; var ab = points[i + 1] - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best) { best = d; along = distances[i] + (distances[i + 1] - distances[i]) * t; }
        }
        return (along, MathF.Sqrt(best));
    }

    private int IndexAt(float s)
    {
        // A miss returns the complement of the next larger entry, so one less is the segment's
        // start: in 0, 2, 4 a search for 3 gives 1. The clamp keeps values before the start or
        // past the end on the first or last segment.
        int i = Array.BinarySearch(distances, s);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, points.Length - 2);
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
