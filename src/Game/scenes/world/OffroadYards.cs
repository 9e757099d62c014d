/*
 * Builds each yard's visible geometry in one MeshBuilder, in metres relative to a frame found for
 * each building, then turns it into a single mesh. Colliders are separate: plain boxes under their
 * own root, sized by hand to fit the drawn shapes, so a change to one needs the same change to the
 * other. Build sets up the shared placement helper before it runs the four yard methods, which all
 * rely on it. Signs depends only on the layout, the ground and the scenery it is given. Matrices
 * multiply row-first, so in each product the leftmost factor acts first and the yard frame last.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Dresses the off-road yards (fuel depot, logging camp, sawmill, quarry) with their buildings, and the tracks with
/// signs and fences. Buildings stand clear of the tracks that cross a yard and get solid boxes.
/// </summary>
public sealed class OffroadYards(OffroadLayout layout, GroundMap ground, TerrainSculptor sculptor, Transform parent)
{
    private Transform? _solids;
    /// <summary>
    /// Null until Build assigns it, so no yard method, nor Ramp or Drums, can run before that.
    /// </summary>
    private YardPlacement _place = null!;

    /// <summary>
    /// The solids root and the placement helper must exist before the first yard. Nothing guards
    /// against a second call, which would add a second set of meshes and colliders.
    /// </summary>
    public void Build()
    {
        _solids = new GameObject("Yard Solids", parent).transform;
        _place = new YardPlacement(ground, sculptor, _solids);
        Depot(layout.depot);
        Camp(layout.camp);
        Sawmill(layout.sawmill);
        Quarry(layout.quarry);
    }

    private void Depot(Yard y)
    {
        var b = new MeshBuilder(71, 0.03f);
        // Three tanks 28 degrees apart, at 20, 48 and 76, with the last size argument stepping
        // down through 8.5, 7.5 and 6.5.
        for (int i = 0; i < 3; i++)
        {
            var (m, _) = _place.Spot(y, 20f + i * 28f, y.radius - 4f, 5f);
            PropKit.Tank(b, m, 7f, 8.5f - i);
            _place.Solid(m, new Vector3(6.4f, 8f, 6.4f));
        }
        var (canopy, _) = _place.Spot(y, 200f, 18f, 7f);
        PropKit.Shed(b, canopy, new Vector3(10f, 4.5f, 7f), PropKit.Steel.Scaled(0.8f), PropKit.Red);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            b.AddBox(Matrix4x4.CreateScale(0.8f, 1.8f, 0.6f) * Matrix4x4.CreateTranslation(x, 0.9f, 0) * canopy, PropKit.White);
            // The red panel is centred 0.32 out and is 0.1 thick, so it stands 0.07 proud of the
            // white box's face at 0.3 and the two surfaces don't flicker against each other.
            b.AddBox(Matrix4x4.CreateScale(0.6f, 0.5f, 0.1f) * Matrix4x4.CreateTranslation(x, 1.4f, 0.32f) * canopy, PropKit.Red);
        }
        // One box covers both pumps and the gap between them: they reach 2.9 either side of the
        // middle, the box 3. The canopy itself gets no collider.
        _place.Solid(canopy, new Vector3(6f, 1.8f, 0.8f));
        var (office, _) = _place.Spot(y, 140f, y.radius - 6f, 6f);
        PropKit.Cabin(b, office, new Vector3(8f, 3.2f, 6f), Color.Hex("#E8DCC4"), Color.Hex("#3C3F44"));
        _place.Solid(office, new Vector3(8f, 4f, 6f));
        var (container, _) = _place.Spot(y, 300f, y.radius - 5f, 6f);
        b.AddBox(Matrix4x4.CreateScale(2.5f, 2.6f, 6f) * Matrix4x4.CreateTranslation(0, 1.3f, 0) * container, Color.Hex("#1B6AC9"));
        b.AddBox(Matrix4x4.CreateScale(2.5f, 2.6f, 6f) * Matrix4x4.CreateTranslation(3f, 1.3f, 0) * container, Color.Hex("#2E9E5B"));
        // The containers are 2.5 wide at x 0 and 3, so together they span -1.25 to 4.25: 5.5 wide,
        // centred on 1.5.
        _place.Solid(container, new Vector3(5.5f, 2.6f, 6f), new Vector3(1.5f, 0, 0));
        Drums(b, y, 250f, y.radius - 8f);
        Ramp(b, y, 100f, y.radius - 8f, 1.4f);
        Finish(b, "Depot");
        Fence(y, y.radius + 4f);
    }

    private void Camp(Yard y)
    {
        var b = new MeshBuilder(72, 0.04f);
        for (int i = 0; i < 4; i++)
        {
            var (m, _) = _place.Spot(y, 30f + i * 35f, y.radius - 8f, 5f);
            // The quarter turn comes before the spot's frame, so the pile turns in place and lies
            // along local X, like the 7 m side of its collider.
            b.AddMesh(PropKit.LogPile(80 + i, 7f), Matrix4x4.CreateRotationY(MathF.PI / 2) * m, Color.white);
            _place.Solid(m, new Vector3(7f, 1.5f, 2.5f));
        }
        var (cabin1, _) = _place.Spot(y, 210f, y.radius - 6f, 6f);
        PropKit.Cabin(b, cabin1, new Vector3(7f, 3f, 5f), Color.Hex("#9C6B43"), Color.Hex("#4A3A2C"));
        _place.Solid(cabin1, new Vector3(7f, 4f, 5f));
        var (cabin2, _) = _place.Spot(y, 250f, y.radius - 5f, 6f);
        PropKit.Cabin(b, cabin2, new Vector3(6f, 2.8f, 5f), Color.Hex("#A8774C"), Color.Hex("#3C3F44"));
        _place.Solid(cabin2, new Vector3(6f, 4f, 5f));
        var (crane, _) = _place.Spot(y, 320f, y.radius - 12f, 5f);
        b.AddBox(Matrix4x4.CreateScale(3f, 1f, 3f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * crane, PropKit.Dark);
        _place.Solid(crane, new Vector3(3f, 3f, 3f));
        b.AddCylinder(Matrix4x4.CreateScale(0.8f, 9f, 0.8f) * Matrix4x4.CreateTranslation(0, 5.5f, 0) * crane, PropKit.Yellow, 8);
        // A negative turn about X lifts the +Z end: the 12 m boom tips up to about y 11.5 at z
        // 10.3. The mast below it runs from y 1, the top of the base, to y 10, and the cable hangs
        // near the tip from y 11 down to 6.
        b.AddBox(Matrix4x4.CreateScale(0.6f, 0.6f, 12f) * Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, 10f, 4.5f) * crane, PropKit.Yellow);
        b.AddBox(Matrix4x4.CreateScale(0.05f, 5f, 0.05f) * Matrix4x4.CreateTranslation(0, 8.5f, 10f) * crane, PropKit.Dark);
        var stump = PropKit.Stump(90);
        // The fixed seed gives the same stumps on each run. Each one draws its angle first and its
        // distance second, so an extra draw in between would move those that follow.
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var (m, _) = _place.Spot(y, random.NextSingle() * 360f, y.radius + 6f + random.NextSingle() * 14f, 1.5f);
            b.AddMesh(stump, m, Color.white);
        }
        Finish(b, "Camp");
    }

    private void Sawmill(Yard y)
    {
        var b = new MeshBuilder(73, 0.03f);
        var (shed, _) = _place.Spot(y, 60f, y.radius - 10f, 12f);
        PropKit.Shed(b, shed, new Vector3(20f, 7f, 12f), PropKit.Trunk, Color.Hex("#7A4A32"));
        b.AddMesh(PropKit.LogPile(95, 10f), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 1f) * shed, Color.white);
        var (mill, _) = _place.Spot(y, 120f, y.radius - 6f, 9f);
        PropKit.Cabin(b, mill, new Vector3(12f, 6f, 10f), Color.Hex("#B23A2E"), Color.Hex("#3C3F44"));
        _place.Solid(mill, new Vector3(12f, 6f, 10f));
        // Only a 1 m strip along the shed's edge at z -6 is solid, which leaves the floor under
        // the roof open to vehicles.
        _place.Solid(shed, new Vector3(20f, 4f, 1f), new Vector3(0, 0, -6f));
        // Eight metres tall and centred at y 10, the chimney starts at y 6, the height given to
        // the mill.
        b.AddCylinder(Matrix4x4.CreateScale(1f, 8f, 1f) * Matrix4x4.CreateTranslation(4f, 10f, -2f) * mill, PropKit.Steel.Scaled(0.7f), 8);
        for (int i = 0; i < 3; i++)
        {
            var (m, _) = _place.Spot(y, 160f + i * 22f, y.radius - 5f, 4f);
            // Layers 0.3 thick rise in steps of 0.34, leaving a 0.04 gap between boards. The fifth
            // is centred at y 1.56, and each is 3% darker than the one below.
            for (int k = 0; k < 5; k++)
                b.AddBox(Matrix4x4.CreateScale(2.4f, 0.3f, 5f) * Matrix4x4.CreateTranslation(0, 0.2f + k * 0.34f, 0) * m, PropKit.LightWood.Scaled(1f - k * 0.03f));
        }
        var (dust, _) = _place.Spot(y, 260f, y.radius - 6f, 6f);
        b.AddCone(Matrix4x4.CreateScale(9f, 4f, 9f) * Matrix4x4.CreateTranslation(0, 2f, 0) * dust, Color.Hex("#D2B48C"), 12);
        Finish(b, "Sawmill");
        Fence(y, y.radius + 4f);
    }

    private void Quarry(Yard y)
    {
        var b = new MeshBuilder(74, 0.05f);
        var piles = new[] { Color.Hex("#A29C8E"), Color.Hex("#B8A27A"), Color.Hex("#8E8A80") };
        for (int i = 0; i < 3; i++)
        {
            var (m, _) = _place.Spot(y, 200f + i * 40f, y.radius - 4f, 7f);
            // The centre rises by half of what the height gains, which keeps every cone's base on
            // the ground: for i = 2 it is 7 high and centred at 3.5.
            b.AddCone(Matrix4x4.CreateScale(11f, 5f + i, 11f) * Matrix4x4.CreateTranslation(0, 2.5f + i * 0.5f, 0) * m, piles[i], 11);
        }
        var (crusher, _) = _place.Spot(y, 110f, y.radius - 8f, 7f);
        // The body fills y 3 to 7 on top of four 3 m legs. Its collider is 7 high, so the space
        // between the legs is closed too.
        b.AddBox(Matrix4x4.CreateScale(5f, 4f, 5f) * Matrix4x4.CreateTranslation(0, 5f, 0) * crusher, PropKit.Yellow);
        _place.Solid(crusher, new Vector3(5f, 7f, 5f));
        foreach (float x in new[] { -2f, 2f })
            foreach (float z in new[] { -2f, 2f })
                b.AddBox(Matrix4x4.CreateScale(0.4f, 3f, 0.4f) * Matrix4x4.CreateTranslation(x, 1.5f, z) * crusher, PropKit.Dark);
        // The positive turn raises the -Z end: the conveyor starts about 1 m up beneath the
        // crusher and climbs away from it to about 6 m.
        b.AddBox(Matrix4x4.CreateScale(1.4f, 0.4f, 16f) * Matrix4x4.CreateRotationX(0.32f) * Matrix4x4.CreateTranslation(0, 3.5f, -9f) * crusher, PropKit.Dark);
        var (cabin, _) = _place.Spot(y, 20f, y.radius - 5f, 5f);
        PropKit.Cabin(b, cabin, new Vector3(6f, 2.8f, 4f), PropKit.White, PropKit.Orange);
        _place.Solid(cabin, new Vector3(6f, 3.5f, 4f));
        // An excavator on the rim of the pit.
        var pitDir = Vector2.Normalize(layout.quarryPit - y.centre);
        // Atan2(x, y) gives a bearing with 0 along +Z and 90 along +X, in degrees as Spot is given
        // elsewhere. From the yard at (300, -300) to the pit at (372, -372) that is 135.
        var (digger, _) = _place.Spot(y, MathF.Atan2(pitDir.X, pitDir.Y) * 180f / MathF.PI, y.radius + 4f, 5f);
        b.AddBox(Matrix4x4.CreateScale(3f, 0.9f, 4.5f) * Matrix4x4.CreateTranslation(0, 0.45f, 0) * digger, PropKit.Dark);
        _place.Solid(digger, new Vector3(3f, 3f, 4.5f));
        b.AddBox(Matrix4x4.CreateScale(2.8f, 2.2f, 3f) * Matrix4x4.CreateTranslation(0, 2f, -0.4f) * digger, PropKit.Yellow);
        b.AddBox(Matrix4x4.CreateScale(0.5f, 0.5f, 5f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0.6f, 3.6f, 2.8f) * digger, PropKit.Yellow);
        // The dipper hangs from y 4.75 to 1.25 at z 5.3, just past the raised end of the arm at
        // about z 5, y 4.8. Changing the arm's tilt or length means moving this as well.
        b.AddBox(Matrix4x4.CreateScale(0.45f, 3.5f, 0.45f) * Matrix4x4.CreateTranslation(0.6f, 3f, 5.3f) * digger, PropKit.Yellow);
        Ramp(b, y, 300f, y.radius - 6f, 1.8f);
        Ramp(b, y, 330f, y.radius - 6f, 1.1f);
        Finish(b, "Quarry");
    }

    /// <summary>A timber loading ramp rising towards its front to <paramref name="height"/> metres, solid to drive up.</summary>
    private void Ramp(MeshBuilder b, Yard y, float angle, float distance, float height)
    {
        const float width = 4f, length = 8f;
        var (frame, _) = _place.Spot(y, angle, distance, 6f);
        b.AddWedge(Matrix4x4.CreateScale(width, height, length) * Matrix4x4.CreateTranslation(0, height / 2, 0) * frame, PropKit.Wood);
        // Five cross battens at sixths of the length, leaving out both ends. Each sits 0.03 above
        // the slope: on a 1.4 m ramp the middle one is at z 0, y 0.73.
        for (int i = 1; i < 6; i++)
            b.AddBox(Matrix4x4.CreateScale(width + 0.1f, 0.08f, 0.14f) * Matrix4x4.CreateTranslation(0, height * i / 6f + 0.03f, -length / 2 + length * i / 6f) * frame, PropKit.Trunk);
        // A rise of 1.8 over 8 m gives about 12.7 degrees. It is negated below because a positive
        // turn about X would lower the front.
        float pitch = MathF.Atan2(height, length);
        var slope = new GameObject("Ramp", _solids ?? parent);
        var tilt = Matrix4x4.CreateRotationX(-pitch) * frame;
        // The centre starts halfway up the slope and drops by about half the box's 0.3 thickness,
        // so that its top face, not its middle, lies within a centimetre of the drawn surface.
        slope.transform.position = Vector3.Transform(new Vector3(0, height / 2 - 0.15f * MathF.Cos(pitch), 0), frame);
        // Reading a rotation out of the matrix only works while the frame carries no scale; its
        // translation is ignored here and set through the position above.
        slope.transform.rotation = Quaternion.CreateFromRotationMatrix(tilt);
        // The box is as long as the slope, not its footprint: 8.2 m for a 1.8 m rise over 8 m.
        slope.AddComponent<BoxCollider>(c => c.size = new Vector3(width, 0.3f, MathF.Sqrt(length * length + height * height)));
    }

    /// <summary>Oil drums in a little group.</summary>
    private void Drums(MeshBuilder b, Yard y, float angle, float distance)
    {
        var (m, _) = _place.Spot(y, angle, distance, 3f);
        // Two rows of three: the remainder picks the column and the whole division the row, so
        // drum 4 stands at x 0.7, z 0.7. Drums are 0.6 across, which leaves 0.1 between
        // neighbours.
        for (int i = 0; i < 6; i++)
            b.AddCylinder(Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateTranslation((i % 3) * 0.7f, 0.45f, (i / 3) * 0.7f) * m, i % 2 == 0 ? PropKit.Red : Color.Hex("#1B6AC9"), 8);
    }

    /// <summary>
    /// Comes last in each yard method, once all its shapes are in the builder.
    /// </summary>
    private void Finish(MeshBuilder b, string name) => MeshRenderer.Create(name, b.ToMesh(name), parent);

    /// <summary>A post-and-rail fence round a yard, open wherever a track passes.</summary>
    private void Fence(Yard y, float radius)
    {
        var section = PropKit.FenceSection();
        var fence = new StaticBatch();
        // Rounding down makes sections slightly longer than 3 m: a radius of 40 gives 83 of them,
        // each about 3.03 m. The stretch along Z below closes the ring without gaps.
        int count = (int)(MathF.Tau * radius / 3f);
        for (int i = 0; i < count; i++)
        {
            float a0 = MathF.Tau * i / count, a1 = MathF.Tau * (i + 1) / count;
            var p0 = y.centre + new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var p1 = y.centre + new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * radius;
            var mid = (p0 + p1) * 0.5f;
            // Each section is judged by its midpoint alone and left out whole, so openings come in
            // steps of one section.
            if (sculptor.trackEdge[sculptor.Index(mid.X, mid.Y)] < 4f) continue;
            var d = p1 - p0;
            float yaw = MathF.Atan2(d.X, d.Y);
            // Each section starts at p0 and takes its height from there, sunk 5 cm to keep its
            // foot in the ground.
            fence.Add(section, Matrix4x4.CreateScale(1f, 1f, d.Length() / 3f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p0.X, ground.HeightAt(p0.X, p0.Y) - 0.05f, p0.Y));
        }
        foreach (var mesh in fence.Build($"Fence {y.name}")) MeshRenderer.Create(mesh.name, mesh, parent);
    }

    /// <summary>Warning signs before every single-lane bridge and a direction board where each track leaves a yard.</summary>
    public void Signs(Scenery scenery)
    {
        var warning = PropKit.WarningSign();
        foreach (var bridge in layout.bridges)
        {
            // The layout makes bridges 4.6 or 8.5 wide, so this limit passes over the two-lane
            // ones.
            if (bridge.width > 6f) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                // Both signs stand 14 m beyond the bridge's ends: for a 36 m bridge, 32 m either
                // side of its middle.
                float along = bridge.along + side * (bridge.length * 0.5f + 14f);
                var dir = bridge.track.path.DirectionAt(along) * -side;   // facing drivers coming towards the bridge
                var right = new Vector2(-dir.Y, dir.X);
                var p = bridge.track.path.PointAt(along) + right * (bridge.track.halfWidth + 2.2f);
                // The half turn makes the sign look back along dir, towards the approaching
                // driver.
                Place(scenery, warning, p, MathF.Atan2(dir.X, dir.Y) + MathF.PI);
            }
        }
        var board = PropKit.DirectionSign(PropKit.Yellow);
        foreach (var yard in layout.yards)
            foreach (var track in layout.tracks)
            {
                // A track belongs to a yard when its first or last point is at the yard's centre.
                // One joining two yards gets a board at each; Creek Road ends in open country and
                // gets only the quarry's.
                bool starts = Vector2.Distance(track.path.points[0], yard.centre) < 1f, ends = Vector2.Distance(track.path.points[^1], yard.centre) < 1f;
                if (!starts && !ends) continue;
                // Distance runs from the track's first point, so at its far end the 10 m beyond
                // the yard's radius is counted back from the length. The direction is flipped
                // there to match.
                float along = starts ? yard.radius + 10f : track.path.length - yard.radius - 10f;
                var dir = track.path.DirectionAt(along) * (starts ? 1f : -1f);   // leaving the yard
                var right = new Vector2(dir.Y, -dir.X);
                var p = track.path.PointAt(along) + right * (track.halfWidth + 3f);
                Place(scenery, board, p, MathF.Atan2(dir.X, dir.Y) + MathF.PI);
            }
    }

    private void Place(Scenery scenery, Mesh mesh, Vector2 p, float yaw) =>
        scenery.Place(mesh, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, ground.HeightAt(p.X, p.Y) - 0.05f, p.Y), Color.white);
}
