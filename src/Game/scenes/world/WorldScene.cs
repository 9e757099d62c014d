using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>One line of a world's map: a road, a river or a lake shore, as points on the ground.</summary>
public readonly record struct MapLine(string kind, string name, Vector2[] points, float width);

/// <summary>
/// What a built world offers the scene it was loaded into: its plan, its ground (also registered as the host's
/// <see cref="IGroundHeight"/>) and the lines a map draws.
/// </summary>
public sealed record BuiltWorld(WorldPlan plan, GroundMap ground, IReadOnlyList<MapLine> mapLines);

/// <summary>
/// Builds a world scene from its file under content/worlds/: terrain, roads, junctions, water, zones, bridges, areas,
/// tunnels, scattered forest and rocks and props, and a town's districts, traffic and people, each by its own builder. What does not depend on the level (the
/// shaped ground, terrain chunks, scattered batches) is worked out once per process (<see cref="WorldShapes"/>). Registering a world
/// is one line: <c>host.Scenes.Register(sceneName, WorldScene.Builder("file name"))</c>.
/// </summary>
public static class WorldScene
{
    public static Action<Scene> Builder(string world) => scene => Build(WorldPlan.Load(world));

    public static BuiltWorld Build(WorldPlan plan)
    {
        var host = GameHost.Current;
        var shapes = WorldShapes.Of(plan);
        var (field, ground) = (shapes.field, shapes.ground);
        host.SetService<IGroundHeight>(ground);

        var settings = RenderSettings.Of(host);
        settings.sky = plan.sky;
        settings.fog = true;
        settings.fogStartDistance = plan.record.fogStart;
        settings.fogEndDistance = plan.record.fogEnd;
        settings.groundHeight = ground.HeightAt;

        var root = new GameObject($"{Title(plan.record.name)} World").transform;
        TerrainBuilder.Build(plan, shapes, root);

        var dressing = new GameObject("Ground Dressing", root).transform;
        RoadBuilder.Build(plan, shapes, dressing);
        JunctionBuilder.Build(plan, field, dressing);
        WaterBuilder.Build(plan, shapes, dressing);
        ZoneBuilder.Build(plan, field, dressing);

        var structures = new GameObject("Structures", root).transform;
        BridgeBuilder.Build(plan, ground, structures);
        shapes.areas.Build(structures);
        TunnelBuilder.Build(plan, ground, structures);

        shapes.scenery.Build(new GameObject("Scenery", root).transform);
        if (plan.isTown) TownBuilder.Build(plan, root);

        var built = new BuiltWorld(plan, ground, MapLines(plan));
        host.SetService(built);
        return built;
    }

    /// <summary>Roads, rivers and lake shores as lines for a map.</summary>
    public static List<MapLine> MapLines(WorldPlan plan)
    {
        var lines = plan.tracks.Select(t => new MapLine(t.isStreet ? "street" : "track", t.name, t.path.points, t.width)).ToList();
        lines.AddRange(plan.rivers.Select(r => new MapLine("river", r.name, r.path.points, r.width)));
        foreach (var l in plan.lakes)
            lines.Add(new MapLine("lake", l.name, Enumerable.Range(0, 33).Select(i => l.centre + new Vector2(MathF.Sin(MathF.Tau * i / 32), MathF.Cos(MathF.Tau * i / 32)) * l.radius).ToArray(), 0f));
        return lines;
    }

    private static string Title(string name) => name.Length == 0 ? "Unnamed" : char.ToUpperInvariant(name[0]) + name[1..];
}
