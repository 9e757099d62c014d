/*
 * Reads a world file, checks it and resolves it into typed features that hold positions instead of
 * names. Load caches plans by world name and calls Read, which fills a WorldRecord from JSON and
 * hands it to the constructor. The constructor does the checking and resolving in a fixed order:
 * roads and rivers come first, because bridges, tunnels and road zones look up tracks and take
 * points from their paths. A fault found by Require, Parse or Road stops the load with a
 * WorldFileException, so no half-built plan is returned.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>A world file that is missing or cannot be used; the message names the file and the fault.</summary>
public sealed class WorldFileException(string message) : Exception(message);

/// <summary>
/// A world file read and resolved into the features the builders place: roads with their smoothed centre lines,
/// rivers, lakes, areas, pits, junctions, bridges (where a road crosses a river, and any the file lists), tunnels
/// and surface zones. It holds no meshes; <see cref="WorldScene"/> builds them.
/// </summary>
public sealed class WorldPlan
{
    public WorldRecord record { get; }
    public string file { get; }
    public readonly List<Track> tracks = new();
    public readonly List<River> rivers = new();
    public readonly List<Lake> lakes = new();
    public readonly List<Yard> yards = new();
    public readonly List<Pit> pits = new();
    public readonly List<Junction> junctions = new();
    public readonly List<Bridge> bridges = new();
    public readonly List<Tunnel> tunnels = new();
    public readonly List<SurfaceZone> zones = new();
    public readonly List<District> districts = new();
    public readonly List<StreetYard> streetYards = new();

    public SkyLook sky { get; }
    /// <summary>What the tyres feel on bare terrain; features with another surface carry their own ground piece.</summary>
    public SurfaceType terrainSurface { get; }
    /// <summary>What tyres feel on the land away from roads, areas, water and zones.</summary>
    public SurfaceType offRoadSurface { get; }
    /// <summary>What tyres feel on a bridge deck that no zone covers.</summary>
    public SurfaceType bridgeSurface { get; }
    /// <summary>
    /// Read straight from the record, so the constructor must store the record before it works out
    /// lake levels and bridge heights.
    /// </summary>
    public float waterLevel => record.terrain.waterLevel;
    public float halfSize => record.terrain.cells * record.terrain.cellSize * 0.5f;

    public static string PathOf(string world) => Path.Combine(AppContext.BaseDirectory, "content", "worlds", world + ".json");

    private static readonly Dictionary<string, WorldPlan> Loaded = new();

    /// <summary>The shipped world of that name, read once per process (the plan is never changed after reading).</summary>
    public static WorldPlan Load(string world)
    {
        // The lock is held while the file is read, so two threads asking for the same world cannot
        // both read it. A failed read throws before anything is stored, and a later call tries
        // again. Callers asking for the same name share one plan object.
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(world, out var plan)) Loaded[world] = plan = Read(PathOf(world));
            return plan;
        }
    }

    public static WorldPlan Read(string path)
    {
        string name = Path.GetFileName(path);
        var record = new WorldRecord();
        // Collects what the JSON reader reports as skipped, so that one error can name every such
        // value at once.
        var skipped = new List<string>();
        // A shipped file that the start's check found damaged or missing is read from the game's built-in copy.
        try { JsonRecords.FromJsonOverwrite(core.ContentFiles.ReadAllText(path), record, skipped.Add); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both of these exceptions derive from IOException, so this handler must stay ahead of
            // the broader one below, or a missing file would be reported as unreadable.
            throw new WorldFileException($"World file {path} is missing.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new WorldFileException($"World file {path} cannot be read: {e.Message}");
        }
        if (skipped.Count > 0) throw new WorldFileException($"World file {name}: {string.Join(", ", skipped)} has a value of the wrong kind.");
        return new WorldPlan(record, name);
    }

    public WorldPlan(WorldRecord record, string file)
    {
        // The record and file name are set before the first check, since the fault messages use
        // the file name.
        this.record = record;
        this.file = file;
        var t = record.terrain;
        Require(t.cells >= 2 && t.cellSize > 0 && t.chunkCells >= 1, "terrain needs cells >= 2, cellSize > 0 and chunkCells >= 1");
        Require(record.fogEnd > record.fogStart, "fogEnd must lie beyond fogStart");
        sky = Parse<SkyLook>(record.sky, "sky");
        terrainSurface = Parse<SurfaceType>(t.surface, "terrain.surface");
        offRoadSurface = Parse<SurfaceType>(t.offRoad, "terrain.offRoad");
        bridgeSurface = Parse<SurfaceType>(record.bridgeRules.surface, "bridgeRules.surface");

        foreach (var r in record.roads)
        {
            Require(r.points.Count >= 2, $"road '{r.name}' needs at least two points");
            bool street = r.kind == "street", ploughed = r.kind == "ploughed";
            Require(street || ploughed || r.kind == "track", $"road '{r.name}' has kind '{r.kind}' (track, street or ploughed)");
            // A width of 0 or less means it is worked out from the lanes: 2 lanes of 3.5 m give 7
            // m. This uses the lane count as written in the file, before the street default of 2
            // below, so a street with neither width nor lanes is rejected.
            float width = r.width > 0 ? r.width : r.lanes * r.laneWidth;
            Require(width > 0 && r.maxGrade > 0, $"road '{r.name}' needs a width (or lanes) and a maxGrade above 0");
            // An empty surface falls back to one that suits the kind of road; a written one is
            // used as it stands, whatever the kind.
            var surface = Parse<SurfaceType>(r.surface.Length > 0 ? r.surface : street ? "Asphalt" : ploughed ? "Snow" : "Dirt", $"road '{r.name}' surface");
            tracks.Add(new Track(r.name, width, r.maxGrade, surface, Expand(r.points))
            {
                isStreet = street, isPloughed = ploughed, lanes = Math.Max(r.lanes, street ? 2 : 0), laneWidth = r.laneWidth, pavement = r.pavement, markings = r.markings,
            });
        }
        foreach (var r in record.rivers)
        {
            Require(r.points.Count >= 2 && r.width > 0, $"river '{r.name}' needs a width and at least two points");
            rivers.Add(new River(r.name, r.width, Expand(r.points))
            {
                valleyFloor = r.valleyFloor, valleyWidth = r.valleyWidth, depth = r.depth, bankSlope = r.bankSlope, surfaceOffset = r.surfaceOffset,
            });
        }
        foreach (var l in record.lakes)
        {
            Require(l.radius > 0 && l.depth > 0, $"lake '{l.name}' needs a radius and a depth");
            // The file gives a lake's height relative to the world's water level, while Lake.level
            // is absolute.
            lakes.Add(new Lake(l.name, new(l.x, l.z), l.radius, l.depth, waterLevel + l.above, l.bankSlope, l.frozen));
        }
        foreach (var a in record.areas)
        {
            Require(a.radius > 0, $"area '{a.name}' needs a radius");
            // The yard keeps the area's own record as well, so its items stay reachable from the
            // plan; their kinds are checked here.
            yards.Add(new Yard(a.name, new(a.x, a.z), a.radius) { kind = a.kind, surface = Parse<SurfaceType>(a.surface, $"area '{a.name}' surface"), record = a });
            foreach (var item in a.items) Require(PropCatalogue.Knows(item.kind), $"area '{a.name}' has an item of unknown kind '{item.kind}'");
        }
        foreach (var p in record.pits)
        {
            Require(p.radius > 0 && p.steps > 0, "a pit needs a radius and steps");
            pits.Add(new Pit(new(p.x, p.z), p.radius, p.depth, p.steps));
        }
        foreach (var j in record.junctions)
        {
            Require(j.radius > 0 && j.island < j.radius, $"junction '{j.name}' needs a radius larger than its island");
            Require(j.kind is "plain" or "signals" or "roundabout", $"junction '{j.name}' has kind '{j.kind}' (plain, signals or roundabout)");
            Require(j.shape is "disc" or "square", $"junction '{j.name}' has shape '{j.shape}' (disc or square)");
            Require(j.stopLine >= 0 && j.stopLine <= j.radius && j.apron >= 0, $"junction '{j.name}' needs a stopLine within its radius and an apron of 0 or more");
            // A stopLine of 0 means unset and becomes 2 m inside the rim, but not inside the
            // island: radius 12 with island 5 gives 10, radius 6 with island 5 gives 5.
            junctions.Add(new Junction(j.name, j.kind, new(j.x, j.z), j.radius, j.island, Parse<SurfaceType>(j.surface, $"junction '{j.name}' surface"))
            {
                square = j.shape == "square", stopLine = j.stopLine > 0 ? j.stopLine : MathF.Max(j.radius - 2f, j.island), apron = j.apron,
            });
        }

        var rules = record.bridgeRules;
        // Every crossing gets its own bridge, so a road that meets a winding river twice gets two.
        // These leave ramps at 0, which means the ground is graded up to the deck.
        foreach (var track in tracks)
            foreach (var river in rivers)
                foreach (float along in Intersections(track.path, river.path))
                {
                    bool narrow = track.width <= rules.narrowTrackWidth;
                    var dir = track.path.DirectionAt(along);
                    bridges.Add(new Bridge(track, along, track.path.PointAt(along), dir, river.width + rules.overhang, narrow ? rules.narrowWidth : rules.wideWidth, waterLevel + rules.clearance));
                }
        // Listed bridges are added to the crossing ones and need no river. Their height is counted
        // from the water level, not from the ground, and they may have solid ramps.
        foreach (var b in record.bridges)
        {
            var track = Road(b.road);
            Require(b.length > 0 && b.width > 0, $"a bridge on '{b.road}' needs a length and a width");
            Require(b.ramps >= 0, $"a bridge on '{b.road}' needs ramps of 0 or more");
            bridges.Add(new Bridge(track, b.along, track.path.PointAt(b.along), track.path.DirectionAt(b.along), b.length, b.width, waterLevel + b.height) { ramps = b.ramps });
        }
        foreach (var tu in record.tunnels)
        {
            var track = Road(tu.road);
            Require(tu.to > tu.from && tu.height > 2f, $"tunnel '{tu.name}' needs to > from and a height above 2 m");
            tunnels.Add(new Tunnel(tu.name, track, tu.from, tu.to, tu.height, tu.lit));
        }
        foreach (var z in record.zones)
        {
            // ZoneSurface returns null for an unknown kind, and that null becomes the load error
            // here.
            var surface = ZoneSurface(z.kind) ?? throw new WorldFileException($"World file {file}: a zone has kind '{z.kind}' (mud, ice, deepSnow, snow or field).");
            Require(z.shape is "oval" or "rect", $"a {z.kind} zone has shape '{z.shape}' (oval or rect)");
            Require(z.radiusAlong > 0, $"a {z.kind} zone needs radiusAlong above 0");
            if (z.road.Length > 0)
            {
                // Across the whole road and a little beyond, so it cannot be driven round.
                var track = Road(z.road);
                var d = track.path.DirectionAt(z.along);
                // On a road the zone's place, yaw and half width come from the track, and the
                // file's x, z, yaw and radiusAcross are not used. A road 8 m wide with spill 5
                // reaches 4 + 2 = 6 m to each side. The yaw is measured from +Z, as
                // SurfaceZone.Local expects, so radiusAlong runs along the road.
                zones.Add(new SurfaceZone(z.kind, surface, track.path.PointAt(z.along), z.radiusAlong, track.halfWidth + z.spill * 0.4f, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, z.shape == "rect"));
            }
            else
            {
                Require(z.radiusAcross > 0, $"a {z.kind} zone off the roads needs radiusAcross above 0");
                zones.Add(new SurfaceZone(z.kind, surface, new(z.x, z.z), z.radiusAlong, z.radiusAcross, z.yaw, z.shape == "rect"));
            }
        }
        foreach (var d in record.districts)
        {
            Require(d.maxX > d.minX && d.maxZ > d.minZ, $"district '{d.name}' needs max beyond min");
            Require(DistrictBuilder.Kinds.Contains(d.kind), $"district '{d.name}' has kind '{d.kind}' ({string.Join(", ", DistrictBuilder.Kinds)})");
            districts.Add(new District(d.kind, d.name, new(d.minX, d.minZ), new(d.maxX, d.maxZ), d.seed));
        }
        foreach (var y in record.yards)
        {
            Require(y.maxX > y.minX && y.maxZ > y.minZ, $"yard '{y.name}' needs max beyond min");
            streetYards.Add(new StreetYard(y.name, new(y.minX, y.minZ), new(y.maxX, y.maxZ), new(y.gateX, y.gateZ)));
        }
        var traffic = record.traffic;
        Require(traffic.cars >= 0 && traffic.speed > 0 && traffic.greenSeconds > 0 && traffic.amberSeconds >= 0 && traffic.allRedSeconds >= 0, "traffic needs cars of 0 or more, a speed and green time above 0");
        // Straightness matters only when there are cars; with none, the streets are not looked at
        // and may bend.
        Require(traffic.cars == 0 || Streets.All(t => t.path.points.Length >= 2 && IsStraight(t)), "traffic drives straight streets only (two points each)");
        foreach (var g in record.pedestrians) Require(g.count >= 0, $"pedestrian group '{g.name}' needs a count of 0 or more");
        foreach (var s in record.scatter)
            Require(s.kind is "forest" or "rocks" or "grass" or "pools" && s.attempts >= 0, $"scatter has kind '{s.kind}' (forest, rocks, grass or pools)");
        foreach (var p in record.props) Require(PropCatalogue.Knows(p.kind), $"a prop has unknown kind '{p.kind}'");
    }

    /// <summary>Whether the town has streets that carry traffic, pedestrians or districts (built by <see cref="TownBuilder"/>).</summary>
    public bool isTown => record.traffic.cars > 0 || record.pedestrians.Count > 0 || districts.Count > 0;

    /// <summary>
    /// Tests the resampled points, not the control points: each must lie within 5 cm of the line
    /// from first to last. The vector (d.Y, -d.X) is perpendicular to that line, so the dot product
    /// is the sideways distance. A street with more than two control points passes too if they are
    /// in line.
    /// </summary>
    private static bool IsStraight(Track t)
    {
        var pts = t.path.points;
        var d = Vector2.Normalize(pts[^1] - pts[0]);
        return pts.All(p => MathF.Abs(Vector2.Dot(p - pts[0], new Vector2(d.Y, -d.X))) < 0.05f);
    }

    /// <summary>
    /// Matches the exact name, including case. If two roads share a name, the first in the file is
    /// used.
    /// </summary>
    public Track Road(string name) => tracks.FirstOrDefault(t => t.name == name) ?? throw new WorldFileException($"World file {file}: no road named '{name}'.");

    /// <summary>
    /// A lazy query that filters the tracks afresh each time it is enumerated.
    /// </summary>
    public IEnumerable<Track> Streets => tracks.Where(t => t.isStreet);

    public static SurfaceType? ZoneSurface(string kind) => kind switch
    {
        "mud" => SurfaceType.Mud,
        "ice" => SurfaceType.Ice,
        "deepSnow" => SurfaceType.DeepSnow,
        "snow" => SurfaceType.Snow,
        "field" => SurfaceType.Dirt,
        _ => null,
    };

    /// <summary>
    /// Case is ignored. TryParse also accepts numbers written as text, so IsDefined is needed to
    /// turn away a number that no member has.
    /// </summary>
    private T Parse<T>(string value, string what) where T : struct, Enum =>
        Enum.TryParse<T>(value, ignoreCase: true, out var v) && Enum.IsDefined(v) ? v
            : throw new WorldFileException($"World file {file}: {what} '{value}' is not one of {string.Join(", ", Enum.GetNames<T>())}.");

    /// <summary>
    /// The fault text is built by the caller even when the check passes, so it must not use
    /// anything that could throw on good input.
    /// </summary>
    private void Require(bool ok, string fault)
    {
        if (!ok) throw new WorldFileException($"World file {file}: {fault}.");
    }

    /// <summary>Control points with each straight run unfolded: guide points 20 m and <c>straight</c> m either side.</summary>
    private static Vector2[] Expand(List<PointRecord> points)
    {
        var result = new List<Vector2>();
        foreach (var p in points)
        {
            var c = new Vector2(p.x, p.z);
            if (p.straight <= 0) { result.Add(c); continue; }
            float a = p.heading * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Heading 0 points along +Z and 90 along +X. A point at (100, 0) with heading 90 and
            // straight 60 becomes (40, 0), (80, 0), (120, 0), (160, 0); the point itself is not
            // kept. The curve between the inner two depends on just these four points, all in
            // line, so that 40 m is exactly straight. The outer spans also feel the neighbouring
            // points and may bend slightly.
            result.AddRange([c - d * p.straight, c - d * 20f, c + d * 20f, c + d * p.straight]);
        }
        return result.ToArray();
    }

    /// <summary>Distances along <paramref name="a"/> where it crosses <paramref name="b"/>.</summary>
    private static IEnumerable<float> Intersections(WorldPath a, WorldPath b)
    {
        for (int i = 0; i < a.points.Length - 1; i++)
        {
            var p = a.points[i]; var r = a.points[i + 1] - p;
            for (int j = 0; j < b.points.Length - 1; j++)
            {
                var q = b.points[j]; var s = b.points[j + 1] - q;
                // Solves p + t·r = q + u·s with 2D cross products. For p (0, 0), r (2, 0), q (1,
                // -1), s (0, 2), den is 4 and t and u are both 0.5, so the lines cross 1 m along
                // the first segment. A den near zero means parallel segments, which are skipped to
                // avoid dividing by it.
                float den = r.X * s.Y - r.Y * s.X;
                if (MathF.Abs(den) < 1e-6f) continue;
                float t = ((q.X - p.X) * s.Y - (q.Y - p.Y) * s.X) / den;
                float u = ((q.X - p.X) * r.Y - (q.Y - p.Y) * r.X) / den;
                // The ranges leave out 1 so that a crossing exactly on a point shared by two
                // segments is counted once, not twice, which would stack two bridges.
                if (t >= 0 && t < 1 && u >= 0 && u < 1) yield return a.distances[i] + (a.distances[i + 1] - a.distances[i]) * t;
            }
        }
    }
}
