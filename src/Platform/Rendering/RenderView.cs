using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// What one frame shows from the main camera: its matrices, the fog and far plane the quality allows, and the meshes
/// to draw, front to back, that pass the view volume and the quality level. Window backends draw from it.
/// </summary>
public sealed class RenderView
{
    /// <summary>One mesh to draw with its object's matrix.</summary>
    public readonly struct Item(Mesh mesh, Matrix4x4 model, Color tint, float distanceSquared, bool emissive = false, SurfaceFinish finish = SurfaceFinish.Matte, bool backdrop = false, bool lit = false)
    {
        /// <summary>Within reach of one of the view's local <see cref="lights"/>; the rest can be shaded without them.</summary>
        public readonly bool lit = lit;
        /// <summary>Part of the still backdrop a window may draw once and reuse (<see cref="MeshRenderer.backdrop"/>).</summary>
        public readonly bool backdrop = backdrop;
        public readonly SurfaceFinish finish = finish;
        public readonly Mesh mesh = mesh;
        public readonly Matrix4x4 model = model;
        public readonly Color tint = tint;
        public readonly float distanceSquared = distanceSquared;
        public readonly bool emissive = emissive;
    }

    /// <summary>The most local lights one frame shades with.</summary>
    public const int MaxLights = 4;

    private static readonly Comparison<Item> FrontToBack = (a, b) => a.distanceSquared.CompareTo(b.distanceSquared);
    private readonly List<Item> _items = new();
    private readonly List<Light> _lights = new();
    private Vector3 _eyeForSort;
    private readonly Comparison<Light> _nearestLight;

    public RenderView() => _nearestLight = (a, b) =>
        Vector3.DistanceSquared(a.transform.position, _eyeForSort).CompareTo(Vector3.DistanceSquared(b.transform.position, _eyeForSort));

    public IReadOnlyList<Item> items => _items;
    /// <summary>The local lights that reach into view, nearest first, at most <see cref="MaxLights"/>.</summary>
    public IReadOnlyList<Light> lights => _lights;
    public Camera? camera { get; private set; }
    public Matrix4x4 view { get; private set; }
    public Matrix4x4 projection { get; private set; }
    public Matrix4x4 viewProjection { get; private set; }
    public Vector3 eye { get; private set; }
    public float far { get; private set; }
    /// <summary>Distances where the fog starts and where it is complete (far beyond sight when fog is off).</summary>
    public Vector2 fogRange { get; private set; }

    /// <summary>Fills the view for a window of the given size; false when no camera is enabled.</summary>
    public bool Prepare(GameHost host, int width, int height)
    {
        _items.Clear();
        _lights.Clear();
        var world = RenderWorld.Of(host);
        var settings = RenderSettings.Of(host);
        camera = world.MainCamera;
        if (camera == null || width <= 0 || height <= 0) return false;

        int quality = host.Quality.level;
        var profile = QualityProfile.For(quality);
        // Nothing past the end of the fog can be seen, so the fog bounds the far plane as well as the quality does.
        float f = MathF.Min(camera.farClipPlane, profile.drawDistance);
        if (settings.fog) f = MathF.Min(f, MathF.Max(settings.fogEndDistance, camera.nearClipPlane + 1f));
        far = f;
        fogRange = settings.fog ? new Vector2(MathF.Min(settings.fogStartDistance, f * 0.9f), f) : new Vector2(1e9f, 2e9f);
        view = camera.worldToCameraMatrix;
        projection = camera.ProjectionMatrix((float)width / height, f);
        viewProjection = view * projection;
        eye = camera.transform.position;

        var frustum = new Frustum(viewProjection);
        foreach (var l in world.lights)
        {
            var p = l.transform.position;
            if (l.intensity > 0 && frustum.Intersects(new Bounds(p - new Vector3(l.range), p + new Vector3(l.range)))) _lights.Add(l);
        }
        _eyeForSort = eye;
        _lights.Sort(_nearestLight);
        if (_lights.Count > MaxLights) _lights.RemoveRange(MaxLights, _lights.Count - MaxLights);

        foreach (var r in world.renderers)
        {
            if (!r.visible || r.mesh == null || r.minQuality > quality) continue;
            var b = r.worldBounds;
            if (!frustum.Intersects(b)) continue;
            float d2 = Vector3.DistanceSquared(b.center, eye);
            float lod = r.lodDistance * profile.lodScale;
            var finish = quality > 0 ? r.finish : SurfaceFinish.Matte;
            _items.Add(new Item(r.lodMesh != null && d2 > lod * lod ? r.lodMesh : r.mesh, r.localToWorld, r.tint, d2, r.emissive, finish, r.backdrop && finish == SurfaceFinish.Matte, Lit(b)));
        }
        foreach (var line in world.lines)
        {
            var ribbon = line.ribbon;
            if (ribbon == null || !line.isActiveAndEnabled || !frustum.Intersects(ribbon.bounds)) continue;
            // After the ground, so the ribbon wins where the two meet.
            _items.Add(new Item(ribbon, Matrix4x4.Identity, Color.white, float.MaxValue, lit: Lit(ribbon.bounds)));
        }
        _items.Sort(FrontToBack);
        return true;
    }

    /// <summary>Whether any of the view's local lights reaches into the box (a light adds nothing beyond its range).</summary>
    private bool Lit(Bounds b)
    {
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            var p = l.transform.position;
            if (Vector3.DistanceSquared(Vector3.Clamp(p, b.min, b.max), p) < l.range * l.range) return true;
        }
        return false;
    }

    /// <summary>How much fog covers a point: 0 clear, 1 all fog.</summary>
    public float FogAt(Vector3 p) => Math.Clamp((Vector3.Distance(p, eye) - fogRange.X) / MathF.Max(fogRange.Y - fogRange.X, 1e-3f), 0f, 1f);
}
