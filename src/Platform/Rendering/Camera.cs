using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +Z with +Y up. Several may exist; the enabled
/// one with the highest <see cref="depth"/> renders.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;

    protected override void OnEnable() => RenderWorld.Of(Host).cameras.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Host).cameras, this);

    /// <summary>The camera that renders on the current host.</summary>
    public static Camera? main => GameHost.HasCurrent ? RenderWorld.Of(GameHost.Current).MainCamera : null;

    /// <summary>World to view space (left-handed: x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>
    /// View to clip space with OpenGL depth (-1 at the near plane, +1 at the far plane) for a left-handed view:
    /// clip w is the view z, so +X stays on the right of the screen without any mirroring.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ProjectionMatrix(float aspect, float far) => Perspective(fieldOfView, aspect, nearClipPlane, far);

    /// <summary>A world point in window pixels (y down from the top) and its distance along the view; z below 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), worldToCameraMatrix * ProjectionMatrix((float)screenWidth / screenHeight, farClipPlane));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, -1);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * screenWidth;
        float y = (0.5f - clip.Y / clip.W * 0.5f) * screenHeight;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel (y down): origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float aspect = (float)screenWidth / screenHeight;
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = (pixel.X / screenWidth * 2f - 1f) * tan * aspect, ny = (1f - pixel.Y / screenHeight * 2f) * tan;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(nx, ny, 1f), transform.rotation));
        return (transform.position, dir);
    }
}
