using System.Numerics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// The ground of a built world: the terrain's height field (the same triangles the wheels roll on), bridge decks and
/// frozen lakes above it, and the surface at each point: decks, zones (mud, ice, snow, fields), water, the nearest
/// road's or area's own surface, and the world's off-road surface elsewhere (grass, deep snow).
/// </summary>
public sealed class GroundMap(HeightField field, TerrainSculptor sculpted, WorldPlan plan) : IGroundHeight
{
    public HeightField field { get; } = field;
    public float waterLevel => plan.waterLevel;
    private readonly ZoneIndex _zones = new(plan.zones, new Vector2(field.origin.X, field.origin.Z), field.size);

    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        float h = field.SampleHeight(x, z);
        foreach (var b in plan.bridges)
        {
            if (b.Covers(p)) return MathF.Max(b.deckHeight, h);
            if (b.RampTopAt(p, h) is { } ramp) return ramp;
        }
        if (FrozenLakeAt(p) is { } lake) return MathF.Max(lake.level, h);
        return h;
    }

    public SurfaceType SurfaceAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var b in plan.bridges)
            if (b.Covers(p)) return DeckSurface(b);
        if (_zones.At(p) is { } zone) return zone.surface;
        if (FrozenLakeAt(p) != null) return SurfaceType.Ice;
        if (IsWater(x, z)) return SurfaceType.Water;
        int i = sculpted.Index(x, z);
        if (sculpted.trackEdge[i] < 0.5f) return sculpted.trackOf[i] >= 0 ? plan.tracks[sculpted.trackOf[i]].surface : SurfaceType.Dirt;
        if (sculpted.yardEdge[i] < 0f) return sculpted.yardOf[i] >= 0 ? plan.yards[sculpted.yardOf[i]].surface : JunctionSurface(p);
        return plan.offRoadSurface;
    }

    /// <summary>A deck's surface: the bridge rules' unless a zone lies over the deck's middle (an iced bridge).</summary>
    public SurfaceType DeckSurface(Bridge b)
    {
        foreach (var z in plan.zones)
            if (z.Contains(b.centre)) return z.surface;
        return plan.bridgeSurface;
    }

    public float? WaterSurfaceAt(float x, float z) => IsWater(x, z) ? sculpted.waterSurface[sculpted.Index(x, z)] : null;

    /// <summary>Whether the ground at a point lies under open water (a river, an unfrozen lake).</summary>
    public bool IsWater(float x, float z)
    {
        int i = sculpted.Index(x, z);
        // The grid's own edge distance first: every wheel asks this every step, and most ground is nowhere near water.
        return sculpted.waterEdge[i] < GroundDressing.WaterMargin && field.SampleHeight(x, z) < sculpted.waterSurface[i] - 0.05f && FrozenLakeAt(new Vector2(x, z)) == null;
    }

    private Lake? FrozenLakeAt(Vector2 p)
    {
        foreach (var l in plan.lakes)
            if (l.frozen && Vector2.Distance(p, l.centre) <= l.shore) return l;
        return null;
    }

    private SurfaceType JunctionSurface(Vector2 p)
    {
        foreach (var j in plan.junctions)
            if (Vector2.Distance(p, j.centre) <= j.radius) return j.surface;
        return SurfaceType.Dirt;
    }
}
