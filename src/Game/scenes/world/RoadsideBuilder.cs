using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// What a plough leaves beside a mountain road: the packed-snow road itself with its darker wheel tracks, snow
/// banks thrown up along both edges, steel guard rails wherever the ground falls away beside the road, and
/// marker poles along a road over ice.
/// </summary>
public static class RoadsideBuilder
{
    public static readonly Color Packed = Color.Hex("#C9D0D8"), Wheelway = Color.Hex("#AEB7C1"), Bank = Color.Hex("#F3F6F9");
    private const float RailStep = 4f;

    /// <summary>A ploughed road's meshes: its surface, its banks, its rails and, across frozen lakes, marker poles instead of banks.</summary>
    public static void Ploughed(WorldPlan plan, Track track, HeightField field, Func<float, bool> skipped, List<Mesh> into)
    {
        var open = Open(plan, track, skipped);
        Road(track, field, skipped, into);
        Banks(track, field, open, into);
        var rails = new MeshBuilder(23, 0.02f);
        foreach (var (from, to) in RailSpans(track, field, open)) Beam(rails, from, to);
        if (rails.vertexCount > 0) into.Add(rails.ToMesh($"Guard Rails {track.name}"));
        foreach (var lake in plan.lakes.Where(l => l.frozen)) IcePoles(track, lake, into);
    }

