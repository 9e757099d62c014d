using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The high quality's anti-aliasing: the 3D view, drawn into a texture, is copied to the window through a shader that
/// finds edges by the contrast of brightness with the pixels above and beside each one and blends a pixel that stands
/// out toward the one across the edge (the sub-pixel part of FXAA, on one side of each edge). A software renderer pays
/// 4x MSAA on every pixel of every draw, the UI's included; this is one pass over the view, and it follows a change of
/// quality at once instead of when the window opens.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // Whole-texel reads (texelFetch) cost a software renderer a fraction of filtered ones, and each one counts over a
    // whole window: three of them (the pixel, the one above, the one beside), as the pixel across an edge below or to
    // the left smooths that edge from its own side.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            ivec2 last = size - 1;
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb;
            float lc = luma(c), ln = luma(n), le = luma(e);
            float dn = abs(ln - lc), de = abs(le - lc);
            float range = max(dn, de), hi = max(lc, max(ln, le));
            // How far the pixel stands out from both neighbours: a step of a stair-cased edge differs from both.
            float stand = clamp(abs(0.5 * (ln + le) - lc) / max(range, 1e-4), 0.0, 1.0);
            float amount = range < max(0.04, hi * 0.12) ? 0.0 : smoothstep(0.0, 1.0, stand);
            finalColor = vec4(mix(c, dn >= de ? n : e, amount * amount * 0.6), 1.0);
        }
        """;

    private readonly Shader _shader;

    public EdgeSmoothing()
    {
        _shader = RL.LoadShaderFromMemory(null, Fragment);
        available = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the shader did not build; the view is then copied as it is.</summary>
    public bool available { get; }

    /// <summary>Draws a render target's picture of the window's size over <paramref name="dest"/>, smoothing its edges.</summary>
    public void Draw(Texture2D picture, Rectangle dest)
    {
        // The picture is opaque: no blending, which saves reading the window back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_shader);
        // Render targets are stored bottom-up, hence the negative source height.
        RL.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, Vector2.Zero, 0f, Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (available) RL.UnloadShader(_shader);
    }
}
