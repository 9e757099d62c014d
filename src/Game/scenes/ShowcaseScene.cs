/*
 * Builds a demonstration yard out of code-made meshes and attaches the small components that
 * animate it. Build first bakes a height function into a HeightField; the ground mesh, scenery,
 * farm, truck, route and orbit camera then sample that field, so it has to exist before them. The
 * closed list of track points is the other shared input: it shapes and colours the ground and
 * keeps plants off the road. After Build returns, the per-frame work here is done by three
 * components: one moves the camera, one maps keys to sky, weather and headlights, and one toggles
 * the widget canvas.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Game.scenes.world;
using Color = Platform.Engine.Color;

namespace Game.scenes;

/// <summary>
/// A test yard that shows the 3D look: rolling chunked terrain with a dirt track around a pond, a forest and rocks
/// merged into a few batches, farm buildings, a parked truck with exhaust, dust and an idling engine, a route ribbon,
/// fog and sky, seen from a slowly orbiting camera. Keys 1 to 5 switch the sky.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Only X and Z matter here, as Y is replaced by a sampled ground height wherever the spot is
    /// used in three dimensions.
    /// </summary>
    private static readonly Vector3 TruckSpot = new(58f, 0f, -12f);
    private static readonly Vector2 PondCentre = new(8f, 6f);
    /// <summary>The pond sits in a hollow graded around its centre's natural height.</summary>
    private static readonly float PondBank = Hills(PondCentre.X, PondCentre.Y);
    /// <summary>
    /// Static initialisers run in textual order, so PondCentre, PondBank and this field must stay
    /// in that sequence. The water lies 0.7 below the bank and 2.3 above the pond floor, which
    /// GroundHeight cuts 3 below the bank.
    /// </summary>
    private static readonly float WaterLevel = PondBank - 0.7f;

    /// <summary>
    /// The order matters: terrain comes first, then the truck, because the dust is parented to it
    /// and the headlights are looked up among its children before being handed to SkySwitcher.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var settings = RenderSettings.Of(host);
        settings.sky = SkyLook.Day;
        settings.fog = true;
        settings.fogStartDistance = 70f;
        // Fog ends well short of the camera's far plane of 500 set below, so distant ground fades
        // before it is clipped.
        settings.fogEndDistance = 300f;

        var track = TrackPoints();
        // Starting at -200 with 200 steps of 2 m, the field spans the yard around the origin.
        // Sampling GroundHeight once here also keeps the costly track search out of later height
        // lookups.
        var field = new HeightField(200, 200, 2f, new Vector3(-200, 0, -200), (x, z) => GroundHeight(x, z, track));
        settings.groundHeight = field.SampleHeight;

        var ground = new GameObject("Terrain");
        TerrainMesher.Paint paint = (p, n) => Paint(p, n, track);
        var near = TerrainMesher.BuildChunks(field, 20, paint);
        // Must use the same field and chunk size as the near set, because the loop below pairs
        // near[i] with far[i] by index.
        var far = TerrainMesher.BuildChunks(field, 20, paint, step: 4, skirt: 1.5f);
        for (int i = 0; i < near.Count; i++)
        {
            var r = MeshRenderer.Create(near[i].name, near[i], ground.transform);
            r.lodMesh = far[i];
            r.lodDistance = 110f;
        }
        MeshRenderer.Create("Pond", PondMesh(), ground.transform).finish = SurfaceFinish.Water;

        BuildScenery(field, track);
        BuildFarm(field);
        var truck = Truck.Build(field, TruckSpot, Transform.Euler(0, -20f, 0), Color.Hex("#D7263D"));

        var route = new GameObject("Route").AddComponent<LineRenderer>(l => { l.width = 1.2f; l.color = Color.Hex("#F2C230"); });
        // The route runs from under the truck along the track towards the camera.
        int start = Enumerable.Range(0, track.Count).MinBy(i => Vector2.Distance(track[i], new Vector2(TruckSpot.X, TruckSpot.Z)));
        // The start index minus 3 can be negative and the run of 63 points can pass the end of the
        // list, so the index is wrapped. With start 0, the first i is -3 and becomes (-3 + 260) %
        // 260 = 257.
        route.SetPositions(Enumerable.Range(start - 3, 63).Select(i => track[(i + track.Count) % track.Count]).Select(p => new Vector3(p.X, field.SampleHeight(p.X, p.Y), p.Y)));

        var dust = new GameObject("Dust", truck).AddComponent<ParticleSystem>(ParticlePresets.Dust);
        // The trailer's back face is at local z -10.55, so the dust rises at its tail. The size
        // and rate below are set after the preset has run and replace its values.
        dust.transform.localPosition = new Vector3(0, 0.3f, -10.5f);
        dust.shapeSize = new Vector3(2.5f, 0.2f, 1f);
        dust.emissionRate = 10f;

        var rig = new GameObject("Camera Rig");
        // The target is 2 m above the ground at the truck, so the camera looks at its body and not
        // at its wheels.
        rig.AddComponent<OrbitCamera>(o => { o.target = TruckSpot with { Y = field.SampleHeight(TruckSpot.X, TruckSpot.Z) + 2f }; o.field = field; });
        rig.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 500f; });
        // The preset runs first so that playOnAwake = false has the last word; SkySwitcher then
        // decides when snow or rain falls. Both systems hang on the camera rig and so travel with
        // the view.
        var snow = new GameObject("Snowfall", rig.transform).AddComponent<ParticleSystem>(p => { ParticlePresets.Snow(p); p.playOnAwake = false; });
        snow.transform.localPosition = new Vector3(0, 2f, 0);
        var rain = new GameObject("Rainfall", rig.transform).AddComponent<ParticleSystem>(p => { ParticlePresets.Rain(p, 40f); p.playOnAwake = false; });
        rain.transform.localPosition = new Vector3(0, 2f, 0);
        // Truck.Build leaves these lights disabled; they are collected once here, so a light added
        // to the truck later would not follow the night sky.
        var headlights = truck.gameObject.GetComponentsInChildren<Light>(includeInactive: true).ToArray();
        rig.AddComponent<SkySwitcher>(s => { s.snowfall = snow; s.rainfall = rain; s.headlights = headlights; });
        Caption(host);
    }

    /// <summary>A panel over the view in the bottom-left corner naming the yard and its keys.</summary>
    private static void Caption(GameHost host)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas("Showcase Canvas");
        var size = new Vector2(620, 176);
        var panel = UiFactory.Panel(canvas.transform, "Caption", size, theme);
        panel.rectTransform.Place(Vector2.Zero, new Vector2(theme.safeMargin, theme.safeMargin), size);
        var title = UiFactory.Text(panel.transform, "Title", "Test yard", theme.headingSize, Color.white, TextAnchor.UpperLeft, bold: true, rectSize: new Vector2(540, 64));
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -28), new Vector2(540, 64));
        // The quality name is read once, while the caption is being built.
        var keys = UiFactory.Text(panel.transform, "Keys", $"1 to 5 change the sky · G the widgets · quality {QualitySettings.names[host.Quality.level]}",
            theme.smallSize, Color.Hex("#C9D3DD"), TextAnchor.UpperLeft, rectSize: new Vector2(560, 40));
        keys.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -104), new Vector2(560, 40));

        var widgets = UiFactory.Canvas("Widgets Canvas", sortingOrder: 1);
        UiGalleryScene.Widgets(widgets);
        widgets.gameObject.SetActive(false);
        // The toggle sits on the caption canvas, which stays active, and not on the widgets canvas
        // that it switches off.
        canvas.gameObject.AddComponent<WidgetToggle>(t => t.widgets = widgets.gameObject);
    }

    /// <summary>G shows and hides every widget of the toolkit over the yard.</summary>
    private sealed class WidgetToggle : Component
    {
        public GameObject? widgets;

        protected override void Update()
        {
            if (widgets != null && InputState.Of(Host).GetKeyDown(Key.G)) widgets.SetActive(!widgets.activeSelf);
        }
    }

    // Ground --------------------------------------------------------------------------------------

    /// <summary>A closed wobbly loop around the pond, as XZ points about 2.5 m apart.</summary>
    private static List<Vector2> TrackPoints()
    {
        // The wobble uses whole multiples of the angle, 3 and 5, so the curve closes on itself.
        // The first point is not repeated at the end, so users of the list must wrap from the last
        // index to 0. The radius factor stays within 0.82 to 1.18; at i = 0 it is about 1.077,
        // which puts the first point near (84, 0).
        var points = new List<Vector2>();
        for (int i = 0; i < 260; i++)
        {
            float a = MathF.Tau * i / 260f;
            float r = 1f + 0.12f * MathF.Sin(a * 3f + 0.7f) + 0.06f * MathF.Sin(a * 5f);
            points.Add(new Vector2(MathF.Cos(a) * 78f * r, MathF.Sin(a) * 56f * r));
        }
        return points;
    }

    /// <summary>
    /// Returns the distance in the XZ plane to the nearest segment of the closed loop, checking
    /// each segment in turn. Neighbouring points must differ, since the squared segment length is a
    /// divisor.
    /// </summary>
    private static float DistanceToTrack(float x, float z, List<Vector2> track)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        for (int i = 0; i < track.Count; i++)
        {
            var a = track[i]; var b = track[(i + 1) % track.Count];
            var ab = b - a;
            // The clamp keeps the nearest point on the segment itself. For a segment from (0,0) to
            // (2,0) and p = (3,0), the raw value 1.5 becomes 1 and the distance is 1, measured
            // from the end point.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        // Squared distances are enough for the comparison, so one root at the end does.
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Natural height before the track and pond are cut in: two broad waves, some noise, and a rim
    /// that climbs 0.22 per metre beyond 110 m from the origin, so 160 m out adds 11.
    /// </summary>
    private static float Hills(float x, float z) =>
        5f * MathF.Sin(x * 0.018f + 1.3f) * MathF.Cos(z * 0.015f) + 2.5f * MathF.Sin(x * 0.05f + z * 0.035f)
        + 1.2f * WorldNoise.Value(x * 0.09f, z * 0.09f) + MathF.Max(0f, new Vector2(x, z).Length() - 110f) * 0.22f;

    private static float GroundHeight(float x, float z, List<Vector2> track)
    {
        float h = Hills(x, z);
        // The track is graded: near it the ground eases to a smoothed height so it reads as a driven road.
        float d = DistanceToTrack(x, z, track);
        // Full grading within 5 m of the track's centre line and none beyond 14 m. The painted
        // road ends at 5.2 m, so nearly all of it lies on the graded strip.
        float grade = Smooth(14f, 5f, d);
        // The mean of two heights 6 m to either side along X, flattened to 60 percent.
        float smooth = 0.5f * (Hills(x + 6, z) + Hills(x - 6, z)) * 0.6f;
        h = h + (smooth - h) * grade;
        float pond = Vector2.Distance(new Vector2(x, z), PondCentre);
        // The pond comes after the track so that it wins where the two overlap. Within 26 m the
        // ground is exactly PondBank, whatever the hills or the track gave.
        h += (PondBank - h) * Smooth(45f, 26f, pond);
        // The bowl is cut from 24 m inwards and reaches its full depth of 3 at 12 m. It drops past
        // the water level at about 20 m, which is where the shoreline appears.
        return h - 3f * Smooth(24f, 12f, pond);
    }

    /// <summary>
    /// The first matching test wins: mud around the pond, then track, verge, rock and last grass.
    /// Moving the rock test up would paint steep parts of the track grey.
    /// </summary>
    private static Color Paint(Vector3 p, Vector3 n, List<Vector2> track)
    {
        if (p.Y < WaterLevel + 0.4f && Vector2.Distance(new Vector2(p.X, p.Z), PondCentre) < 30f) return Color.Hex("#5E4630");
        float d = DistanceToTrack(p.X, p.Z, track);
        // The darker band from 1.2 to 2.8 m lies on both sides of the centre line, which gives two
        // wheel ruts.
        if (d < 4.2f) return Color.Hex(d < 1.2f || d > 2.8f ? "#9C7A54" : "#8E6E4A");
        if (d < 5.2f) return Color.Lerp(Color.Hex("#9C7A54"), Color.Hex("#5C8F3F"), 0.5f);
        // For a unit normal, Y below 0.86 means a slope steeper than about 31 degrees.
        if (n.Y < 0.86f || p.Y > 17f) return Color.Hex("#8A8A86");
        return WorldNoise.Value(p.X * 0.04f, p.Z * 0.04f) > 0.1f ? Color.Hex("#5C8F3F") : Color.Hex("#6BA34A");
    }

    /// <summary>1 at or inside <paramref name="inner"/>, 0 at or beyond <paramref name="outer"/>, smooth between.</summary>
    private static float Smooth(float outer, float inner, float d)
    {
        // Outer must be greater than inner. Smooth(14, 5, 8) gives t = 6/9 = 0.667 and a result of
        // about 0.74.
        float t = Math.Clamp((outer - d) / (outer - inner), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static Mesh PondMesh()
    {
        var b = new MeshBuilder(3, 0.03f);
        const int segments = 28;
        var water = Color.Hex("#3D86B8"); var edge = Color.Hex("#5A9CC8");
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            // The rim at 24 m reaches past the shoreline into ground that is 0.7 higher, so the
            // sloping bank hides the mesh's edge.
            Vector3 P(float a, float r) => new(PondCentre.X + MathF.Cos(a) * r, WaterLevel, PondCentre.Y + MathF.Sin(a) * r);
            // The fan takes a1 before a0 so that its faces point the same way, upwards, as those
            // of the ring below.
            b.AddTriangle(new Vector3(PondCentre.X, WaterLevel, PondCentre.Y), P(a1, 17f), P(a0, 17f), water);
            b.AddQuad(P(a0, 17f), P(a1, 17f), P(a1, 24f), P(a0, 24f), edge);
        }
        return b.ToMesh("Pond");
    }

    // Scenery -------------------------------------------------------------------------------------

    private static void BuildScenery(HeightField field, List<Vector2> track)
    {
        // The fixed seed repeats the same layout on each run. A rejected spot skips its later
        // draws, so changing a clearance, a count or the order of calls reshuffles whatever is
        // placed afterwards.
        var random = new Random(11);
        var trees = new[] { TreeMeshes.Pine(1, Color.Hex("#2F6B3A")), TreeMeshes.Pine(2, Color.Hex("#3C7D45")), TreeMeshes.Broadleaf(3, Color.Hex("#4E9A3F")), TreeMeshes.Broadleaf(4, Color.Hex("#5FA844")) };
        // Three layers: the sparse one always shows, the others fill in at higher quality.
        var layers = new[] { new StaticBatch(), new StaticBatch(), new StaticBatch() };
        var rocks = new StaticBatch();
        var rock = Primitives.Sphere(Color.Hex("#8A8A86"), 7, 4, seed: 5);
        int placed = 0;
        for (int clump = 0; clump < 70; clump++)
        {
            var centre = new Vector2(random.NextSingle() * 360f - 180f, random.NextSingle() * 360f - 180f);
            int count = 6 + random.Next(12);
            for (int i = 0; i < count; i++)
            {
                // Trees scatter up to 15 m from the clump's centre on each axis. Centres reach
                // 180, so the furthest tree meets the 195 limit in CanPlant.
                var p = centre + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 30f;
                if (!CanPlant(field, track, p, 7f)) continue;
                float scale = 0.8f + random.NextSingle() * 0.6f;
                var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau)
                        * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.1f, p.Y);
                // Only planted trees advance the counter, so the three layers stay within one tree
                // of each other in number and each is spread over the whole yard.
                layers[placed++ % 3].Add(trees[random.Next(trees.Length)], m);
            }
        }
        for (int i = 0; i < 90; i++)
        {
            var p = new Vector2(random.NextSingle() * 340f - 170f, random.NextSingle() * 340f - 170f);
            if (!CanPlant(field, track, p, 5f)) continue;
            var s = new Vector3(0.8f + random.NextSingle() * 2.2f, 0.6f + random.NextSingle(), 0.8f + random.NextSingle() * 1.8f);
            rocks.Add(rock, Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(random.NextSingle() * 3f)
                            * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) + s.Y * 0.15f, p.Y), Color.white.Scaled(0.9f + random.NextSingle() * 0.2f));
        }
        var parent = new GameObject("Scenery").transform;
        for (int q = 0; q < layers.Length; q++)
            foreach (var mesh in layers[q].Build($"Forest {q}", 80f))
                MeshRenderer.Create(mesh.name, mesh, parent).minQuality = q;
        foreach (var mesh in rocks.Build("Rocks", 120f)) MeshRenderer.Create(mesh.name, mesh, parent);
    }

    /// <summary>
    /// The Y of p is world Z. The track search walks the whole loop, so the cheaper tests come
    /// first and reject what they can.
    /// </summary>
    private static bool CanPlant(HeightField field, List<Vector2> track, Vector2 p, float clearance)
    {
        if (MathF.Abs(p.X) > 195f || MathF.Abs(p.Y) > 195f) return false;
        // The camera orbits 30 m from the truck, so 48 m keeps trunks and crowns out of its path.
        if (Vector2.Distance(p, PondCentre) < 27f || Vector2.Distance(p, new Vector2(TruckSpot.X, TruckSpot.Z)) < 48f) return false;
        // This centre repeats the barn's position in BuildFarm; move both together.
        if (Vector2.Distance(p, new Vector2(-40f, -20f)) < 26f) return false; // the farm yard
        return DistanceToTrack(p.X, p.Y, track) > clearance && field.SampleNormal(p.X, p.Y).Y > 0.85f;
    }

    private static void BuildFarm(HeightField field)
    {
        var b = new MeshBuilder(21);
        float y = field.SampleHeight(-40f, -20f);
        var barn = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(-40f, y, -20f);
        // Matrices apply from left to right: size the part, offset it within the building, then
        // turn and place the building. Lifting the box by half its height, 3.5 of 7, puts its base
        // on the sampled ground.
        b.AddBox(Matrix4x4.CreateScale(12f, 7f, 18f) * Matrix4x4.CreateTranslation(0, 3.5f, 0) * barn, Color.Hex("#B23A2E"));
        // The roof: two ramps meeting at the ridge.
        b.AddWedge(Matrix4x4.CreateScale(18f, 3.5f, 6.6f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-3.2f, 8.75f, 0) * barn, Color.Hex("#3C3F44"));
        // The quarter turn lays the 18 m length along the barn. At 6.6 wide and 3.2 off centre,
        // each ramp passes the ridge by 0.1 and overhangs the 12 m wide wall by 0.5. The height
        // 8.75 is the wall's 7 plus half of 3.5.
        b.AddWedge(Matrix4x4.CreateScale(18f, 3.5f, 6.6f) * Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(3.2f, 8.75f, 0) * barn, Color.Hex("#3C3F44"));
        b.AddBox(Matrix4x4.CreateScale(0.3f, 5f, 6f) * Matrix4x4.CreateTranslation(-6.1f, 2.5f, 0) * barn, Color.Hex("#EDEDED"));
        var silo = Matrix4x4.CreateTranslation(-50f, field.SampleHeight(-50f, -34f), -34f);
        b.AddCylinder(Matrix4x4.CreateScale(5f, 13f, 5f) * Matrix4x4.CreateTranslation(0, 6.5f, 0) * silo, Color.Hex("#C8CDD2"), 14);
        b.AddSphere(Matrix4x4.CreateScale(5.1f, 3.4f, 5.1f) * Matrix4x4.CreateTranslation(0, 13f, 0) * silo, Color.Hex("#9AA3AB"), 14, 6);
        var house = Matrix4x4.CreateRotationY(-0.3f) * Matrix4x4.CreateTranslation(-22f, field.SampleHeight(-22f, -36f), -36f);
        b.AddBox(Matrix4x4.CreateScale(9f, 5f, 7f) * Matrix4x4.CreateTranslation(0, 2.5f, 0) * house, Color.Hex("#E8DCC4"));
        b.AddWedge(Matrix4x4.CreateScale(9.6f, 2.4f, 4f) * Matrix4x4.CreateTranslation(0, 6.2f, -1.8f) * house, Color.Hex("#7A4A32"));
        b.AddWedge(Matrix4x4.CreateScale(9.6f, 2.4f, 4f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 6.2f, 1.8f) * house, Color.Hex("#7A4A32"));
        for (int i = 0; i < 16; i++)
        {
            float x = -62f + i * 3f, z = -2f;
            float h = field.SampleHeight(x, z);
            b.AddBox(new Vector3(x, h + 0.6f, z), new Vector3(0.2f, 1.2f, 0.2f), Color.Hex("#8B6B47"));
            // Sixteen posts leave fifteen gaps, so the last post gets no rail. A rail takes its
            // height from the post at its left and is centred 1.5 m on, reaching the next post.
            if (i < 15) b.AddBox(new Vector3(x + 1.5f, h + 0.9f, z), new Vector3(3f, 0.15f, 0.08f), Color.Hex("#A07E58"));
        }
        MeshRenderer.Create("Farm", b.ToMesh("Farm"));
    }

    // Moving parts --------------------------------------------------------------------------------

    /// <summary>Circles the target at a steady height above the ground, looking at it.</summary>
    private sealed class OrbitCamera : Component
    {
        public Vector3 target;
        public HeightField? field;
        /// <summary>
        /// At 5 degrees per second a full circle takes 72 seconds.
        /// </summary>
        public float radius = 30f, height = 8f, degreesPerSecond = 5f, angle = 15f;

        protected override void LateUpdate()
        {
            angle += degreesPerSecond * Time.deltaTime;
            float a = angle * Mathf.Deg2Rad;
            var p = target + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Uses the higher of the target and the ground under the camera, so a hill on the
            // circle lifts the view instead of swallowing it. Without a field the ground counts as
            // 0.
            p.Y = MathF.Max(target.Y, field?.SampleHeight(p.X, p.Z) ?? 0) + height;
            transform.position = p;
            transform.LookAt(target);
        }
    }

    /// <summary>Number keys 1 to 5 pick the day, cloudy, evening, night and snow skies; clouds bring rain, snow flakes, night the headlights.</summary>
    private sealed class SkySwitcher : Component
    {
        public ParticleSystem? snowfall, rainfall;
        public Light[] headlights = Array.Empty<Light>();

        protected override void Update()
        {
            var input = InputState.Of(Host);
            var settings = RenderSettings.Of(Host);
            for (int i = 0; i < 5; i++)
                if (input.GetKeyDown(Key.Alpha1 + i)) settings.sky = (SkyLook)i;
            // Lights and weather follow the current sky setting each frame, not the key press, so
            // they also match the starting sky and a change made elsewhere. The cast above depends
            // on SkyLook listing its values in key order.
            foreach (var l in headlights) l.enabled = settings.sky == SkyLook.Night;
            Weather(snowfall, settings.sky == SkyLook.Snow);
            Weather(rainfall, settings.sky == SkyLook.Cloudy);
        }

        private static void Weather(ParticleSystem? fall, bool on)
        {
            // Acts only when the state changes, so Play and Stop are not called again each frame.
            // A missing system is skipped.
            if (fall == null || on == fall.isEmitting) return;
            if (on) fall.Play(); else fall.Stop();
        }
    }
}

/// <summary>Low-poly trees.</summary>
internal static class TreeMeshes
{
    private static readonly Color Trunk = Color.Hex("#6B4A2F");

    /// <summary>
    /// Like Broadleaf, the tree stands with its base at height 0, which lets BuildScenery place it
    /// by ground height alone.
    /// </summary>
    public static Mesh Pine(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.06f);
        b.AddCylinder(Matrix4x4.CreateScale(0.5f, 2f, 0.5f) * Matrix4x4.CreateTranslation(0, 1f, 0), Trunk, 6, caps: false);
        for (int i = 0; i < 3; i++)
        {
            // The widths are 4.2, 3.1 and 2.0. The cones are 3 tall but only 1.8 apart, so each
            // overlaps the next by 1.2 and no gap shows.
            float w = 4.2f - i * 1.1f;
            b.AddCone(Matrix4x4.CreateScale(w, 3f, w) * Matrix4x4.CreateTranslation(0, 3f + i * 1.8f, 0), leaves.Scaled(1f + i * 0.06f), 7);
        }
        return b.ToMesh("Pine");
    }

    public static Mesh Broadleaf(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.07f);
        // The trunk's top at 3 ends just inside the crown, whose underside is at 2.9, so the open
        // end stays hidden.
        b.AddCylinder(Matrix4x4.CreateScale(0.6f, 3f, 0.6f) * Matrix4x4.CreateTranslation(0, 1.5f, 0), Trunk, 6, caps: false);
        b.AddSphere(Matrix4x4.CreateScale(4.4f, 3.8f, 4.4f) * Matrix4x4.CreateTranslation(0, 4.8f, 0), leaves, 8, 5);
        b.AddSphere(Matrix4x4.CreateScale(2.8f, 2.4f, 2.8f) * Matrix4x4.CreateTranslation(1.2f, 6.2f, 0.6f), leaves.Scaled(1.08f), 7, 4);
        return b.ToMesh("Broadleaf");
    }
}

/// <summary>A heavy truck with a box trailer made of boxes and cylinders, parked on the ground with its engine idling.</summary>
internal static class Truck
{
    /// <summary>
    /// Local +Z is forward and the origin is at ground level. The returned root is what the caller
    /// hangs the dust on and searches for headlights.
    /// </summary>
    public static Transform Build(HeightField field, Vector3 spot, Quaternion heading, Color body)
    {
        var root = new GameObject("Truck").transform;
        root.position = spot with { Y = field.SampleHeight(spot.X, spot.Z) };
        root.rotation = heading;

        var chassis = new MeshBuilder(31);
        var dark = Color.Hex("#2B2B2E"); var chrome = Color.Hex("#C8CDD2");
        chassis.AddBox(new Vector3(0, 1.1f, -1.5f), new Vector3(1.2f, 0.4f, 13f), dark);
        chassis.AddBox(new Vector3(0, 2.35f, 3.4f), new Vector3(2.5f, 2.3f, 2.2f), body);           // cab
        chassis.AddBox(new Vector3(0, 3.15f, 2.7f), new Vector3(2.5f, 0.7f, 0.8f), body.Scaled(0.9f)); // sleeper roof
        chassis.AddBox(new Vector3(0, 2.75f, 4.52f), new Vector3(2.2f, 0.9f, 0.06f), Color.Hex("#24333F")); // windscreen
        chassis.AddBox(new Vector3(0, 1.55f, 4.55f), new Vector3(2.3f, 0.5f, 0.12f), chrome);           // grille
        chassis.AddBox(new Vector3(0, 0.95f, 4.65f), new Vector3(2.5f, 0.35f, 0.3f), dark);             // bumper
        // Lamps get a mesh of their own because emissive is set on a whole renderer, and the
        // bodywork must not glow.
        var lamps = new MeshBuilder(32, 0f);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            lamps.AddBox(new Vector3(x, 1.25f, 4.84f), new Vector3(0.42f, 0.2f, 0.08f), Color.Hex("#FFF6C8")); // headlights
            chassis.AddCylinder(Matrix4x4.CreateScale(0.22f, 2.4f, 0.22f) * Matrix4x4.CreateTranslation(x * 1.35f, 3.4f, 2.1f), chrome, 8);
        }
        // Trailer: a long box on its own frame, with tail lights.
        chassis.AddBox(new Vector3(0, 2.75f, -4.8f), new Vector3(2.55f, 2.9f, 11.5f), Color.Hex("#F4F4F4"));
        // The coloured stripe is 0.05 wider than the trailer box, so it stands just proud of both
        // sides instead of sharing their surface.
        chassis.AddBox(new Vector3(0, 2.2f, -4.8f), new Vector3(2.6f, 0.35f, 11.4f), body);
        foreach (float x in new[] { -1.05f, 1.05f }) lamps.AddBox(new Vector3(x, 1.45f, -10.58f), new Vector3(0.35f, 0.2f, 0.06f), Color.Hex("#FF3B30"));
        var frame = MeshRenderer.Create("Chassis", chassis.ToMesh("Truck"), root);
        frame.castShadow = true;
        MeshRenderer.Create("Lamps", lamps.ToMesh("Lamps"), root).emissive = true;

        var wheel = new MeshBuilder(33, 0.02f);
        // The quarter turn about Z points the axle sideways along X. With a diameter of 1.1, the
        // wheel's centre has to sit at 0.55 to touch the ground.
        wheel.AddCylinder(Matrix4x4.CreateScale(1.1f, 0.45f, 1.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.Hex("#1C1C1E"), 12);
        wheel.AddCylinder(Matrix4x4.CreateScale(0.6f, 0.5f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.Hex("#9098A0"), 8);
        var wheelMesh = wheel.ToMesh("Wheel");
        foreach (float z in new[] { 3.4f, -0.2f, -1.5f, -8.2f, -9.5f })
            foreach (float x in new[] { -1.1f, 1.1f })
                MeshRenderer.Create("Wheel", wheelMesh, root).transform.localPosition = new Vector3(x, 0.55f, z);

        foreach (float x in new[] { -0.85f, 0.85f })
        {
            var beam = new GameObject("Headlight", root).AddComponent<Light>(l =>
            {
                l.type = LightType.Spot; l.color = Color.Hex("#FFF1C9"); l.intensity = 1.6f; l.range = 34f; l.spotAngle = 50f; l.enabled = false;
            });
            beam.transform.localPosition = new Vector3(x, 1.2f, 4.8f);
            beam.transform.localRotation = Transform.Euler(8f, 0, 0);
        }

        root.gameObject.AddComponent<AudioSource>(a => { a.clip = ClipSynth.EngineLoop(); a.loop = true; a.volume = 0.35f; a.pitch = 0.8f; a.playOnAwake = true; });

        var exhaust = new GameObject("Exhaust", root).AddComponent<ParticleSystem>(ParticlePresets.Exhaust);
        // Just above the right-hand stack, which stands at x = 0.85 * 1.35, about 1.15, and tops
        // out at 3.4 + 1.2 = 4.6. Moving the stacks means moving this too.
        exhaust.transform.localPosition = new Vector3(1.15f, 4.7f, 2.1f);
        return root;
    }
}
