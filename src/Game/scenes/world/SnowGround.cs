using System.Numerics;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// The ground of the snow world: heights as the terrain and bridge decks give them, and its surfaces: packed snow
/// on the ploughed roads and in the yards, deep snow everywhere off them, ice on the lake and on the shaded bridges.
/// </summary>
public sealed class SnowGround(GroundMap heights, SnowLayout layout, TerrainSculptor sculpted) : IGroundHeight
{
    public GroundMap heights { get; } = heights;

    public float HeightAt(float x, float z) => heights.HeightAt(x, z);

    public SurfaceType SurfaceAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var b in layout.bridges)
            if (b.Covers(p)) return layout.icyBridges.Contains(b) ? SurfaceType.Ice : SurfaceType.Snow;
        if (layout.lake.Inside(p) > 0.01f) return SurfaceType.Ice;
        int i = sculpted.Index(x, z);
        return sculpted.trackEdge[i] < 0.5f || sculpted.yardEdge[i] < 0f ? SurfaceType.Snow : SurfaceType.DeepSnow;
    }
}
