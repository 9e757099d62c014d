using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Ui;

/// <summary>
/// Smooth-edged rounded boxes, circles and rings drawn as single quads whose pixels measure their distance to the
/// shape (no MSAA needed). A quad's texture coordinates are its pixel offsets from the centre (the corners' give the
/// half size) and its vertex normal, which raylib normalises, carries two codes as slopes (radius and outline; the arc
/// of a partial ring or pie) pointing away from the viewer; every other draw (text, plain shapes) has a normal towards
/// the viewer and keeps its colour. The programs are bound only while such quads are drawn; <see cref="Plain"/> goes
/// back to raylib's own.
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
    // Arc code (y/x of the normal, times 1000) = start + 1024 * (sweep + 1) in half degrees clockwise from +x; 0: no arc;
    // negative: a five-pointed star filling the circle of the radius. A software renderer runs every branch of a shader
    // for every pixel, so the arcs and the star are a second program (ARCS defined) that only those shapes pay for.
    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        flat in vec2 fragHalf;
        out vec4 finalColor;
        #ifdef ARCS
        float star(vec2 p, float r, float inner)
        {
            const vec2 k1 = vec2(0.809016994, -0.587785252);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = inner * vec2(-k1.y, k1.x) - vec2(0.0, 1.0);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }
        #endif
        void main()
        {
            // Plain shapes drawn while this program is bound (parts of icons) keep their colour.
            if (fragShape.z >= 0.0) { finalColor = fragColor; return; }
            float code = -fragShape.z / fragShape.x * 1000.0;
            float k = floor(code / 1024.0);
            float radius = code - k * 1024.0;
            float thickness = k / 16.0;
            vec2 q = abs(fragTexCoord) - fragHalf + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            if (thickness > 0.0) a *= clamp(0.5 + d + thickness, 0.0, 1.0);
        #ifdef ARCS
            float arc = floor(fragShape.y / fragShape.x * 1000.0 + 0.5);
            if (arc < -0.5)
            {
                float ds = star(vec2(fragTexCoord.x, -fragTexCoord.y), radius, 0.45);
                finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - ds, 0.0, 1.0));
                return;
            }
            const float halfDegree = 3.14159265 / 360.0;
            float m = floor(arc / 1024.0);
            float start = (arc - m * 1024.0) * halfDegree;
            float sweep = (m - 1.0) * halfDegree;
            float rel = mod(atan(fragTexCoord.y, fragTexCoord.x) - start, 6.2831853);
            float r = length(fragTexCoord);
            float inside = rel < sweep ? min(rel, sweep - rel) : -min(rel - sweep, 6.2831853 - rel);
            a *= clamp(0.5 + inside * r, 0.0, 1.0);
        #endif
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private readonly Shader _boxes, _arcs;
    private readonly uint _white;
    private Shader? _bound;

    public UiSdf()
    {
        _boxes = RL.LoadShaderFromMemory(Vertex, "#version 330\n" + Fragment);
        _arcs = RL.LoadShaderFromMemory(Vertex, "#version 330\n#define ARCS\n" + Fragment);
        available = Valid(_boxes) && Valid(_arcs);
        _white = Rlgl.GetTextureIdDefault();
    }

    private static bool Valid(Shader s) => RL.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>False when the shaders did not build; the painter then draws raylib's shapes.</summary>
    public bool available { get; }

    /// <summary>Back to raylib's own program, for text, textures and large plain shapes (a change ends the batch).</summary>
    public void Plain()
    {
        if (_bound == null) return;
        RL.EndShaderMode();
        _bound = null;
    }

    private void Use(Shader program)
    {
        if (_bound is { } b && b.Id == program.Id) return;
        RL.BeginShaderMode(program);
        _bound = program;
    }

    /// <summary>
    /// A rounded box filling <paramref name="r"/>, or only an inner outline of <paramref name="thickness"/> pixels;
    /// with a sweep under 360 degrees only the part between the angles (degrees clockwise from +x) shows.
    /// </summary>
    public void Box(Rectangle r, float radius, Color color, float thickness = 0f, float arcStart = 0f, float arcSweep = 360f)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(MathF.Min(hw, hh), 1023f));
        float k = MathF.Round(Math.Clamp(thickness, 0f, 63f) * 16f);
        float packed = radius + 1024f * k;
        float arc = 0f;
        if (arcSweep < 0f) arc = -1000f;
        else if (arcSweep < 360f)
        {
            if (arcSweep == 0f) return;
            float start = ((arcStart % 360f) + 360f) % 360f;
            arc = MathF.Round(start * 2f) % 720f + 1024f * (MathF.Round(arcSweep * 2f) + 1f);
        }
        Use(arc == 0f ? _boxes : _arcs);
        float cx = r.X + hw, cy = r.Y + hh;
        // One pixel of margin so the soft edge is not cut by the quad (the shader takes it off again).
        float ex = hw + 1f, ey = hh + 1f;
        Rlgl.SetTexture(_white);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(1f, arc / 1000f, -MathF.Max(packed, 1e-3f) / 1000f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(-ex, -ey); Rlgl.Vertex2f(cx - ex, cy - ey);
        Rlgl.TexCoord2f(-ex, ey); Rlgl.Vertex2f(cx - ex, cy + ey);
        Rlgl.TexCoord2f(ex, ey); Rlgl.Vertex2f(cx + ex, cy + ey);
        Rlgl.TexCoord2f(ex, -ey); Rlgl.Vertex2f(cx + ex, cy - ey);
        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    /// <summary>A five-pointed star, point up, in the circle of <paramref name="radius"/>.</summary>
    public void Star(System.Numerics.Vector2 c, float radius, Color color) =>
        Box(new Rectangle(c.X - radius, c.Y - radius, radius * 2, radius * 2), radius, color, arcSweep: -1f);

    public void Circle(System.Numerics.Vector2 c, float radius, Color color) =>
        Box(new Rectangle(c.X - radius, c.Y - radius, radius * 2, radius * 2), radius, color);

    public void Ring(System.Numerics.Vector2 c, float inner, float outer, Color color, float arcStart = 0f, float arcSweep = 360f) =>
        Box(new Rectangle(c.X - outer, c.Y - outer, outer * 2, outer * 2), outer, color, inner > 0 ? outer - inner : 0f, arcStart, arcSweep);

    public void Dispose()
    {
        if (RL.IsShaderValid(_boxes)) RL.UnloadShader(_boxes);
        if (RL.IsShaderValid(_arcs)) RL.UnloadShader(_arcs);
    }
}
