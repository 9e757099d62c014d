using Platform.Engine;

namespace Platform.Rendering;

public enum LightType { Point, Spot }

/// <summary>
/// A local light besides the sun: a point light, or a spot (headlights) shining along its object's +Z.
/// Light falls off to nothing at <see cref="range"/>; the renderer uses the few nearest to the camera.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full width of a spot's cone in degrees; its edge fades over the outer fifth.</summary>
    public float spotAngle = 50f;

    protected override void OnEnable() => RenderWorld.Of(Host).lights.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Host).lights, this);
}
