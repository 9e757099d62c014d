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

    /// <summary>The ribbons of every road, in pieces.</summary>
    public static List<Mesh> Meshes(WorldPlan plan, HeightField field)
    {
        var meshes = new List<Mesh>();
        for (int i = 0; i < plan.tracks.Count; i++)
        {
            var track = plan.tracks[i];
            var skipped = Gaps(plan, track);
            if (track.isStreet) Street(track, field, skipped, meshes);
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
        var discs = plan.junctions.Select(j => (j.centre, j.radius)).ToList();
        return s => gaps.Any(g => MathF.Abs(s - g.along) < g.half)
                    || (discs.Count > 0 && discs.Any(d => Vector2.Distance(track.path.PointAt(s), d.centre) < d.radius - 0.5f));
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

    private static void Street(Track street, HeightField field, Func<float, bool> skipped, List<Mesh> into)
    {
        float hw = street.halfWidth, pave = street.pavement;
        var across = new List<float>(); var strips = new List<Color>(); var lifts = new List<float>();
        void Column(float at, float lift) { across.Add(at); lifts.Add(lift); }
        if (pave > 0) { Column(-hw - pave, KerbHeight + RoadLift); strips.Add(Paving); Column(-hw - 0.02f, KerbHeight + RoadLift); strips.Add(Kerb); }
        bool marked = street.markings != "none";
        Column(-hw, RoadLift);
        if (marked) { strips.Add(Marking); Column(-hw + LineWidth, RoadLift); }
        strips.Add(Asphalt);
        if (marked) { Column(hw - LineWidth, RoadLift); strips.Add(Marking); }
        Column(hw, RoadLift);
        if (pave > 0) { strips.Add(Kerb); Column(hw + 0.02f, KerbHeight + RoadLift); strips.Add(Paving); Column(hw + pave, KerbHeight + RoadLift); }
        GroundDressing.Ribbon($"Street {street.name}", street.path, across.ToArray(), strips.ToArray(), (x, z) => field.SampleHeight(x, z), skipped, into, 12, variation: 0.015f, lifts: lifts.ToArray());
        if (!marked) return;

        // Lane lines between the lanes; the middle one solid and yellow on wide streets, dashed otherwise.
        int lanes = Math.Max(street.lanes, 1);
        float lane = street.width / lanes;
        for (int k = 1; k < lanes; k++)
        {
            float at = -hw + k * lane;
            bool middle = k * 2 == lanes;
            bool solid = middle && lanes >= 4;
            float[] line = [at - LineWidth / 2, at + LineWidth / 2];
            Func<float, bool> gaps = solid ? skipped : s => skipped(s) || s % (DashLength + DashGap) > DashLength;
            GroundDressing.Ribbon($"Lane Line {street.name} {k}", street.path, line, [solid ? CentreMarking : Marking], (x, z) => field.SampleHeight(x, z) + RoadLift + 0.01f, gaps, into, 14, variation: 0f);
        }
    }
}
