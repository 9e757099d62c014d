using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Swaps a moving object's looks by its distance from the rendering camera: its detailed renderers up close, one
/// cheap stand-in farther off, and nothing beyond <see cref="hideDistance"/>, where the fog has all but swallowed
/// it (so no blob shadow is left lying there either). The near distance scales with the quality's level of detail.
/// </summary>
public sealed class DetailByDistance : Component
{
    public enum Level { Near, Far, Hidden }

    public readonly List<MeshRenderer> near = new();
    public MeshRenderer? far;
    public float nearDistance = 30f;
    public float hideDistance = 130f;
    private Level? _shown;

    public Level shown => _shown ?? Level.Near;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float d2 = Vector3.DistanceSquared(cam.transform.position, transform.position);
        float nearAt = nearDistance * QualityProfile.For(Host.Quality.level).lodScale;
        var level = d2 > hideDistance * hideDistance ? Level.Hidden : d2 > nearAt * nearAt ? Level.Far : Level.Near;
        if (level == _shown) return;
        _shown = level;
        foreach (var r in near) r.visible = level == Level.Near;
        if (far != null) far.visible = level == Level.Far;
    }
}
