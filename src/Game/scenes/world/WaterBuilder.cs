using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// The water of a world: each river a flat ribbon wider than its bed, lighter at the edges where the banks rise out
/// of it; each lake or pond a flat disc over its bowl; both ripple in the light. A frozen lake is a pale glossy sheet
/// with a solid top the tyres feel as ice.
/// </summary>
public static class WaterBuilder
{
    public static readonly Color Ice = Color.Hex("#CFE3EE");
    public static readonly Color IceEdge = Color.Hex("#B4D0E0");

    /// <summary>The rivers' water ribbons, in pieces.</summary>
    public static List<Mesh> RiverMeshes(WorldPlan plan)
    {
        var meshes = new List<Mesh>();
        foreach (var river in plan.rivers) River(river, plan.waterLevel + river.surfaceOffset, meshes);
        return meshes;
    }

    public static void Build(WorldPlan plan, WorldShapes shapes, Transform parent)
    {
        foreach (var mesh in shapes.rivers) MeshRenderer.Create(mesh.name, mesh, parent).finish = SurfaceFinish.Water;
        for (int i = 0; i < plan.lakes.Count; i++) Lake(plan.lakes[i], parent, 130 + i);
    }

    private static void River(River river, float level, List<Mesh> into)
    {
        float hw = river.width * 0.5f;
        const float margin = GroundDressing.WaterMargin;
        float[] across = [-hw - margin, -hw + 1f, -hw * 0.3f, hw * 0.3f, hw - 1f, hw + margin];
        Color[] strips = [GroundDressing.Shallows, GroundDressing.Water, GroundDressing.Water.Scaled(0.95f), GroundDressing.Water, GroundDressing.Shallows];
        GroundDressing.Ribbon($"Water {river.name}", river.path, across, strips, (_, _) => level, _ => false, into, 13, variation: 0.03f);
    }

    private static void Lake(Lake lake, Transform parent, int seed)
    {
        var b = new MeshBuilder(seed, 0.03f);
        int ring = Math.Clamp((int)(lake.radius * 0.8f), 16, 64);
        float outer = lake.frozen ? lake.shore + 0.5f : lake.radius + GroundDressing.WaterMargin;
        Color centre = lake.frozen ? Ice : GroundDressing.Water, edge = lake.frozen ? IceEdge : GroundDressing.Shallows;
        var c = new Vector3(lake.centre.X, lake.level, lake.centre.Y);
        Vector3 Rim(int i, float r) { float a = MathF.Tau * i / ring; return c + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r); }
        for (int i = 0; i < ring; i++)
        {
            GroundDressing.AddUp(b, c, Rim(i, lake.radius * 0.7f), Rim(i + 1, lake.radius * 0.7f), centre);
            GroundDressing.AddUp(b, Rim(i, lake.radius * 0.7f), Rim(i + 1, lake.radius * 0.7f), Rim(i + 1, outer), edge);
            GroundDressing.AddUp(b, Rim(i, lake.radius * 0.7f), Rim(i + 1, outer), Rim(i, outer), edge);
        }
        var water = MeshRenderer.Create($"Water {lake.name}", b.ToMesh(lake.name), parent);
        water.finish = lake.frozen ? SurfaceFinish.Wet : SurfaceFinish.Water;
        var go = water.gameObject;
        if (!lake.frozen) return;
        // The ice sheet: thin solid slabs whose tops are the frozen surface, in strips across the disc out to where
        // the banks rise above the ice (one inscribed square left the rim open, and a truck on an ice road fell
        // through it into the bowl). The sheet's drawn rim reaches as far.
        const int strips = 24;
        float reach = lake.shore, width = reach * 2f / strips;
        for (int i = 0; i < strips; i++)
        {
            float x = -reach + (i + 0.5f) * width, inner = MathF.Max(0f, MathF.Abs(x) - width * 0.5f);
            float length = 2f * MathF.Sqrt(reach * reach - inner * inner);
            var sheet = new GameObject("Ice Sheet", go.transform);
            sheet.transform.position = new Vector3(lake.centre.X + x, lake.level - 0.25f, lake.centre.Y);
            sheet.AddComponent<BoxCollider>(box => box.size = new Vector3(width, 0.5f, length));
            sheet.AddComponent<Surface>(s => s.type = SurfaceType.Ice);
        }
    }
}
