using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Hides small scenery beyond its own distance from the rendering camera, where the fog has all but swallowed it:
/// the far trees and rocks cost as many triangles as the near ones but add almost nothing to the picture.
/// </summary>
public sealed class DistanceCulling : Component
{
    private readonly List<(MeshRenderer renderer, float maxDistanceSquared)> _members = new();

    public void Add(MeshRenderer renderer, float maxDistance) => _members.Add((renderer, maxDistance * maxDistance));

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var eye = cam.transform.position;
        foreach (var (r, max) in _members)
        {
            var b = r.worldBounds;
            var nearest = Vector3.Clamp(eye, b.min, b.max);
            r.visible = Vector3.DistanceSquared(nearest, eye) < max;
        }
    }
}
