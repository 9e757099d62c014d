using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Builds a road tunnel in the cutting its track makes through a ridge: a concrete tube with walls and a vaulted
/// roof (seen from inside), a row of lamps down its crown, a rock cover over it that meets the ground of the
/// cutting, portals at both ends, solid walls, and a "TunelPoint" trigger across the road at each portal.
/// </summary>
public static class TunnelBuilder
{
    public const string TunnelPointName = "TunelPoint";
    private static readonly Color Lining = Color.Hex("#8F8E8A"), Kerb = Color.Hex("#6C6B68"), Lamp = Color.Hex("#FFE9A8");
    private static readonly Color Cover = Color.Hex("#77726C"), Portal = Color.Hex("#B4B2AC"), Stripe = Color.Hex("#F2C230");
    private const float Step = 2f, Wall = 4.6f, CoverReach = 14f;

    public static GameObject Build(Tunnel tunnel, HeightField field, Transform parent)
    {
        var track = tunnel.track;
        float hw = track.halfWidth + 1.2f;
        var root = new GameObject(tunnel.name, parent);
        var inside = new MeshBuilder(31, 0.03f);
        var cover = new MeshBuilder(32, 0.06f);

        // The tube's outline (right foot, up the right wall, over the vault, down the left wall) and the cover's.
        Vector2[] tube = [new(hw, 0), new(hw, Wall), new(hw * 0.55f, Tunnel.Height - 0.3f), new(0, Tunnel.Height), new(-hw * 0.55f, Tunnel.Height - 0.3f), new(-hw, Wall), new(-hw, 0)];
        Vector3[] Section(float s, Vector2[] outline, Func<Vector2, Vector2, float, float>? lift = null)
        {
            var p = track.path.PointAt(s);
            var d = track.path.DirectionAt(s);
            var right = new Vector2(d.Y, -d.X);
            float road = field.SampleHeight(p.X, p.Y);
            var result = new Vector3[outline.Length];
            for (int k = 0; k < outline.Length; k++)
            {
                var q = p + right * outline[k].X;
                float y = lift != null ? lift(q, p, outline[k].Y) : road + outline[k].Y;
                result[k] = new Vector3(q.X, y, q.Y);
            }
            return result;
        }
        // The cover rises from the ground of the cutting on each side to a crown above the vault.
        Vector2[] coverOutline = [new(hw + CoverReach, 0), new(hw + 3f, Tunnel.Height + 0.5f), new(0, Tunnel.Height + 2.2f), new(-hw - 3f, Tunnel.Height + 0.5f), new(-hw - CoverReach, 0)];
        float CoverHeight(Vector2 q, Vector2 centre, float up) => up == 0
            ? field.SampleHeight(q.X, q.Y) - 0.3f
            : MathF.Max(field.SampleHeight(centre.X, centre.Y) + up, field.SampleHeight(q.X, q.Y) + 0.4f);

        float length = tunnel.to - tunnel.from;
        int steps = Math.Max(1, (int)(length / Step));
        var lastTube = Section(tunnel.from, tube);
        var lastCover = Section(tunnel.from, coverOutline, CoverHeight);
        for (int i = 1; i <= steps; i++)
        {
            float s = tunnel.from + length * i / steps;
            var nextTube = Section(s, tube);
            var nextCover = Section(s, coverOutline, CoverHeight);
            // Inside faces: wound to face the road.
            for (int k = 0; k < tube.Length - 1; k++)
                inside.AddQuad(lastTube[k], nextTube[k], nextTube[k + 1], lastTube[k + 1], k is 0 or 5 ? Lining : Lining.Scaled(0.92f));
            for (int k = 0; k < coverOutline.Length - 1; k++)
                cover.AddQuad(lastCover[k + 1], nextCover[k + 1], nextCover[k], lastCover[k], Cover);
            lastTube = nextTube; lastCover = nextCover;
        }
        Lamps(inside, tunnel, field, hw);
        foreach (float s in new[] { tunnel.from, tunnel.to })
        {
            bool entry = s == tunnel.from;
            PortalFace(cover, Section(s, tube), Section(s, coverOutline, CoverHeight), entry);
            Frame(inside, track, s, field, hw, entry);
            TunnelPoint(root.transform, track, s, field, hw);
        }
        MeshRenderer.Create("Tube", inside.ToMesh("Tunnel tube"), root.transform);
        MeshRenderer.Create("Cover", cover.ToMesh("Tunnel cover"), root.transform);
        Walls(root.transform, tunnel, field, hw);
        return root;
    }

