using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Junctions: a levelled disc (or square, at the corners of a street grid) of road surface where roads meet; at
/// signals, a stop line across the incoming half of each street arm where its lanes end; at a roundabout, a kerbed
/// grass island in the middle, solid so traffic drives round it, ringed by a cobbled apron that a trailer's inner
/// wheels may run over. A junction of another surface than the terrain's carries a ground piece of it.
/// </summary>
public static class JunctionBuilder
{
    private static readonly Color Island = Color.Hex("#5E9E45");
    private static readonly Color Cobbles = Color.Hex("#8E7E6A");
    private const float Lift = 0.075f;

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
        float groundY = field.SampleHeight(j.centre.X, j.centre.Y);
        var centre = new Vector3(j.centre.X, groundY + Lift, j.centre.Y);
        if (j.square)
            b.AddBox(Matrix4x4.CreateScale(j.radius * 2f, 0.02f, j.radius * 2f) * Matrix4x4.CreateTranslation(centre - new Vector3(0, 0.01f, 0)), surface);
        for (int i = 0; i < ring; i++)
        {
            float a0 = MathF.Tau * i / ring, a1 = MathF.Tau * (i + 1) / ring;
            if (!j.square) GroundDressing.AddUp(b, centre, At(a0, j.radius, Lift), At(a1, j.radius, Lift), surface);
            if (j.island > 0)
            {
                if (j.apron > 0) GroundDressing.AddUp(b, centre + new Vector3(0, 0.01f, 0), At(a0, j.island + j.apron, Lift + 0.01f), At(a1, j.island + j.apron, Lift + 0.01f), Cobbles);
                GroundDressing.AddUp(b, centre + new Vector3(0, 0.2f, 0), At(a0, j.island, Lift + 0.2f), At(a1, j.island, Lift + 0.2f), Island);
                b.AddQuad(At(a0, j.island, Lift), At(a1, j.island, Lift), At(a1, j.island, Lift + 0.2f), At(a0, j.island, Lift + 0.2f), RoadBuilder.Kerb);
            }
        }
        if (j.kind == "signals")
            foreach (var street in plan.Streets)
                foreach (var (along, side) in ArmsAt(street, j))
                {
                    var p = street.path.PointAt(along);
                    var d = street.path.DirectionAt(along);
                    var frame = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) + Lift + 0.01f, p.Y);
                    b.AddBox(Matrix4x4.CreateScale(street.halfWidth - 0.4f, 0.01f, 0.45f) * Matrix4x4.CreateTranslation(side * street.halfWidth / 2, 0, 0) * frame, RoadBuilder.Marking);
                }
        var go = MeshRenderer.Create($"Junction {j.name}", b.ToMesh(j.name), parent).gameObject;
        if (j.surface != plan.terrainSurface)
            GroundPiece.Add(go, field, j.centre, new Vector2(j.radius + field.cellSize), j.surface, (x, z) => j.Contains(new Vector2(x, z), 1f));
        if (j.island > 0) IslandSolid(j, groundY, go.transform);
    }

    /// <summary>Four turned squares make a sixteen-sided kerb whose corners stay inside the island.</summary>
    private static void IslandSolid(Junction j, float groundY, Transform parent)
    {
        for (int k = 0; k < 4; k++)
        {
            var block = new GameObject("Roundabout Island", parent);
            block.transform.SetPositionAndRotation(new Vector3(j.centre.X, groundY + 0.5f, j.centre.Y), Transform.Euler(0, k * 22.5f, 0));
            block.AddComponent<BoxCollider>(c => c.size = new Vector3(j.island * 1.42f, 1f, j.island * 1.42f));
        }
    }

    /// <summary>
    /// Where a street's lanes end on its way into the junction (its stop line, 0.3 m out), with the side of its
    /// centre line (+1 right of the street's direction) that the incoming lanes keep to.
    /// </summary>
    private static IEnumerable<(float along, float side)> ArmsAt(Track street, Junction j)
    {
        var (along, offset) = street.path.Project(j.centre);
        float stop = j.stopLine + 0.3f;
        if (offset >= stop) yield break;
        float reach = MathF.Sqrt(stop * stop - offset * offset);
        if (along - reach > 0f) yield return (along - reach, 1f);
        if (along + reach < street.path.length) yield return (along + reach, -1f);
    }
}
