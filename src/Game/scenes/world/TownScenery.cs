using System.Numerics;
using Platform.Engine;

namespace Game.scenes.world;

/// <summary>
/// What stands still in a town, worked out once per process with the rest of its world (<see cref="WorldShapes"/>):
/// districts and yards, signal masts and markings, street furniture, lit windows and lamps as baked meshes, their
/// colliders, and where the lamps hang. Every level's town places the same meshes again.
/// </summary>
public sealed class TownScenery
{
    private readonly ChunkedMeshes _details = new("Markings", seed: 4, variation: 0f);
    private readonly ChunkedMeshes _buildings = new("Buildings", seed: 5);
    private readonly ChunkedMeshes _windows = new("Windows", seed: 6, variation: 0.02f);
    private readonly ChunkedMeshes _night = new("Lit Windows", seed: 7, variation: 0.08f);
    // A lamp head is a dozen triangles: large cells keep them to a few draws.
    private readonly ChunkedMeshes _lamps = new("Lamps", cellSize: 250f, seed: 8, variation: 0f);
    // Small cells, so a stand-in is never drawn close to the camera: its cell's centre is that far away.
    private readonly ChunkedMeshes _parked = new("Parked Cars", cellSize: 30f, seed: 9, variation: 0f, standInDistance: 70f);
    // Buildings, posts and furniture share one static collider per ground cell, as the other worlds' props do.
    private readonly SolidBoxes _solids = new();
    private readonly List<Vector3> _lampPositions;

    public TownScenery(WorldPlan plan)
    {
        var streets = new CityStreets(plan);
        new TrafficControlBuilder(streets, _details, _solids).Build();
        var districts = new DistrictBuilder(streets, _buildings, _windows, _night, _solids);
        districts.Build(plan);
        var furniture = new StreetFurnitureBuilder(streets, _buildings, _lamps, _parked, _solids);
        furniture.Build(districts);
        _lampPositions = furniture.lampPositions;
        foreach (var meshes in new[] { _details, _buildings, _windows, _night, _lamps, _parked }) meshes.Bake();
    }

    /// <summary>Places the meshes and colliders under <paramref name="town"/>, with the switch that lights them at night.</summary>
    public void Build(Transform town)
    {
        var meshes = new GameObject("Meshes", town).transform;
        _details.Build(meshes); _buildings.Build(meshes); _windows.Build(meshes); _parked.Build(meshes);
        var lights = town.gameObject.AddComponent<CityNightLights>();
        lights.glowing.AddRange(_night.Build(meshes, emissive: true));
        lights.glowing.AddRange(_lamps.Build(meshes, emissive: true));
        lights.lamps.AddRange(_lampPositions);
        _solids.Build(new GameObject("Solids", town).transform);
    }
}
