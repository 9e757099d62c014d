using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Game.scenes;

/// <summary>
/// A development view of a world ("OffroadPreview", "CityPreview", ...: the file's name and "Preview"): the
/// environment with a camera that glides along the roads at a truck's driving height and speed, the way a driver
/// sees them, visiting each sight in turn for <see cref="TrackFlyer.secondsPerStop"/> seconds: the start of every
/// road, its bridges, zones, tunnels and junctions, and its end. N skips to the next sight.
/// </summary>
public static class WorldPreviewScene
{
    public static string NameOf(string world) => char.ToUpperInvariant(world[0]) + world[1..] + "Preview";

    public static Action<Scene> Builder(string world) => _ => Build(world);

    private static void Build(string file)
    {
        var world = WorldScene.Build(WorldPlan.Load(file));
        var rig = new GameObject("Preview Camera");
        rig.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 180f; });
        rig.AddComponent<TrackFlyer>(f => { f.stops = Stops(world.plan); f.ground = world.ground; });
    }

    private static List<(Track track, float along)> Stops(WorldPlan plan)
    {
        var stops = new List<(Track, float)>();
        foreach (var t in plan.tracks)
        {
            stops.Add((t, 20f));
            var sights = plan.bridges.Where(b => b.track == t).Select(b => b.along - 55f)
                .Concat(plan.zones.Select(m => t.path.Project(m.centre)).Where(p => p.offset < 1f).Select(p => p.along - 45f))
                .Concat(plan.tunnels.Where(u => u.track == t).Select(u => u.from - 60f))
                .Concat(plan.junctions.Select(j => t.path.Project(j.centre)).Where(p => p.offset < 1f).Select(p => p.along - 50f));
            foreach (float along in sights.Where(a => a > 30f).Order()) stops.Add((t, along));
            stops.Add((t, t.path.length - 75f));
        }
        return stops;
    }

    private sealed class TrackFlyer : Component
    {
        public List<(Track track, float along)> stops = new();
        public IGroundHeight? ground;
        public float speed = 12f, behind = 13f, height = 6.5f, secondsPerStop = 5f;
        private int _stop;
        private float _shown;

        protected override void LateUpdate()
        {
            if (stops.Count == 0 || ground == null) return;
            _shown += Time.deltaTime;
            if (_shown > secondsPerStop || InputState.Of(Host).GetKeyDown(Key.N)) { _stop = (_stop + 1) % stops.Count; _shown = 0; }
            var (track, start) = stops[_stop];
            var path = track.path;
            float along = start + _shown * speed;
            var eye = path.PointAt(MathF.Max(0, along - behind));
            var look = path.PointAt(along + 18f);
            float eyeY = ground.HeightAt(eye.X, eye.Y) + height;
            transform.position = new Vector3(eye.X, eyeY, eye.Y);
            transform.LookAt(new Vector3(look.X, ground.HeightAt(look.X, look.Y) + 1.5f, look.Y));
        }
    }
}
