using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Lays roads on the graded ground: a track as a dirt ribbon with wheel ruts and verges; a street as asphalt with
/// edge and lane markings (dashed between lanes of one direction, solid down the middle of four lanes or more) and
/// kerbed pavements. Both break where a bridge deck or a junction disc carries the road. A road whose surface is
/// not the terrain's gets a ground piece of its own surface under it.
/// </summary>
public static class RoadBuilder
{
    public static readonly Color Asphalt = Color.Hex("#4A4C50");
    public static readonly Color Paving = Color.Hex("#A7A39A");
    public static readonly Color Kerb = Color.Hex("#C9C6BE");
    public static readonly Color Marking = Color.Hex("#EDEDE6");
    public static readonly Color CentreMarking = Color.Hex("#F2C230");
    private const float RoadLift = 0.07f, KerbHeight = 0.15f, LineWidth = 0.15f, DashLength = 3f, DashGap = 6f;
    /// <summary>Height of a pavement's top above the ground.</summary>
    public const float PavementTop = RoadLift + KerbHeight;
    /// <summary>Metres of pavement left open either side of a yard's gate, for its drive.</summary>
    private const float DriveHalfWidth = 9f;

    /// <summary>The ribbons of every road, in pieces.</summary>
    public static List<Mesh> Meshes(WorldPlan plan, HeightField field)
    {
        var meshes = new List<Mesh>();
        for (int i = 0; i < plan.tracks.Count; i++)
        {
            var track = plan.tracks[i];
            var skipped = Gaps(plan, track);
            if (track.isStreet) Street(plan, track, field, skipped, meshes);
            else if (track.isPloughed) RoadsideBuilder.Ploughed(plan, track, field, skipped, meshes);
            else Track(track, i, field, skipped, meshes);
        }
        return meshes;
    }

    public static void Build(WorldPlan plan, WorldShapes shapes, Transform parent)
    {
        foreach (var mesh in shapes.roads) MeshRenderer.Create(mesh.name, mesh, parent);
        for (int i = 0; i < plan.tracks.Count; i++)
        {
            var track = plan.tracks[i];
            if (track.surface != plan.terrainSurface) Ground(plan, track, i, shapes.sculptor, shapes.field, parent);
            if (track.isPloughed) RoadsideBuilder.RailSolids(plan, track, shapes.field, Gaps(plan, track), parent);
        }
    }

