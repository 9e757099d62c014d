using System.Numerics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// The ground of a built world: the terrain's height field (the same triangles the wheels roll on), bridge decks
/// above it, and the surface at each point from the sculptor's track and river distances and the mud patches.
/// </summary>
public sealed class GroundMap(HeightField field, TerrainSculptor sculpted, float waterLevel, IReadOnlyList<Bridge> bridges, IReadOnlyList<MudPatch> mud) : IGroundHeight
{
    public HeightField field { get; } = field;
    public float waterLevel { get; } = waterLevel;

    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var b in bridges)
            if (b.Covers(p)) return MathF.Max(b.deckHeight, field.SampleHeight(x, z));
        return field.SampleHeight(x, z);
    }

    public SurfaceType SurfaceAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var b in bridges)
            if (b.Covers(p)) return SurfaceType.Asphalt;
        foreach (var m in mud)
            if (m.Contains(p)) return SurfaceType.Mud;
        if (IsWater(x, z)) return SurfaceType.Mud;
        int i = sculpted.Index(x, z);
        return sculpted.trackEdge[i] < 0.5f || sculpted.yardEdge[i] < 0f ? SurfaceType.Dirt : SurfaceType.Grass;
    }

    /// <summary>Whether the ground at a point lies under the water of a river.</summary>
    public bool IsWater(float x, float z) => field.SampleHeight(x, z) < waterLevel - 0.05f && sculpted.riverEdge[sculpted.Index(x, z)] < GroundDressing.WaterMargin;
}
