using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Draws a mesh at its object's transform, its vertex colours multiplied by <see cref="tint"/>.</summary>
public enum SurfaceFinish { Matte, Wet, Water }

public sealed class MeshRenderer : Component
{
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    public Mesh? mesh;
    public Color tint = Color.white;
    public bool visible = true;
    /// <summary>Shows its colours at full strength whatever the light (lamps, glowing signs); fog still covers it.</summary>
    public bool emissive;
    /// <summary>How the surface takes the light: matte, wet (a gloss that catches the sun) or water (moving ripples).</summary>
    public SurfaceFinish finish;
    /// <summary>Draws a soft blob shadow on the ground below the object.</summary>
    public bool castShadow;
    /// <summary>The lowest quality level that shows this renderer (vegetation density, small details).</summary>
    public int minQuality;
    /// <summary>A cheaper mesh drawn instead beyond <see cref="lodDistance"/> metres (scaled by the quality level).</summary>
    public Mesh? lodMesh;
    public float lodDistance = 100f;
    /// <summary>
    /// Part of a backdrop that holds still (the menus' world): while the camera holds still too, the window draws it once
    /// and reuses the picture. Only a matte surface is kept; a moving finish is drawn every frame.
    /// </summary>
    public bool backdrop;

    protected override void OnEnable() => RenderWorld.Of(Host).renderers.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Host).renderers, this);

    public Matrix4x4 localToWorld => transform.localToWorldMatrix;

    /// <summary>The world-space box around the mesh, recomputed only when the transform or mesh changed.</summary>
    public Bounds worldBounds
    {
        get
        {
            if (mesh == null) return Bounds.Empty;
            var t = transform;
            if (_boundsMesh != mesh || _boundsMeshVersion != mesh.version || _boundsTransformVersion != t.version)
            {
                _worldBounds = mesh.bounds.Transformed(t.localToWorldMatrix);
                _boundsMesh = mesh; _boundsMeshVersion = mesh.version; _boundsTransformVersion = t.version;
            }
            return _worldBounds;
        }
    }

    /// <summary>Adds a child object drawing <paramref name="m"/>; the usual way scene builders place meshes.</summary>
    public static MeshRenderer Create(string name, Mesh m, Transform? parent = null, Color? tint = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        return go.AddComponent<MeshRenderer>(r => { r.mesh = m; r.tint = tint ?? Color.white; });
    }
}
