using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The one shader of the 3D view: flat faces (the normal comes from screen derivatives of the world position, so
/// meshes share vertices and need no normals), a warm sun with half-Lambert wrap, a cool ambient and linear fog.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 tint;
        out vec3 worldPos;
        flat out vec4 faceColor;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            faceColor = vertexColor * tint;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        flat in vec4 faceColor;
        uniform vec3 cameraPos;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 toCamera = cameraPos - worldPos;
            if (dot(n, toCamera) < 0.0) n = -n;
            float wrap = dot(n, toSun) * 0.5 + 0.5;
            vec3 light = ambientColor + sunColor * wrap;
            vec3 lit = faceColor.rgb * light;
            float fog = clamp((length(toCamera) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), faceColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _model, _tint, _camera, _sun, _sunColor, _ambient, _fogColor, _fogRange;

    public LitShader()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the lit shader did not compile on this OpenGL");
        _mvp = RL.GetShaderLocation(_shader, "mvp");
        _model = RL.GetShaderLocation(_shader, "matModel");
        _tint = RL.GetShaderLocation(_shader, "tint");
        _camera = RL.GetShaderLocation(_shader, "cameraPos");
        _sun = RL.GetShaderLocation(_shader, "toSun");
        _sunColor = RL.GetShaderLocation(_shader, "sunColor");
        _ambient = RL.GetShaderLocation(_shader, "ambientColor");
        _fogColor = RL.GetShaderLocation(_shader, "fogColor");
        _fogRange = RL.GetShaderLocation(_shader, "fogRange");
    }

    public void Begin() => Rlgl.EnableShader(_shader.Id);
    public void End() => Rlgl.DisableShader();

    public void SetFrame(Vector3 camera, Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        Vec3(_camera, camera); Vec3(_sun, toSun); Vec3(_sunColor, sunColor); Vec3(_ambient, ambient); Vec3(_fogColor, fogColor);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Matrices in System.Numerics (row-vector) order; they are transposed for GLSL here.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 tint)
    {
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        Rlgl.SetUniform(_tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