    /// <summary>The solid boxes of a ploughed road's guard rails, which keep a truck from going over the edge.</summary>
    public static void RailSolids(WorldPlan plan, Track track, HeightField field, Func<float, bool> skipped, Transform parent)
    {
        var solids = new GameObject($"Guard Rails {track.name}", parent);
        foreach (var (from, to) in RailSpans(track, field, Open(plan, track, skipped)))
        {
            var span = to - from;
            var go = new GameObject("Rail", solids.transform);
            go.transform.position = (from + to) * 0.5f + new Vector3(0, 0.6f, 0);
            go.transform.rotation = Quaternion.CreateFromRotationMatrix(Orientation(span));
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 1.2f, span.Length()));
        }
    }

    /// <summary>Where the road runs bare of banks and rails: bridges, tunnels, yards and frozen lakes.</summary>
    private static Func<float, bool> Open(WorldPlan plan, Track track, Func<float, bool> skipped) => s =>
    {
        var p = track.path.PointAt(s);
        return skipped(s) || plan.lakes.Any(l => l.frozen && Vector2.Distance(p, l.centre) < l.shore + 4f)
               || plan.tunnels.Any(t => t.track == track && s > t.from - 2f && s < t.to + 2f)
               || plan.yards.Any(y => Vector2.Distance(p, y.centre) < y.radius - 2f);
    };

    /// <summary>The ploughed surface, broken where <paramref name="skip"/> holds (bridges).</summary>
    private static void Road(Track track, HeightField field, Func<float, bool> skip, List<Mesh> into)
    {
        float hw = track.halfWidth;
        float[] across = [-hw - 0.2f, -hw * 0.62f, -hw * 0.3f, hw * 0.3f, hw * 0.62f, hw + 0.2f];
        Color[] strips = [Packed, Wheelway, Packed, Wheelway, Packed];
        GroundDressing.Ribbon($"Road {track.name}", track.path, across, strips, (x, z) => field.SampleHeight(x, z) + 0.07f, skip, into, 17, variation: 0.02f);
    }

    /// <summary>Snow banks along both edges, left out where <paramref name="skip"/> holds.</summary>
    private static void Banks(Track track, HeightField field, Func<float, bool> skip, List<Mesh> into)
    {
        float hw = track.halfWidth;
        foreach (float side in new[] { -1f, 1f })
        {
            float[] across = side < 0 ? [-hw - 2.8f, -hw - 1.5f, -hw - 0.6f, -hw - 0.1f] : [hw + 0.1f, hw + 0.6f, hw + 1.5f, hw + 2.8f];
            float[] lift = side < 0 ? [0.05f, 0.85f, 0.7f, 0.1f] : [0.1f, 0.7f, 0.85f, 0.05f];
            GroundDressing.Ribbon($"Banks {track.name} {side}", track.path, across, [Bank, Bank.Scaled(0.96f), Bank.Scaled(0.92f)],
                field.SampleHeight, skip, into, 19, variation: 0.03f, lifts: lift);
        }
    }

    /// <summary>
    /// The rail spans, post to post, on each side of <paramref name="track"/> where the ground a few metres out
    /// lies more than two and a half metres below the road.
    /// </summary>
    private static List<(Vector3 from, Vector3 to)> RailSpans(Track track, HeightField field, Func<float, bool> open)
    {
        var spans = new List<(Vector3, Vector3)>();
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3? last = null;
            for (float s = 0; s <= track.path.length; s += RailStep)
            {
                var p = track.path.PointAt(s);
                var d = track.path.DirectionAt(s);
                var right = new Vector2(d.Y, -d.X) * side;
                var outside = p + right * (track.halfWidth + 6f);
                bool drop = !open(s) && field.SampleHeight(p.X, p.Y) - field.SampleHeight(outside.X, outside.Y) > 2.5f;
                if (!drop) { last = null; continue; }
                var foot = p + right * (track.halfWidth + 0.8f);
                var post = new Vector3(foot.X, field.SampleHeight(foot.X, foot.Y), foot.Y);
                if (last is { } from && Vector3.Distance(from, post) > 0.5f) spans.Add((from, post));
                last = post;
            }
        }
        return spans;
    }

    private static Matrix4x4 Orientation(Vector3 span)
    {
        float length = span.Length();
        float yaw = MathF.Atan2(span.X, span.Z), pitch = MathF.Asin(Math.Clamp(span.Y / length, -1f, 1f));
        return Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationY(yaw);
    }

    /// <summary>A post and a steel beam over one span.</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var span = to - from;
        var mid = (from + to) * 0.5f;
        var rot = Orientation(span);
        float length = span.Length();
        b.AddBox(Matrix4x4.CreateScale(0.14f, 1f, 0.14f) * Matrix4x4.CreateTranslation(to + new Vector3(0, 0.4f, 0)), PropKit.Dark);
        b.AddBox(Matrix4x4.CreateScale(0.08f, 0.32f, length + 0.1f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.72f, 0)), PropKit.Steel);
        b.AddBox(Matrix4x4.CreateScale(0.09f, 0.06f, length + 0.1f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.84f, 0)), PropKit.Steel.Scaled(1.08f));
    }

    /// <summary>Orange-tipped poles every twenty metres on both sides of a road across the ice.</summary>
    private static void IcePoles(Track track, Lake lake, List<Mesh> into)
    {
        var b = new MeshBuilder(29, 0.02f);
        float height = lake.level;
        for (float s = 0; s <= track.path.length; s += 20f)
        {
            var p = track.path.PointAt(s);
            if (Vector2.Distance(p, lake.centre) > lake.radius - 4f) continue;
            var d = track.path.DirectionAt(s);
            foreach (float side in new[] { -1f, 1f })
            {
                var q = p + new Vector2(d.Y, -d.X) * side * (track.halfWidth + 3.2f);
                b.AddCylinder(Matrix4x4.CreateScale(0.09f, 1.8f, 0.09f) * Matrix4x4.CreateTranslation(q.X, height + 0.9f, q.Y), PropKit.Dark, 5);
                b.AddCylinder(Matrix4x4.CreateScale(0.11f, 0.45f, 0.11f) * Matrix4x4.CreateTranslation(q.X, height + 1.65f, q.Y), PropKit.Orange, 5);
            }
        }
        if (b.vertexCount > 0) into.Add(b.ToMesh($"Ice Poles {track.name}"));
    }
}
