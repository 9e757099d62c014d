using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Platform.Engine.Color;

namespace Platform.Raylib;

/// <summary>
/// Draws the host's 3D world as its <see cref="RenderView"/> prepares it: the visible meshes and line ribbons through
/// the lit shader, the sky (gradient, sun, clouds and stars) in the pixels they left empty, then blob shadows and particles. When the screen's render scale is below 1
/// the view is drawn into a smaller texture and stretched over the window (the UI stays sharp on top).
/// </summary>
internal sealed class SceneRenderer : IFrameSystem, IDisposable
{
    private const int CullFront = 0, CullBack = 1, RlTriangles = 4, RlQuads = 7;

    /// <summary>Which meshes a pass draws: all, only the still backdrop's, or all but those.</summary>
    private enum Layer { All, Backdrop, Foreground }

    private readonly LitShader _lit = new(), _unlit = new(localLights: false), _finishing = new(finishes: true);
    private readonly SkyRenderer _sky = new();
    private readonly GpuMeshCache _meshes = new();
    internal GpuMeshCache meshes => _meshes;
    private readonly OutlineShadowPass _outline = new();
    private readonly RenderView _view = new();
    private readonly EdgeSmoothing _smoothing = new();
    private readonly BackdropCache _backdrop = new();
    /// <summary>Meshes drawn so far this frame and how many go to the driver between flushes.</summary>
    private int _sent, _flushEvery;
    private RenderTexture2D _scaled;
    private Texture2D _softDisc;

    public FramePhase Phase => FramePhase.Render;

    public void Run(GameHost host)
    {
        var stats = RenderStats.Of(host);
        stats.Reset();
        var settings = RenderSettings.Of(host);
        var renderers = RenderWorld.Of(host).renderers;
        // Meshes not drawn yet go up ahead: the rest of a loading frame, a little in play.
        _meshes.UploadAhead(renderers, LoadFrameBudget.Of(host).Left(host.Scenes.loadingScreenShown));
        _meshes.EndFrame(renderers);
        // A loading screen or a full-screen advert covers the window: its frames go to the uploads, not to a view nobody sees.
        if (host.Scenes.loadingScreenShown || host.Screen.viewCovered) return;
        int screenW = RL.GetScreenWidth(), screenH = RL.GetScreenHeight();
        float scale = host.Screen.renderScale;
        int w = Math.Max(1, (int)(screenW * scale)), h = Math.Max(1, (int)(screenH * scale));
        if (!_view.Prepare(host, w, h))
        {
            RL.DrawRectangleGradientV(0, 0, screenW, screenH, ToRl(settings.skyTopColor), ToRl(settings.skyHorizonColor));
            return;
        }
        _outline.Render(host, _view, _meshes, settings);
        float seconds = host.Time.realtimeSinceStartup;
        bool kept = _backdrop.Prepare(_view, settings, host.Quality.level, w, h, out bool redraw);
        if (redraw)
        {
            _backdrop.BeginRedraw();
            Begin3D();
            DrawMeshes(settings, stats, seconds, Layer.Backdrop);
            RL.EndMode3D();
            _backdrop.EndRedraw();
        }
        stats.backdropKept = kept;
        stats.backdropRedrawn = redraw;
        bool scaled = w < screenW || h < screenH;
        // A view drawn smaller is softened by its stretch already; the edge pass reads whole pixels of the window's size.
        bool smooth = !scaled && QualityProfile.For(host.Quality.level).smoothEdges && _smoothing.available;
        bool offscreen = smooth || scaled;
        if (offscreen) BeginScaled(w, h);
        DrawWorld(host, settings, stats, w, h, kept);
        if (offscreen) EndScaled(screenW, screenH, smooth);
    }

