/*
 * Checks what RenderView.Prepare selects from a scene for one frame: the meshes and their order,
 * the cheaper mesh at a distance, the far plane, the fog and the lights. xUnit makes a new
 * instance of the class for each test, so the constructor gives every test its own engine, camera
 * and view. A test fills the scene, calls Prepare and then reads the view's lists. A change to the
 * scene shows up there only after Prepare is called again.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Engine;
using Color = Platform.Engine.Color;

namespace Platform.Tests.Rendering;

public class RenderViewTests
{
    private readonly EngineFixture _f = new();
    private readonly RenderView _view = new();
    private readonly Dictionary<Mesh, string> _names = new();

    public RenderViewTests()
    {
        // The camera could see 1000 m but the fog ends at 250 m, so at high quality it is the fog
        // that sets the far plane.
        _f.Object("cam").AddComponent<Camera>(c => c.farClipPlane = 1000f);
        RenderSettings.Of(_f.Host).fogEndDistance = 250f;
    }

    /// <summary>
    /// Records the name under the renderer's mesh, because the prepared items carry meshes and not
    /// renderers. Each call makes a mesh of its own, which keeps the lookup unambiguous.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 at, int minQuality = 0)
    {
        var r = MeshRenderer.Create(name, Primitives.Box(Color.white));
        r.transform.position = at;
        r.minQuality = minQuality;
        _names[r.mesh!] = name;
        return r;
    }

    /// <summary>
    /// Works only for meshes made by Box: a ribbon or a lodMesh has no entry in _names and would
    /// throw here.
    /// </summary>
    private List<string> Drawn() => _view.items.Select(i => _names[i.mesh]).ToList();

    [Fact]
    public void Only_meshes_in_view_within_the_fog_and_the_quality_are_drawn_front_to_back()
    {
        Box("far", new Vector3(0, 0, 200));
        Box("near", new Vector3(0, 0, 20)).emissive = true;
        Box("behind", new Vector3(0, 0, -20));
        Box("beyond fog", new Vector3(0, 0, 300));
        Box("detail", new Vector3(0, 0, 30), minQuality: 2);
        var hidden = Box("hidden", new Vector3(0, 0, 25));
        hidden.visible = false;
        Assert.True(_view.Prepare(_f.Host, 1280, 720));
        Assert.Equal(new[] { "near", "far" }, Drawn());
        Assert.Equal(new[] { true, false }, _view.items.Select(i => i.emissive));
        Assert.Equal(250f, _view.far);

        // The detail box asks for quality 2, so it appears only now, and at z = 30 it is sorted
        // between the boxes at 20 and 200.
        _f.Host.Quality.SetQualityLevel(2);
        _view.Prepare(_f.Host, 1280, 720);
        Assert.Equal(new[] { "near", "detail", "far" }, Drawn());
    }

    [Theory]
    [InlineData(0, 70f, true)]    // low quality gives way at 60 % of the distance
    [InlineData(1, 70f, false)]
    [InlineData(1, 110f, true)]
    public void A_renderer_draws_its_cheaper_mesh_beyond_its_lod_distance(int quality, float z, bool coarse)
    {
        _f.Host.Quality.SetQualityLevel(quality);
        var r = Box("chunk", new Vector3(0, 0, z));
        r.lodMesh = Primitives.Box(Color.white);
        // At quality 0 the switch comes at 60 m, so a box at 70 m is already coarse. At quality 1
        // it comes at the full 100 m, which leaves 70 m fine and makes 110 m coarse.
        r.lodDistance = 100f;
        _view.Prepare(_f.Host, 1280, 720);
        Assert.Same(coarse ? r.lodMesh : r.mesh, _view.items.Single().mesh);
    }

    /// <summary>
    /// Quality 0 limits the view to 180 m, nearer than the fog at 250 m. At quality 2 the fog is
    /// the nearest limit. Fog must run from 0 at the camera to 1 at whichever limit won.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(2, 250f)]
    public void The_far_plane_is_the_nearest_of_camera_quality_and_fog(int quality, float far)
    {
        _f.Host.Quality.SetQualityLevel(quality);
        _view.Prepare(_f.Host, 1280, 720);
        Assert.Equal(far, _view.far);
        Assert.Equal(far, _view.fogRange.Y);
        Assert.Equal(0f, _view.FogAt(Vector3.Zero));
        Assert.Equal(1f, _view.FogAt(new Vector3(0, 0, far)));
    }

    [Fact]
    public void Line_ribbons_are_drawn_after_the_ground_and_nothing_without_a_camera()
    {
        Box("ground", new Vector3(0, 0, 10));
        var line = _f.Object("route").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 5), new Vector3(0, 0, 15) });
        _view.Prepare(_f.Host, 1280, 720);
        // The ribbon starts at z = 5, in front of the box at 10, yet it must come last, so sorting
        // by distance alone would fail here.
        Assert.Same(line.ribbon, _view.items[^1].mesh);
        Assert.Equal(2, _view.items.Count);

        // Items from the earlier Prepare must be cleared too, or a caller would go on drawing a
        // stale frame.
        RenderWorld.Of(_f.Host).MainCamera!.enabled = false;
        Assert.False(_view.Prepare(_f.Host, 1280, 720));
        Assert.Empty(_view.items);
    }

    [Fact]
    public void The_nearest_lights_that_reach_into_view_are_used()
    {
        // The lights are created out of order, so the result shows the sorting. The one at -30
        // reaches only to z = -25, still behind the camera, and the one at 20 is switched off
        // below.
        var lights = new[] { 50f, 10f, -30f, 20f, 40f, 30f }.Select(z =>
        {
            var l = _f.Object("light " + z).AddComponent<Light>(x => x.range = 5f);
            l.transform.position = new Vector3(0, 0, z);
            return l;
        }).ToList();
        lights[3].enabled = false;
        _view.Prepare(_f.Host, 1280, 720);
        Assert.Equal(new[] { "light 10", "light 30", "light 40", "light 50" }, _view.lights.Select(l => l.name));
    }

    [Fact]
    public void Only_meshes_within_a_local_lights_reach_are_marked_for_the_program_with_the_lights()
    {
        Box("in reach", new Vector3(0, 0, 18));
        Box("beside", new Vector3(3, 0, 30));
        Box("beyond", new Vector3(0, 0, 60));
        var line = _f.Object("route").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 35), new Vector3(0, 0, 80) });
        _view.Prepare(_f.Host, 1280, 720);
        Assert.All(_view.items, i => Assert.False(i.lit)); // no light at all: the whole view goes without

        var lamp = _f.Object("headlight").AddComponent<Light>(l => { l.type = LightType.Spot; l.range = 12f; });
        // With a range of 12 the lamp reaches from about z = 16 to 40. The boxes at 18 and 30 lie
        // within that, the one at 60 does not, and the ribbon counts as lit because its near end
        // at 35 is within reach.
        lamp.transform.position = new Vector3(0, 1, 28);
        _view.Prepare(_f.Host, 1280, 720);
        Assert.Equal(new[] { ("in reach", true), ("beside", true), ("beyond", false) },
            _view.items.Where(i => i.mesh != line.ribbon).Select(i => (_names[i.mesh], i.lit)));
        Assert.True(_view.items.Single(i => i.mesh == line.ribbon).lit);

        // A lamp without intensity counts as no light, although it is still enabled and in range.
        lamp.intensity = 0f;
        _view.Prepare(_f.Host, 1280, 720);
        Assert.All(_view.items, i => Assert.False(i.lit));
    }
}
