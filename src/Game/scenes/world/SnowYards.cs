/*
 * Builds the visible models and the solid boxes for the six places in the snow layout. Build runs
 * first, creating the shared placement helper and then calling one method per place. Each of those
 * collects its shapes in a MeshBuilder of its own, asks the helper for a matrix per building, and
 * ends in Finish, which turns the builder into one mesh. Solids go through the helper separately
 * from the shapes, so resizing a model means resizing its Solid call too. Matrices are row-vector
 * products: the leftmost factor applies first, and the placement matrix comes last.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Dresses the snow world's places: the ski village with its chalets, hotel and lift, the valley depot, the timber
/// yard, the lake camp, the dam wall with its spillway and the power station below it. Roofs carry snow; every
/// building stands clear of the roads and gets a solid box.
/// </summary>
public sealed class SnowYards(SnowLayout layout, IGroundHeight ground, TerrainSculptor sculptor, Transform parent)
{
    private static readonly Color SnowRoof = PropKit.Snow, Timber = Color.Hex("#8A5A3A"), DarkTimber = Color.Hex("#5E3F2A");
    /// <summary>
    /// Null until Build assigns it; the place methods and Chalet all dereference it, so none of
    /// them may run earlier.
    /// </summary>
    private YardPlacement _place = null!;

    public void Build()
    {
        _place = new YardPlacement(ground, sculptor, new GameObject("Yard Solids", parent).transform);
        Village(layout.village);
        Depot(layout.depot);
        TimberYard(layout.timber);
        LakeCamp(layout.lakeCamp);
        DamAndStation();
    }

    private void Chalet(MeshBuilder b, Yard y, float angle, float distance, Vector3 size, Color walls)
    {
        // The last argument follows the longer side of the footprint: a chalet 9 by 7 passes 5.4.
        var (m, _) = _place.Spot(y, angle, distance, MathF.Max(size.X, size.Z) * 0.6f);
        PropKit.Cabin(b, m, size, walls, SnowRoof);
        // Dark timber under the snow shows at the eaves.
        b.AddBox(Matrix4x4.CreateScale(size.X + 0.5f, 0.25f, size.Z + 0.7f) * Matrix4x4.CreateTranslation(0, size.Y + 0.05f, 0) * m, DarkTimber);
        // The box is 2 m taller than the walls to take in the roof; "with" works on a copy, so the
        // caller's size stays as it was.
        _place.Solid(m, size with { Y = size.Y + 2f });
    }

    private void Village(Yard y)
    {
        var b = new MeshBuilder(81, 0.04f);
        Color[] walls = [Timber, Color.Hex("#B5563E"), Color.Hex("#D9C7A5"), Color.Hex("#7E5236"), Color.Hex("#E6DCC8")];
        // Nine steps of 40 degrees close the circle. Odd chalets sit 6 m nearer the centre, and
        // the remainders vary size and colour: i = 5 gives 210 degrees, 33 m out in a yard of
        // radius 46, 9 by 4.8 by 7, in the first wall colour.
        for (int i = 0; i < 9; i++)
            Chalet(b, y, i * 40f + 10f, y.radius - 7f - (i % 2) * 6f, new Vector3(7f + i % 3, 3.4f + (i % 2) * 1.4f, 6f + i % 2), walls[i % walls.Length]);
        // The hotel: a long three-storey block with a balcony band.
        var (hotel, _) = _place.Spot(y, 200f, y.radius - 14f, 12f);
        PropKit.Cabin(b, hotel, new Vector3(20f, 9f, 10f), Color.Hex("#E3D6BE"), SnowRoof);
        // The bands lie at 3 m and 6 m, splitting the 9 m wall into three storeys.
        for (int f = 1; f <= 2; f++)
            b.AddBox(Matrix4x4.CreateScale(20.4f, 0.3f, 1.2f) * Matrix4x4.CreateTranslation(0, f * 3f, 5.5f) * hotel, DarkTimber);
        _place.Solid(hotel, new Vector3(20f, 11f, 10f));
        // The chair lift climbs the slope west of the village.
        var lift = new Vector2(y.centre.X - 70f, y.centre.Y + 20f);
        for (int i = 0; i < 6; i++)
        {
            var p = lift + new Vector2(-i * 26f, i * 6f);
            float h = ground.HeightAt(p.X, p.Y);
            b.AddCylinder(Matrix4x4.CreateScale(0.6f, 9f, 0.6f) * Matrix4x4.CreateTranslation(p.X, h + 4.5f, p.Y), PropKit.Steel, 8);
            b.AddBox(Matrix4x4.CreateScale(0.4f, 0.4f, 5f) * Matrix4x4.CreateRotationY(1.35f) * Matrix4x4.CreateTranslation(p.X, h + 9f, p.Y), PropKit.Dark);
            // Cables run back to the previous pylon, which the first one lacks, so six pylons give
            // five spans.
            if (i == 0) continue;
            var q = lift + new Vector2(-(i - 1) * 26f, (i - 1) * 6f);
            float hq = ground.HeightAt(q.X, q.Y);
            foreach (float side in new[] { -2.2f, 2.2f })
            {
                var a = new Vector3(q.X, hq + 8.8f, q.Y + side); var c = new Vector3(p.X, h + 8.8f, p.Y + side);
                var span = c - a;
                // The box is stretched along Z, then pitched to the span's slope, then yawed to
                // its heading, and only then moved to the midpoint. Yawing before pitching would
                // tilt it about the wrong axis. Pylons stand over 26 m apart, so the length is
                // never zero.
                b.AddBox(Matrix4x4.CreateScale(0.06f, 0.06f, span.Length()) * Matrix4x4.CreateRotationX(-MathF.Asin(span.Y / span.Length())) * Matrix4x4.CreateRotationY(MathF.Atan2(span.X, span.Z)) * Matrix4x4.CreateTranslation((a + c) * 0.5f), PropKit.Dark);
                var chair = Vector3.Lerp(a, c, 0.5f) - new Vector3(0, 1.3f, 0);
                b.AddBox(chair, new Vector3(1.4f, 0.5f, 0.6f), side < 0 ? PropKit.Red : Color.Hex("#1B6AC9"));
            }
        }
        Finish(b, "Village");
    }

    private void Depot(Yard y)
    {
        var b = new MeshBuilder(82, 0.03f);
        for (int i = 0; i < 3; i++)
        {
            var (m, _) = _place.Spot(y, 30f + i * 26f, y.radius - 5f, 5f);
            PropKit.Tank(b, m, 6.5f, 8f - i);
            // The cap drops by 1 m per tank in step with the 8f - i passed above, so both must
            // change together.
            b.AddCylinder(Matrix4x4.CreateScale(6.6f, 0.35f, 6.6f) * Matrix4x4.CreateTranslation(0, 8.4f - i, 0) * m, SnowRoof, 16);
            _place.Solid(m, new Vector3(6f, 8f, 6f));
        }
        var (garage, _) = _place.Spot(y, 170f, y.radius - 8f, 9f);
        PropKit.Cabin(b, garage, new Vector3(14f, 5.5f, 9f), Color.Hex("#9DA7B0"), SnowRoof);
        // With its centre at 4.56 and a thickness of 0.12, the door starts at 4.5, half the
        // garage's 9 m depth, and so lies on the face of the wall instead of inside it.
        b.AddBox(Matrix4x4.CreateScale(5f, 4.2f, 0.12f) * Matrix4x4.CreateTranslation(0, 2.1f, 4.56f) * garage, Color.Hex("#F08A24"));
        _place.Solid(garage, new Vector3(14f, 7f, 9f));
        var (plough, _) = _place.Spot(y, 250f, y.radius - 8f, 5f);
        b.AddBox(Matrix4x4.CreateScale(2.6f, 2.8f, 4f) * Matrix4x4.CreateTranslation(0, 1.6f, 0) * plough, Color.Hex("#F2A007"));
        // The turn comes before the move, so the blade swivels about its own centre and not about
        // the plough's.
        b.AddBox(Matrix4x4.CreateScale(4f, 1.2f, 0.4f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(0, 0.6f, 2.6f) * plough, PropKit.Dark);
        _place.Solid(plough, new Vector3(4f, 3f, 5f));
        Finish(b, "Depot");
    }

    private void TimberYard(Yard y)
    {
        var b = new MeshBuilder(83, 0.04f);
        for (int i = 0; i < 5; i++)
        {
            var (m, _) = _place.Spot(y, 20f + i * 34f, y.radius - 8f, 5f);
            b.AddMesh(PropKit.LogPile(90 + i, 8f), Matrix4x4.CreateRotationY(MathF.PI / 2) * m, Color.white);
            b.AddBox(Matrix4x4.CreateScale(2.4f, 0.3f, 8.2f) * Matrix4x4.CreateTranslation(0, 1.75f, 0) * Matrix4x4.CreateRotationY(MathF.PI / 2) * m, SnowRoof);
            // The pile and its snow are turned a quarter circle before m, but the solid gets m
            // alone, so its long side is given along X here while the snow box has it along Z.
            _place.Solid(m, new Vector3(8f, 1.8f, 2.6f));
        }
        var (shed, _) = _place.Spot(y, 220f, y.radius - 9f, 9f);
        PropKit.Shed(b, shed, new Vector3(14f, 5f, 9f), DarkTimber, SnowRoof);
        // Only a strip 0.6 m thick is solid, offset to 4.5 m, half the shed's depth; the rest of
        // the floor stays open to drive into.
        _place.Solid(shed, new Vector3(14f, 3f, 0.6f), new Vector3(0, 0, -4.5f));
        var (cabin, _) = _place.Spot(y, 290f, y.radius - 6f, 6f);
        PropKit.Cabin(b, cabin, new Vector3(7f, 3f, 5f), Timber, SnowRoof);
        _place.Solid(cabin, new Vector3(7f, 5f, 5f));
        var (crane, _) = _place.Spot(y, 330f, y.radius - 14f, 5f);
        b.AddBox(Matrix4x4.CreateScale(3f, 1f, 3f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * crane, PropKit.Dark);
        b.AddCylinder(Matrix4x4.CreateScale(0.8f, 9f, 0.8f) * Matrix4x4.CreateTranslation(0, 5.5f, 0) * crane, PropKit.Yellow, 8);
        // The negative pitch lifts the +Z end: the 12 m jib rises about 1.5 m from its middle to
        // its tip, and crosses the mast a little below the mast's 10 m top.
        b.AddBox(Matrix4x4.CreateScale(0.6f, 0.6f, 12f) * Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, 10f, 4.5f) * crane, PropKit.Yellow);
        _place.Solid(crane, new Vector3(3f, 3f, 3f));
        Finish(b, "Timber Yard");
    }

    private void LakeCamp(Yard y)
    {
        var b = new MeshBuilder(84, 0.04f);
        for (int i = 0; i < 3; i++) Chalet(b, y, 120f + i * 50f, y.radius - 6f, new Vector3(6f, 3f, 5f), i == 1 ? Color.Hex("#B5563E") : Timber);
        Finish(b, "Lake Camp");
    }

    /// <summary>The dam wall closes the lake's north end above the power station; water spills down its face.</summary>
    private void DamAndStation()
    {
        var b = new MeshBuilder(85, 0.03f);
        var lake = layout.lake;
        float top = lake.iceLevel + 3f;
        var wallCentre = new Vector2(lake.centre.X - 40f, lake.centre.Y + lake.radiusZ + 12f);
        // The ground is sampled 30 m beyond the wall, on the side away from the lake, and lowered
        // 2 m to bury the foot. Wall and spillway both take their height and middle from this
        // value.
        float bottom = ground.HeightAt(wallCentre.X, wallCentre.Y + 30f) - 2f;
        float h = top - bottom;
        b.AddWedge(Matrix4x4.CreateScale(90f, h, 10f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(wallCentre.X, bottom + h / 2, wallCentre.Y), PropKit.Concrete, 0.35f);
        b.AddBox(new Vector3(wallCentre.X, top + 0.5f, wallCentre.Y - 1f), new Vector3(92f, 1f, 4f), PropKit.Concrete.Scaled(1.06f));
        b.AddBox(new Vector3(wallCentre.X, top + 1.3f, wallCentre.Y - 2.8f), new Vector3(92f, 0.6f, 0.3f), PropKit.Red);
        // The frozen spillway down the middle of the face.
        b.AddBox(Matrix4x4.CreateScale(10f, h, 0.6f) * Matrix4x4.CreateRotationX(0.32f) * Matrix4x4.CreateTranslation(wallCentre.X, bottom + h / 2, wallCentre.Y + 3.6f), Color.Hex("#CFE6F2"));
        var station = layout.station;
        var (hall, _) = _place.Spot(station, 180f, station.radius - 12f, 11f);
        PropKit.Cabin(b, hall, new Vector3(22f, 8f, 12f), Color.Hex("#C9B79A"), SnowRoof);
        _place.Solid(hall, new Vector3(22f, 10f, 12f));
        var (yard, _) = _place.Spot(station, 80f, station.radius - 10f, 8f);
        // The three units share one spot, at -5, 0 and 5 along its X axis, so they span 12.5 m and
        // fit the single 14 m solid below.
        for (int i = 0; i < 3; i++)
        {
            b.AddBox(Matrix4x4.CreateScale(2.5f, 3f, 2.5f) * Matrix4x4.CreateTranslation(-5f + i * 5f, 1.5f, 0) * yard, Color.Hex("#6E7780"));
            b.AddCylinder(Matrix4x4.CreateScale(0.3f, 2.5f, 0.3f) * Matrix4x4.CreateTranslation(-5f + i * 5f, 4.2f, 0) * yard, Color.Hex("#C96F3B"), 6);
        }
        _place.Solid(yard, new Vector3(14f, 3f, 3f));
        // Power lines march away from the station over the hills.
        for (int i = 0; i < 5; i++)
        {
            // The line runs west and slightly north; its last pylon stands at z = 492, close to
            // the world's half size of 512.
            var p = station.centre + new Vector2(-60f - i * 70f, 40f + i * 8f);
            float g = ground.HeightAt(p.X, p.Y);
            b.AddFrustum(Matrix4x4.CreateScale(4f, 16f, 4f) * Matrix4x4.CreateTranslation(p.X, g + 8f, p.Y), PropKit.Steel.Scaled(0.8f), 0.5f, 0.12f, 4, caps: false);
            b.AddBox(new Vector3(p.X, g + 14.5f, p.Y), new Vector3(0.4f, 0.4f, 9f), PropKit.Steel.Scaled(0.8f));
        }
        Finish(b, "Dam and Station");
    }

    /// <summary>
    /// Call this last for each place, since shapes added to the builder afterwards would miss the
    /// mesh.
    /// </summary>
    private void Finish(MeshBuilder b, string name) => MeshRenderer.Create(name, b.ToMesh(name), parent);
}
