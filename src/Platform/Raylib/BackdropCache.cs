using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Keeps a picture of the still backdrop (the renderers marked <see cref="MeshRenderer.backdrop"/>) with its depth, drawn
/// once and then laid into each frame by one pass that writes both, so what moves in front of it still hides behind
/// it. The sky is not in the picture: it is drawn live under it, where the picture has no depth, so the clouds keep
/// drifting. The picture is redrawn whenever anything it shows would come out differently: the camera, the view's
/// size, the quality, the light or the backdrop's meshes.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    private const int RlQuads = 7;

    // Whole-texel reads at the fragment's own position: the picture has the view's size.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D depthPicture;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            float d = texelFetch(depthPicture, p, 0).r;
            if (d >= 1.0) discard;
            gl_FragDepth = d;
            finalColor = vec4(texelFetch(texture0, p, 0).rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _depthLocation;
    private RenderTexture2D _picture;
    private Key _key;
    private bool _drawn;

    public BackdropCache()
    {
        _shader = RL.LoadShaderFromMemory(null, Fragment);
        available = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (available) _depthLocation = RL.GetShaderLocation(_shader, "depthPicture");
    }

    /// <summary>False when the shader did not build: the backdrop is then drawn every frame like the rest.</summary>
    public bool available { get; }

    /// <summary>Everything that changes how the picture comes out.</summary>
    private readonly record struct Key(Matrix4x4 view, Matrix4x4 projection, int width, int height, int quality, Vector2 fog, int light, int meshes);

    /// <summary>
    /// Whether this frame shows the backdrop from the picture, and whether the picture is out of date: then draw the
    /// backdrop between <see cref="BeginRedraw"/> and <see cref="EndRedraw"/> first, before the frame's own target is bound.
    /// </summary>
    public bool Prepare(RenderView view, RenderSettings s, int quality, int width, int height, out bool redraw)
    {
        redraw = false;
        if (!available || !HasBackdrop(view)) { Release(); return false; }
        var key = new Key(view.view, view.projection, width, height, quality, view.fogRange, LightHash(view, s), MeshHash(view));
        if (_drawn && key == _key) return true;
        if (_picture.Texture.Width != width || _picture.Texture.Height != height) Load(width, height);
        _key = key;
        _drawn = redraw = true;
        return true;
    }

    public void BeginRedraw()
    {
        RL.BeginTextureMode(_picture);
        RL.ClearBackground(Raylib_cs.Color.Blank);
    }

    public void EndRedraw() => RL.EndTextureMode();

    /// <summary>Lays the picture's colour and depth into the bound target, leaving its sky where the picture has none.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Opaque: no blending, which saves reading the target back.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_shader);
        RL.SetShaderValueTexture(_shader, _depthLocation, _picture.Depth);
        Rlgl.SetTexture(_picture.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private static bool HasBackdrop(RenderView view)
    {
        var items = view.items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].backdrop) return true;
        return false;
    }

    private static int MeshHash(RenderView view)
    {
        var hash = new HashCode();
        var items = view.items;
        for (int i = 0; i < items.Count; i++) // by index: enumerating the read-only list would allocate
        {
            var d = items[i];
            if (!d.backdrop) continue;
            hash.Add(d.mesh);
            hash.Add(d.mesh.version);
            hash.Add(d.model);
            hash.Add(d.tint);
            hash.Add(d.emissive);
        }
        return hash.ToHashCode();
    }

    private static int LightHash(RenderView view, RenderSettings s)
    {
        var hash = new HashCode();
        hash.Add(s.sunDirection); hash.Add(s.sunColor); hash.Add(s.ambientColor); hash.Add(s.ambientIntensity); hash.Add(s.fogColor);
        var lights = view.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            hash.Add(l.transform.position); hash.Add(l.transform.forward); hash.Add(l.color); hash.Add(l.intensity); hash.Add(l.range); hash.Add(l.spotAngle);
        }
        return hash.ToHashCode();
    }

    /// <summary>A target whose depth is a texture the lay-in pass can read.</summary>
    private void Load(int width, int height)
    {
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint colour;
        unsafe { colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _picture = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
    }

    private void Release()
    {
        _drawn = false;
        if (_picture.Id == 0) return;
        // The depth texture goes with the framebuffer it is attached to.
        RL.UnloadRenderTexture(_picture);
        _picture = default;
    }

    public void Dispose()
    {
        Release();
        if (available) RL.UnloadShader(_shader);
    }
}
