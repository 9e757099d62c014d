/*
 * Checks the scene objects that rendering reads: cameras and their projection, the view volume,
 * renderer registration, sky settings and line ribbons. Each test builds a small scene in its own
 * EngineFixture and compares the result with hand-worked geometry. Together the tests pin down the
 * axis conventions: +X is right, +Y is up, the camera looks along +Z, and screen Y grows
 * downwards. Code that changes a matrix, a sign or a winding order should fail here first.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tests.Engine;
using Color = Platform.Engine.Color;

namespace Platform.Tests.Rendering;

public class SceneGraphTests
{
    /// <summary>
    /// Sets depth inside the AddComponent callback but the position afterwards, through the
    /// transform. The camera is left unrotated, looking along +Z.
    /// </summary>
    private static Camera CameraAt(EngineFixture f, Vector3 position, float depth = 0)
    {
        var cam = f.Object("cam").AddComponent<Camera>(c => c.depth = depth);
        cam.transform.position = position;
        return cam;
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_renders()
    {
        using var f = new EngineFixture();
        var low = CameraAt(f, Vector3.Zero, 0);
        var high = CameraAt(f, Vector3.Zero, 5);
        Assert.Same(high, RenderWorld.Of(f.Host).MainCamera);
        Assert.Same(high, Camera.main);
        // The choice must follow the current state: disabling the component hands over to the
        // lower camera, and deactivating that camera's object leaves none.
        high.enabled = false;
        Assert.Same(low, Camera.main);
        low.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(3, 0, 10, true, false)]   // +X is on the right
    [InlineData(-3, 0, 10, false, false)]
    [InlineData(0, 3, 10, false, true)]    // +Y is above the centre
    public void World_points_land_on_the_expected_side_of_the_screen(float x, float y, float z, bool right, bool above)
    {
        using var f = new EngineFixture();
        var cam = CameraAt(f, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), 1280, 720);
        // Z holds the distance along the view axis, 10 for each row, and not the straight-line
        // distance, which is about 10.44 for (3, 0, 10).
        Assert.Equal(10f, p.Z, 3);
        if (x != 0) Assert.Equal(right, p.X > 640);
        if (y != 0) Assert.Equal(above, p.Y < 360);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(p.X, p.Y), 1280, 720);
        // Walks back along the ray by the point's distance from the origin. This lands on the
        // point only if dir has unit length and the camera stands at the origin.
        Assert.True(Vector3.Distance(origin + dir * new Vector3(x, y, z).Length(), new Vector3(x, y, z)) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 50, true)]
    [InlineData(0, 0, -50, false)]    // behind
    [InlineData(0, 0, 950, false)]    // beyond the far plane
    [InlineData(-200, 0, 50, false)]  // far to the left
    [InlineData(-40, 0, 50, true)]    // a large box reaching into view
    public void The_view_volume_keeps_only_boxes_in_view(float x, float y, float z, bool visible)
    {
        using var f = new EngineFixture();
        var cam = CameraAt(f, Vector3.Zero);
        // Row-vector order: world to camera first, then projection. The far plane of 900 is passed
        // in here, which is why the box at z = 950 falls outside.
        var frustum = new Frustum(cam.worldToCameraMatrix * cam.ProjectionMatrix(16f / 9f, 900f));
        // This is half the edge length. The box at x = -40 spans -60 to -20, so its centre may be
        // out of view while its near side still counts.
        var size = x == -40 ? 20f : 2f;
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z) - new Vector3(size), new Vector3(x, y, z) + new Vector3(size))));
    }

    [Fact]
    public void Renderers_register_while_enabled_and_follow_their_transform()
    {
        using var f = new EngineFixture();
        var r = MeshRenderer.Create("box", Primitives.Box(Color.white));
        Assert.Contains(r, RenderWorld.Of(f.Host).renderers);
        r.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(10f, r.worldBounds.center.X, 4);
        // The box is 1 wide before scaling, so the scale of 4 is also the expected width of the
        // world bounds.
        r.transform.localScale = new Vector3(4, 1, 1);
        Assert.Equal(4f, r.worldBounds.size.X, 4);
        r.gameObject.SetActive(false);
        Assert.DoesNotContain(r, RenderWorld.Of(f.Host).renderers);
    }

    public static TheoryData<SkyLook, string, string, string> Skies => new()
    {
        { SkyLook.Day, "#5FA8E8", "#CFE8F7", "#CFE1EC" },
        { SkyLook.Cloudy, "#8C9BA8", "#C9D0D6", "#B9C2C9" },
        { SkyLook.Evening, "#3B4C8C", "#F4A261", "#E9B08A" },
        { SkyLook.Night, "#0B1533", "#27355E", "#1C2647" },
        { SkyLook.Snow, "#A9B8C6", "#E8EEF3", "#DDE5EC" },
    };

    [Theory, MemberData(nameof(Skies))]
    public void Each_sky_look_sets_its_colours_and_a_sun_above_the_horizon(SkyLook look, string top, string horizon, string fog)
    {
        using var f = new EngineFixture();
        var s = RenderSettings.Of(f.Host);
        // Setting the look alone must bring the colours and the sun direction with it, since the
        // test assigns nothing else.
        s.sky = look;
        Assert.Equal(Color.Hex(top), s.skyTopColor);
        Assert.Equal(Color.Hex(horizon), s.skyHorizonColor);
        Assert.Equal(Color.Hex(fog), s.fogColor);
        Assert.True(s.sunDirection.Y < 0, "sunlight travels downwards");
        Assert.Same(s, RenderSettings.current);
    }

    [Fact]
    public void The_day_sun_comes_from_high_front_left()
    {
        // SunDirection gives the way the light travels, so it is negated to point at the sun. With
        // the sun 50 degrees up, its height is sin 50, about 0.766.
        var toSun = -RenderSettings.SunDirection(50, -45);
        Assert.Equal(MathF.Sin(50 * Mathf.Deg2Rad), toSun.Y, 4);
        Assert.True(toSun.X < 0 && toSun.Z < 0, "left of and in front of a camera looking along +Z");
    }

    [Fact]
    public void A_line_becomes_an_upward_ribbon_of_its_width_rebuilt_on_change()
    {
        using var f = new EngineFixture();
        var line = f.Object("line").AddComponent<LineRenderer>(l => { l.width = 2f; l.lift = 0.1f; });
        Assert.Null(line.ribbon);
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10) });
        var ribbon = line.ribbon!;
        // Each of the 3 points gives a left and a right vertex, which makes 6, and each of the 2
        // segments gives two triangles, which makes 4.
        Assert.Equal(6, ribbon.vertexCount);
        Assert.Equal(4, ribbon.triangleCount);
        // A face wound the wrong way round would have a normal pointing down, about -1 in Y.
        for (int t = 0; t < ribbon.triangleCount; t++) Assert.True(ribbon.FaceNormal(t).Y > 0.99f);
        Assert.Equal(2f, Vector3.Distance(ribbon.vertices[0], ribbon.vertices[1]), 3);
        Assert.All(ribbon.vertices, v => Assert.Equal(0.1f, v.Y, 4));
        int version = ribbon.version;
        line.SetPosition(2, new Vector3(10, 0, 20));
        // The mesh is rebuilt in place: its identity stays the same and only the version changes,
        // so a holder of the mesh must compare versions to notice new content.
        Assert.Same(ribbon, line.ribbon);
        Assert.NotEqual(version, ribbon.version);
    }
}
