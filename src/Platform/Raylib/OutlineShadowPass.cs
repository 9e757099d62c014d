using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The shadow of the nearest <see cref="OutlineShadow"/> caster: its meshes flattened along the sunlight onto the
/// ground plane under it and drawn black into a small texture, which is then laid on the ground as a grid that
/// follows the terrain, over only the cells the shadow can reach (<see cref="ShadowFootprint"/>). Overlapping parts
/// cannot darken twice, and the texture's filtering softens the edge. Quality 0 draws none; the caster's meshes keep
/// their blobs.
/// </summary>
internal sealed unsafe class OutlineShadowPass : IDisposable
{
    private const int RlQuads = 7, Grid = 20;
    /// <summary>How far the ground grid is pulled towards the eye, so terrain between its samples cannot cover it.</summary>
    private const float Lift = 0.05f, TowardEye = 0.45f;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 1.0); }
        """;

    private Shader _shader;
    private int _mvp;
    private RenderTexture2D _target;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly HashSet<MeshRenderer> _covered = new(ReferenceEqualityComparer.Instance);
    private bool _ready;
    private readonly Vector3[] _corners = new Vector3[(Grid + 1) * (Grid + 1)];
    private readonly ShadowFootprint _footprint = new(Grid);
    private Vector2 _origin;
    private float _size, _alpha, _plane;

    /// <summary>True when this frame's outline already shadows <paramref name="r"/>, so it needs no blob.</summary>
    public bool Covers(MeshRenderer r) => _ready && _covered.Contains(r);

    /// <summary>Renders the flattened outline into the shadow texture; call before the frame's own target is bound.</summary>
    public void Render(GameHost host, RenderView view, GpuMeshCache meshes, RenderSettings s)
    {
        _ready = false;
        _covered.Clear();
        int quality = host.Quality.level;
        var caster = Nearest(OutlineShadow.All(host), view.eye);
        if (quality <= 0 || caster == null) return;
        caster.Collect(_renderers);
        if (_renderers.Count == 0) return;
        var bounds = Bounds.Empty;
        foreach (var r in _renderers) { var b = r.worldBounds; bounds = bounds.Encapsulate(b.min).Encapsulate(b.max); }
        var c = bounds.center;
        float plane = _plane = s.groundHeight?.Invoke(c.X, c.Z) ?? bounds.min.Y;
        var d = Steep(s.sunDirection);
        // How far the top of the caster's shadow reaches from its foot, along the ground.
        var lean = new Vector2(-d.X / d.Y, -d.Z / d.Y) * (bounds.max.Y - plane);
        _size = MathF.Max(bounds.size.X, bounds.size.Z) + lean.Length() + 2f;
        _origin = new Vector2(c.X, c.Z) + lean * 0.5f - new Vector2(_size * 0.5f);
        EnsureTarget(quality >= 2 ? 512 : 256);
        _footprint.Clear(_origin, _size);
        foreach (var r in _renderers) _footprint.Add(r.mesh!.bounds, r.localToWorld, d, plane);

        float k = 2f / _size;
        float cx = _origin.X + _size * 0.5f, cz = _origin.Y + _size * 0.5f;
        // World to shadow texture: slide each point down the sunlight to the plane, then look straight down on it.
        var flatten = new Matrix4x4(
            k, 0, 0, 0,
            -k * d.X / d.Y, -k * d.Z / d.Y, 0, 0,
            0, k, 0, 0,
            k * (d.X / d.Y * plane - cx), k * (d.Z / d.Y * plane - cz), 0, 1);

        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableShader(_shader.Id);
        foreach (var r in _renderers)
        {
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(r.localToWorld * flatten));
            foreach (var piece in meshes.Get(r.mesh!))
            {
                Rlgl.EnableVertexArray(piece.vao);
                Rlgl.DrawVertexArrayElements(0, piece.indexCount, null);
            }
            _covered.Add(r);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();

        // Weaker under a dim sun (the moon), fading out with the fog.
        var sun = s.sunColor;
        float strength = Math.Clamp((sun.r * 0.3f + sun.g * 0.6f + sun.b * 0.1f) * 1.2f, 0.35f, 1f);
        _alpha = 0.5f * strength * (1f - view.FogAt(c));
        _ready = _alpha > 0.01f;
        if (!_ready) _covered.Clear();
    }

    /// <summary>Lays the shadow texture on the ground; call among the overlays, depth test on and depth writes off.</summary>
    public void Draw(RenderSettings s, Vector3 eye)
    {
        if (!_ready) return;
        float cell = _size / Grid;
        for (int i = 0; i <= Grid; i++)
            for (int j = 0; j <= Grid; j++)
            {
                float x = _origin.X + i * cell, z = _origin.Y + j * cell;
                var p = new Vector3(x, (s.groundHeight?.Invoke(x, z) ?? _plane) + Lift, z);
                var toEye = eye - p;
                float d = toEye.Length();
                _corners[i * (Grid + 1) + j] = d > TowardEye * 2 ? p + toEye * (TowardEye / d) : p;
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.CheckRenderBatchLimit(_footprint.count * 4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(0, 0, 0, (byte)(255 * _alpha));
        for (int i = 0; i < Grid; i++)
            for (int j = 0; j < Grid; j++)
                if (_footprint[i, j]) { Corner(i, j); Corner(i, j + 1); Corner(i + 1, j + 1); Corner(i + 1, j); }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private void Corner(int i, int j)
    {
        var p = _corners[i * (Grid + 1) + j];
        Rlgl.TexCoord2f((float)i / Grid, (float)j / Grid);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The sunlight's direction, raised to at least 30 degrees: a low evening sun would stretch the shadow far from
    /// the rig it should anchor (and thin it out over a large texture).
    /// </summary>
    private static Vector3 Steep(Vector3 sun)
    {
        var d = Vector3.Normalize(sun);
        const float minDrop = 0.5f;   // sin 30°
        if (-d.Y >= minDrop) return d;
        var flat = new Vector2(d.X, d.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) * MathF.Sqrt(1f - minDrop * minDrop) : Vector2.Zero;
        return new Vector3(flat.X, -minDrop, flat.Y);
    }

    private static OutlineShadow? Nearest(List<OutlineShadow> casters, Vector3 eye)
    {
        OutlineShadow? best = null;
        float bestD = OutlineShadow.Reach * OutlineShadow.Reach;
        foreach (var c in casters)
        {
            if (!c.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(c.transform.position, eye);
            if (d < bestD) { best = c; bestD = d; }
        }
        return best;
    }

    private void EnsureTarget(int size)
    {
        if (_shader.Id == 0)
        {
            _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
            _mvp = RL.GetShaderLocation(_shader, "mvp");
        }
        if (_target.Id != 0 && _target.Texture.Width == size) return;
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(size, size);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        if (_shader.Id != 0) RL.UnloadShader(_shader);
    }
}
