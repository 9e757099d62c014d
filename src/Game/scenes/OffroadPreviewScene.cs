using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Game.scenes;

/// <summary>
/// A development view of the off-road world: the environment with a camera that flies along each track in turn at
/// a truck's driving height and speed, the way a driver would see it. N skips to the next track.
/// </summary>
public static class OffroadPreviewScene
{
    public const string Name = "OffroadPreview";

    public static void Build(Scene scene)
    {
        OffroadEnvironmentScene.Build(scene);
        var ground = GameHost.Current.GetService<IGroundHeight>()!;
        var rig = new GameObject("Preview Camera");
        rig.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 180f; });
        rig.AddComponent<TrackFlyer>(f => { f.tracks = new OffroadLayout().tracks; f.ground = ground; });
    }

    private sealed class TrackFlyer : Component
    {
        public List<Track> tracks = new();
        public IGroundHeight? ground;
        public float speed = 14f, behind = 13f, height = 6.5f;
        private int _track;
        private float _along = 20f;

        protected override void LateUpdate()
        {
            if (tracks.Count == 0 || ground == null) return;
            _along += speed * Time.deltaTime;
            if (_along > tracks[_track].path.length - 10f || InputState.Of(Host).GetKeyDown(Key.N)) { _track = (_track + 1) % tracks.Count; _along = 20f; }
            var path = tracks[_track].path;
            var eye = path.PointAt(MathF.Max(0, _along - behind));
            var look = path.PointAt(_along + 18f);
            float eyeY = ground.HeightAt(eye.X, eye.Y) + height;
            transform.position = new Vector3(eye.X, eyeY, eye.Y);
            transform.LookAt(new Vector3(look.X, ground.HeightAt(look.X, look.Y) + 1.5f, look.Y));
        }
    }
}
