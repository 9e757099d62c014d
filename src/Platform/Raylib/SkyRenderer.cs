using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Platform.Engine.Color;

namespace Platform.Raylib;

/// <summary>
/// Draws the sky after the world's solid meshes, on the far plane with the depth test on, so only the pixels the
/// world left empty are filled: the software renderer would otherwise paint the whole window twice. First the
/// gradient, then the <see cref="SkyDome"/> over it: stars, the sun's (or moon's) glow and disc, then the clouds in
/// front of them. The dome is seen from the eye with the view's rotation only, so it stays at the horizon however
/// far the truck drives.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private const int RlTriangles = 4, RlQuads = 7, DiscSides = 18;
    // Anything whose direction is further than this from the view's axis is off screen, even at the widest window.
    private const float VisibleCosine = 0.28f;

    // Vertex colours only, every vertex pushed onto the far plane (z = w), where it passes the depth test only on
    // pixels still at the cleared depth.
    private const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly SkyDome _dome = new();
    private Shader _farPlane;

    /// <summary>Draws the sky into the pixels the world left empty; call after the solid meshes, inside the 3D mode.</summary>
    public void Draw(RenderSettings s, RenderView view, float seconds, int quality, int w, int h)
    {
        if (_farPlane.Id == 0) _farPlane = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(_farPlane);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawGradient(s, view, w, h);

        var detail = s.skyDetail;
        var rotation = view.view;
        rotation.Translation = Vector3.Zero;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rotation));
        // Just inside the far plane: the dome is drawn round the eye, so its size only has to fit the projection.
        float radius = view.far * 0.6f;
        var forward = view.camera!.transform.forward;
        float share = quality <= 0 ? 0.5f : 1f;
        if (detail.stars > 0) DrawStars(detail.stars, radius, forward, seconds, share);
        var toSun = -Vector3.Normalize(s.sunDirection);
        if (toSun.Y > -0.05f) DrawSun(detail, s.skyHorizonColor, toSun, radius, forward);
        DrawClouds(detail, s.skyHorizonColor, toSun, radius, forward, seconds, share);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// In window pixels: the top colour above 35 degrees of elevation fading to the horizon colour at eye level, and a
    /// thin band fading into the fog colour below it (the colour the frame was cleared to).
    /// </summary>
    private static void DrawGradient(RenderSettings s, RenderView view, int w, int h)
    {
        var fwd = view.camera!.transform.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var eye = view.eye;
        var viewProj = view.viewProjection;
        float ScreenY(float elevationDeg)
        {
            float e = elevationDeg * Engine.Mathf.Deg2Rad;
            var p = eye + (flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e)) * 100f;
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            return clip.W <= 1e-4f ? (elevationDeg > 0 ? -h : 2 * h) : (0.5f - clip.Y / clip.W * 0.5f) * h;
        }
        float horizon = ScreenY(0), top = ScreenY(35);
        EColor At(float y) => EColor.Lerp(s.skyTopColor, s.skyHorizonColor, horizon - top < 1f ? 1f : (y - top) / (horizon - top));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        float y0 = Math.Clamp(top, 0, h), y1 = Math.Clamp(horizon, 0, h);
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.Begin(RlQuads);
        if (y0 > 0) Band(w, 0, y0, s.skyTopColor, s.skyTopColor);
        if (y1 > y0) Band(w, y0, y1, At(y0), At(y1));
        if (y1 < h) Band(w, y1, Math.Min(h, y1 + Math.Max(2, h / 60)), At(y1), s.fogColor);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Band(int w, float y0, float y1, EColor upper, EColor lower)
    {
        Color(upper); Rlgl.Vertex2f(0, y0);
        Color(lower); Rlgl.Vertex2f(0, y1);
        Color(lower); Rlgl.Vertex2f(w, y1);
        Color(upper); Rlgl.Vertex2f(w, y0);
    }

    private void DrawStars(float strength, float radius, Vector3 forward, float seconds, float share)
    {
        var stars = _dome.stars;
        int count = (int)(stars.Count * share);
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i < count; i++)
        {
            var star = stars[i];
            if (Vector3.Dot(star.direction, forward) < VisibleCosine) continue;
            // Faint near the horizon, where the air is thick, and a slow twinkle.
            float haze = Math.Clamp((star.direction.Y - 0.04f) / 0.12f, 0f, 1f);
            float light = strength * star.brightness * haze * (0.8f + 0.2f * MathF.Sin(seconds * 1.7f + star.phase));
            if (light < 0.05f) continue;
            var (u, v) = Tangents(star.direction);
            float half = radius * star.size;
            var c = star.direction * radius;
            Color(new EColor(0.92f, 0.95f, 1f, light));
            Vertex(c - u * half - v * half); Vertex(c + u * half - v * half); Vertex(c + u * half + v * half); Vertex(c - u * half + v * half);
        }
        Rlgl.End();
    }

    /// <summary>A soft glow fading out from the disc, then the disc itself; behind clouds the disc is paler.</summary>
    private static void DrawSun(SkyDetail d, EColor horizon, Vector3 toSun, float radius, Vector3 forward)
    {
        float discRadius = MathF.Tan(d.discSize * Engine.Mathf.Deg2Rad) * radius;
        float glowRadius = discRadius * 8f;
        if (Vector3.Dot(toSun, forward) < VisibleCosine - 0.2f) return;
        var centre = toSun * radius;
        var (u, v) = Tangents(toSun);
        var glow = EColor.Lerp(d.disc, horizon, 0.3f);
        Fan(centre, u, v, glowRadius, glow.WithAlpha(d.glow * 0.55f), glow.WithAlpha(0f));
        Fan(centre, u, v, discRadius * 2.2f, d.disc.WithAlpha(d.glow * 0.6f), d.disc.WithAlpha(0f));
        Fan(centre, u, v, discRadius, d.disc.WithAlpha(Math.Clamp(0.25f + d.glow * 1.5f, 0f, 1f)), null);
    }

    private static void Fan(Vector3 centre, Vector3 u, Vector3 v, float r, EColor inner, EColor? outer)
    {
        Rlgl.CheckRenderBatchLimit(DiscSides * 3);
        Rlgl.Begin(RlTriangles);
        for (int i = 0; i < DiscSides; i++)
        {
            float a0 = MathF.Tau * i / DiscSides, a1 = MathF.Tau * (i + 1) / DiscSides;
            Color(inner); Vertex(centre);
            Color(outer ?? inner); Vertex(centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * r);
            Color(outer ?? inner); Vertex(centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * r);
        }
        Rlgl.End();
    }

    /// <summary>Each face lit by how much it faces up and towards the sun, hazed towards the horizon colour low down.</summary>
    private void DrawClouds(SkyDetail d, EColor horizon, Vector3 toSun, float radius, Vector3 forward, float seconds, float share)
    {
        int count = (int)(SkyDome.CloudsFor(d.cloudCover) * share);
        Span<Matrix4x4> turns = stackalloc Matrix4x4[SkyDome.LayerSpeeds.Length];
        for (int l = 0; l < turns.Length; l++) turns[l] = SkyDome.LayerTurn(l, seconds);
        for (int i = 0; i < count; i++)
        {
            var cloud = _dome.clouds[i];
            var turn = turns[cloud.layer];
            var centre = Vector3.TransformNormal(cloud.centre, turn);
            if (Vector3.Dot(centre, forward) < VisibleCosine - cloud.radius) continue;
            float haze = Math.Clamp(1f - centre.Y / 0.3f, 0f, 1f) * 0.45f;
            Rlgl.CheckRenderBatchLimit(cloud.faces.Length * 3);
            Rlgl.Begin(RlTriangles);
            foreach (var f in cloud.faces)
            {
                var n = Vector3.TransformNormal(f.normal, turn);
                float lit = Math.Clamp(0.2f + 0.5f * (n.Y * 0.5f + 0.5f) + 0.4f * Vector3.Dot(n, toSun), 0f, 1f);
                Color(EColor.Lerp(EColor.Lerp(d.cloudShade, d.cloudLit, lit), horizon, haze));
                Vertex(Vector3.Transform(f.a, turn) * radius);
                Vertex(Vector3.Transform(f.b, turn) * radius);
                Vertex(Vector3.Transform(f.c, turn) * radius);
            }
            Rlgl.End();
        }
    }

    private static (Vector3 u, Vector3 v) Tangents(Vector3 direction)
    {
        var u = Vector3.Cross(direction, Vector3.UnitY);
        u = u.LengthSquared() > 1e-6f ? Vector3.Normalize(u) : Vector3.UnitX;
        return (u, Vector3.Cross(u, direction));
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    private static void Color(EColor c) => Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (_farPlane.Id != 0) RL.UnloadShader(_farPlane);
    }
}
