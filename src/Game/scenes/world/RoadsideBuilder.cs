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
    /// <summary>A ploughed road with its banks, rails and, across frozen lakes, marker poles instead of banks.</summary>
    public static void Ploughed(WorldPlan plan, Track track, HeightField field, Func<float, bool> skipped, Transform parent)
    {
        bool OnIce(float s) => plan.lakes.Any(l => l.frozen && Vector2.Distance(track.path.PointAt(s), l.centre) < l.radius + 4f);
        bool Open(float s) => skipped(s) || OnIce(s)
                              || plan.tunnels.Any(t => t.track == track && s > t.from - 2f && s < t.to + 2f)
                              || plan.yards.Any(y => Vector2.Distance(track.path.PointAt(s), y.centre) < y.radius - 2f);
        Road(track, field, skipped, parent);
        Banks(track, field, Open, parent);
        GuardRails(track, field, Open, parent);
        foreach (var lake in plan.lakes.Where(l => l.frozen)) IcePoles(track, lake, parent);
    }

    public static readonly Color Packed = Color.Hex("#C9D0D8"), Wheelway = Color.Hex("#AEB7C1"), Bank = Color.Hex("#F3F6F9");
    private const float RailStep = 4f;

    /// <summary>The ploughed road surface, broken where <paramref name="skip"/> holds (bridges).</summary>
    private static void Road(Track track, HeightField field, Func<float, bool> skip, Transform parent)
    {
        float hw = track.halfWidth;
        float[] across = [-hw - 0.2f, -hw * 0.62f, -hw * 0.3f, hw * 0.3f, hw * 0.62f, hw + 0.2f];
        Color[] strips = [Packed, Wheelway, Packed, Wheelway, Packed];
        GroundDressing.Ribbon($"Road {track.name}", track.path, across, strips, (x, z) => field.SampleHeight(x, z) + 0.07f, skip, parent, 17, variation: 0.02f);
    }

    /// <summary>Snow banks along both edges, left out where <paramref name="skip"/> holds (bridges, tunnels, yards).</summary>
    private static void Banks(Track track, HeightField field, Func<float, bool> skip, Transform parent)
    {
        float hw = track.halfWidth;
        foreach (float side in new[] { -1f, 1f })
        {
            float[] across = side < 0 ? [-hw - 2.8f, -hw - 1.5f, -hw - 0.6f, -hw - 0.1f] : [hw + 0.1f, hw + 0.6f, hw + 1.5f, hw + 2.8f];
            float[] lift = side < 0 ? [0.05f, 0.85f, 0.7f, 0.1f] : [0.1f, 0.7f, 0.85f, 0.05f];
            GroundDressing.Ribbon($"Banks {track.name} {side}", track.path, across, [Bank, Bank.Scaled(0.96f), Bank.Scaled(0.92f)],
                field.SampleHeight, skip, parent, 19, variation: 0.03f, lifts: lift);
        }
    }

    /// <summary>
    /// Guard rails on each side of <paramref name="track"/> where the ground a few metres out lies more than two
    /// and a half metres below the road: posts, a steel beam, and solid boxes that keep a truck on the road.
    /// </summary>
    private static void GuardRails(Track track, HeightField field, Func<float, bool> skip, Transform parent)
    {
        var b = new MeshBuilder(23, 0.02f);
        var solids = new GameObject($"Guard Rails {track.name}", parent);
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3? last = null;
            for (float s = 0; s <= track.path.length; s += RailStep)
            {
                var p = track.path.PointAt(s);
                var d = track.path.DirectionAt(s);
                var right = new Vector2(d.Y, -d.X) * side;
                float road = field.SampleHeight(p.X, p.Y);
                var outside = p + right * (track.halfWidth + 6f);
                bool drop = !skip(s) && road - field.SampleHeight(outside.X, outside.Y) > 2.5f;
                if (!drop) { last = null; continue; }
                var foot = p + right * (track.halfWidth + 0.8f);
                var post = new Vector3(foot.X, field.SampleHeight(foot.X, foot.Y), foot.Y);
                b.AddBox(Matrix4x4.CreateScale(0.14f, 1f, 0.14f) * Matrix4x4.CreateTranslation(post + new Vector3(0, 0.4f, 0)), PropKit.Dark);
                if (last is { } from) Beam(b, solids.transform, from, post);
                last = post;
            }
        }
        if (b.vertexCount > 0) MeshRenderer.Create($"Guard Rails {track.name}", b.ToMesh("Guard rails"), parent);
    }

    private static void Beam(MeshBuilder b, Transform solids, Vector3 from, Vector3 to)
    {
        var span = to - from;
        float length = span.Length();
        if (length < 0.5f) return;
        float yaw = MathF.Atan2(span.X, span.Z), pitch = MathF.Asin(Math.Clamp(span.Y / length, -1f, 1f));
        var mid = (from + to) * 0.5f;
        var rot = Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationY(yaw);
        b.AddBox(Matrix4x4.CreateScale(0.08f, 0.32f, length + 0.1f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.72f, 0)), PropKit.Steel);
        b.AddBox(Matrix4x4.CreateScale(0.09f, 0.06f, length + 0.1f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.84f, 0)), PropKit.Steel.Scaled(1.08f));
        var go = new GameObject("Rail", solids);
        go.transform.position = mid + new Vector3(0, 0.6f, 0);
        go.transform.rotation = Quaternion.CreateFromRotationMatrix(rot);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 1.2f, length));
    }

    /// <summary>Orange-tipped poles every twenty metres on both sides of a road across the ice.</summary>
    private static void IcePoles(Track track, Lake lake, Transform parent)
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
        if (b.vertexCount > 0) MeshRenderer.Create($"Ice Poles {track.name}", b.ToMesh("Ice poles"), parent);
    }
}
