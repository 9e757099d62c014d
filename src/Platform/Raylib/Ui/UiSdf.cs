using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Ui;

/// <summary>
/// Smooth-edged rounded boxes, circles and rings drawn as single quads whose pixels measure their distance to the
/// shape (no MSAA needed). A quad's texture coordinates are its pixel offsets from the centre (the corners' give the
/// half size) and its vertex normal, which raylib normalises, carries the radius and outline as a slope away from the
/// viewer; every other draw (text, plain shapes) has a normal towards the viewer and is drawn as usual.
/// </summary>
internal sealed class UiSdf : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
        flat out vec2 fragHalf;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexNormal;
            fragHalf = abs(vertexTexCoord) - 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shape code (-z/x of the normal, times 1000) = radius + 1024 * (16 * outline thickness); 0 thickness fills.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        flat in vec2 fragHalf;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.z >= 0.0) { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; return; }
            float code = -fragShape.z / fragShape.x * 1000.0;
            float k = floor(code / 1024.0);
            float radius = code - k * 1024.0;
            float thickness = k / 16.0;
            vec2 q = abs(fragTexCoord) - fragHalf + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            if (thickness > 0.0) a *= clamp(0.5 + d + thickness, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private readonly Shader _shader;
    private readonly uint _white;

    public UiSdf()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        available = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>False when the shader did not build; the painter then draws raylib's shapes.</summary>
    public bool available { get; }

    public void Begin() { if (available) RL.BeginShaderMode(_shader); }
    public void End() { if (available) RL.EndShaderMode(); }

    /// <summary>A rounded box filling <paramref name="r"/>, or only an inner outline of <paramref name="thickness"/> pixels.</summary>
    public void Box(Rectangle r, float radius, Color color, float thickness = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(MathF.Min(hw, hh), 1023f));
        float k = MathF.Round(Math.Clamp(thickness, 0f, 63f) * 16f);
        float packed = radius + 1024f * k;
        float cx = r.X + hw, cy = r.Y + hh;
        // One pixel of margin so the soft edge is not cut by the quad (the shader takes it off again).
        float ex = hw + 1f, ey = hh + 1f;
        Rlgl.SetTexture(_white);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(1f, 0f, -MathF.Max(packed, 1e-3f) / 1000f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(-ex, -ey); Rlgl.Vertex2f(cx - ex, cy - ey);
        Rlgl.TexCoord2f(-ex, ey); Rlgl.Vertex2f(cx - ex, cy + ey);
        Rlgl.TexCoord2f(ex, ey); Rlgl.Vertex2f(cx + ex, cy + ey);
        Rlgl.TexCoord2f(ex, -ey); Rlgl.Vertex2f(cx + ex, cy - ey);
        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    public void Circle(System.Numerics.Vector2 c, float radius, Color color) =>
        Box(new Rectangle(c.X - radius, c.Y - radius, radius * 2, radius * 2), radius, color);

    public void Ring(System.Numerics.Vector2 c, float inner, float outer, Color color) =>
        Box(new Rectangle(c.X - outer, c.Y - outer, outer * 2, outer * 2), outer, color, outer - inner);

    public void Dispose()
    {
        if (available) RL.UnloadShader(_shader);
    }
}
