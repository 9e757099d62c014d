/*
 * Turns each district of a world plan into ground, buildings, props and collision boxes. Build
 * registers and paves the yards first, then seeds the random sequence for each district, lays its
 * ground and hands the inset rectangle to the method for its kind. Most of those methods walk the
 * lots from Frontage, drop the ones Free rejects and draw the rest. Geometry goes to the mesh
 * chunk at its own position, split between solid surfaces, window panes and night-lit panes, while
 * collision boxes go to the shared solids. Tree and parked-car spots are gathered in two public
 * lists, which are complete once Build returns.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Fills the blocks between the streets by district: the port's container stacks, cranes and ship, the industrial
/// estate's warehouses with loading bays, the construction site, the fuel station, downtown towers, houses with
/// gardens, parks, the market square and the truck depots. Buildings are solid; their windows glow at night.
/// </summary>
public sealed class DistrictBuilder(CityStreets streets, ChunkedMeshes solid, ChunkedMeshes windows, ChunkedMeshes nightWindows, SolidBoxes solids)
{
    /// <summary>
    /// Metres taken off all four sides of a district before it is filled, so a block 100 m wide is
    /// built on the middle 74 m. A block 26 m wide or less leaves nothing for Surface to pave.
    /// </summary>
    private const float Inset = 13f;
    private static readonly Color Glass = Color.Hex("#3E5870"), Lit = Color.Hex("#FFD98A"), Concrete = Color.Hex("#A7A39B");
    private static readonly Color Paving = Color.Hex("#9C978D"), YardTop = Color.Hex("#4A4D52"), Grass = Color.Hex("#6BA34A");
    private static readonly string[] TowerColors = ["#8E9AA6", "#B8B0A2", "#6F7F8F", "#C9C2B5", "#7E8C7A", "#A39080"];
    private static readonly string[] HouseColors = ["#E8DCC4", "#F2C9A0", "#C9D8E8", "#E8C4C4", "#D8E8C9", "#F4F4F4", "#E0C890"];
    private static readonly string[] RoofColors = ["#8C3B2E", "#5A4A42", "#3E4A5A", "#7A4A32"];
    /// <summary>
    /// The order matters as well as the colours: the ship and the depot's trailers pick by index
    /// arithmetic on the length, while port stacks pick at random. Adding a colour therefore
    /// changes all three without moving a box.
    /// </summary>
    private static readonly string[] ContainerColors = ["#D7263D", "#1B6AC9", "#F08A24", "#2E9E5B", "#F2C230", "#7A4A9E", "#C8CDD2", "#2B7A8C"];

    /// <summary>
    /// Filled by Build before the first district, because Free tests footprints against it and Fuel
    /// searches it for its forecourt.
    /// </summary>
    private readonly List<StreetYard> _yards = new();
    /// <summary>
    /// Replaced for each district by Build; this first sequence only keeps the field non-null.
    /// </summary>
    private System.Random _random = new(1);

    /// <summary>Spots on the ground where parked cars stand (furniture puts cars there).</summary>
    public readonly List<(Vector2 at, float yaw)> parking = new();
    /// <summary>Places for trees outside the blocks' buildings (parks, gardens, plazas).</summary>
    public readonly List<Vector2> trees = new();

    /// <summary>The kinds of block a world file may name.</summary>
    public static readonly string[] Kinds = ["port", "industrial", "construction", "fuel", "downtown", "residential", "park", "market", "depot"];

    /// <summary>
    /// Run once per builder: a second call would append the yards again and draw the same geometry
    /// over itself.
    /// </summary>
    public void Build(WorldPlan plan)
    {
        // Must come before the districts. With the list still empty, Free would let buildings
        // stand in the yards and Fuel would fall back to the middle of its block.
        _yards.AddRange(plan.streetYards);
        foreach (var y in plan.streetYards) Yard(y);
        foreach (var d in plan.districts)
        {
            // A fresh sequence per district makes its layout repeatable and independent of the
            // districts before it. Within a district the draws form one chain, so adding, removing
            // or reordering a draw changes what comes after it.
            _random = new System.Random(d.seed);
            var lo = d.lo + new Vector2(Inset); var hi = d.hi - new Vector2(Inset);
            Surface(lo, hi, d.kind switch { "port" or "industrial" or "depot" => Color.Hex("#8E8A82"), "market" or "fuel" => Paving, _ => Grass });
            switch (d.kind)
            {
                case "downtown": Downtown(lo, hi); break;
                case "residential": Residential(lo, hi); break;
                case "park": Park(lo, hi); break;
                case "market": Market(lo, hi); break;
                case "port": Port(lo, hi); break;
                case "industrial": Industrial(lo, hi); break;
                case "construction": Construction(lo, hi); break;
                case "fuel": Fuel(lo, hi); break;
                // Takes "depot" and also a kind that matches no case, including one in different
                // letter case. Such a block gets sheds on grass, since the ground switch above
                // gives the depot colour only to the exact word.
                default: Depot(lo, hi); break;
            }
        }
    }

    // Ground ------------------------------------------------------------------------------------------

    private void Surface(Vector2 lo, Vector2 hi, Color color)
    {
        // Cut into pieces so each lands in its own cell of the chunked meshes.
        for (float x = lo.X; x < hi.X - 0.1f; x += 60f)
            for (float z = lo.Y; z < hi.Y - 0.1f; z += 60f)
            {
                // The last piece in each direction is clipped to the block: a 130 m side gives
                // pieces of 60, 60 and 10 m. The 0.1 m tolerance in the loops keeps rounding from
                // adding a sliver at the end.
                var a = new Vector2(x, z); var b = Vector2.Min(a + new Vector2(60f), hi);
                var c = (a + b) * 0.5f;
                // The flat layers are told apart by small height steps: ground at 0.012, yards at
                // 0.018, yard markings at 0.03. A new layer needs a height of its own, or it will
                // flicker against the one it covers.
                TownShapes.Flat(solid.At(c), c, Vector2.UnitY, b - a, 0.012f, color);
            }
    }

    private void Yard(StreetYard y)
    {
        var b = solid.At(y.centre);
        TownShapes.Flat(b, y.centre, Vector2.UnitY, y.size, 0.018f, YardTop);
        // Painted bays along the yard's long side.
        bool wide = y.size.X >= y.size.Y;
        // Lines start 6 m in, repeat every 8 m and stop at least 4 m short of the end: a 40 m yard
        // gets them at 6, 14, 22 and 30 m. Each line is centred across the yard and covers half
        // its depth.
        float len = wide ? y.size.X : y.size.Y;
        for (float t = 6f; t < len - 4f; t += 8f)
        {
            var p = wide ? new Vector2(y.lo.X + t, y.centre.Y) : new Vector2(y.centre.X, y.lo.Y + t);
            TownShapes.Flat(b, p, wide ? Vector2.UnitY : Vector2.UnitX, new Vector2(0.15f, (wide ? y.size.Y : y.size.X) * 0.5f), 0.03f, RoadBuilder.Marking);
        }
        // The drive crosses the pavement at road level.
        var gate = y.gate;
        // Finds which side of the yard the gate lies off by comparing how far it is outside the
        // yard along X and along Z. For a yard over X 0 to 40 and Z 0 to 20 with its gate at (20,
        // -8), the distances are 0 and 8, so the drive runs along Z, towards +Z. A tie also takes
        // the Z axis.
        var inward = MathF.Abs(gate.X - Math.Clamp(gate.X, y.lo.X, y.hi.X)) > MathF.Abs(gate.Y - Math.Clamp(gate.Y, y.lo.Y, y.hi.Y))
            ? new Vector2(MathF.Sign(y.centre.X - gate.X), 0) : new Vector2(0, MathF.Sign(y.centre.Y - gate.Y));
        // The drive overlaps both ends so no strip of pavement shows. With a 4 m pavement its
        // centre is 2.5 m in and its length 5.5 m, so it runs from 0.25 m before the gate point to
        // 1.25 m past the pavement.
        var drive = gate + inward * (streets.pavement * 0.5f + 0.5f);
        // Looks up its own chunk, because the drive lies outside the yard and may fall in a
        // different cell from the yard's centre.
        TownShapes.Flat(solid.At(drive), drive, inward, new Vector2(16f, streets.pavement + 1.5f), 0.07f, RoadBuilder.Asphalt);
    }

    // Placement ---------------------------------------------------------------------------------------

    /// <summary>Whether a footprint is clear of the streets, their pavements and the yards.</summary>
    private bool Free(Vector2 centre, Vector2 size, float yaw = 0)
    {
        // Tests nine points: the footprint's corners, the middles of its sides and its centre,
        // turned by yaw the same way Place turns the mesh. For a 30 by 27 m tower the points are
        // 15 and 13.5 m apart.
        float c = MathF.Cos(yaw * Mathf.Deg2Rad), s = MathF.Sin(yaw * Mathf.Deg2Rad);
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var local = new Vector2(size.X * 0.5f * i, size.Y * 0.5f * j);
                var p = centre + new Vector2(local.X * c + local.Y * s, -local.X * s + local.Y * c);
                // The margin is added to the road's own half width, so a footprint keeps 1.5 m
                // behind the pavement. Buildings already placed are not looked at; the spacing of
                // the lots keeps neighbours apart.
                if (streets.IsRoad(p, streets.pavement + 1.5f)) return false;
                if (_yards.Any(y => p.X > y.lo.X - 3 && p.X < y.hi.X + 3 && p.Y > y.lo.Y - 3 && p.Y < y.hi.Y + 3)) return false;
            }
        // Reached only when all nine points are clear, as one blocked point is enough to reject
        // the lot.
        return true;
    }

    /// <summary>
    /// Each call uses up one number of the district's sequence, as Pick does, so a call made before
    /// a lot is rejected still shifts what later lots get.
    /// </summary>
    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);
    private T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    /// <summary>
    /// The box is centred at half its height, so it stands on the ground at Y 0. Yaw is in degrees
    /// here and in Place; pass both the same value or the collision box will not line up with the
    /// mesh.
    /// </summary>
    private void Solid(Vector2 centre, Vector3 size, float yaw = 0) =>
        solids.Centred(new Vector3(centre.X, size.Y * 0.5f, centre.Y), Transform.Euler(0, yaw, 0), size);

    /// <summary>
    /// The order is scale, turn, move: the size applies along the box's own axes before yaw turns
    /// it. Turning before scaling would skew a box at an odd angle. The y given is the height of
    /// the box's centre, not its foot.
    /// </summary>
    private static Matrix4x4 Place(Vector3 size, Vector2 centre, float y, float yaw) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(centre.X, y, centre.Y);

    /// <summary>
    /// A block of <paramref name="floors"/> floors with a band of windows round every floor; at night a share of the
    /// windows glows. <paramref name="yaw"/> turns it from +Z.
    /// </summary>
    private void Building(Vector2 centre, Vector3 size, float yaw, Color wall, int floors, float litShare, bool ribbon)
    {
        // Expects at least one floor, as the height is divided by the count to get the storey
        // height.
        var b = solid.At(centre);
        b.AddBox(Place(size, centre, size.Y * 0.5f, yaw), wall);
        // The roof slab overhangs the walls by 0.2 m on each side, and its centre sits 0.25 m
        // above the wall top so its underside rests on it.
        b.AddBox(Place(new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), centre, size.Y + 0.25f, yaw), wall.Scaled(0.8f));
        Solid(centre, size, yaw);
        float floorHeight = size.Y / floors;
        var w = windows.At(centre);
        var n = nightWindows.At(centre);
        float rad = yaw * Mathf.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var right = new Vector2(fwd.Y, -fwd.X);
        // Width and depth swap between the pairs of faces: the front and back are size.X wide and
        // lie size.Z / 2 from the centre, the two sides the other way round.
        foreach (var (normal, width, depth) in new[] { (fwd, size.X, size.Z), (-fwd, size.X, size.Z), (right, size.Z, size.X), (-right, size.Z, size.X) })
        {
            var along = new Vector2(normal.Y, -normal.X);
            var face = centre + normal * (depth * 0.5f + 0.04f);
            // As many whole columns as fit, but at least one, then stretched to fill the face. A
            // 24 m wall with plain windows gives 24 / 3.2 = 7 columns of about 3.43 m, each with a
            // window half that wide.
            int columns = Math.Max(1, (int)(width / (ribbon ? 6f : 3.2f)));
            float colWidth = width / columns;
            for (int f = 0; f < floors; f++)
            {
                float y = floorHeight * (f + 0.55f);
                if (f == 0 && floors > 2) continue;   // shop fronts are drawn as a whole storey below
                for (int k = 0; k < columns; k++)
                {
                    var at = face + along * (-width * 0.5f + colWidth * (k + 0.5f));
                    float wWidth = colWidth * (ribbon ? 0.92f : 0.5f);
                    // Panes are layered outwards from the wall to avoid flicker: the face is 0.04
                    // m out, the glass 0.03 m beyond it and the lit pane 0.06 m beyond it. The lit
                    // pane is also slightly smaller, so the glass stays visible as a frame.
                    TownShapes.Pane(w, at + normal * 0.03f, normal, new Vector2(wWidth, floorHeight * 0.5f), y, Glass);
                    if (_random.NextDouble() < litShare)
                        TownShapes.Pane(n, at + normal * 0.06f, normal, new Vector2(wWidth * 0.94f, floorHeight * 0.44f), y, Lit);
                }
            }
            if (floors > 2)
            {
                // A glazed ground floor with a lit shop front at night.
                TownShapes.Pane(w, face + normal * 0.03f, normal, new Vector2(width * 0.86f, floorHeight * 0.7f), floorHeight * 0.42f, Glass.Scaled(0.8f));
                // Unlike the windows above, the shop front is lit without a draw, so a building of
                // three floors or more glows at street level whatever its litShare.
                TownShapes.Pane(n, face + normal * 0.06f, normal, new Vector2(width * 0.8f, floorHeight * 0.6f), floorHeight * 0.42f, Lit.Scaled(0.95f));
            }
        }
    }

    /// <summary>Lots of <paramref name="spacing"/> metres round the inside of a block, facing out to the street.</summary>
    private IEnumerable<(Vector2 centre, float yaw)> Frontage(Vector2 lo, Vector2 hi, float spacing, float depth)
    {
        // Lots sit whole along the X sides first; the Z sides then start and stop one depth in, so
        // corners are not used twice. A 100 by 80 m rectangle with spacing 24 and depth 16 gives
        // centres at X 12, 36, 60 and 84 on both long sides and at Z 28 and 52 on both short ones,
        // 12 lots in all. The extra 0.1 m admits a last lot that fits exactly but for rounding.
        for (float x = lo.X + spacing * 0.5f; x < hi.X - spacing * 0.5f + 0.1f; x += spacing)
        {
            // Yaw 0 faces +Z and 90 faces +X, so the lots at the low Z edge are turned by 180 to
            // look out of the block.
            yield return (new Vector2(x, lo.Y + depth * 0.5f), 180f);
            yield return (new Vector2(x, hi.Y - depth * 0.5f), 0f);
        }
        for (float z = lo.Y + depth + spacing * 0.5f; z < hi.Y - depth - spacing * 0.5f + 0.1f; z += spacing)
        {
            yield return (new Vector2(lo.X + depth * 0.5f, z), -90f);
            yield return (new Vector2(hi.X - depth * 0.5f, z), 90f);
        }
    }

    // Districts ---------------------------------------------------------------------------------------

    private void Downtown(Vector2 lo, Vector2 hi)
    {
        foreach (var (c, yaw) in Frontage(lo, hi, 38f, 30f))
        {
            // Sized to stay inside the 38 by 30 m lot: neighbours keep at least 8 m between them,
            // and fronts stand 1.5 to 5 m back from the lot's edge. The three draws happen before
            // the Free test, so a rejected lot uses them too.
            var size = new Vector3(Range(22, 30), Range(28, 78), Range(20, 27));
            if (!Free(c, new Vector2(size.X, size.Z), yaw)) continue;
            // Heights of 28 to 78 m give 7 to 21 floors, so a tower always has the glazed ground
            // floor.
            int floors = (int)(size.Y / 3.6f);
            Building(c, size, yaw, Color.Hex(Pick(TowerColors)), floors, 0.55f, ribbon: _random.NextDouble() < 0.6);
        }
        // A plaza with trees and a car park in the middle of the block.
        var mid = (lo + hi) * 0.5f;
        Surface(mid - new Vector2(50, 50), mid + new Vector2(50, 50), Paving);
        for (int i = 0; i < 6; i++) trees.Add(mid + new Vector2(-40 + i * 16, 42));
        for (int i = 0; i < 10; i++) parking.Add((mid + new Vector2(-36 + i * 8, -30), 0f));
        for (int i = 0; i < 10; i++) parking.Add((mid + new Vector2(-36 + i * 8, 0), 180f));
    }

    private void Residential(Vector2 lo, Vector2 hi)
    {
        foreach (var (c, yaw) in Frontage(lo, hi, 17f, 14f))
        {
            // The draw comes first, so every lot uses one number even where a street or yard then
            // rules it out. About one free lot in eight is left empty as a gap. The tested
            // footprint is a metre larger each way than the 10 by 8 m house.
            if (_random.NextDouble() < 0.12 || !Free(c, new Vector2(11, 9), yaw)) continue;
            House(c, yaw);
            float rad = yaw * Mathf.Deg2Rad;
            var back = new Vector2(-MathF.Sin(rad), -MathF.Cos(rad));
            var side = new Vector2(back.Y, -back.X);
            // The tree stands 6 m behind the back wall, up to 4 m to either side.
            if (_random.NextDouble() < 0.5) trees.Add(c + back * 10f + side * Range(-4, 4));
            // The car stands 2.5 m clear of the side wall in sideways distance, and 1 m towards
            // the street from the house's middle, since subtracting back moves it forward.
            if (_random.NextDouble() < 0.4) parking.Add((c + side * 7.5f - back * 1f, yaw));
        }
        // A small park with a pond inside the block.
        var mid = (lo + hi) * 0.5f;
        for (int i = 0; i < 14; i++) trees.Add(mid + new Vector2(Range(-55, 55), Range(-55, 55)));
        var pond = solid.At(mid);
        pond.AddCylinder(Matrix4x4.CreateScale(26f, 0.04f, 18f) * Matrix4x4.CreateTranslation(mid.X, 0.02f, mid.Y), Color.Hex("#3D86B8"), 24);
        // The wider disc makes the shore. Its top is at 0.03 m against the water's 0.04 m, so the
        // water covers its middle and leaves a rim.
        pond.AddCylinder(Matrix4x4.CreateScale(28f, 0.03f, 20f) * Matrix4x4.CreateTranslation(mid.X, 0.015f, mid.Y), Color.Hex("#C9B98F"), 24);
    }

    private void House(Vector2 c, float yaw)
    {
        var b = solid.At(c);
        var wall = Color.Hex(Pick(HouseColors));
        var size = new Vector3(10f, 6f, 8f);
        b.AddBox(Place(size, c, 3f, yaw), wall);
        // The roof starts at the 6 m wall top and overhangs by 0.4 m at the ends and 0.6 m at
        // front and back.
        Gable(b, c, new Vector3(10.8f, 3f, 9.2f), 6f, yaw, Color.Hex(Pick(RoofColors)));
        Solid(c, size, yaw);
        float rad = yaw * Mathf.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var along = new Vector2(fwd.Y, -fwd.X);
        var w = windows.At(c); var n = nightWindows.At(c);
        // The front wall is 4 m from the centre; the extra 0.05 m and the offsets below keep door,
        // glass and lit panes in front of it, in that order of depth.
        var face = c + fwd * 4.05f;
        TownShapes.Pane(w, face + fwd * 0.03f, fwd, new Vector2(1.1f, 2.2f), 1.1f, Color.Hex("#6B4A2F"));
        foreach (float y in new[] { 1.6f, 4.5f })
            foreach (float x in new[] { -3f, 3f })
            {
                TownShapes.Pane(w, face + along * x + fwd * 0.03f, fwd, new Vector2(1.4f, 1.2f), y, Glass);
                if (_random.NextDouble() < 0.6) TownShapes.Pane(n, face + along * x + fwd * 0.06f, fwd, new Vector2(1.25f, 1.05f), y, Lit);
            }
    }

    /// <summary>A pitched roof with its ridge along the building's width, standing on <paramref name="baseY"/>.</summary>
    private static void Gable(MeshBuilder b, Vector2 c, Vector3 size, float baseY, float yaw, Color color)
    {
        // Applied last to both halves, so yaw turns the finished roof as one piece instead of each
        // half about its own middle.
        var place = Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(c.X, baseY + size.Y * 0.5f, c.Y);
        var half = Matrix4x4.CreateScale(size.X, size.Y, size.Z * 0.5f);
        b.AddWedge(half * Matrix4x4.CreateTranslation(0, 0, -size.Z * 0.25f) * place, color);
        // The second wedge is turned half round before it is moved, so the two slopes mirror each
        // other across the ridge. For a roof 9.2 m deep, each half is 4.6 m deep and centred 2.3 m
        // from the ridge.
        b.AddWedge(half * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, size.Z * 0.25f) * place, color.Scaled(0.9f));
    }

    private void Park(Vector2 lo, Vector2 hi)
    {
        var mid = (lo + hi) * 0.5f;
        var b = solid.At(mid);
        // Cross paths and a pond.
        TownShapes.Flat(b, mid, Vector2.UnitY, new Vector2(4f, hi.Y - lo.Y), 0.025f, Color.Hex("#C9B98F"));
        // One millimetre above the other path, so the two do not flicker where they cross.
        TownShapes.Flat(b, mid, Vector2.UnitX, new Vector2(4f, hi.X - lo.X), 0.026f, Color.Hex("#C9B98F"));
        var pond = mid + new Vector2(40, 40);
        b.AddCylinder(Matrix4x4.CreateScale(40f, 0.04f, 28f) * Matrix4x4.CreateTranslation(pond.X, 0.03f, pond.Y), Color.Hex("#3D86B8"), 28);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector2(Range(lo.X + 4, hi.X - 4), Range(lo.Y + 4, hi.Y - 4));
            // A spot on a path or near the pond is dropped, not drawn again, so a park gets at
            // most 60 trees and a small one noticeably fewer.
            if (MathF.Abs(p.X - mid.X) < 5 || MathF.Abs(p.Y - mid.Y) < 5 || Vector2.Distance(p, pond) < 26) continue;
            trees.Add(p);
        }
        // A bandstand.
        var stand = mid - new Vector2(35, 35);
        b.AddCylinder(Matrix4x4.CreateScale(12f, 0.6f, 12f) * Matrix4x4.CreateTranslation(stand.X, 0.3f, stand.Y), Concrete, 8);
        b.AddCone(Matrix4x4.CreateScale(13f, 3f, 13f) * Matrix4x4.CreateTranslation(stand.X, 5.5f, stand.Y), Color.Hex("#2E9E5B"), 8);
        for (int k = 0; k < 6; k++)
        {
            float a = MathF.Tau * k / 6;
            b.AddBox(new Vector3(stand.X + MathF.Cos(a) * 5.2f, 2.2f, stand.Y + MathF.Sin(a) * 5.2f), new Vector3(0.3f, 3.6f, 0.3f), Color.white);
        }
        Solid(stand, new Vector3(12f, 4f, 12f));
    }

    private void Market(Vector2 lo, Vector2 hi)
    {
        var mid = (lo + hi) * 0.5f;
        // Shops round the square, stalls under striped awnings in it, a clock tower in the middle.
        foreach (var (c, yaw) in Frontage(lo, hi, 24f, 16f))
        {
            // Lots within 60 m of the middle are left out to keep the square open for the stalls,
            // which reach 50 m from it at the corners.
            if (!Free(c, new Vector2(20, 14), yaw) || Vector2.Distance(c, mid) < 60) continue;
            Building(c, new Vector3(20f, Range(9, 14), 14f), yaw, Color.Hex(Pick(HouseColors)), 3, 0.6f, ribbon: false);
        }
        string[] awnings = ["#D7263D", "#1B6AC9", "#F08A24", "#2E9E5B", "#F2C230"];
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 4; j++)
            {
                var p = mid + new Vector2(-40 + i * 20, -30 + j * 20);
                // Leaves room for the clock tower: the spots at (0, -10) and (0, 10) are 10 m from
                // it and dropped, so 18 of the 20 stalls remain.
                if (Vector2.Distance(p, mid) < 12) continue;
                var b = solid.At(p);
                b.AddBox(new Vector3(p.X, 0.5f, p.Y), new Vector3(4f, 1f, 2.4f), Color.Hex("#8B6B47"));
                foreach (float x in new[] { -1.9f, 1.9f }) b.AddBox(new Vector3(p.X + x, 1.4f, p.Y + 1.1f), new Vector3(0.1f, 2.8f, 0.1f), Color.Hex("#C8CDD2"));
                b.AddWedge(Matrix4x4.CreateScale(4.6f, 0.6f, 3.2f) * Matrix4x4.CreateTranslation(p.X, 3f, p.Y), Color.Hex(awnings[(i + j) % awnings.Length]), 0.2f);
                // The goods never match their own awning: the two colour indexes differ by j + 1,
                // which is 1 to 4 and so never a multiple of the five colours.
                b.AddBox(new Vector3(p.X, 1.15f, p.Y), new Vector3(3.6f, 0.3f, 2f), Color.Hex(awnings[(i + 2 * j + 1) % awnings.Length]).Scaled(1.1f));
                Solid(p, new Vector3(4f, 1.2f, 2.4f));
            }
        var tower = solid.At(mid);
        tower.AddBox(new Vector3(mid.X, 9f, mid.Y), new Vector3(4f, 18f, 4f), Color.Hex("#B8A48A"));
        tower.AddCone(Matrix4x4.CreateScale(5.5f, 5f, 5.5f) * Matrix4x4.CreateTranslation(mid.X, 20.5f, mid.Y), Color.Hex("#3E4A5A"), 4);
        // Each dial is tipped so its axis lies along Z, then turned to face d. At 2.05 m from the
        // centre it stands just proud of the 4 m wide tower.
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            tower.AddCylinder(Matrix4x4.CreateScale(2.4f, 0.1f, 2.4f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(mid.X + d.X * 2.05f, 15.5f, mid.Y + d.Y * 2.05f), Color.white, 14);
        Solid(mid, new Vector3(4f, 18f, 4f));
        for (int k = 0; k < 8; k++) trees.Add(mid + new Vector2(MathF.Cos(k * MathF.Tau / 8), MathF.Sin(k * MathF.Tau / 8)) * 62f);
    }

    private void Port(Vector2 lo, Vector2 hi)
    {
        // Stacks of containers in rows, two or three high.
        for (float x = lo.X + 8; x < hi.X - 14; x += 16f)
            for (float z = lo.Y + 8; z < hi.Y - 8; z += 7f)
            {
                // The centre is 6 m on from x, so a 12.2 m container starts just before x. Steps
                // of 16 and 7 m leave gaps of about 3.8 m between stacks end to end and 4.5 m
                // between rows.
                var c = new Vector2(x + 6, z);
                if (!Free(c, new Vector2(13, 3))) continue;
                // Next(3) gives 0 to 2, so stacks are one to three containers high.
                int high = 1 + _random.Next(3);
                var b = solid.At(c);
                for (int h = 0; h < high; h++) Container(b, c, h, Color.Hex(Pick(ContainerColors)));
                Solid(c, new Vector3(12.4f, 2.6f * high, 2.5f));
            }
        // Ship-to-shore cranes on the quay, a ship alongside.
        for (int i = 0; i < 3; i++) QuayCrane(new Vector2(458f, lo.Y + 30 + i * 55f));
        // The ship's X, like the cranes', is a fixed world coordinate; only Z follows the block.
        // Moving the port along X means changing both numbers together, since the crane booms
        // reach from X 441 to 511 over a hull that spans 480 to 504.
        var ship = new Vector2(492f, (lo.Y + hi.Y) * 0.5f);
        var s = solid.At(ship);
        s.AddBox(new Vector3(ship.X, 2f, ship.Y), new Vector3(24f, 8f, 150f), Color.Hex("#2B3A55"));
        s.AddBox(new Vector3(ship.X, 6.3f, ship.Y), new Vector3(23.4f, 0.6f, 149f), Color.Hex("#D7263D"));
        s.AddBox(new Vector3(ship.X, 12f, ship.Y - 60f), new Vector3(20f, 12f, 14f), Color.Hex("#F4F4F4"));
        for (int k = 0; k < 12; k++)
            s.AddBox(new Vector3(ship.X + (k % 3 - 1) * 6.5f, 7.9f + (k / 6) * 2.6f, ship.Y - 30f + (k / 3 % 2) * 13f + (k / 6) * 26f), new Vector3(2.5f, 2.6f, 12.2f), Color.Hex(ContainerColors[k % ContainerColors.Length]));
    }

    private static void Container(MeshBuilder b, Vector2 c, int level, Color color)
    {
        b.AddBox(new Vector3(c.X, 1.3f + level * 2.6f, c.Y), new Vector3(12.2f, 2.55f, 2.45f), color);
        // Eleven ribs, 1.1 m apart, slightly deeper than the container so they show on its long
        // sides, and lower so they do not break through its top.
        for (int k = -5; k <= 5; k++) b.AddBox(new Vector3(c.X + k * 1.1f, 1.3f + level * 2.6f, c.Y), new Vector3(0.12f, 2.4f, 2.52f), color.Scaled(0.85f));
    }

    private void QuayCrane(Vector2 at)
    {
        var b = solid.At(at);
        var blue = Color.Hex("#1B6AC9"); var white = Color.Hex("#F4F4F4");
        // Collision boxes are added for the four legs alone, so the space between them stays open.
        foreach (float x in new[] { -7f, 7f })
            foreach (float z in new[] { -6f, 6f })
            {
                b.AddBox(new Vector3(at.X + x, 17f, at.Y + z), new Vector3(1.2f, 34f, 1.2f), blue);
                Solid(at + new Vector2(x, z), new Vector3(1.2f, 34f, 1.2f));
            }
        b.AddBox(new Vector3(at.X, 33f, at.Y), new Vector3(16f, 2f, 14f), blue);
        b.AddBox(new Vector3(at.X + 18f, 36f, at.Y), new Vector3(70f, 2f, 3f), white);
        b.AddBox(new Vector3(at.X - 4f, 38f, at.Y), new Vector3(8f, 5f, 6f), white);
        b.AddBox(new Vector3(at.X + 25f, 31f, at.Y), new Vector3(3f, 8f, 3f), Color.Hex("#F2C230"));
        foreach (float x in new[] { -7f, 7f }) b.AddBox(new Vector3(at.X + x, 0.6f, at.Y), new Vector3(2f, 1.2f, 14f), Color.Hex("#2B2B2E"));
    }

    private void Industrial(Vector2 lo, Vector2 hi)
    {
        // Long warehouses with loading docks and roller doors facing the yards.
        foreach (var (c, yaw) in Frontage(lo, hi, 48f, 28f))
        {
            // The height is drawn before the lot is tested, so a rejected lot still uses one
            // number.
            var size = new Vector3(42f, Range(9, 13), 24f);
            if (!Free(c, new Vector2(size.X, size.Z), yaw)) continue;
            Warehouse(c, size, yaw);
        }
        // Chimney and tanks in the middle.
        var mid = (lo + hi) * 0.5f + new Vector2(0, 60);
        var b = solid.At(mid);
        b.AddCylinder(Matrix4x4.CreateScale(3f, 40f, 3f) * Matrix4x4.CreateTranslation(mid.X, 20f, mid.Y), Color.Hex("#8C3B2E"), 10);
        for (int i = 0; i < 3; i++) b.AddCylinder(Matrix4x4.CreateScale(1.2f, 0.8f, 1.2f) * Matrix4x4.CreateTranslation(mid.X, 30f + i * 3.5f, mid.Y), Color.white, 10);
        Solid(mid, new Vector3(3f, 40f, 3f));
        for (int i = 0; i < 3; i++)
        {
            var t = mid + new Vector2(12 + i * 10, 0);
            b.AddCylinder(Matrix4x4.CreateScale(8f, 10f, 8f) * Matrix4x4.CreateTranslation(t.X, 5f, t.Y), Color.Hex("#C8CDD2"), 14);
            Solid(t, new Vector3(7f, 10f, 7f));
        }
    }

    private void Warehouse(Vector2 c, Vector3 size, float yaw)
    {
        var b = solid.At(c);
        var wall = Color.Hex(Pick(["#9AA5B1", "#B7A58A", "#8FA08A", "#A8A8B0"]));
        b.AddBox(Place(size, c, size.Y * 0.5f, yaw), wall);
        Gable(b, c, new Vector3(size.X + 0.6f, 2.2f, size.Z + 0.6f), size.Y, yaw, wall.Scaled(0.75f));
        Solid(c, size, yaw);
        float rad = yaw * Mathf.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var along = new Vector2(fwd.Y, -fwd.X);
        var back = -fwd;
        // Docks at the back, towards the middle of the block, and the company band on the front.
        for (int k = -2; k <= 2; k++)
        {
            // Doors sit at fixed 7.5 m steps whatever the width. The outermost dock slab ends 17.5
            // m from the middle, so a warehouse must be at least 35 m wide; the callers pass 42
            // and 38.
            var door = c + back * (size.Z * 0.5f + 0.05f) + along * (k * 7.5f);
            TownShapes.Box(b, door, along, new Vector3(0.08f, 4.2f, 4f), 2.6f, Color.Hex("#5A5E63"));
            TownShapes.Box(b, door + back * 1.2f, along, new Vector3(2.4f, 1.2f, 5f), 0.6f, Concrete);
            TownShapes.Box(b, door + back * 0.3f, along, new Vector3(0.5f, 0.3f, 0.4f), 1.4f, Color.Hex("#2B2B2E"));
        }
        TownShapes.Box(b, c + fwd * (size.Z * 0.5f + 0.05f), along, new Vector3(0.08f, 1.4f, size.X * 0.6f), size.Y - 1.5f, Color.Hex(Pick(["#D7263D", "#1B6AC9", "#2E9E5B", "#F08A24"])));
        var n = nightWindows.At(c);
        TownShapes.Pane(n, c + fwd * (size.Z * 0.5f + 0.12f), fwd, new Vector2(size.X * 0.5f, 1f), 3f, Lit);
    }

    private void Construction(Vector2 lo, Vector2 hi)
    {
        var mid = (lo + hi) * 0.5f - new Vector2(25, 0);
        var b = solid.At(mid);
        var steel = Color.Hex("#C8CDD2"); var orange = Color.Hex("#F08A24"); var yellow = Color.Hex("#F2C230");
        // A building going up: a frame of columns and floors, the top floors unfinished.
        for (int f = 0; f < 6; f++)
        {
            b.AddBox(new Vector3(mid.X, f * 4f + 0.2f, mid.Y), new Vector3(30f, 0.4f, 20f), Concrete);
            // The sixth slab is the top, so it carries no columns: six slabs, five storeys of
            // twelve columns each.
            if (f == 5) break;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 3; j++)
                    b.AddBox(new Vector3(mid.X - 13.5f + i * 9f, f * 4f + 2.2f, mid.Y - 9f + j * 9f), new Vector3(0.6f, 3.6f, 0.6f), Concrete.Scaled(0.9f));
        }
        Solid(mid, new Vector3(30f, 20f, 20f));
        // A tower crane beside it.
        var crane = mid + new Vector2(28, 18);
        b.AddBox(new Vector3(crane.X, 22f, crane.Y), new Vector3(1.8f, 44f, 1.8f), yellow);
        b.AddBox(new Vector3(crane.X - 12f, 44.5f, crane.Y), new Vector3(50f, 1.4f, 1.4f), yellow);
        b.AddBox(new Vector3(crane.X + 10f, 43f, crane.Y), new Vector3(6f, 3f, 3f), Concrete);
        b.AddBox(new Vector3(crane.X - 26f, 36f, crane.Y), new Vector3(0.1f, 16f, 0.1f), Color.Hex("#2B2B2E"));
        b.AddBox(new Vector3(crane.X - 26f, 27.5f, crane.Y), new Vector3(6f, 0.5f, 0.5f), orange);
        Solid(crane, new Vector3(2f, 44f, 2f));
        // Piles of steel beams, sand, site cabins and a fence of orange boards.
        for (int k = 0; k < 4; k++)
        {
            var pile = mid + new Vector2(-30 + k * 9, -26);
            for (int r = 0; r < 3; r++) b.AddBox(new Vector3(pile.X, 0.25f + r * 0.45f, pile.Y), new Vector3(1.8f - r * 0.3f, 0.4f, 8f), steel.Scaled(0.9f));
            Solid(pile, new Vector3(1.8f, 1.4f, 8f));
        }
        b.AddCone(Matrix4x4.CreateScale(9f, 4f, 9f) * Matrix4x4.CreateTranslation(mid.X - 35, 2f, mid.Y + 22), Color.Hex("#D8B870"), 10);
        for (int k = 0; k < 3; k++)
        {
            var cabin = mid + new Vector2(-40 + k * 7, 40);
            b.AddBox(new Vector3(cabin.X, 1.4f, cabin.Y), new Vector3(6f, 2.8f, 2.6f), Color.Hex("#2E6BB0"));
            Solid(cabin, new Vector3(6f, 2.8f, 2.6f));
        }
        for (float x = lo.X; x < hi.X; x += 4f)
        {
            var f = new Vector2(x + 2f, hi.Y - 2f);
            // Boards that would stand in a street or yard are left out, which opens the fence
            // there.
            if (!Free(f, new Vector2(4, 1))) continue;
            b.AddBox(new Vector3(f.X, 1.1f, f.Y), new Vector3(3.8f, 2.2f, 0.1f), (int)(x / 4) % 2 == 0 ? orange : Color.white);
        }
    }

    private void Fuel(Vector2 lo, Vector2 hi)
    {
        // Takes the first yard whose centre lies inside the block as the forecourt. Without one,
        // the station stands in the middle, and the shop and sign below measure from that point
        // instead of from the yard's edges.
        var yard = _yards.FirstOrDefault(y => y.centre.X > lo.X && y.centre.X < hi.X && y.centre.Y > lo.Y && y.centre.Y < hi.Y);
        var at = yard?.centre ?? (lo + hi) * 0.5f;
        var b = solid.At(at);
        // The canopy over the pumps in the forecourt.
        b.AddBox(new Vector3(at.X, 6.2f, at.Y), new Vector3(34f, 0.9f, 16f), Color.Hex("#F4F4F4"));
        b.AddBox(new Vector3(at.X, 5.7f, at.Y), new Vector3(34.4f, 0.3f, 16.4f), Color.Hex("#2E9E5B"));
        var n = nightWindows.At(at);
        n.AddBox(new Vector3(at.X, 5.5f, at.Y), new Vector3(30f, 0.1f, 12f), Color.Hex("#FFF2C8"));
        foreach (float x in new[] { -14f, 14f })
            foreach (float z in new[] { -5f, 5f })
            {
                b.AddBox(new Vector3(at.X + x, 2.9f, at.Y + z), new Vector3(0.5f, 5.8f, 0.5f), Color.Hex("#C8CDD2"));
                Solid(at + new Vector2(x, z), new Vector3(0.5f, 5.8f, 0.5f));
            }
        // Pump islands either side of the lane a tanker drives through.
        foreach (float x in new[] { -9f, 9f })
        {
            b.AddBox(new Vector3(at.X + x, 0.1f, at.Y), new Vector3(2f, 0.2f, 9f), Concrete);
            foreach (float z in new[] { -2.5f, 2.5f })
            {
                b.AddBox(new Vector3(at.X + x, 1f, at.Y + z), new Vector3(1.2f, 1.8f, 0.8f), Color.Hex("#D7263D"));
                // Subtracting with the sign of x puts the dark panel on the side facing the middle
                // lane on both islands, 0.02 m beyond the pump's body.
                b.AddBox(new Vector3(at.X + x - 0.62f * MathF.Sign(x), 1.3f, at.Y + z), new Vector3(0.05f, 0.5f, 0.6f), Color.Hex("#1E2A38"));
            }
            Solid(at + new Vector2(x, 0), new Vector3(2f, 1.9f, 9f));
        }
        // The shop behind and the price sign by the street.
        var shop = new Vector2(at.X, (yard?.lo.Y ?? at.Y) - 16f);
        // The shop's near wall is 10 m outside the yard, well past the 3 m that Free asks for.
        // With a single floor, it gets ordinary window rows and no separate shop front.
        if (Free(shop, new Vector2(24, 12))) Building(shop, new Vector3(24f, 5f, 12f), 180f, Color.Hex("#F4F4F4"), 1, 0.9f, ribbon: true);
        var sign = new Vector2((yard?.hi.X ?? at.X) + 8f, (yard?.hi.Y ?? at.Y) - 4f);
        b.AddBox(new Vector3(sign.X, 4f, sign.Y), new Vector3(0.5f, 8f, 0.5f), Color.Hex("#C8CDD2"));
        b.AddBox(new Vector3(sign.X, 7.5f, sign.Y), new Vector3(3f, 3.5f, 0.5f), Color.Hex("#2E9E5B"));
        n.AddBox(new Vector3(sign.X, 7.5f, sign.Y + 0.28f), new Vector3(2.4f, 0.6f, 0.05f), Color.Hex("#FFE28A"));
        Solid(sign, new Vector3(0.6f, 8f, 0.6f));
        // Storage tanks and a few houses for the rest of the block.
        for (int i = 0; i < 2; i++)
        {
            var t = at + new Vector2(50 + i * 12, -25);
            if (!Free(t, new Vector2(9, 9))) continue;
            b.AddCylinder(Matrix4x4.CreateScale(9f, 6f, 9f) * Matrix4x4.CreateTranslation(t.X, 3f, t.Y), Color.Hex("#E8E8E8"), 14);
            Solid(t, new Vector3(8f, 6f, 8f));
        }
        // Houses take the low-X 45 percent of the block: 90 m of one 200 m wide. The inner park
        // and pond are centred on that strip, and the draws continue this district's sequence.
        Residential(lo + new Vector2(0, 0), new Vector2(lo.X + (hi.X - lo.X) * 0.45f, hi.Y));
    }

    private void Depot(Vector2 lo, Vector2 hi)
    {
        // Truck sheds, an office and parked trailers beside the yard.
        foreach (var (c, yaw) in Frontage(lo, hi, 46f, 26f))
        {
            var size = new Vector3(38f, 9f, 20f);
            if (!Free(c, new Vector2(size.X, size.Z), yaw)) continue;
            // The lot was tested for the 38 by 20 m shed, which also covers the smaller office, so
            // one test serves both. This draw is made only for lots that passed.
            if (_random.NextDouble() < 0.35) Building(c, new Vector3(24f, 12f, 16f), yaw, Color.Hex("#C9C2B5"), 3, 0.5f, ribbon: true);
            else Warehouse(c, size, yaw);
        }
        for (int i = 0; i < 8; i++)
        {
            var t = new Vector2(hi.X - 20f, lo.Y + 30f + i * 6f);
            if (!Free(t, new Vector2(13, 3))) continue;
            var b = solid.At(t);
            // Stepping by 3 through eight colours visits 0, 3, 6, 1, 4, 7, 2, 5, so all eight
            // trailers differ. A palette whose length is a multiple of 3 would repeat after a
            // third of it.
            b.AddBox(new Vector3(t.X, 2.2f, t.Y), new Vector3(12.5f, 2.8f, 2.5f), Color.Hex(ContainerColors[(i * 3) % ContainerColors.Length]));
            b.AddBox(new Vector3(t.X, 0.5f, t.Y), new Vector3(12f, 0.4f, 2f), Color.Hex("#2B2B2E"));
            Solid(t, new Vector3(12.5f, 3.6f, 2.5f));
        }
    }
}
