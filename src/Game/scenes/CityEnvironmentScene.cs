using System.Numerics;
using Game.gameplay;
using Game.scenes.world;
using Platform.Audio;
using Platform.Engine;
using Platform.Navigation;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes;

/// <summary>
/// The town the city levels are driven in, built from content/worlds/city.json: streets with junctions, signals and
/// a roundabout inside a ring road, districts from the port to the quiet residential quarters, street lights and
/// windows that glow at night, forty cars of traffic and two groups of pedestrians. It hands the level its traffic,
/// paths and walkers, plans the levels' routes along the streets, and registers the flat ground and the street
/// watch the pedestrians use.
/// </summary>
public static class CityEnvironmentScene
{
    public const string Name = "CityEnvironment";

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var plan = CityPlan.Load(CityPlan.PathOf("city"));
        var town = BuildTown(plan, out var streets);
        host.SetService<IGroundHeight>(new FlatGround());
        host.SetService(streets);

        var settings = RenderSettings.Of(host);
        settings.fog = true;
        settings.fogStartDistance = 70f;
        settings.fogEndDistance = 300f;
        settings.groundHeight = (_, _) => 0f;

        var traffic = Traffic(town.transform, streets);
        var paths = new GameObject("Walking Paths", town.transform);
        var people = new PedestrianBuilder(streets);
        var walkers = people.Group("Walkers", town.transform, paths.transform, 16, crossings: false, seed: 31);
        var walker2 = people.Group("Walkers Crossing", town.transform, paths.transform, 8, crossings: true, seed: 47);
        var watch = new CityStreetWatch(traffic.GetComponentInChildren<TrafficSystem>()!);
        host.SetService<IStreetWatch>(watch);
        var census = town.AddComponent<PedestrianContacts>(c => c.watch = watch);
        census.people.AddRange(walkers.GetComponentsInChildren<PathWalker>(true).Select(w => w.transform));
        census.people.AddRange(walker2.GetComponentsInChildren<PathWalker>(true).Select(w => w.transform));
        var system = traffic.GetComponentInChildren<TrafficSystem>()!;
        system.pedestrians.AddRange(census.people);

        if (HVN_GameController.instance is { } gc) Wire(gc, traffic, paths, walkers, walker2, streets, system, watch, census);
    }

    /// <summary>The streets, districts and furniture of the town (also used by the previews and tests).</summary>
    public static GameObject BuildTown(CityPlan plan, out CityStreets streets)
    {
        streets = new CityStreets(plan);
        var town = new GameObject("City World");
        var ground = new ChunkedMeshes("Ground", seed: 3);
        var details = new ChunkedMeshes("Markings", seed: 4, variation: 0f);
        var solid = new ChunkedMeshes("Buildings", seed: 5);
        var windows = new ChunkedMeshes("Windows", seed: 6, variation: 0.02f);
        var night = new ChunkedMeshes("Lit Windows", seed: 7, variation: 0.08f);
        var lamps = new ChunkedMeshes("Lamps", seed: 8, variation: 0f);
        // Grass under everything, out to the edge of the world.
        float half = plan.halfSize + 100f;
        for (float x = -half; x < half; x += 125f)
            for (float z = -half; z < half; z += 125f)
                StreetBuilder.Flat(ground.At(new Vector2(x + 62.5f, z + 62.5f)), new Vector2(x + 62.5f, z + 62.5f), Vector2.UnitY, new Vector2(125f, 125f), 0f, StreetBuilder.Grass);

        new StreetBuilder(streets, ground, details, town.transform).Build(plan.yards);
        var districts = new DistrictBuilder(streets, solid, windows, night, town.transform);
        districts.Build(plan);
        var furniture = new StreetFurnitureBuilder(streets, solid, lamps);
        furniture.Build(districts);

        var meshes = new GameObject("Meshes", town.transform).transform;
        ground.Build(meshes); details.Build(meshes); solid.Build(meshes); windows.Build(meshes);
        var lights = town.AddComponent<CityNightLights>();
        lights.glowing.AddRange(night.Build(meshes, emissive: true));
        lights.glowing.AddRange(lamps.Build(meshes, emissive: true));
        lights.lamps.AddRange(furniture.lampPositions);
        return town;
    }

    private static GameObject Traffic(Transform parent, CityStreets streets)
    {
        var handler = new GameObject("Traffic", parent);
        // Named so the level can find and switch off the cars at its end.
        new GameObject("TrafficCarsContainer", handler.transform).AddComponent<TrafficSystem>(t =>
        {
            t.network = streets.network;
            t.carCount = 44;
            t.speed = 10f;
            t.hornClip = ClipSynth.Horn();
            t.carBuilder = CityCars.Dress;
        });
        return handler;
    }

    private static void Wire(HVN_GameController gc, GameObject traffic, GameObject paths, GameObject walkers, GameObject walker2,
        CityStreets streets, TrafficSystem system, CityStreetWatch watch, PedestrianContacts census)
    {
        gc.trafficHandlerObjects = traffic;
        gc.pathmanagergameobject = paths;
        gc.walkers = walkers;
        gc.walker2 = walker2;
        var planner = new CityRoutePlanner(streets.network);
        foreach (var level in gc.CityLevels)
        {
            if (!level.followStreets || level.route.Length < 4) continue;
            var r = level.route;
            var via = r.Skip(2).Take(r.Length - 4).Select(p => new Vector2(p.X, p.Z)).ToList();
            var lanes = planner.Plan(new Vector2(r[1].X, r[1].Z), via, new Vector2(r[^2].X, r[^2].Z));
            if (lanes.Count == 0) { Debug.LogWarning($"No street route for a city level from {r[1]} to {r[^2]}."); continue; }
            level.route = [r[0], r[1], .. lanes, r[^2], r[^1]];
            level.followStreets = false;
        }
        gc.PlayerSpawned += truck =>
        {
            system.players.Clear();
            system.players.Add(truck.gameObject);
            watch.player = truck.gameObject;
            if (truck.GetComponent<VehicleAutopilot>() is { } pilot)
                (truck.gameObject.GetComponent<CityDrivingRules>() ?? truck.gameObject.AddComponent<CityDrivingRules>()).Follow(pilot, system, streets.network);
        };
        gc.ResultShown += _ => Debug.Log($"City run: pedestrian contacts {census.contacts}, cars hit {system.hits}");
    }

    /// <summary>The town is flat: everything stands at height 0 on asphalt.</summary>
    private sealed class FlatGround : IGroundHeight
    {
        public float HeightAt(float x, float z) => 0f;
        public SurfaceType SurfaceAt(float x, float z) => SurfaceType.Asphalt;
    }
}
