namespace Game.scenes.world;

// The records of a world file (content/worlds/<name>.json) as a designer writes them: plain fields, metres on the
// ground (x east, z north), angles in degrees. content/worlds/README.md describes every field.

public sealed class WorldRecord
{
    public string name = "";
    public string sky = "Day";
    public float fogStart = 60f, fogEnd = 260f;
    public TerrainRecord terrain = new();
    public List<RoadRecord> roads = new();
    public List<JunctionRecord> junctions = new();
    public List<AreaRecord> areas = new();
    public List<PitRecord> pits = new();
    public List<RiverRecord> rivers = new();
    public List<LakeRecord> lakes = new();
    public BridgeRulesRecord bridgeRules = new();
    public List<BridgeRecord> bridges = new();
    public List<TunnelRecord> tunnels = new();
    public List<ZoneRecord> zones = new();
    public List<ScatterRecord> scatter = new();
    public List<PropRecord> props = new();
    public List<DistrictRecord> districts = new();
    public List<StreetYardRecord> yards = new();
    public TrafficRecord traffic = new();
    public List<PedestrianGroupRecord> pedestrians = new();
}

public sealed class TerrainRecord
{
    public int cells = 256;
    public float cellSize = 4f;
    public float waterLevel;
    /// <summary>What the tyres feel on the bare terrain collider.</summary>
    public string surface = "Dirt";
    /// <summary>What tyres feel away from roads and areas (grass beside the tracks; deep snow in the mountains).</summary>
    public string offRoad = "Grass";
    public int seed = 3;
    public float variation = 0.045f;
    public int chunkCells = 16;
    public List<HeightLayerRecord> height = new();
    public GroundPaletteRecord ground = new();
}

/// <summary>One term of the natural ground height, added in file order.</summary>
public sealed class HeightLayerRecord
{
    public string kind = "";
    public float amplitude;
    public float scaleX, scaleZ, offsetX, offsetZ;
    public float x, z, inner, outer;
    public string axis = "x";
    public float wobble, wobbleScale, wobbleOffset;
}

public sealed class GroundPaletteRecord
{
    public string grass = "#6BA34A", lushGrass = "#5C8F3F", highGrass = "#86A552";
    public string rock = "#8A8A86", gravel = "#A29C8E", sand = "#98906A", bed = "#6B5A40", area = "#A38560", verge = "#8A8552";
    public float highAbove = 24f, patchScale = 0.035f, patchAbove = 0.15f;
    public float cliff = 0.8f, slopeBlend = 0.08f;
    public List<GroundTintRecord> tints = new();
}

/// <summary>A stretch of land whose grass takes other colours (a marsh's olive), fading in over <see cref="edge"/> metres.</summary>
public sealed class GroundTintRecord
{
    public float minX, minZ, maxX, maxZ, edge = 40f;
    public string grass = "#6BA34A", lushGrass = "#5C8F3F";
}

public sealed class PointRecord
{
    public float x, z;
    /// <summary>Metres either side of the point that the line runs straight along <see cref="heading"/> (0: a plain point).</summary>
    public float straight;
    public float heading;
}

public sealed class RoadRecord
{
    public string name = "";
    /// <summary>"track" (dirt with ruts) or "street" (asphalt with lanes, markings and pavements).</summary>
    public string kind = "track";
    public float width;
    public float maxGrade = 0.12f;
    public string surface = "";
    public int lanes;
    public float laneWidth = 3.5f;
    public float pavement;
    public string markings = "";
    public List<PointRecord> points = new();
}

public sealed class JunctionRecord
{
    public string name = "";
    /// <summary>"plain", "signals" (stop lines on every street arm) or "roundabout" (a kerbed island).</summary>
    public string kind = "plain";
    public float x, z, radius;
    /// <summary>"disc" or "square" (sides 2 × radius along x and z, the corners of a street grid).</summary>
    public string shape = "disc";
    /// <summary>Metres from the centre where the traffic lanes end and a signal's stop line lies (0: 2 m inside the edge).</summary>
    public float stopLine;
    public float island;
    /// <summary>Width of the cobbled ring round a roundabout's island that long trailers may cut across.</summary>
    public float apron;
    public string surface = "Asphalt";
}

public sealed class AreaRecord
{
    public string name = "";
    public string kind = "";
    public float x, z, radius;
    /// <summary>Ground colour inside; empty: the palette's area colour.</summary>
    public string ground = "";
    public string surface = "Dirt";
    /// <summary>Metres beyond the radius where a post-and-rail fence runs round (0: none).</summary>
    public float fence;
    public int seed = 70;
    public float variation = 0.03f;
    public List<PropRecord> items = new();
}

public sealed class PitRecord
{
    public float x, z, radius, depth;
    public int steps = 4;
}