    private static void Lamps(MeshBuilder b, Tunnel tunnel, HeightField field, float hw)
    {
        for (float s = tunnel.from + 6f; s < tunnel.to - 3f; s += 10f)
        {
            var p = tunnel.track.path.PointAt(s);
            var d = tunnel.track.path.DirectionAt(s);
            float yaw = MathF.Atan2(d.X, d.Y);
            float y = field.SampleHeight(p.X, p.Y);
            var at = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, y, p.Y);
            foreach (float x in new[] { -hw * 0.45f, hw * 0.45f })
                b.AddBox(Matrix4x4.CreateScale(0.5f, 0.18f, 2.4f) * Matrix4x4.CreateTranslation(x, Tunnel.Height - 0.55f, 0) * at, Lamp);
            // Kerbs along the walls.
            b.AddBox(Matrix4x4.CreateScale(0.6f, 0.25f, 10f) * Matrix4x4.CreateTranslation(hw - 0.3f, 0.12f, 0) * at, Kerb);
            b.AddBox(Matrix4x4.CreateScale(0.6f, 0.25f, 10f) * Matrix4x4.CreateTranslation(-hw + 0.3f, 0.12f, 0) * at, Kerb);
        }
    }

    /// <summary>The rock face between the tube's mouth and the cover's outline, facing out of the tunnel.</summary>
    private static void PortalFace(MeshBuilder b, Vector3[] tube, Vector3[] cover, bool entry)
    {
        // Pair each outline point with its nearest neighbour on the other outline: a fan of quads around the mouth.
        int[] pairs = [0, 1, 1, 2, 3, 3, 4];
        for (int k = 0; k < tube.Length - 1; k++)
        {
            var a = tube[k]; var c = tube[k + 1];
            var oa = cover[pairs[k]]; var oc = cover[pairs[k + 1]];
            if (entry) b.AddQuad(c, oc, oa, a, Portal);
            else b.AddQuad(a, oa, oc, c, Portal);
        }
    }

    /// <summary>A concrete ring round the mouth with a yellow-and-black band over it.</summary>
    private static void Frame(MeshBuilder b, Track track, float s, HeightField field, float hw, bool entry)
    {
        var p = track.path.PointAt(s);
        var d = track.path.DirectionAt(s);
        var at = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y), p.Y);
        float outwards = entry ? -0.4f : 0.4f;
        foreach (float x in new[] { -hw - 0.5f, hw + 0.5f })
            b.AddBox(Matrix4x4.CreateScale(1f, Wall + 0.5f, 1.2f) * Matrix4x4.CreateTranslation(x, (Wall + 0.5f) / 2, outwards) * at, Portal);
        b.AddBox(Matrix4x4.CreateScale(hw * 2 + 2f, 1.6f, 1.2f) * Matrix4x4.CreateTranslation(0, Tunnel.Height + 0.3f, outwards) * at, Portal);
        for (int i = 0; i < 8; i++)
            b.AddBox(Matrix4x4.CreateScale((hw * 2 + 2f) / 8f, 0.4f, 1.25f) * Matrix4x4.CreateTranslation(-hw - 1f + (i + 0.5f) * (hw * 2 + 2f) / 8f, Tunnel.Height - 0.3f, outwards) * at, i % 2 == 0 ? Stripe : PropKit.Dark);
    }

    /// <summary>A trigger across the whole mouth: the weather that rides with the truck meets it.</summary>
    private static void TunnelPoint(Transform parent, Track track, float s, HeightField field, float hw)
    {
        var p = track.path.PointAt(s);
        var d = track.path.DirectionAt(s);
        var go = new GameObject(TunnelPointName, parent);
        go.transform.SetPositionAndRotation(new Vector3(p.X, field.SampleHeight(p.X, p.Y) + 3f, p.Y), Transform.Euler(0, MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg, 0));
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(hw * 2f, 6f, 1.5f); });
    }

    /// <summary>Solid walls in ten-metre pieces along both sides.</summary>
    private static void Walls(Transform parent, Tunnel tunnel, HeightField field, float hw)
    {
        var walls = new GameObject("Walls", parent);
        for (float s = tunnel.from; s < tunnel.to; s += 10f)
        {
            float len = MathF.Min(10f, tunnel.to - s);
            var p = tunnel.track.path.PointAt(s + len / 2);
            var d = tunnel.track.path.DirectionAt(s + len / 2);
            var right = new Vector2(d.Y, -d.X);
            foreach (float side in new[] { -1f, 1f })
            {
                var q = p + right * side * (hw + 0.3f);
                var go = new GameObject("Wall", walls.transform);
                go.transform.SetPositionAndRotation(new Vector3(q.X, field.SampleHeight(p.X, p.Y) + Wall / 2, q.Y), Transform.Euler(0, MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg, 0));
                go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, Wall, len + 0.5f));
            }
        }
    }
}
