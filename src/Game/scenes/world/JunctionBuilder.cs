using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Junctions: a levelled disc of road surface where roads meet; at signals, a stop line across each street arm at
/// the disc's edge; at a roundabout, a kerbed grass island in the middle, solid so traffic drives round it. A disc
/// of another surface than the terrain's carries a ground piece of it.
/// </summary>
public static class JunctionBuilder
{
    private static readonly Color Island = Color.Hex("#5E9E45");

    public static void Build(WorldPlan plan, HeightField field, Transform parent)
    {
        foreach (var j in plan.junctions) Build(plan, j, field, parent);
    }

    private static void Build(WorldPlan plan, Junction j, HeightField field, Transform parent)
    {
        var b = new MeshBuilder(161, 0.015f);
        var surface = j.surface == Platform.Vehicles.SurfaceType.Asphalt ? RoadBuilder.Asphalt : GroundDressing.Dirt;
        const int ring = 32;
        Vector3 At(float a, float r, float lift)
        {
            float x = j.centre.X + MathF.Sin(a) * r, z = j.centre.Y + MathF.Cos(a) * r;
            return new Vector3(x, field.SampleHeight(x, z) + lift, z);
        }
        var centre = new Vector3(j.centre.X, field.SampleHeight(j.centre.X, j.centre.Y) + 0.075f, j.centre.Y);
        for (int i = 0; i < ring; i++)
        {
            float a0 = MathF.Tau * i / ring, a1 = MathF.Tau * (i + 1) / ring;
            GroundDressing.AddUp(b, centre, At(a0, j.radius, 0.075f), At(a1, j.radius, 0.075f), surface);
            if (j.island > 0)
            {
                GroundDressing.AddUp(b, centre + new Vector3(0, 0.2f, 0), At(a0, j.island, 0.275f), At(a1, j.island, 0.275f), Island);
                b.AddQuad(At(a0, j.island, 0.075f), At(a1, j.island, 0.075f), At(a1, j.island, 0.275f), At(a0, j.island, 0.275f), RoadBuilder.Kerb);
            }
        }
        if (j.kind == "signals")
            foreach (var street in plan.Streets)
                foreach (var (along, side) in ArmsAt(street, j))
                {
                    var p = street.path.PointAt(along);
                    var d = street.path.DirectionAt(along);
                    var frame = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) + 0.085f, p.Y);
                    b.AddBox(Matrix4x4.CreateScale(street.halfWidth, 0.01f, 0.4f) * Matrix4x4.CreateTranslation(side * street.halfWidth / 2, 0, 0) * frame, RoadBuilder.Marking);
                }
        var go = MeshRenderer.Create($"Junction {j.name}", b.ToMesh(j.name), parent).gameObject;
        if (j.surface != plan.terrainSurface)
            GroundPiece.Add(go, field, j.centre, new Vector2(j.radius + field.cellSize), j.surface,
                (x, z) => Vector2.Distance(new Vector2(x, z), j.centre) <= j.radius + 1f);
        if (j.island > 0)
            go.AddComponent<SphereCollider>(c => { c.radius = j.island; c.center = new Vector3(j.centre.X, field.SampleHeight(j.centre.X, j.centre.Y) - j.island + 0.3f, j.centre.Y); });
    }

    /// <summary>
    /// Where a street crosses the junction's edge on its way in, with the side of its centre line (+1 right of the
    /// street's direction) that the incoming lanes keep to.
    /// </summary>
    private static IEnumerable<(float along, float side)> ArmsAt(Track street, Junction j)
    {
        var (along, offset) = street.path.Project(j.centre);
        if (offset >= j.radius) yield break;
        float reach = MathF.Sqrt(j.radius * j.radius - offset * offset);
        if (along - reach > 0f) yield return (along - reach, 1f);
        if (along + reach < street.path.length) yield return (along + reach, -1f);
    }
}