    private void BeginScaled(int w, int h)
    {
        if (_scaled.Texture.Width != w || _scaled.Texture.Height != h)
        {
            if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
            _scaled = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_scaled.Texture, TextureWrap.Clamp);
        }
        RL.BeginTextureMode(_scaled);
    }

    private void EndScaled(int screenW, int screenH, bool smooth)
    {
        RL.EndTextureMode();
        var t = _scaled.Texture;
        var window = new Rectangle(0, 0, screenW, screenH);
        if (smooth) _smoothing.Draw(t, window);
        // Render textures are stored bottom-up, hence the negative source height.
        else RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), window, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>3D mode with the view's own matrices (raylib's camera is only there to switch the mode on).</summary>
    private void Begin3D()
    {
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view.view));
    }

    /// <summary>The world (a kept backdrop laid in from its picture instead of drawn), then the sky where neither covers the view.</summary>
    private void DrawWorld(GameHost host, RenderSettings settings, RenderStats stats, int w, int h, bool keptBackdrop)
    {
        float seconds = host.Time.realtimeSinceStartup;
        // Below the horizon, where no ground is drawn, the sky is the fog's colour.
        RL.ClearBackground(ToRl(settings.fogColor));
        Begin3D();
        if (keptBackdrop)
        {
            _backdrop.Draw();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_view.projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view.view));
        }
        DrawMeshes(settings, stats, seconds, keptBackdrop ? Layer.Foreground : Layer.All);
        _sky.Draw(settings, _view, seconds, host.Quality.level, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view.view));
        DrawOverlays(RenderWorld.Of(host), settings, _view.camera!, stats);
        RL.EndMode3D();
    }

    /// <summary>
    /// The matte meshes the local lights reach (the nearer ones, first, so the depth test spares the pixels they hide),
    /// then the other matte ones, then the few wet and water ones: each through the program made for it.
    /// </summary>
    private void DrawMeshes(RenderSettings s, RenderStats stats, float seconds, Layer layer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // outward faces turn clockwise on screen in a left-handed view
        bool lit = false, unlit = false, finished = false;
        int count = 0;
        var items = _view.items;
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (!InLayer(d, layer)) continue;
            var program = ProgramFor(d);
            lit |= program == _lit; unlit |= program == _unlit; finished |= program == _finishing;
            count++;
        }
        // Each quarter of the meshes goes to the driver as soon as it is sent (see GlFlush).
        _sent = 0;
        _flushEvery = Math.Max(1, count / 4);
        if (lit) DrawPass(_lit, layer, s, stats, seconds);
        if (unlit) DrawPass(_unlit, layer, s, stats, seconds);
        if (finished) DrawPass(_finishing, layer, s, stats, seconds);
        Rlgl.SetCullFace(CullBack);
    }

    private static bool InLayer(in RenderView.Item d, Layer layer) => layer == Layer.All || d.backdrop == (layer == Layer.Backdrop);

    /// <summary>The program a mesh is drawn with: the finishing one for wet and water, else with or without the local lights.</summary>
    private LitShader ProgramFor(in RenderView.Item d) => d.finish != SurfaceFinish.Matte ? _finishing : d.lit ? _lit : _unlit;

    /// <summary>Draws the items of <paramref name="layer"/> that <paramref name="shader"/> is the program for.</summary>
    private void DrawPass(LitShader shader, Layer layer, RenderSettings s, RenderStats stats, float seconds)
    {
        shader.Begin();
        var toSun = -Vector3.Normalize(s.sunDirection);
        shader.SetFrame(_view.eye, toSun, Rgb(s.sunColor) * 0.85f, Rgb(s.ambientColor) * s.ambientIntensity, Rgb(s.fogColor), _view.fogRange, seconds);
        shader.SetLights(_view.lights);
        var viewProj = _view.viewProjection;
        var items = _view.items;
        for (int i = 0; i < items.Count; i++) // by index: enumerating the read-only list would allocate
        {
            var d = items[i];
            if (!InLayer(d, layer) || ProgramFor(d) != shader) continue;
            shader.SetObject(d.model, viewProj, new Vector4(d.tint.r, d.tint.g, d.tint.b, d.tint.a), d.emissive, d.finish);
            var pieces = _meshes.Get(d.mesh);
            stats.drawCalls += pieces.Length;
            stats.triangles += GpuMeshCache.Draw(pieces);
            if (++_sent % _flushEvery == 0) GlFlush.Now();
        }
        Rlgl.DisableVertexArray();
        shader.End();
    }

    private void DrawOverlays(RenderWorld world, RenderSettings s, Rendering.Camera camera, RenderStats stats)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var r in world.renderers)
            if (r.castShadow && r.visible && r.mesh != null && !_outline.Covers(r)) DrawBlob(r.worldBounds, s);
        _outline.Draw(s, _view.eye);
        var right = camera.transform.right;
        var up = camera.transform.up;
        // Particles are not shaded per face; they take the scene's overall light so they dim at night.
        var light = Vector3.Min(Vector3.One, Rgb(s.ambientColor) * s.ambientIntensity + Rgb(s.sunColor) * 0.65f);
        foreach (var ps in world.particleSystems)
            if (ps.particleCount > 0) DrawParticles(ps, right, up, light, s.fogColor, stats);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A soft dark disc on the ground under the object, following the ground at its rim.</summary>
    private void DrawBlob(Bounds b, RenderSettings s)
    {
        const int segments = 12;
        var c = b.center;
        float rx = b.extents.X * 1.15f, rz = b.extents.Z * 1.15f;
        float Ground(float x, float z) => (s.groundHeight?.Invoke(x, z) ?? b.min.Y) + 0.04f;
        float fade = 1f - _view.FogAt(c);
        if (fade <= 0.01f) return;
        byte alpha = (byte)(110 * fade);
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(RlTriangles);
        float cy = Ground(c.X, c.Z);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float x0 = c.X + MathF.Cos(a0) * rx, z0 = c.Z + MathF.Sin(a0) * rz, x1 = c.X + MathF.Cos(a1) * rx, z1 = c.Z + MathF.Sin(a1) * rz;
            Rlgl.Color4ub(0, 0, 0, alpha); Rlgl.Vertex3f(c.X, cy, c.Z);
            Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(x0, Ground(x0, z0), z0);
            Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(x1, Ground(x1, z1), z1);
        }
        Rlgl.End();
    }

    /// <summary>A white disc fading to clear at its rim: round, soft puffs (dust, spray, smoke) instead of square ones.</summary>
    private Texture2D SoftDisc()
    {
        if (_softDisc.Id != 0) return _softDisc;
        var image = RL.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _softDisc = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_softDisc, TextureFilter.Bilinear);
        return _softDisc;
    }

    private void DrawParticles(Rendering.ParticleSystem ps, Vector3 right, Vector3 up, Vector3 light, EColor fog, RenderStats stats)
    {
        const int perBatch = 1000;
        var all = ps.particles;
        // Streaks (rain, blown snow) stay flat quads; everything else is a soft disc, drawn a little larger for its faded rim.
        bool soft = ps.stretch <= 0;
        float grow = soft ? 1.35f : 1f;
        Rlgl.DrawRenderBatchActive();
        if (soft) Rlgl.SetTexture(SoftDisc().Id);
        for (int start = 0; start < all.Length; start += perBatch)
        {
            int end = Math.Min(all.Length, start + perBatch);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(RlQuads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref all[i];
                var col = ps.ColorOf(p);
                col = new EColor(col.r * light.X, col.g * light.Y, col.b * light.Z, col.a);
                col = EColor.Lerp(col, fog.WithAlpha(col.a), _view.FogAt(p.position));
                float half = ps.SizeOf(p) * 0.5f * grow;
                Vector3 a, b;
                if (ps.stretch > 0 && p.velocity.LengthSquared() > 1e-4f)
                {
                    a = p.velocity * (ps.stretch * 0.5f);
                    var side = Vector3.Cross(a, p.position - _view.eye);
                    b = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * half : right * half;
                }
                else { a = up * half; b = right * half; }
                Rlgl.Color4ub(ToByte(col.r), ToByte(col.g), ToByte(col.b), ToByte(col.a));
                Rlgl.TexCoord2f(0, 0); Vertex(p.position - a - b);
                Rlgl.TexCoord2f(0, 1); Vertex(p.position - a + b);
                Rlgl.TexCoord2f(1, 1); Vertex(p.position + a + b);
                Rlgl.TexCoord2f(1, 0); Vertex(p.position + a - b);
            }
            Rlgl.End();
            stats.triangles += (end - start) * 2;
        }
        if (!soft) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static Raylib_cs.Color ToRl(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        if (_softDisc.Id != 0) RL.UnloadTexture(_softDisc);
        _outline.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
        _finishing.Dispose();
        _smoothing.Dispose();
        _backdrop.Dispose();
    }
}