    /// <summary>
    /// The road's own surface under the wheels: every grid point whose nearest road it is, within half a cell of its
    /// edge, except in zones (ice on a street), whose own pieces carry them.
    /// </summary>
    private static void Ground(WorldPlan plan, Track track, int index, TerrainSculptor sculptor, HeightField field, Transform parent)
    {
        float margin = track.halfWidth + track.pavement + field.cellSize;
        var pts = track.path.points;
        var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)) - new Vector2(margin);
        var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)) + new Vector2(margin);
        float reach = track.pavement + field.cellSize * 0.5f;
        GroundPiece.Add(new GameObject($"Ground {track.name}", parent), field, (min + max) * 0.5f, (max - min) * 0.5f, track.surface, (x, z) =>
        {
            int i = sculptor.Index(x, z);
            return sculptor.trackOf[i] == index && sculptor.trackEdge[i] <= reach && !plan.zones.Any(zone => zone.Contains(new Vector2(x, z)));
        });
    }

    /// <summary>Where the road's own ribbon stops: on bridge decks and inside junction discs.</summary>
    private static Func<float, bool> Gaps(WorldPlan plan, Track track)
    {
        var gaps = plan.bridges.Where(b => b.track == track).Select(b => (b.along, half: b.length * 0.5f - 1.5f)).ToList();
        var junctions = plan.junctions;
        return s => gaps.Any(g => MathF.Abs(s - g.along) < g.half)
                    || (junctions.Count > 0 && junctions.Any(j => j.Contains(track.path.PointAt(s), -0.5f)));
    }

    /// <summary>
    /// A track's ribbon. Where two tracks cross, their surfaces would lie at one height and flicker through each
    /// other; so the verges dip under every driven surface and each track lies a few millimetres over the ones
    /// before it, and one of the two runs cleanly through the crossing.
    /// </summary>
    private static void Track(Track track, int order, HeightField field, Func<float, bool> skipped, List<Mesh> into)
    {
        float hw = track.halfWidth, top = 0.004f * (order % 8), verge = -0.03f;
        float[] across = [-hw - 1.3f, -hw + 0.1f, -hw * 0.62f, -hw * 0.3f, hw * 0.3f, hw * 0.62f, hw - 0.1f, hw + 1.3f];
        float[] lifts = [verge, top, top, top, top, top, top, verge];
        Color[] strips = [GroundDressing.Verge, GroundDressing.Dirt, GroundDressing.Rut, GroundDressing.Dirt, GroundDressing.Rut, GroundDressing.Dirt, GroundDressing.Verge];
        GroundDressing.Ribbon($"Track {track.name}", track.path, across, strips, (x, z) => field.SampleHeight(x, z) + RoadLift, skipped, into, 11, variation: 0.025f, lifts: lifts);
    }

    private static void Street(WorldPlan plan, Track street, HeightField field, Func<float, bool> skipped, List<Mesh> into)
    {
        float hw = street.halfWidth, pave = street.pavement;
        var ramped = plan.bridges.Where(b => b.track == street && b.ramps > 0).ToList();
        // Up an overpass's ramps the street rides the ramp's top.
        float Height(float x, float z)
        {
            float h = field.SampleHeight(x, z);
            if (ramped.Count == 0) return h;
            float along = street.path.Project(new Vector2(x, z)).along;
            return ramped.Aggregate(h, (top, b) => MathF.Max(top, b.TopAt(along, h)));
        }
        bool marked = street.markings != "none";
        float[] across = marked ? [-hw, -hw + LineWidth, hw - LineWidth, hw] : [-hw, hw];
        Color[] strips = marked ? [Marking, Asphalt, Marking] : [Asphalt];
        GroundDressing.Ribbon($"Street {street.name}", street.path, across, strips, (x, z) => Height(x, z) + RoadLift, skipped, into, 12, variation: 0.015f);
        if (pave > 0)
            foreach (float side in new[] { -1f, 1f })
            {
                // Kerb face then paving, outward from the carriageway; open where a yard's drive crosses.
                var drives = Drives(plan, street, side);
                float[] cols = side > 0 ? [hw, hw + 0.02f, hw + pave] : [-hw - pave, -hw - 0.02f, -hw];
                Color[] colours = side > 0 ? [Kerb, Paving] : [Paving, Kerb];
                float[] lifts = side > 0 ? [RoadLift, PavementTop, PavementTop] : [PavementTop, PavementTop, RoadLift];
                GroundDressing.Ribbon($"Pavement {street.name} {(side > 0 ? "right" : "left")}", street.path, cols, colours, Height,
                    s => skipped(s) || drives.Any(d => MathF.Abs(s - d) < DriveHalfWidth), into, 13, variation: 0.015f, lifts: lifts);
            }
        if (!marked) return;

        // Lane lines between the lanes; the middle one solid and yellow on wide streets, dashed otherwise.
        int lanes = Math.Max(street.lanes, 1);
        for (int k = 1; k < lanes; k++)
        {
            float at = (k - lanes * 0.5f) * street.laneWidth;
            bool middle = k * 2 == lanes;
            bool solid = middle && lanes >= 4;
            float[] line = [at - LineWidth / 2, at + LineWidth / 2];
            Func<float, bool> gaps = solid ? skipped : s => skipped(s) || s % (DashLength + DashGap) > DashLength;
            GroundDressing.Ribbon($"Lane Line {street.name} {k}", street.path, line, [solid ? CentreMarking : Marking], (x, z) => Height(x, z) + RoadLift + 0.01f, gaps, into, 14, variation: 0f);
        }
    }

    /// <summary>Distances along the street where a yard's gate meets its kerb on that side (+1 right of its direction).</summary>
    private static List<float> Drives(WorldPlan plan, Track street, float side) =>
        plan.streetYards.Select(y => (y, at: street.path.Project(y.gate)))
            .Where(g => MathF.Abs(g.at.offset - street.halfWidth) < 1.5f && Side(street, g.y.gate, g.at.along) == side)
            .Select(g => g.at.along).ToList();

    private static float Side(Track street, Vector2 p, float along)
    {
        var d = street.path.DirectionAt(along);
        return MathF.Sign(Vector2.Dot(p - street.path.PointAt(along), new Vector2(d.Y, -d.X)));
    }
}
