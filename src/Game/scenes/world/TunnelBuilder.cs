/*
 * Turns each tunnel of a plan into one drawn mesh plus child objects for what must be solid, lit
 * or sensed. The public Build loops over the plan; the private one walks the road from the
 * tunnel's start to its end, placing parts in a local frame (X across, Y up, Z along the road)
 * that Frame derives from the road's path and the ground height. The drawn boxes gather in a
 * single MeshBuilder, so the mesh is made last, after the sections and both portals.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// A tunnel over a stretch of road: concrete walls and roof in short sections following the road, an earth cover
/// over the roof, portals at both ends, lamps along the roof when lit, solid walls, and a "TunelPoint" trigger
/// across the road at each end (what weather listens to when a truck drives in or out).
/// </summary>
public static class TunnelBuilder
{
    public const string PointName = "TunelPoint";
    private static readonly Color Concrete = Color.Hex("#9A9790"), Portal = Color.Hex("#7E7B74"), Earth = Color.Hex("#6F6A55"), Lamp = Color.Hex("#FFE9A8");
    private const float Section = 6f, Wall = 0.6f;

    public static void Build(WorldPlan plan, IGroundHeight ground, Transform parent)
    {
        foreach (var tunnel in plan.tunnels) Build(tunnel, ground, parent);
    }

    private static void Build(Tunnel tunnel, IGroundHeight ground, Transform parent)
    {
        var track = tunnel.track;
        var b = new MeshBuilder(151, 0.03f);
        var go = new GameObject($"Tunnel {tunnel.name}", parent);
        float inner = track.halfWidth + track.pavement + 1f, h = tunnel.height;
        // Each section is straight and takes its frame at its own middle, so the chain bends with
        // the road. The last one is cut to fit: a tunnel from 0 to 20 gets lengths 6, 6, 6 and 2,
        // with frames at 3, 9, 15 and 19.
        for (float s = tunnel.from; s < tunnel.to; s += Section)
        {
            float len = MathF.Min(Section, tunnel.to - s);
            var frame = Frame(track, ground, s + len / 2);
            b.AddBox(Matrix4x4.CreateScale(Wall, h, len) * Matrix4x4.CreateTranslation(-inner - Wall / 2, h / 2, 0) * frame, Concrete);
            b.AddBox(Matrix4x4.CreateScale(Wall, h, len) * Matrix4x4.CreateTranslation(inner + Wall / 2, h / 2, 0) * frame, Concrete);
            b.AddBox(Matrix4x4.CreateScale(inner * 2 + Wall * 2, Wall, len) * Matrix4x4.CreateTranslation(0, h + Wall / 2, 0) * frame, Concrete.Scaled(0.9f));
            b.AddWedge(Matrix4x4.CreateScale(inner * 2 + 8f, 2.5f, len) * Matrix4x4.CreateTranslation(0, h + Wall + 1.25f, 0) * frame, Earth, 0.3f);
            foreach (float side in new[] { -1f, 1f })
            {
                var wall = new GameObject("Tunnel Wall", go.transform);
                // Same centre and size as the drawn wall above; change the two together, or trucks
                // will hit something other than what they see.
                wall.transform.position = Vector3.Transform(new Vector3(side * (inner + Wall / 2), h / 2, 0), frame);
                wall.transform.rotation = Quaternion.CreateFromRotationMatrix(frame);
                wall.AddComponent<BoxCollider>(c => c.size = new Vector3(Wall, h, len));
            }
            if (tunnel.lit)
            {
                b.AddBox(Matrix4x4.CreateScale(0.5f, 0.12f, 1.2f) * Matrix4x4.CreateTranslation(0, h - 0.06f, 0) * frame, Lamp);
                var lamp = new GameObject("Tunnel Lamp", go.transform);
                lamp.transform.position = Vector3.Transform(new Vector3(0, h - 0.5f, 0), frame);
                lamp.AddComponent<Light>(l => { l.color = Lamp; l.range = 12f; l.intensity = 0.8f; });
            }
        }
        foreach (float at in new[] { tunnel.from, tunnel.to })
        {
            var frame = Frame(track, ground, at);
            b.AddBox(Matrix4x4.CreateScale(inner * 2 + 5f, 1.6f, 1f) * Matrix4x4.CreateTranslation(0, h + 0.8f, 0) * frame, Portal);
            foreach (float side in new[] { -1f, 1f })
                b.AddBox(Matrix4x4.CreateScale(2f, h, 1f) * Matrix4x4.CreateTranslation(side * (inner + 1f), h / 2, 0) * frame, Portal);
            var point = new GameObject(PointName, go.transform);
            point.transform.position = Vector3.Transform(new Vector3(0, h / 2, 0), frame);
            point.transform.rotation = Quaternion.CreateFromRotationMatrix(frame);
            point.AddComponent<BoxCollider>(c => { c.size = new Vector3(inner * 2, h, 2f); c.isTrigger = true; });
        }
        MeshRenderer.Create($"Tunnel {tunnel.name}", b.ToMesh(tunnel.name), go.transform);
    }

    /// <summary>A frame on the road's centre at <paramref name="along"/>, its +Z along the road.</summary>
    private static Matrix4x4 Frame(Track track, IGroundHeight ground, float along)
    {
        var p = track.path.PointAt(along);
        var d = track.path.DirectionAt(along);
        // Path points are (x, z) pairs, so their Y is world Z. Atan2(X, Y) gives the yaw that
        // turns +Z onto the road: direction (1, 0) gives 90 degrees. Only yaw is applied, so a
        // section stays level on a slope. The rotation must come before the translation, or parts
        // would swing about the world origin.
        return Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(p.X, ground.HeightAt(p.X, p.Y), p.Y);
    }
}