public sealed class RiverRecord
{
    public string name = "";
    public float width;
    public float valleyFloor = 1.4f, valleyWidth;
    public float depth = 2.2f, bankSlope = 0.55f;
    /// <summary>Metres the drawn water sits above the world's water level (a hair below keeps joining rivers apart).</summary>
    public float surfaceOffset;
    public List<PointRecord> points = new();
}

public sealed class LakeRecord
{
    public string name = "";
    /// <summary>"lake" or "pond": the same builder; a pond is small.</summary>
    public string kind = "lake";
    public float x, z, radius, depth = 2.5f;
    /// <summary>Water surface in metres above the world's water level.</summary>
    public float above;
    public float bankSlope = 0.4f;
    public bool frozen;
}

public sealed class BridgeRulesRecord
{
    public float clearance = 1.6f, overhang = 20f;
    public float narrowTrackWidth = 6.5f, narrowWidth = 4.6f, wideWidth = 8.5f;
    /// <summary>What tyres feel on a deck; an ice zone over a bridge ices its deck.</summary>
    public string surface = "Asphalt";
}

public sealed class BridgeRecord
{
    public string road = "";
    public float along, length, width;
    /// <summary>Deck top in metres above the world's water level.</summary>
    public float height;
    /// <summary>Metres of solid ramp up to each end (an overpass); 0: the ground is graded up to the deck.</summary>
    public float ramps;
}

public sealed class TunnelRecord
{
    public string name = "";
    public string road = "";
    public float from, to;
    public float height = 6f;
    public bool lit = true;
}

public sealed class ZoneRecord
{
    /// <summary>"mud", "ice", "deepSnow", "snow" or "field".</summary>
    public string kind = "mud";
    /// <summary>A zone on a road lies across it at <see cref="along"/>; otherwise at x, z.</summary>
    public string road = "";
    public float along, radiusAlong, spill;
    public float x, z, radiusAcross, yaw;
    /// <summary>"oval" or "rect".</summary>
    public string shape = "oval";
}

public sealed class ScatterRecord
{
    /// <summary>"forest", "rocks", "grass" (small plants of the kinds, close up only) or "pools" (shallow standing water).</summary>
    public string kind = "forest";
    /// <summary>Grass grows only this many metres either side of a track (0: anywhere), where the camera sees it.</summary>
    public float trackBand;
    public int seed;
    public int attempts;
    public float minX = -500, minZ = -500, maxX = 500, maxZ = 500;
    public DensityRecord density = new();
    public List<PropRecord> kinds = new();
    public List<PropRecord> bushes = new();
    public float bushShare;
    /// <summary>East of this x only the first <see cref="conifers"/> kinds grow (0: everywhere all kinds).</summary>
    public float conifersEastOf = float.MaxValue;
    public int conifers;
}

public sealed class DensityRecord
{
    public float clumpScale, clumpOffsetX, clumpOffsetZ, clumpBias, clumpGain, clumpWeight;
    public float baseline, slopeGain;
    public List<DensityTermRecord> near = new();
    public float min, max = 1f;
}

/// <summary>Density added (and cut) near a point, or along a coordinate when <see cref="axis"/> is "x" or "z".</summary>
public sealed class DensityTermRecord
{
    public float x, z, inner, outer, add, cut;
    public string axis = "";
}

/// <summary>A catalogue piece: placed in an area by angle and distance from its centre, or in the world at x, z.</summary>
public sealed class PropRecord
{
    public string kind = "";
    public float x, z, yaw;
    public float angle, distance, clearance;
    public float sx, sy, sz;
    public int seed;
    public string color = "", roof = "";
    public int count, sides;
    public float spread, extra;
    public float solidX, solidY, solidZ, solidOffsetX, solidOffsetZ;
}

/// <summary>A block of a town between its streets: "port", "industrial", "construction", "fuel", "downtown", "residential", "park", "market" or "depot".</summary>
public sealed class DistrictRecord
{
    public string kind = "";
    public string name = "";
    public float minX, minZ, maxX, maxZ;
    public int seed = 1;
}

/// <summary>A paved yard in a block with its drive across the pavement to a street; levels start and end in yards.</summary>
public sealed class StreetYardRecord
{
    public string name = "";
    public float minX, minZ, maxX, maxZ;
    /// <summary>Where the yard's drive meets the kerb.</summary>
    public float gateX, gateZ;
}

/// <summary>The cars that drive the streets' lanes, and the signals they obey.</summary>
public sealed class TrafficRecord
{
    public int cars;
    public float speed = 10f;
    public float greenSeconds = 7f, amberSeconds = 2.5f, allRedSeconds = 2f;
    /// <summary>A street piece longer than this gets a zebra crossing half-way along (0: none).</summary>
    public float crossingsOver;
}

/// <summary>People walking the pavements: round the busy blocks, or to and fro over the zebra crossings.</summary>
public sealed class PedestrianGroupRecord
{
    public string name = "";
    public int count;
    public bool crossings;
    public int seed = 1;
}
