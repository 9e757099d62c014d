using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// The parts of a world that do not depend on the level, worked out once per process for each world: the shaped
/// ground and its map, the terrain chunks, road and river ribbons, the areas' pieces, and the scattered forest,
/// rocks, signs and props with their merged batches, and a town's standing scenery. Every later build of the world (a retry, the next level) places the same meshes again.
/// </summary>
public sealed class WorldShapes
{
    private static readonly Dictionary<WorldPlan, WorldShapes> Made = new();

    public readonly TerrainSculptor sculptor;
    public readonly HeightField field;
    public readonly GroundMap ground;
    public readonly List<Mesh> terrain, roads, rivers;
    public readonly AreaBuilder areas;
    public readonly ScatterBuilder scenery;
    public readonly TownScenery? town;

    private WorldShapes(WorldPlan plan)
    {
        (sculptor, field) = TerrainBuilder.Sculpt(plan);
        ground = new GroundMap(field, sculptor, plan);
        terrain = TerrainBuilder.Chunks(plan, sculptor, field);
        roads = RoadBuilder.Meshes(plan, field);
        rivers = WaterBuilder.RiverMeshes(plan);
        areas = new AreaBuilder(plan, ground, sculptor);
        scenery = new ScatterBuilder(plan, sculptor, ground);
        scenery.Scatter();
        BridgeBuilder.Signs(plan, ground, scenery);
        AreaBuilder.Signs(plan, ground, scenery);
        scenery.Props();
        scenery.Merge();
        if (plan.isTown) town = new TownScenery(plan);
    }

    public static WorldShapes Of(WorldPlan plan)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(plan, out var shapes)) Made[plan] = shapes = new WorldShapes(plan);
            return shapes;
        }
    }
}
