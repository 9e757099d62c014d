using System.Numerics;
using Game.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Navigation;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// The life of a town's streets, from its world file: the traffic network that follows from the streets and
/// junctions (<see cref="CityStreets"/>, registered for the map and the street watch), its signals and crossings, the
/// districts and yards, street furniture and the lights that glow at night, the cars of its traffic and its groups of
/// pedestrians. In a level it hands the controller its traffic, paths and walkers and plans the levels' routes along
/// the lanes.
/// </summary>
public static class TownBuilder
{
    public static void Build(WorldPlan plan, Transform root)
    {
        var host = GameHost.Current;
        var streets = new CityStreets(plan);
        host.SetService(streets);
        var town = new GameObject("Town", root);
        WorldShapes.Of(plan).town!.Build(town.transform);
        TrafficControlBuilder.Lamps(streets, town.transform);

        var traffic = Traffic(town.transform, streets, plan.record.traffic);
        var system = traffic.GetComponentInChildren<TrafficSystem>()!;
        var paths = new GameObject("Walking Paths", town.transform);
        var people = new PedestrianBuilder(streets);
        var groups = plan.record.pedestrians.Select(g => people.Group(g.name, town.transform, paths.transform, g.count, g.crossings, g.seed)).ToList();
        var watch = new CityStreetWatch(system);
        host.SetService<IStreetWatch>(watch);
        var census = town.AddComponent<PedestrianContacts>(c => c.watch = watch);
        foreach (var g in groups) census.people.AddRange(g.GetComponentsInChildren<PathWalker>(true).Select(w => w.transform));
        system.pedestrians.AddRange(census.people);
        var signals = town.AddComponent<RedSignalCensus>(c => { c.watch = watch; c.network = streets.network; c.laneHalfWidth = CityStreets.LaneWidth * 0.5f; });

        if (HVN_GameController.instance is { } gc) Wire(gc, traffic, paths, groups, streets, system, watch, census, signals);
    }

    private static GameObject Traffic(Transform parent, CityStreets streets, TrafficRecord record)
    {
        var handler = new GameObject("Traffic", parent);
        // Named so the level can find and switch off the cars at its end.
        new GameObject("TrafficCarsContainer", handler.transform).AddComponent<TrafficSystem>(t =>
        {
            t.network = streets.network;
            t.carCount = record.cars;
            t.speed = record.speed;
            t.hornClip = ClipSynth.Horn();
            t.carBuilder = CityCars.Dress;
        });
        return handler;
    }

    private static void Wire(HVN_GameController gc, GameObject traffic, GameObject paths, List<GameObject> groups,
        CityStreets streets, TrafficSystem system, CityStreetWatch watch, PedestrianContacts census, RedSignalCensus signals)
    {
        gc.trafficHandlerObjects = traffic;
        gc.pathmanagergameobject = paths;
        gc.walkers = groups.ElementAtOrDefault(0);
        gc.walker2 = groups.ElementAtOrDefault(1);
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
        gc.ResultShown += _ => Debug.Log($"City run: pedestrian contacts {census.contacts}, cars hit {system.hits}, red signals passed {signals.passed}");
    }
}
