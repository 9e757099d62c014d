using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class ShadowFootprintTests
{
    // A 20 m square of 1 m cells from (0, 0), the ground at height 1.
    private static ShadowFootprint Square()
    {
        var footprint = new ShadowFootprint(20);
        footprint.Clear(Vector2.Zero, 20f);
        return footprint;
    }

    private static readonly Bounds UnitBox = new(new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>A 6 m x 2 m x 1 m box standing on the ground at (10, 10), turned about the vertical.</summary>
    private static Matrix4x4 Beam(float yawDegrees) =>
        Matrix4x4.CreateScale(6f, 2f, 1f) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(10f, 2f, 10f);

    public static TheoryData<float, float, float> Lights => new()
    {
        // light direction x, z (y is -1), yaw of the beam
        { 0f, 0f, 0f },
        { 0.8f, 0.3f, 0f },
        { -0.5f, 0.9f, 45f },
        { 1.7f, -0.2f, 120f },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void Every_cell_the_shadow_of_a_box_falls_on_is_in_reach(float lx, float lz, float yaw)
    {
        var light = Vector3.Normalize(new Vector3(lx, -1f, lz));
        var footprint = Square();
        var model = Beam(yaw);
        footprint.Add(UnitBox, model, light, plane: 1f);
        var random = new Random(3);
        for (int k = 0; k < 2000; k++)
        {
            var p = Vector3.Transform(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f), model);
            // Slid down the light onto the ground plane.
            var shadow = p + light * ((p.Y - 1f) / -light.Y);
            int i = (int)MathF.Floor(shadow.X), j = (int)MathF.Floor(shadow.Z);
            if (i is >= 0 and < 20 && j is >= 0 and < 20) Assert.True(footprint[i, j], $"the shadow at {shadow} is out of reach");
        }
    }

    [Fact]
    public void Cells_the_shadow_cannot_reach_stay_out_even_inside_the_box_around_it()
    {
        var footprint = Square();
        // Turned 45 degrees, the beam's shadow under a high sun runs along the diagonal; its bounding square does not.
        footprint.Add(UnitBox, Beam(45f), new Vector3(0f, -1f, 0f), plane: 1f);
        Assert.True(footprint[10, 10]);
        Assert.False(footprint[7, 7]);
        Assert.False(footprint[12, 12]);
        Assert.False(footprint[2, 10]);
        Assert.InRange(footprint.count, 12, 40);
    }

    [Fact]
    public void A_low_light_stretches_the_reach_away_from_the_light_and_a_new_square_starts_empty()
    {
        var footprint = Square();
        // Light travelling towards +x at 45 degrees: the beam's top, 2 m up, falls 2 m further along x.
        footprint.Add(UnitBox, Beam(0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), plane: 1f);
        Assert.True(footprint[14, 10]);
        Assert.False(footprint[5, 10]);
        Assert.False(footprint[17, 10]);
        footprint.Clear(Vector2.Zero, 20f);
        Assert.Equal(0, footprint.count);
        Assert.False(footprint[10, 10]);
    }
}
